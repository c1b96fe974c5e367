namespace Parkour.Game.Input;

/// <summary>What a control gives: a button held or not, an axis from −1 to 1, or a stick of two axes.</summary>
public enum ControlKind { Button, Axis, Direction }

/// <summary>Where a control is used: on the runner (bound lines and kit buttons), a runner's named input, or menus and the window.</summary>
public enum ControlUse { Play, RunnerInput, Menu, Making }

/// <summary>One control of the game: its name as devices, scripts and runners use it, its kind, and what it does in a player's words.</summary>
public sealed record ControlDeclaration(string Name, ControlKind Kind, ControlUse Use, string Description);

/// <summary>
/// Every control of the game, declared once. The binding table is checked against this list, the runner
/// templates' named inputs must come from it, and a help or rebinding screen lists it. Code asks for a control
/// by these constants, never by a string of its own. A new control is one constant and one line of
/// <see cref="All"/>, then its line in content/input/bindings.json.
/// </summary>
public static class GameControls
{
    // Lines of the binding table, held by keys, pad buttons and scripts; most are also kit buttons of that name.
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Up = "Up";
    public const string Down = "Down";
    public const string Jump = "Jump";
    public const string Crouch = "Crouch";
    public const string Sprint = "Sprint";
    public const string Dash = "Dash";
    public const string ClimbRelease = "ClimbRelease";
    public const string Submit = Parkour.Engine.UI.Focus.MenuInput.Submit;
    public const string Cancel = Parkour.Engine.UI.Focus.MenuInput.Cancel;
    public const string Pause = Parkour.Engine.UI.Focus.MenuInput.Pause;
    public const string Fullscreen = "Fullscreen";
    public const string Restart = "Restart";

    // Make mode's own keys: the view, the runner's place and the level's check.
    public const string MakePanLeft = "MakePanLeft";
    public const string MakePanRight = "MakePanRight";
    public const string MakePanUp = "MakePanUp";
    public const string MakePanDown = "MakePanDown";
    public const string MakeZoomIn = "MakeZoomIn";
    public const string MakeZoomOut = "MakeZoomOut";
    public const string MakeFollow = "MakeFollow";
    public const string MakePlaceRunner = "MakePlaceRunner";
    public const string MakeShowCheck = "MakeShowCheck";
    public const string MakeOutlines = "MakeOutlines";

    // The axes the table's lines and the pad's sticks feed.
    public const string Horizontal = Parkour.Engine.UI.Focus.MenuInput.Horizontal;
    public const string Vertical = Parkour.Engine.UI.Focus.MenuInput.Vertical;

    // A runner's named inputs, asked for by the controller and the abilities.
    public const string Move = "Move";
    public const string Aim = "Aim";

    /// <summary>Every control, in the order a help screen shows them.</summary>
    public static IReadOnlyList<ControlDeclaration> All { get; } =
    [
        new(Left, ControlKind.Button, ControlUse.Play, "run left"),
        new(Right, ControlKind.Button, ControlUse.Play, "run right"),
        new(Up, ControlKind.Button, ControlUse.Play, "climb up, swim up, aim up"),
        new(Down, ControlKind.Button, ControlUse.Play, "crouch, climb down, swim down, drop through a plank"),
        new(Jump, ControlKind.Button, ControlUse.Play, "jump; hold for a full jump"),
        new(Crouch, ControlKind.Button, ControlUse.Play, "crouch; slide while running"),
        new(Sprint, ControlKind.Button, ControlUse.Play, "sprint"),
        new(Dash, ControlKind.Button, ControlUse.Play, "dash the way you hold"),
        new(ClimbRelease, ControlKind.Button, ControlUse.Play, "let go of a ladder or net"),
        new(Horizontal, ControlKind.Axis, ControlUse.Play, "run left and right"),
        new(Vertical, ControlKind.Axis, ControlUse.Play, "up and down"),
        new(Move, ControlKind.Direction, ControlUse.RunnerInput, "run, climb and swim"),
        new(Aim, ControlKind.Direction, ControlUse.RunnerInput, "aim a dash"),
        new(Submit, ControlKind.Button, ControlUse.Menu, "confirm"),
        new(Cancel, ControlKind.Button, ControlUse.Menu, "back"),
        new(Pause, ControlKind.Button, ControlUse.Menu, "pause the level"),
        new(Fullscreen, ControlKind.Button, ControlUse.Menu, "fullscreen on or off"),
        new(Restart, ControlKind.Button, ControlUse.Menu, "restart the level"),
        new(MakePanLeft, ControlKind.Button, ControlUse.Making, "make mode: move the view left"),
        new(MakePanRight, ControlKind.Button, ControlUse.Making, "make mode: move the view right"),
        new(MakePanUp, ControlKind.Button, ControlUse.Making, "make mode: move the view up"),
        new(MakePanDown, ControlKind.Button, ControlUse.Making, "make mode: move the view down"),
        new(MakeZoomIn, ControlKind.Button, ControlUse.Making, "make mode: zoom in"),
        new(MakeZoomOut, ControlKind.Button, ControlUse.Making, "make mode: zoom out"),
        new(MakeFollow, ControlKind.Button, ControlUse.Making, "make mode: give the view back to the runner"),
        new(MakePlaceRunner, ControlKind.Button, ControlUse.Making, "make mode: put the runner at the pointer"),
        new(MakeShowCheck, ControlKind.Button, ControlUse.Making, "make mode: show or hide the level's check"),
        new(MakeOutlines, ControlKind.Button, ControlUse.Making, "make mode: show or hide the outlines and the path"),
    ];

    /// <summary>
    /// The controls keys and pad buttons work, each a line of the binding table and what a rebinding screen lists:
    /// the declared buttons, but not a runner's own inputs (those are fed by the lines).
    /// </summary>
    public static IEnumerable<ControlDeclaration> Bound(IReadOnlyList<ControlDeclaration> a_Declared)
    {
        foreach (ControlDeclaration c in a_Declared)
            if (c.Kind == ControlKind.Button && c.Use != ControlUse.RunnerInput) yield return c;
    }

    /// <summary>The declaration of a name, or null when the game has no such control.</summary>
    public static ControlDeclaration? Find(string a_Name)
    {
        foreach (ControlDeclaration c in All)
            if (c.Name == a_Name) return c;
        return null;
    }
}
