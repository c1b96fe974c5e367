using Parkour.Engine.Logging;
using Parkour.Engine.Storage;

namespace Parkour.Game.GameFlow.Replays;

/// <summary>
/// The replays kept in the player's data folder: the best finished run of each level ("best-W1L2.replay") and the
/// last five attempts ("last-1.replay" the newest). Each file is written whole; a file that cannot be read is
/// skipped with one log line, never played.
/// </summary>
public sealed class ReplayStore(IDataFiles files, Logger log)
{
    public const int KeptAttempts = 5;

    public static string BestName(string level) => $"best-{level}.replay";
    public static string LastName(int n) => $"last-{n}.replay";

    /// <summary>The folder of the data folder the replays are kept in.</summary>
    public const string Folder = "replays";

    /// <summary>The name of a level's best replay among the data folder's files (as the finish's unit of saves names it).</summary>
    public static string BestPathInDataFolder(string level) => Folder + "/" + BestName(level);

    /// <summary>
    /// Keeps an attempt as the newest of the last five. A level's best is saved by its finish, with the best time and
    /// the ghost it goes with, in one unit (<see cref="ReplayRecorder.AddBestTo"/>).
    /// </summary>
    public void Keep(Replay replay)
    {
        if (!IsPlainLevelName(replay.Level)) return;
        byte[] bytes = ReplayFile.Write(replay);
        try
        {
            // Oldest first: a cut-off save leaves one attempt twice, never one lost whole.
            for (int n = KeptAttempts - 1; n >= 1; n--)
            {
                byte[]? older = files.Read(LastName(n), ReplayFile.MaximumFileBytes, out _);
                if (older != null) files.Write(LastName(n + 1), older);
            }
            files.Write(LastName(1), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"Replay of {replay.Level} not kept: {e.Message}");
        }
    }

    public Replay? Best(string level) => IsPlainLevelName(level) ? Load(BestName(level)) : null;
    public Replay? Last(int n = 1) => n is >= 1 and <= KeptAttempts ? Load(LastName(n)) : null;

    /// <summary>The newest of the last attempts that was of this level, or null.</summary>
    public Replay? LastOf(string level)
    {
        if (!IsPlainLevelName(level)) return null;
        for (int n = 1; n <= KeptAttempts; n++)
            if (Load(LastName(n)) is { } r && r.Level == level) return r;
        return null;
    }

    /// <summary>The replay in a kept file, or null: quietly when there is none, with one log line when it cannot be read.</summary>
    public Replay? Load(string name)
    {
        byte[]? bytes = files.Read(name, ReplayFile.MaximumFileBytes, out string? problem);
        if (bytes == null && problem == null) return null;
        if (bytes != null)
        {
            try { return ReplayFile.Read(bytes); }
            catch (ReplayFormatException e) { problem = e.Message; }
        }
        // Set aside, a bad file (or a folder in its place) leaves its name to the next attempt.
        string? aside = files.SetAside(name);
        log.Info($"Replay {files.Describe(name)} skipped: {problem}{(aside != null ? $"; kept as '{aside}'" : "")}");
        return null;
    }

    /// <summary>Level names go into file names: plain letters, digits, '-' and '_' only.</summary>
    public static bool IsPlainLevelName(string level)
    {
        if (level.Length == 0 || level.Length > 64) return false;
        foreach (char c in level)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }
}
