using Parkour.Engine;

namespace Parkour.Game;

/// <summary>
/// Every kind of event a run report holds. The host raises "scene" and "error" itself; the game raises the rest
/// with <c>Runtime.Reports.Raise(kind, detail)</c>. A new kind is one line here.
/// </summary>
public static class RunEventKind
{
    /// <summary>A scene finished loading; detail: its name.</summary>
    public const string Scene = RunReport.SceneEvent;
    /// <summary>An error line was logged; detail: its text.</summary>
    public const string Error = RunReport.ErrorEvent;
    /// <summary>A runner died; detail: its name.</summary>
    public const string Death = "death";
    /// <summary>A runner was put back at a start point; detail: its name.</summary>
    public const string Respawn = "respawn";
    /// <summary>The human player picked up a star; detail: the star's name.</summary>
    public const string Star = "star";
    /// <summary>The human player crossed the finish; detail: the score.</summary>
    public const string Finish = "finish";
    /// <summary>The game-over screen appeared.</summary>
    public const string GameOver = "gameover";
    /// <summary>A runner's ability module took over; detail: the module's name.</summary>
    public const string Ability = Abilities.AbilityRunEvents.Ability;
}
