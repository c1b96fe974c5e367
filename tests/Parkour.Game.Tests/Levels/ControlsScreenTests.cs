/*
 * Opens the controls help screen through a MenuPlayer and compares the rows it shows with a
 * binding table put on the runtime. The table has to be in place before Open is called, because
 * Open moves the focus to the Controls button, presses it and returns the screen it finds. The
 * tests then go back with the keys and check that the place they came from, main menu or pause
 * panel, is active again with the focus on that button.
 */
using Parkour.Engine.UI;
using Parkour.Game.GameFlow.Menus;
using Parkour.Game.Tests.Input;

namespace Parkour.Game.Tests.Levels;

/// <summary>The "Controls" help screen, reached with keys from the main menu and from the pause panel.</summary>
public class ControlsScreenTests
{
    /// <summary>
    /// Four bindings that must give three rows: two keys joined by a comma, an empty key list shown
    /// as a dash, one key bound twice but shown once, and a make mode control that gets no row.
    /// </summary>
    private static BoundTable Table() => new BoundTable()
        .Bind("Sprint", ["Left Shift", "Right Shift"], "LB")
        .Bind("Crouch", [], "B")
        .Bind("Wave", ["H", "H"])
        // Make mode's keys are named on make mode's own help line, not here.
        .Bind(Parkour.Game.Input.GameControls.MakePlaceRunner, ["P"]);

    /// <summary>
    /// Works only where a Controls button can be reached with the arrows, since FocusOn fails the
    /// test otherwise. The scope check proves that the focus moved into the screen, not just that
    /// the screen exists.
    /// </summary>
    private static ControlsScreen Open(MenuPlayer player)
    {
        player.FocusOn("Controls");
        player.Submit();
        ControlsScreen screen = player.Runtime.FindObjectOfType<ControlsScreen>()!;
        Assert.NotNull(screen);
        Assert.Equal("Controls", player.Navigator.Scope?.Name);
        return screen;
    }

    [Fact]
    public void From_the_main_menu_it_lists_the_table_in_force_and_back_returns_to_the_button()
    {
        var player = new MenuPlayer();
        Table().On(player.Runtime);
        ControlsScreen screen = Open(player);
        // What each control does comes from the screen's words; a control it has no words for shows its name.
        Assert.Equal([("Sprint while running", "Left Shift, Right Shift", "LB"), ("Crouch, slide", "\u2014", "B"), ("Wave", "H", "\u2014")], screen.Shown);
        Assert.Equal(3, screen.rows!.Children.Count);
        Assert.False(player.Runtime.Find("Main")?.ActiveSelf ?? false);

        player.Back();
        Assert.True(player.Runtime.Find("Main")!.ActiveSelf);
        Assert.Equal("Controls", player.Focused);

        // Bound anew, the next opening says so.
        new BoundTable().Bind("Dash", ["Q"], "X").On(player.Runtime);
        // The three earlier rows must be gone, so rows are made anew for each opening and not
        // added to the old ones.
        screen = Open(player);
        Assert.Equal([("Dash the way you hold", "Q", "X")], screen.Shown);
        Assert.Single(screen.rows!.Children);
    }

    [Fact]
    public void However_many_controls_are_bound_every_row_stays_inside_the_card()
    {
        var player = new MenuPlayer();
        var many = new BoundTable();
        // The names differ but the keys repeat after twelve: i = 0 and i = 12 both give F1.
        for (int i = 0; i < 30; i++) many.Bind("Control" + i, ["F" + (i % 12 + 1)]);
        many.On(player.Runtime);
        ControlsScreen screen = Open(player);
        float room = screen.rows!.GameObject.GetComponent<UIRect>()!.Size.y;
        Assert.Equal(30, screen.rows.Children.Count);
        Assert.True(30 * screen.ShownRowHeight <= room + 0.01f, $"30 rows of {screen.ShownRowHeight} overflow {room}");
        // Without this the test would also pass on a card tall enough for thirty full rows, and
        // the shrinking would go untested.
        Assert.True(screen.ShownRowHeight < screen.m_RowHeight);
    }

    [Fact]
    public void From_the_pause_panel_it_keeps_the_game_paused_and_back_returns_to_the_pause()
    {
        var player = new MenuPlayer(firstScene: "W1L1");
        Table().On(player.Runtime);
        // Back taps Cancel and Pause together, so in a running level, with no menu open, it brings
        // up the pause panel.
        player.Back();
        PauseMenu pause = player.Runtime.FindObjectOfType<PauseMenu>()!;
        Assert.True(pause.menuBeingShown);
        Open(player);
        Assert.False(pause.pauseMenu!.ActiveSelf);
        Assert.Equal(0f, player.Runtime.Clock.TimeScale);

        player.Back();
        Assert.True(pause.pauseMenu.ActiveSelf);
        Assert.True(pause.menuBeingShown);
        Assert.Equal(0f, player.Runtime.Clock.TimeScale);
        Assert.Equal("Controls", player.Focused);
    }
}
