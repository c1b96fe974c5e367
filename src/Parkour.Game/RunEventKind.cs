using Parkour.Engine.Platform;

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
    /// <summary>A checkpoint became the respawn point; detail: its name.</summary>
    public const string Checkpoint = "checkpoint";
    /// <summary>The human player picked up a star; detail: the star's name.</summary>
    public const string Star = "star";
    /// <summary>The human player crossed the finish; detail: the score.</summary>
    public const string Finish = "finish";
    /// <summary>The game-over screen appeared.</summary>
    public const string GameOver = "gameover";
    /// <summary>A watched advertisement revived the player.</summary>
    public const string Revive = "revive";

    /// <summary>A runner's ability module took over; detail: the module's name.</summary>
    public const string Ability = "ability";

    /// <summary>The world turned at a corner; detail: the turn point.</summary>
    public const string Turn = "turn";
    /// <summary>A launch pad flew the runner to its goal; detail: the pad.</summary>
    public const string Launch = "launch";
    /// <summary>A teleport put the runner at its goal; detail: the teleport.</summary>
    public const string Teleport = "teleport";
    /// <summary>A floor button went down; detail: the button's name.</summary>
    public const string Pressed = "pressed";

    /// <summary>The race countdown reached "Go!".</summary>
    public const string Go = "go";
    /// <summary>The player crossed a race's finish line; detail: the place.</summary>
    public const string Place = "place";
    /// <summary>A runner crossed a race's finish line; detail: its name ("Bot" for a bot) and its race time in seconds.</summary>
    public const string RaceFinish = "racefinish";

    /// <summary>The pause panel opened.</summary>
    public const string Pause = "pause";
    /// <summary>The pause panel closed and play went on.</summary>
    public const string Resume = "resume";
    /// <summary>A character was bought; detail: its key.</summary>
    public const string Buy = "buy";

    /// <summary>The human player finished; detail: the level time as m:ss.cc.</summary>
    public const string Time = "time";
    /// <summary>That time beat the level's best and was kept; detail: the time as m:ss.cc.</summary>
    public const string NewBest = "newbest";
}
