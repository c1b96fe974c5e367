/*
 * Drives a windowless Runtime with made-up fingers and keys and checks what the controls kit reads
 * back. A test changes the lists in Hands, then calls Frame; the ControlMixer in rt.Devices hands
 * them on through Hands.Read, and the assertions look at rt.Controls, or at rt.Input where the
 * engine's own input must stay untouched. A change to the lists therefore shows only after the
 * next Frame. Pad builds three plain widgets at known points, while the last two tests load the
 * shipped "Joystick" template instead.
 */
using Parkour.Desktop.Drawing;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Input;
using Parkour.Desktop.Tests.Levels;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Raylib_cs;

namespace Parkour.Desktop.Tests;

/// <summary>On-screen buttons and sticks reach the controls kit through the mixer, merged with the other devices.</summary>
public class OnScreenControlsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A finger at reference points (window at the reference size) and a keyboard, as the test sets them.</summary>
    private sealed class Hands : IControlSource
    {
        public readonly List<Vec2> Fingers = new();
        public readonly List<KeyboardKey> Keys = new();

        public void Read(Runtime runtime, ControlFrame frame)
        {
            // With no finger down the pointer is still reported, at (0, 0), but nothing is pressed
            // there: presses come only from the loop below.
            frame.Pointer.Report(UILayout.ReferenceSize, Fingers.Count > 0 ? Fingers[0] : Vec2.zero);
            foreach (Vec2 f in Fingers) frame.Pointer.Press(f);
            foreach (KeyboardKey k in Keys) frame.HoldKey(k);
        }
    }

    private static (Runtime rt, Hands hands) Pad()
    {
        var rt = new Runtime();
        GameObject canvas = rt.CreateObject("Controls");
        canvas.AddComponent<UICanvas>();
        void Widget(string name, Vec2 centre, Action<GameObject> add)
        {
            GameObject go = rt.CreateObject(name, canvas.Transform);
            UIRect r = go.AddComponent<UIRect>();
            // With a zero anchor, Position is the widget's centre in the same reference points the
            // fingers use. At 200 wide, Jump spans x 1000 to 1200 and Fire 700 to 900, so no
            // single finger touches both.
            r.Anchor = Vec2.zero;
            r.Position = centre;
            r.Size = new Vec2(200f, 100f);
            go.AddComponent<UIImage>();
            add(go);
        }
        Widget("Jump", new Vec2(1100f, 600f), go => go.AddComponent<OnScreenButton>().m_ButtonName = "Jump");
        Widget("Fire", new Vec2(800f, 600f), go => go.AddComponent<OnScreenButton>().m_ButtonName = "Fire");
        Widget("Stick", new Vec2(200f, 600f), go => go.AddComponent<OnScreenStick>());
        var hands = new Hands();
        var mixer = new ControlMixer();
        mixer.Add(hands);
        rt.Devices.Add(mixer);
        return (rt, hands);
    }

    [Fact]
    public void A_held_on_screen_button_holds_its_kit_button_until_let_go()
    {
        (Runtime rt, Hands hands) = Pad();
        hands.Fingers.Add(new Vec2(1100f, 600f));
        hands.Fingers.Add(new Vec2(800f, 600f));
        rt.Frame(Frame);
        Assert.True(rt.Controls.GetButtonDown("Jump"));
        Assert.True(rt.Controls.GetButton("Fire"));
        // The engine's own Jump button is the keyboard's and the pad's, not the screen's.
        Assert.False(rt.Input.GetButton("Jump"));

        // Jump's finger leaves, so Fire's finger slides from index 1 to index 0 and becomes the
        // reported pointer. Fire must stay held all the same: a hold follows where a finger
        // presses, not its place in the list.
        hands.Fingers.RemoveAt(0);
        rt.Frame(Frame);
        Assert.True(rt.Controls.GetButtonUp("Jump"));
        Assert.True(rt.Controls.GetButton("Fire"));

        hands.Fingers.Clear();
        rt.Frame(Frame);
        Assert.True(rt.Controls.GetButtonUp("Fire"));
    }

    [Fact]
    public void A_key_and_a_finger_on_one_button_hold_it_while_either_does()
    {
        (Runtime rt, Hands hands) = Pad();
        hands.Keys.Add(KeyboardKey.Space);
        hands.Fingers.Add(new Vec2(1100f, 600f));
        rt.Frame(Frame);
        // Only the key goes; the finger alone must now keep Jump held, without a release in
        // between.
        hands.Keys.Clear();
        rt.Frame(Frame);
        Assert.True(rt.Controls.GetButton("Jump"));
        hands.Fingers.Clear();
        rt.Frame(Frame);
        Assert.False(rt.Controls.GetButton("Jump"));
    }

    [Fact]
    public void The_on_screen_stick_gives_the_kit_axis_on_top_of_the_keys()
    {
        (Runtime rt, Hands hands) = Pad();
        // The finger is 50 points left of the stick's centre at x 200, and the stick's half-width
        // is 100, so the axis reads -50 / 100 = -0.5.
        hands.Fingers.Add(new Vec2(150f, 600f));
        rt.Frame(Frame);
        Assert.Equal(-0.5f, rt.Controls.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, rt.Input.GetAxis("Horizontal"));

        // The key adds its full +1 to the stick's value: -0.5 + 1 = 0.5.
        hands.Keys.Add(KeyboardKey.D);
        rt.Frame(Frame);
        Assert.Equal(0.5f, rt.Controls.GetAxis("Horizontal"), 4);

        hands.Fingers.Clear();
        hands.Keys.Clear();
        rt.Frame(Frame);
        Assert.Equal(0f, rt.Controls.GetAxis("Horizontal"));
    }

    [Fact]
    public void The_shipped_race_controls_hold_jump_and_crouch_and_steer_with_the_stick()
    {
        var rt = new Runtime();
        var log = new LogCapture();
        // The sink goes in before the content is attached, so errors from attaching and from
        // building the template are both caught.
        rt.Log.AddSink(log);
        GameContent.Attach(rt, ShippedLevels.Root);
        Assert.NotNull(rt.Instantiate("Joystick", Vec3.zero, Quat.identity));
        Assert.Empty(log.Errors);
        var hands = new Hands();
        var mixer = new ControlMixer();
        mixer.Add(hands);
        rt.Devices.Add(mixer);

        // Jump sits in the bottom-right corner, crouch left of it, the stick bottom-left (reference pixels).
        hands.Fingers.Add(new Vec2(1180f, 620f));
        hands.Fingers.Add(new Vec2(1025f, 630f));
        hands.Fingers.Add(new Vec2(60f, 630f));
        rt.Frame(Frame);

        Assert.True(rt.Controls.GetButton("Jump"));
        Assert.True(rt.Controls.GetButton("Crouch"));
        // A range instead of one value, because the shipped layout decides how far this point lies
        // from the stick's centre.
        Assert.InRange(rt.Controls.GetAxis("Horizontal"), -1f, -0.5f);

        hands.Fingers.Clear();
        rt.Frame(Frame);
        Assert.False(rt.Controls.GetButton("Jump"));
        Assert.Equal(0f, rt.Controls.GetAxis("Horizontal"));
    }

    [Fact]
    public void The_race_controls_are_drawn_only_once_a_press_lands_on_one_of_them()
    {
        var rt = new Runtime();
        GameContent.Attach(rt, ShippedLevels.Root);
        GameObject kit = rt.Instantiate("Joystick", Vec3.zero, Quat.identity)!;
        var hands = new Hands();
        var mixer = new ControlMixer();
        mixer.Add(hands);
        rt.Devices.Add(mixer);
        var list = new RenderList();
        // Rebuilds the list on each call, so the count is that of the latest frame, and takes only
        // graphics whose topmost parent is the kit.
        int Drawn()
        {
            list.Build(rt, WorldDrawers.Create(), 16f / 9f, UILayout.ReferenceSize);
            return list.Ui.Count(e => e.Graphic.Transform.Root == kit.Transform);
        }

        // Keys, and a click on empty screen, show nothing; the hidden stick still steers when touched.
        hands.Keys.Add(KeyboardKey.D);
        rt.Frame(Frame);
        hands.Fingers.Add(new Vec2(640f, 200f));
        rt.Frame(Frame);
        Assert.Equal(0, Drawn());

        hands.Fingers[0] = new Vec2(60f, 630f);
        // D would add +1 to the axis, so it is let go: the negative value below can then come only
        // from the stick.
        hands.Keys.Clear();
        rt.Frame(Frame);
        Assert.InRange(rt.Controls.GetAxis("Horizontal"), -1f, -0.5f);
        int shown = Drawn();
        // One touch on the stick brings up the kit's buttons too, so the count must match all its
        // graphics.
        Assert.Equal(kit.GetComponentsInChildren<UIGraphic>().Length, shown);

        // Once seen they stay, also when let go.
        hands.Fingers.Clear();
        rt.Frame(Frame);
        Assert.Equal(shown, Drawn());
    }
}
