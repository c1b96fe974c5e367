/*
 * Drives the screen stack and keyboard focus through a real Runtime, without a window or real
 * keys. The nested Screens helper builds a canvas, makes screens with buttons and records each
 * click as "screen/button". Key presses go into a shared dictionary that a fake input device
 * reports when polled, so input takes effect only as frames run. Tests open and close screens,
 * then compare the stack's order, the active flags and the focused button.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Platform;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Engine.UI.Focus;
using Parkour.Engine.UI.Screens;

namespace Parkour.Engine.Tests.UI;

/// <summary>Screens opening over each other, going back, and the keyboard focus coming back to where it was.</summary>
public class ScreenStackTests
{
    private sealed class Screens
    {
        public readonly Runtime Rt = new();
        public readonly GameObject Canvas;
        public readonly List<string> Clicks = new();
        /// <summary>
        /// Shared by reference with the Keys device: Tap changes it and Poll reads it, so no
        /// further call is needed to pass a press on.
        /// </summary>
        private readonly Dictionary<string, bool> m_Held = new();

        public Screens()
        {
            Canvas = Rt.CreateObject("Canvas");
            Canvas.AddComponent<UICanvas>();
            Rt.Devices.Add(new Keys(m_Held));
        }

        public ScreenStack Stack => ScreenStack.Of(Rt);

        /// <summary>A screen with buttons in a column, the first one at the top; hidden until opened unless asked.</summary>
        public Screen Make(string name, bool hidesBelow, bool open, params string[] buttons)
        {
            GameObject go = Rt.CreateObject(name, Canvas.Transform);
            // Must come before the Screen is added. A screen on an active object joins the stack
            // without a call to Open, so one meant to start hidden has to be inactive by then.
            go.SetActive(open);
            Screen screen = go.AddComponent<Screen>();
            screen.HidesBelow = hidesBelow;
            for (int i = 0; i < buttons.Length; i++)
            {
                GameObject b = Rt.CreateObject(buttons[i], go.Transform);
                UIRect r = b.AddComponent<UIRect>();
                r.Anchor = Vec2.zero;
                // Centres lie 100 apart and buttons are 80 high, so neighbours leave a gap of 20
                // and never overlap.
                r.Position = new Vec2(640f, 200f + 100f * i);
                r.Size = new Vec2(200f, 80f);
                b.AddComponent<UIPanel>();
                UIButton button = b.AddComponent<UIButton>();
                // Declared inside the loop so that each listener keeps its own label; the loop
                // variable i is shared and would have moved on by the time of a click.
                string label = name + "/" + buttons[i];
                button.onClick.AddListener(() => Clicks.Add(label));
            }
            return screen;
        }

        public UIButton Button(Screen s, string name) => s.GameObject.Transform.Find(name)!.GameObject.GetComponent<UIButton>()!;

        /// <summary>
        /// One frame runs with the button down and one with it up. Without the second, two taps of
        /// the same button in a row would look like one long press.
        /// </summary>
        public void Tap(string engineButton)
        {
            m_Held[engineButton] = true;
            Rt.Frame(1f / 60f);
            m_Held[engineButton] = false;
            Rt.Frame(1f / 60f);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Rt.Frame(1f / 60f);
        }

        /// <summary>
        /// Listed from the bottom of the stack to the top, so the last name is the screen in front.
        /// </summary>
        public string[] Open => Stack.Screens.Select(s => s.Name).ToArray();

        private sealed class Keys(Dictionary<string, bool> held) : IInputDevice
        {
            public void Poll(Runtime runtime)
            {
                // Released buttons stay in the dictionary as false and are reported too; otherwise
                // the input would never hear of the release.
                foreach ((string name, bool down) in held) runtime.Input.SetButton(name, down);
                // "Down" also pushes the vertical axis to -1, and with any other key the axis
                // returns to 0.
                runtime.Input.SetAxis("Vertical", held.GetValueOrDefault("Down") ? -1f : 0f);
            }
        }
    }

    [Fact]
    public void A_screen_opens_on_top_and_closing_it_brings_back_what_it_covered()
    {
        var s = new Screens();
        Screen main = s.Make("Main", hidesBelow: true, open: true);
        Screen worlds = s.Make("Worlds", hidesBelow: true, open: false);
        Screen question = s.Make("Question", hidesBelow: false, open: false);
        Assert.Equal(["Main"], s.Open);

        worlds.Open();
        Assert.Equal(["Main", "Worlds"], s.Open);
        Assert.False(main.GameObject.ActiveSelf);
        // A covered screen is inactive but still on the stack; IsCovered tells it apart from one
        // that has been closed.
        Assert.True(main.IsCovered);

        // A question is drawn over the panel, which stays in view.
        question.Open();
        Assert.Same(question, s.Stack.Top);
        // Question does not hide what is below it, so Worlds stays active, while Main remains
        // hidden because Worlds still covers it.
        Assert.True(worlds.GameObject.ActiveSelf);
        Assert.False(main.GameObject.ActiveSelf);

        // Closing the panel closes the question opened over it, and the main panel comes back.
        worlds.Close();
        Assert.Equal(["Main"], s.Open);
        Assert.False(question.GameObject.ActiveSelf);
        Assert.True(main.GameObject.ActiveSelf);
        Assert.False(main.IsCovered);
    }

    [Fact]
    public void Hiding_or_destroying_a_screen_by_hand_closes_it_as_well()
    {
        var s = new Screens();
        Screen main = s.Make("Main", hidesBelow: true, open: true);
        Screen about = s.Make("About", hidesBelow: true, open: false);

        // Only the object's active flag is changed here, and the stack must follow without Open or
        // Close being called.
        about.GameObject.SetActive(true);
        Assert.Equal(["Main", "About"], s.Open);
        about.GameObject.SetActive(false);
        Assert.Equal(["Main"], s.Open);
        Assert.True(main.GameObject.ActiveSelf);

        about.Open();
        s.Rt.Destroy(about.GameObject);
        // A frame passes before the check, so the test does not demand that a destroyed screen
        // leave the stack at once.
        s.Frames(1);
        Assert.Equal(["Main"], s.Open);
        Assert.True(main.GameObject.ActiveSelf);
    }

    [Fact]
    public void Return_to_a_screen_closes_what_is_over_it_or_puts_it_in_place_of_everything_above_the_first()
    {
        var s = new Screens();
        Screen main = s.Make("Main", hidesBelow: true, open: true);
        Screen worlds = s.Make("Worlds", hidesBelow: true, open: false);
        Screen grid = s.Make("Grid", hidesBelow: true, open: false);
        Screen about = s.Make("About", hidesBelow: true, open: false);

        worlds.Open();
        grid.Open();
        // Worlds is already on the stack, so only Grid above it closes.
        s.Stack.ReturnTo(worlds);
        Assert.Equal(["Main", "Worlds"], s.Open);
        Assert.True(worlds.GameObject.ActiveSelf);

        s.Stack.ReturnTo(main);
        about.Open();
        // Worlds is no longer on the stack here. It takes the place of About, turning Main, About
        // into Main, Worlds, and the first screen stays.
        s.Stack.ReturnTo(worlds);
        Assert.Equal(["Main", "Worlds"], s.Open);
        Assert.False(about.GameObject.ActiveSelf);
        Assert.False(grid.GameObject.ActiveSelf);
    }

    [Fact]
    public void Back_presses_the_top_screens_back_button_and_does_nothing_where_there_is_none()
    {
        var s = new Screens();
        s.Rt.CreateObject("Focus").AddComponent<FocusNavigator>();
        Screen main = s.Make("Main", hidesBelow: true, open: true, "Play");
        Screen about = s.Make("About", hidesBelow: true, open: false, "Back");
        s.Button(about, "Back").onClick.AddListener(about.Close);
        about.BackButton = s.Button(about, "Back");
        s.Frames(1);

        // Main has a button but no BackButton, so Cancel must neither click Play nor close the
        // screen.
        s.Tap("Cancel");
        Assert.Empty(s.Clicks);
        Assert.Equal(["Main"], s.Open);

        about.Open();
        s.Frames(1);
        s.Tap("Cancel");
        // The recorded click shows that Cancel went through the button's own onClick, whose second
        // listener closes the screen; closing it directly would leave Clicks empty.
        Assert.Equal(["About/Back"], s.Clicks);
        Assert.Equal(["Main"], s.Open);
        Assert.True(main.GameObject.ActiveSelf);
    }

    [Fact]
    public void Focus_comes_back_to_the_button_it_left_when_the_screen_over_it_closes()
    {
        var s = new Screens();
        FocusNavigator nav = s.Rt.CreateObject("Focus").AddComponent<FocusNavigator>();
        Screen main = s.Make("Main", hidesBelow: true, open: true, "Play", "Characters", "About");
        Screen about = s.Make("About", hidesBelow: true, open: false, "Privacy", "Back");
        s.Frames(2);
        Assert.Equal("Play", nav.Focused?.Name);
        // Two taps move the focus from Play over Characters to About, so returning to it later
        // cannot be confused with starting on the first button.
        s.Tap("Down");
        s.Tap("Down");
        Assert.Equal("About", nav.Focused?.Name);

        about.Open();
        s.Frames(2);
        Assert.Equal("Privacy", nav.Focused?.Name);
        s.Tap("Down");
        Assert.Equal("Back", nav.Focused?.Name);

        about.Close();
        s.Frames(2);
        // About here is the button on Main, not the screen of the same name.
        Assert.Equal("About", nav.Focused?.Name);

        // Opened afresh, a screen starts on its first button again, not where it was left.
        about.Open();
        s.Frames(2);
        Assert.Equal("Privacy", nav.Focused?.Name);
    }
}
