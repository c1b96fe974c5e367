using System.Globalization;

namespace Parkour.Engine;

/// <summary>
/// How this run was started. The boot scene's game controller reads <see cref="FirstScene"/> to know where to
/// go after boot; for a level name ("W2L4") it sets up the world, level, lives and score as choosing that level
/// in the menu would.
/// </summary>
public sealed class LaunchOptions
{
    public const string BootScene = "Boot";
    public const string MainMenuScene = "MainMenu";

    /// <summary>The scene the boot scene hands over to: "MainMenu" unless the command line chose another.</summary>
    public string FirstScene { get; set; } = MainMenuScene;

    /// <summary>No window, no sound: frames advance by a fixed step as fast as the machine allows.</summary>
    public bool Headless { get; set; }

    /// <summary>Reads a level scene name "W" + world + "L" + level (plain decimal, no leading zeros).</summary>
    public static bool TryParseLevelScene(string name, out int world, out int level)
    {
        world = level = 0;
        if (name.Length < 4 || name[0] != 'W') return false;
        int l = name.IndexOf('L', 1);
        if (l < 2 || l == name.Length - 1) return false;
        return TryParsePlain(name.AsSpan(1, l - 1), out world) && TryParsePlain(name.AsSpan(l + 1), out level);
    }

    private static bool TryParsePlain(ReadOnlySpan<char> digits, out int value)
    {
        value = 0;
        foreach (char c in digits) if (c is < '0' or > '9') return false;
        if (digits.Length > 1 && digits[0] == '0') return false;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
    }

    /// <summary>Number of consecutive level scenes W{world}L1, L2, … that exist: a world's level count.</summary>
    public static int CountLevels(SceneManager scenes, int world)
    {
        int n = 0;
        while (scenes.HasScene($"W{world}L{n + 1}")) n++;
        return n;
    }
}
