using System.Globalization;
using Parkour.Engine.Content;
using Parkour.Engine.Core;

namespace Parkour.Game.GameFlow;

/// <summary>
/// The game's scene names: the boot scene, the main menu, and levels named "W" + world + "L" + level in plain
/// decimal (world 1 level 12 is "W1L12"). A level's name is also the key of its best score.
/// </summary>
public static class SceneNames
{
    /// <summary>Holds the game controller alone; the host loads it first.</summary>
    public const string Boot = "Boot";
    public const string MainMenu = "MainMenu";

    /// <summary>Levels of this world are races against bots.</summary>
    public const int RaceWorld = 3;

    public static string Level(int world, int level) => "W" + world + "L" + level;

    /// <summary>The player's own levels keep their progress under this prefix, so a shipped level's is never touched.</summary>
    public const string CustomKeyPrefix = "My-";

    /// <summary>The key a level of the player's own keeps its best score and time under.</summary>
    public static string CustomLevelKey(string name) => CustomKeyPrefix + name;

    public static bool IsCustomLevelKey(string key) => key.StartsWith(CustomKeyPrefix, StringComparison.Ordinal) && key.Length > CustomKeyPrefix.Length;

    /// <summary>A scene of the player's own levels (from the data folder's "levels").</summary>
    public static bool IsCustomLevel(Runtime runtime, string scene) => CustomLevels.Of(runtime)?.HasScene(scene) == true;

    /// <summary>A scene that is played as a level: a shipped one or one of the player's own.</summary>
    public static bool IsPlayable(Runtime runtime, string scene) => TryParseLevel(scene, out _, out _) || IsCustomLevel(runtime, scene);

    /// <summary>The key a played scene keeps its progress under; null for a scene that is no level.</summary>
    public static string? ProgressKey(Runtime runtime, string scene)
        => TryParseLevel(scene, out _, out _) ? scene : IsCustomLevel(runtime, scene) ? CustomLevelKey(scene) : null;

    /// <summary>Names a level of the player's own may not take: those the shipped levels' progress is kept under.</summary>
    public static bool IsReservedName(string name) => TryParseLevel(name, out _, out _) || name == Boot || name == MainMenu;

    /// <summary>Reads a level name: "W", world, "L", level, both positive, plain decimal without leading zeros.</summary>
    public static bool TryParseLevel(string name, out int world, out int level)
    {
        world = level = 0;
        if (name.Length < 4 || name[0] != 'W') return false;
        int l = name.IndexOf('L', 1);
        if (l < 2 || l == name.Length - 1) return false;
        return TryParsePlain(name.AsSpan(1, l - 1), out world) && TryParsePlain(name.AsSpan(l + 1), out level);
    }

    /// <summary>A race level: its name begins with the race world's "W3".</summary>
    public static bool IsRaceLevel(string name) => name.StartsWith("W" + RaceWorld, StringComparison.Ordinal);

    /// <summary>Number of consecutive level scenes W{world}L1, L2, … that exist: a world's level count.</summary>
    public static int LevelCount(SceneManager scenes, int world)
    {
        int n = 0;
        while (scenes.HasScene(Level(world, n + 1))) n++;
        return n;
    }

    private static bool TryParsePlain(ReadOnlySpan<char> digits, out int value)
    {
        value = 0;
        foreach (char c in digits) if (c is < '0' or > '9') return false;
        if (digits.Length > 1 && digits[0] == '0') return false;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
    }
}
