/*
 * Drives a runtime from short text scripts of timed commands and checks what reaches its controls,
 * its engine input and its UI buttons. Run parses a script into a source, puts it in a mixer with
 * any further sources and adds that mixer to the runtime as a device. Nothing happens until a test
 * steps frames, which leaves room to create buttons first.
 */
using Parkour.Desktop.Input;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;

namespace Parkour.Desktop.Tests;

public class ScriptedInputTests
{
    private const float Frame = 1f / 60f;

    private static (Runtime rt, LogCapture log) Run(string script, params IControlSource[] more)
    {
        var rt = new Runtime();
        var log = new LogCapture();
        rt.Log.AddSink(log);
        var mixer = new ControlMixer();
        mixer.Add(new ScriptedInput(InputScript.Parse(script, "test.txt")));
        foreach (IControlSource s in more) mixer.Add(s);
        rt.Devices.Add(mixer);
        return (rt, log);
    }

    [Fact]
    public void Holds_a_control_from_its_down_frame_to_its_up_frame()
    {
        (Runtime rt, _) = Run("0.5 down Right\n1 up Right");
        var downs = new List<int>();
        var ups = new List<int>();
        var held = new List<int>();
        for (int f = 1; f <= 70; f++)
        {
            rt.Frame(Frame);
            if (rt.Controls.GetButtonDown("Right")) downs.Add(f);
            if (rt.Controls.GetButtonUp("Right")) ups.Add(f);
            if (rt.Controls.GetButton("Right")) held.Add(f);
        }
        // Frame f ends at f/60 s, so 0.5 s falls on frame 30 and 1 s on frame 60. The button
        // counts as held on frames 30 to 59 and no longer on the frame of its release.
        Assert.Equal(new[] { 30 }, downs);
        Assert.Equal(new[] { 60 }, ups);
        Assert.Equal(Enumerable.Range(30, 30), held);
    }

    [Theory]
    [InlineData("Left", "Left", -1f)]
    [InlineData("Right", "Right", 1f)]
    [InlineData("Down", "Crouch", 0f)]
    [InlineData("Jump", "Jump", 0f)]
    public void Feeds_the_kit_as_the_keyboard_does(string control, string kitButton, float horizontal)
    {
        (Runtime rt, _) = Run($"0 down {control}");
        // A command at time 0 already acts in the first frame.
        rt.Frame(Frame);
        Assert.True(rt.Controls.GetButton(kitButton));
        Assert.Equal(horizontal, rt.Controls.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Down_sprint_and_pause_reach_the_engine_and_nothing_else_is_held()
    {
        (Runtime rt, _) = Run("0 down Down\n0 down Sprint\n0 down Pause");
        rt.Frame(Frame);
        Assert.True(rt.Input.GetButton("Down"));
        Assert.True(rt.Input.GetButton("Sprint"));
        Assert.True(rt.Input.GetButtonDown("Pause"));
        Assert.False(rt.Input.GetButton("Cancel"));
        Assert.False(rt.Input.GetButton("Jump"));
    }

    private sealed class Holding(string control) : IControlSource
    {
        public void Read(Runtime runtime, ControlFrame frame) => frame.HoldControl(control);
    }

    [Fact]
    public void A_device_that_holds_nothing_does_not_release_what_another_holds()
    {
        (Runtime rt, _) = Run("0 down Jump\n0.1 up Jump", new Holding("Jump"));
        // The script lets go at 0.1 s, but that ends only its own hold; the other source reports
        // Jump in each read, so the mixed state stays down.
        rt.RunFor(0.5f, Frame);
        Assert.True(rt.Controls.GetButton("Jump"));
    }

    [Fact]
    public void Clicks_the_one_visible_button_a_path_names_and_refuses_a_guess()
    {
        (Runtime rt, LogCapture log) = Run("0.1 click Play\n0.2 click Missing\n0.3 click Buy\n0.4 click Spiderman/Buy\n0.5 click Shop/IronMan/Buy");
        var clicks = new List<string>();
        UIButton Button(string name, string id, Transform? parent = null)
        {
            UIButton b = rt.CreateObject(name, parent).AddComponent<UIButton>();
            b.onClick.AddListener(() => clicks.Add(id));
            return b;
        }
        // Two more buttons called Play, one inactive and one not interactable, must not count as
        // matches; otherwise the click would be ambiguous.
        Button("Play", "hidden").GameObject.SetActive(false);
        Button("Play", "locked").Interactable = false;
        Button("Other", "other");
        Button("Play", "live");
        Transform shop = rt.CreateObject("Shop").Transform;
        // Both tiles hold a button named Buy, so a path needs a parent's name to tell them apart.
        // It may start at any level: the script uses a two-name path for one and a three-name path
        // for the other.
        Button("Buy", "spider", rt.CreateObject("Spiderman", shop).Transform);
        Button("Buy", "iron", rt.CreateObject("IronMan", shop).Transform);

        rt.RunFor(0.6f, Frame);

        // "Buy" alone fits two tiles: an error, and neither is pressed.
        Assert.Equal(new[] { "live", "spider", "iron" }, clicks);
        string[] errors = log.Errors.ToArray();
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("test.txt:2: ", errors[0]);
        Assert.Contains("'Missing'", errors[0]);
        Assert.StartsWith("test.txt:3: ", errors[1]);
        Assert.Contains("2 active, clickable buttons fit 'Buy'", errors[1]);
    }
}
