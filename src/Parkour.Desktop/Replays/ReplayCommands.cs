using System.Globalization;
using System.Text;
using Parkour.Desktop.Cli;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Input;
using Parkour.Engine.Content;
using Parkour.Engine.Storage;
using Parkour.Game.GameFlow.Replays;

namespace Parkour.Desktop.Replays;

/// <summary>A replay named on the command line that cannot be played; the message names the file and what differs.</summary>
public sealed class ReplayRefusedException(string message) : Exception(message);

/// <summary>What the command line does with a replay file: read and check it before a run plays it, or turn it into a script.</summary>
public static class ReplayCommands
{
    /// <summary>Reads a replay and checks it against this game and its content; refused with the reason otherwise.</summary>
    public static Replay Load(string path, string? contentRoot, InputBindings bindings)
    {
        Replay replay = Read(path);
        string? problem = Problem(replay, contentRoot, bindings);
        if (problem != null) throw new ReplayRefusedException($"{path}: {problem}");
        return replay;
    }

    /// <summary>Why a replay cannot be played on this game and content, or null when it can.</summary>
    public static string? Problem(Replay replay, string? contentRoot, InputBindings bindings)
    {
        string version = Replay.CurrentGameVersion();
        if (replay.GameVersion != version) return $"recorded by game version {replay.GameVersion}; this is version {version}";
        foreach (string control in replay.Tape.Controls)
            if (bindings.IndexOf(control) < 0) return $"it holds the control '{control}', which this game does not have";
        if (contentRoot != null)
            foreach ((string file, string hash) in replay.Files.OrderBy(f => f.Key, StringComparer.Ordinal))
            {
                string? now = ContentLibrary.HashOfFile(contentRoot, file);
                if (now == null) return $"it was played with the content file {file}, which is missing here";
                if (now != hash) return $"the content file {file} has changed since it was recorded";
            }
        return null;
    }

    public static Replay Read(string path)
    {
        FileKind kind = FileKinds.OfTarget(path);
        if (kind == FileKind.Missing) throw new ReplayRefusedException($"{path}: no such replay file");
        if (kind != FileKind.Regular) throw new ReplayRefusedException($"{path}: the replay is not a regular file");
        try
        {
            byte[]? bytes = AtomicFile.ReadAtMost(path, ReplayFile.MaximumFileBytes);
            if (bytes == null) throw new ReplayRefusedException($"{path}: larger than any replay");
            return ReplayFile.Read(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayRefusedException($"{path}: cannot read the replay: {e.Message}");
        }
        catch (ReplayFormatException e)
        {
            throw new ReplayRefusedException($"{path}: not a replay this game can play: {e.Message}");
        }
    }

    /// <summary>
    /// The replay as an input script: a line each time a control went down or up, at the real-time second its frame
    /// began, counted as if the level had been started from the command line.
    /// </summary>
    public static string ToScript(Replay replay)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"# {replay.Level}: a replay of a run by {replay.Skin}");
        text.Append(CultureInfo.InvariantCulture, $"{(replay.Result.Finished ? $", finished in {replay.Result.Time:0.00} s with {replay.Result.Score}" : ", not finished")}\n");
        InputTape tape = replay.Tape;
        bool sticks = false;
        // The level loads in the boot's first frame when started from the command line.
        float shift = tape.Before.RealTime - HeadlessFrontEnd.FrameSeconds;
        ulong held = 0;
        for (int k = 0; k <= tape.Count; k++)
        {
            TapeFrame f = k == 0 ? tape.Before : tape[k - 1];
            for (int a = 0; a < InputTape.PadAxes; a++) sticks |= f.Pad[a] != 0f;
            ulong changed = f.Held ^ held;
            if (changed == 0) continue;
            float at = MathF.Max(0f, k == 0 ? 0f : f.RealTime - shift);
            for (int i = 0; i < tape.Controls.Count; i++)
            {
                if ((changed & (1UL << i)) == 0) continue;
                string verb = f.IsHeld(i) ? "down" : "up";
                text.Append(CultureInfo.InvariantCulture, $"{at:0.0000} {verb} {tape.Controls[i]}\n");
            }
            held = f.Held;
        }
        if (sticks) text.Append("# the run moved a pad stick, which a script cannot hold: played from this script it may go otherwise\n");
        return text.ToString();
    }
}
