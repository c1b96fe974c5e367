namespace Parkour.Game.LevelObjects;

/// <summary>Run-report event kinds the level objects raise, so a scripted run can prove it used them.</summary>
public static class LevelObjectRunEvents
{
    /// <summary>The world turned at a corner; detail: the turn point.</summary>
    public const string Turn = "turn";
    /// <summary>A launch pad flew the runner to its goal; detail: the pad.</summary>
    public const string Launch = "launch";
    /// <summary>A teleport put the runner at its goal; detail: the teleport.</summary>
    public const string Teleport = "teleport";
    /// <summary>A floor button went down; detail: the button's name.</summary>
    public const string Pressed = "pressed";
}
