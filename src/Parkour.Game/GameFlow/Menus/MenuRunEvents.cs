namespace Parkour.Game.GameFlow.Menus;

/// <summary>Run-report events of the menus and the shop.</summary>
public static class MenuRunEvents
{
    public const string Pause = "pause";
    public const string Resume = "resume";

    /// <summary>A character was bought; detail: its key.</summary>
    public const string Buy = "buy";
}
