namespace Parkour.Engine.Platform;

/// <summary>How this run was started: the scene the game should go to after its boot, and whether there is a window.</summary>
public sealed class LaunchOptions
{
    /// <summary>The scene to go to after boot; empty leaves the choice to the game.</summary>
    public string FirstScene { get; set; } = "";

    /// <summary>No window, no sound: frames advance by a fixed step as fast as the machine allows.</summary>
    public bool Headless { get; set; }

    /// <summary>Switches the command line passed on to the game by name (the game says which it knows).</summary>
    public ISet<string> Flags { get; } = new HashSet<string>(StringComparer.Ordinal);
}
