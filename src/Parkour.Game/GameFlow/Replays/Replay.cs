namespace Parkour.Game.GameFlow.Replays;

/// <summary>How an attempt ended: finished or not, the score, the level clock at the finish, the deaths on the way.</summary>
public readonly record struct ReplayResult(bool Finished, int Score, float Time, int Deaths);

/// <summary>
/// One attempt at a level, kept as input: what it was played on (the game's version, the level and every content
/// file read, the skin, the random seed, the settings in force) and the frames of input, with how it ended.
/// </summary>
public sealed class Replay
{
    public required string GameVersion { get; init; }
    public required string Level { get; init; }
    public required string Skin { get; init; }
    public required int Seed { get; init; }

    /// <summary>Content files by their path in the content folder ("scenes/W1L1.json"), with the hash of each.</summary>
    public required IReadOnlyDictionary<string, string> Files { get; init; }

    /// <summary>The player's settings in force, as their file holds them; null when the run had none.</summary>
    public string? Settings { get; init; }

    public ReplayResult Result { get; set; }
    public required InputTape Tape { get; init; }

    /// <summary>The version the running game reports in its replays.</summary>
    public static string CurrentGameVersion()
    {
        var attribute = (System.Reflection.AssemblyInformationalVersionAttribute?)Attribute.GetCustomAttribute(
            typeof(Replay).Assembly, typeof(System.Reflection.AssemblyInformationalVersionAttribute));
        return attribute?.InformationalVersion ?? typeof(Replay).Assembly.GetName().Version?.ToString() ?? "unknown";
    }
}
