/*
 * Steps a UIPointer frame by frame and checks which widgets end up hovered, pressed, clicked or
 * held. The nested Menu owns a runtime with one canvas, places widgets at reference points and
 * scales those points to window pixels before stepping. The order of Down and Up calls matters,
 * because a click depends on where the press began as well as where it ended. Button listeners
 * append to Clicks, which the tests compare after the last release, while the on-screen controls
 * are read from the widgets and from the pointer's own collections.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;

namespace Parkour.Engine.Tests.UI;

/// <summary>The user interface's pointer step, fed pointer positions as a device reports them (window 2560×1440: twice the reference).</summary>
public class UIPointerTests
{
    private static readonly Vec2 Window = new(2560f, 1440f);

    private sealed class Menu
    {
        public readonly Runtime Rt = new();
        public readonly UIPointer Pointer = new();
        public readonly List<string> Clicks = new();
        public readonly GameObject Canvas;

        public Menu()
        {
            Canvas = Rt.CreateObject("Menu");
            Canvas.AddComponent<UICanvas>();
        }

        /// <summary>A panel at a reference-pixel centre and size, under the canvas or another object.</summary>
        public GameObject Panel(string name, Vec2 centre, Vec2 size, GameObject? parent = null)
        {
            GameObject go = Rt.CreateObject(name, (parent ?? Canvas).Transform);
            UIRect r = go.AddComponent<UIRect>();
            // With a zero anchor, a position under the canvas is the same reference point that the
            // tests later pass to Frame, so a widget is hit by pressing at its own centre.
            r.Anchor = Vec2.zero;
            r.Position = centre;
            r.Size = size;
            go.AddComponent<UIPanel>();
            return go;
        }

        public UIButton Button(string name, Vec2 centre, GameObject? parent = null)
        {
            UIButton b = Panel(name, centre, new Vec2(200f, 80f), parent).AddComponent<UIButton>();
            // Records the name at every click, so the list shows order and repeats as well as
            // which button fired.
            b.onClick.AddListener(() => Clicks.Add(name));
            return b;
        }

        /// <summary>One frame with the pointer down at the reference points (none: released), hovering the first or <paramref name="hover"/>.</summary>
        public void Frame(Vec2? hover, params Vec2[] down)
        {
            // The state is built anew for each frame and holds just the current points. Whatever
            // links a press to its later release therefore has to survive in Pointer or in the
            // widgets, which is why a Menu keeps one UIPointer throughout.
            var state = new PointerState();
            // Window pixels are twice the reference: PlayAt (300, 200) is reported as (600, 400).
            // With neither hover nor press the pointer is reported at the origin.
            state.Report(Window, (hover ?? (down.Length > 0 ? down[0] : Vec2.zero)) * 2f);
            foreach (Vec2 p in down) state.Press(p * 2f);
            Pointer.Step(Rt, state);
        }

        public void Down(Vec2 p) => Frame(null, p);
        public void Up(Vec2 at) => Frame(at);
    }

    /// <summary>
    /// A 200×80 button centred here spans x 200 to 400 and y 160 to 240, so Elsewhere lies well
    /// outside it.
    /// </summary>
    private static readonly Vec2 PlayAt = new(300f, 200f);
    private static readonly Vec2 Elsewhere = new(900f, 600f);

    [Fact]
    public void A_press_and_release_over_a_button_clicks_it_once()
    {
        var m = new Menu();
        UIButton play = m.Button("Play", PlayAt);

        m.Frame(PlayAt);
        Assert.True(play.IsHovered);
        Assert.False(play.IsPressed);
        m.Down(PlayAt);
        // A move of (20, 5) stays within the button, so the press has to survive it, and nothing
        // may click before the release.
        m.Down(PlayAt + new Vec2(20f, 5f));
        Assert.True(play.IsPressed);
        Assert.Empty(m.Clicks);
        m.Up(PlayAt);
        // A second released frame at the same place must not add another click.
        m.Up(PlayAt);
        Assert.Equal(new[] { "Play" }, m.Clicks);
        Assert.False(play.IsPressed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_dragged_off_clicks_nothing_and_one_dragged_back_still_clicks(bool back)
    {
        var m = new Menu();
        UIButton play = m.Button("Play", PlayAt);

        m.Down(PlayAt);
        m.Down(Elsewhere);
        Assert.False(play.IsPressed);
        // Coming back while still down restores the press, because the pointer was not released in
        // between. Without this step the release happens at Elsewhere and the list stays empty.
        if (back) m.Down(PlayAt);
        m.Up(back ? PlayAt : Elsewhere);

        Assert.Equal(back ? new[] { "Play" } : Array.Empty<string>(), m.Clicks);
    }

    [Fact]
    public void A_press_that_began_elsewhere_does_not_click_the_button_it_ends_on()
    {
        var m = new Menu();
        m.Button("Play", PlayAt);
        // The pointer goes down on empty canvas and then slides onto the button without a release,
        // so the button sees the pointer down over it but did not receive the start of the press.
        m.Down(Elsewhere);
        m.Down(PlayAt);
        m.Up(PlayAt);
        Assert.Empty(m.Clicks);
    }

    [Fact]
    public void The_topmost_target_takes_the_press_and_hides_what_is_below()
    {
        var m = new Menu();
        m.Button("Under", PlayAt);
        // Under spans x 200 to 400 and Over 250 to 450. The press at x 340 is inside both, and the
        // later sibling wins.
        m.Button("Over", PlayAt + new Vec2(50f, 0f));
        GameObject popup = m.Rt.CreateObject("Popup");
        popup.AddComponent<UICanvas>().SortOrder = 5;
        m.Panel("Cover", Elsewhere, new Vec2(400f, 400f), popup);
        // Created after Cover, yet still beneath it: the popup canvas's sort order of 5 outranks
        // creation order. Cover has no button, so it swallows the press without adding a click.
        m.Button("Behind", Elsewhere);

        m.Down(PlayAt + new Vec2(40f, 0f));
        m.Up(PlayAt + new Vec2(40f, 0f));
        m.Down(Elsewhere);
        m.Up(Elsewhere);

        Assert.Equal(new[] { "Over" }, m.Clicks);
    }

    [Fact]
    public void A_button_that_cannot_be_clicked_takes_no_click()
    {
        var m = new Menu();
        UIButton play = m.Button("Play", PlayAt);
        m.Down(PlayAt);
        // Turned off between press and release, so a press that began validly must still come to
        // nothing. The second half covers a button that is interactable again but whose object is
        // inactive.
        play.Interactable = false;
        m.Up(PlayAt);
        play.Interactable = true;
        play.GameObject.SetActive(false);
        m.Down(PlayAt);
        m.Up(PlayAt);
        Assert.Empty(m.Clicks);
    }

    [Fact]
    public void On_screen_buttons_are_held_by_any_pointer_and_sticks_follow_theirs()
    {
        var m = new Menu();
        OnScreenButton jump = m.Panel("Jump", new Vec2(1100f, 600f), new Vec2(100f, 100f)).AddComponent<OnScreenButton>();
        jump.m_ButtonName = "Jump";
        // The stick is drawn by its child: it still spans its own rectangle.
        GameObject stickObject = m.Rt.CreateObject("Stick", m.Canvas.Transform);
        UIRect r = stickObject.AddComponent<UIRect>();
        r.Anchor = Vec2.zero;
        r.Position = new Vec2(200f, 600f);
        r.Size = new Vec2(200f, 100f);
        OnScreenStick stick = stickObject.AddComponent<OnScreenStick>();
        GameObject knob = m.Rt.CreateObject("Knob", stickObject.Transform);
        knob.AddComponent<UIPanel>();

        // Two pointers are down at once, one per control. The stick spans x 100 to 300, so a
        // pointer at 250 gives (250 − 200) / 100 = 0.5; at 110 it gives −0.9.
        m.Frame(null, new Vec2(250f, 600f), new Vec2(1100f, 620f));
        Assert.True(jump.IsHeld);
        Assert.Equal(new[] { "Jump" }, m.Pointer.HeldButtons);
        Assert.Equal(0.5f, stick.Value, 4);
        Assert.Equal(0.5f, m.Pointer.Axes["Horizontal"], 4);

        m.Frame(null, new Vec2(110f, 600f));
        Assert.False(jump.IsHeld);
        Assert.Equal(-0.9f, stick.Value, 4);

        m.Frame(null);
        Assert.Equal(0f, stick.Value);
        Assert.Empty(m.Pointer.HeldButtons);
        // With no pointer on the stick its axis entry is gone, not merely zero.
        Assert.Empty(m.Pointer.Axes);
    }

    [Fact]
    public void Without_a_pointing_device_the_widgets_are_left_alone()
    {
        var m = new Menu();
        UIButton play = m.Button("Play", PlayAt);
        play.IsHovered = true;
        // No Report was made on this state, unlike in Frame, so the step must leave even a hover
        // flag set by hand as it was.
        m.Pointer.Step(m.Rt, new PointerState());
        Assert.True(play.IsHovered);
        Assert.Empty(m.Clicks);
    }
}
