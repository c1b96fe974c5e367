using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Preferences;
using Parkour.Engine.UI;
using Parkour.Engine.UI.Focus;
using Parkour.Game.GameFlow;
using Parkour.Game.Input;
using Parkour.Game.Tests.GameFlow;

namespace Parkour.Game.Tests.Levels;

/// <summary>
/// Plays the shipped game with keys only: the arrows move the menu focus, Space presses, Escape goes back
/// or pauses. Each press is held for one frame and let go the next, as a tap on a key.
/// </summary>
internal sealed class MenuPlayer
{
    public readonly GameFlowRun Run;
    public readonly HeldControls Keys;

    public MenuPlayer(MemoryPreferences? prefs = null, string firstScene = SceneNames.MainMenu)
    {
        Run = ShippedContent.NewRun(prefs);
        Keys = HeldControls.On(Run.Runtime);
        Run.Boot(firstScene);
        Run.Run(2);
    }

    public Runtime Runtime => Run.Runtime;
    public FocusNavigator Navigator => Runtime.FindObjectOfType<FocusNavigator>()!;
    public string? Focused => Navigator.Focused?.Name;

    public void Tap(params string[] engineButtons)
    {
        foreach (string b in engineButtons) Keys.HoldEngine(b);
        Run.Run(1);
        foreach (string b in engineButtons) Keys.HoldEngine(b, false);
        Run.Run(1);
        while (Runtime.Fader.IsLoading) Run.Run(1);
        Run.Run(1);
    }

    // The controls the binding table gives Space and Escape.
    public void Submit() => Tap(GameControls.Submit);
    public void Back() => Tap(GameControls.Cancel, GameControls.Pause);

    /// <summary>One step of the arrows: (1, 0) right, (0, 1) up.</summary>
    public void Arrow(int x, int y)
    {
        if (x != 0) Keys.Axis("Horizontal", x);
        if (y != 0) Keys.Axis("Vertical", y);
        Run.Run(1);
        Keys.Axis("Horizontal", 0f);
        Keys.Axis("Vertical", 0f);
        Run.Run(1);
    }

    /// <summary>Moves the focus with the arrows until it rests on the named button, failing when it cannot get there.</summary>
    public void FocusOn(string name)
    {
        for (int tries = 0; tries < 12 && Focused != name; tries++)
        {
            Vec2 from = UILayout.RectOf(Navigator.Focused!.GameObject, UILayout.ReferenceSize).center;
            UIButton target = Navigator.Buttons.First(b => b.Name == name);
            Vec2 to = UILayout.RectOf(target.GameObject, UILayout.ReferenceSize).center;
            Vec2 d = to - from;
            // Rows first, then along the row.
            if (MathF.Abs(d.y) > 20f) Arrow(0, d.y > 0 ? -1 : 1);
            else Arrow(d.x >= 0 ? 1 : -1, 0);
        }
        Assert.True(name == Focused, $"focus on {Focused} in {Navigator.Scope?.Name}, not {name}; buttons: {string.Join(", ", Navigator.Buttons.Select(b => b.Name))}");
    }
}
