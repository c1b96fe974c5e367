using Parkour.Engine;
using Raylib_cs;

namespace Parkour.Desktop.Tests;

/// <summary>The binding table: what each control and each physical input does, and how a broken table is handled.</summary>
public class InputBindingsTests
{
    private const float Frame = 1f / 60f;

    private static readonly string[] s_KitButtons = { "Left", "Right", "Jump", "Crouch", "Up", "Sprint", "Dash", "ClimbRelease", "Submit", "Cancel", "Pause" };
    private static readonly string[] s_EngineButtons = { "Jump", "Crouch", "Up", "Down", "Sprint", "Dash", "ClimbRelease", "Escape", "Submit", "Cancel", "Pause" };

    /// <summary>Holds whatever a test gives it, as a device would report it.</summary>
    private sealed class Device(Action<ControlFrame> hold) : IControlSource
    {
        public void Read(Runtime runtime, ControlFrame frame) => hold(frame);
    }

    /// <summary>Everything the game can read after one frame, in one line.</summary>
    private static string Snapshot(Action<ControlFrame> hold, InputBindings? bindings = null)
    {
        var rt = new Runtime();
        var mixer = bindings == null ? new ControlMixer() : new ControlMixer(bindings);
        mixer.Add(new Device(hold));
        rt.Devices.Add(mixer);
        rt.Frame(Frame);
        string kit = string.Join(",", s_KitButtons.Where(rt.Controls.GetButton));
        string engine = string.Join(",", s_EngineButtons.Where(rt.Input.GetButton));
        string keys = string.Join(",", Enum.GetValues<Key>().Where(k => k != Key.None && rt.Input.GetKey(k)));
        float h = rt.Input.GetAxis("Horizontal"), v = rt.Input.GetAxis("Vertical");
        Assert.Equal(h, rt.Controls.GetAxis("Horizontal"));
        Assert.Equal(v, rt.Controls.GetAxis("Vertical"));
        return $"kit:{kit} engine:{engine} h:{h:0.##} v:{v:0.##} keys:{keys}";
    }

    [Theory]
    [InlineData("Left", "kit:Left engine: h:-1 v:0 keys:A")]
    [InlineData("Right", "kit:Right engine: h:1 v:0 keys:D")]
    [InlineData("Up", "kit:Up engine:Up h:0 v:1 keys:W")]
    [InlineData("Down", "kit:Crouch engine:Down h:0 v:-1 keys:S")]
    [InlineData("Jump", "kit:Jump engine:Jump h:0 v:0 keys:Space")]
    [InlineData("Crouch", "kit:Crouch engine:Crouch h:0 v:0 keys:S")]
    [InlineData("Sprint", "kit:Sprint engine:Sprint h:0 v:0 keys:LeftShift")]
    [InlineData("Dash", "kit:Dash engine:Dash h:0 v:0 keys:E")]
    // Letting go of a ladder or net is a button of its own: Down holds "Crouch" and climbs down.
    [InlineData("ClimbRelease", "kit:ClimbRelease engine:ClimbRelease h:0 v:0 keys:")]
    [InlineData("Escape", "kit: engine:Escape h:0 v:0 keys:Escape")]
    [InlineData("Submit", "kit:Submit engine:Submit h:0 v:0 keys:")]
    [InlineData("Cancel", "kit:Cancel engine:Cancel h:0 v:0 keys:")]
    [InlineData("Pause", "kit:Pause engine:Pause h:0 v:0 keys:")]
    public void A_control_held_by_a_script_drives_the_kit_the_engine_and_the_keys(string control, string expected)
        => Assert.Equal(expected, Snapshot(f => Assert.True(f.HoldControl(control))));

    [Theory]
    [InlineData(KeyboardKey.Left, "kit:Left engine: h:-1 v:0 keys:A,Left")]
    [InlineData(KeyboardKey.S, "kit:Crouch engine:Down h:0 v:-1 keys:S")]
    [InlineData(KeyboardKey.K, "kit:Dash engine:Dash h:0 v:0 keys:E")]
    [InlineData(KeyboardKey.RightShift, "kit:Sprint engine:Sprint h:0 v:0 keys:LeftShift")]
    [InlineData(KeyboardKey.Escape, "kit:Cancel,Pause engine:Escape,Cancel,Pause h:0 v:0 keys:Escape")]
    [InlineData(KeyboardKey.Enter, "kit:Submit engine:Submit h:0 v:0 keys:Enter")]
    [InlineData(KeyboardKey.KpEnter, "kit:Submit engine:Submit h:0 v:0 keys:")]
    [InlineData(KeyboardKey.R, "kit:ClimbRelease engine:ClimbRelease h:0 v:0 keys:")]
    [InlineData(KeyboardKey.F11, "kit: engine: h:0 v:0 keys:F11")]
    [InlineData(KeyboardKey.Q, "kit: engine: h:0 v:0 keys:")]
    public void A_key_works_its_controls_and_reads_as_itself(KeyboardKey key, string expected)
        => Assert.Equal(expected, Snapshot(f => f.HoldKey(key)));

    [Theory]
    [InlineData(PadButton.South, "kit:Jump,Submit engine:Jump,Submit h:0 v:0 keys:Space")]
    [InlineData(PadButton.East, "kit:Crouch,Cancel engine:Crouch,Cancel h:0 v:0 keys:S")]
    [InlineData(PadButton.West, "kit:Dash engine:Dash h:0 v:0 keys:E")]
    [InlineData(PadButton.LeftShoulder, "kit:Sprint engine:Sprint h:0 v:0 keys:LeftShift")]
    [InlineData(PadButton.Start, "kit:Pause engine:Escape,Pause h:0 v:0 keys:Escape")]
    [InlineData(PadButton.DPadUp, "kit:Up engine:Up h:0 v:1 keys:W")]
    [InlineData(PadButton.DPadLeft, "kit:Left engine: h:-1 v:0 keys:A")]
    public void A_pad_button_works_its_controls(PadButton button, string expected)
        => Assert.Equal(expected, Snapshot(f => f.HoldPadButton(button)));

    [Theory]
    // left stick x, y (as the pad reports it: down is +y) → horizontal, vertical
    [InlineData(0.6f, 0.5f, 0.6f, -0.5f)]
    [InlineData(0.15f, -0.2f, 0f, 0f)]
    [InlineData(-0.9f, -0.3f, -0.9f, 0.3f)]
    public void The_left_stick_moves_both_axes_past_its_dead_zone(float x, float y, float h, float v)
        => Assert.Equal($"kit: engine: h:{h:0.##} v:{v:0.##} keys:", Snapshot(f =>
        {
            f.MovePadAxis(GamepadAxis.LeftX, x);
            f.MovePadAxis(GamepadAxis.LeftY, y);
        }));

    [Fact]
    public void Digital_and_stick_input_add_up_and_clamp()
        => Assert.Equal("kit:Right,Up engine:Up h:1 v:0.5 keys:D,W,Right", Snapshot(f =>
        {
            f.HoldKey(KeyboardKey.Right);
            f.HoldPadButton(PadButton.DPadRight);
            f.HoldPadButton(PadButton.DPadUp);
            f.MovePadAxis(GamepadAxis.LeftX, 0.7f);
            f.MovePadAxis(GamepadAxis.LeftY, 0.5f);
        }));

    private const string OneControl = """
        // a small table
        {
          "controls": [
            { "name": "Zoom", "keys": ["Z", "X"], "pad": ["North"], "kit": ["Zoom"], "buttons": ["Zoom", "Look"], "axes": { "Depth": 0.5 } },
          ],
          "sticks": [ { "pad": "RightY", "axis": "Depth", "deadZone": 0.1 } ]
        }
        """;

    [Fact]
    public void A_new_control_is_one_line_of_the_table_and_scripts_can_hold_it()
    {
        InputBindings table = InputBindings.Parse(OneControl, "test.json");
        var rt = new Runtime();
        var mixer = new ControlMixer(table);
        bool zDown = true;
        mixer.Add(new Device(f => { if (zDown) f.HoldKey(KeyboardKey.Z); f.MovePadAxis(GamepadAxis.RightY, 0.25f); }));
        rt.Devices.Add(mixer);

        rt.Frame(Frame);
        Assert.True(rt.Controls.GetButton("Zoom"));
        Assert.True(rt.Input.GetButton("Look"));
        Assert.Equal(0.75f, rt.Input.GetAxis("Depth"), 4);
        Assert.True(mixer.IsHeld("Zoom"));

        zDown = false;
        rt.Frame(Frame);
        Assert.True(rt.Input.GetButtonUp("Zoom"));

        InputScript script = InputScript.Parse("0 down Zoom", "s.txt", table);
        Assert.Equal("Zoom", Assert.Single(script.Commands).Control);
        Assert.Throws<InputScriptException>(() => InputScript.Parse("0 down Jump", "s.txt", table));
    }

    [Theory]
    [InlineData("{ \"controls\": [ { \"name\": \"Jump\", \"keys\": [\"Spcae\"] } ] }", "t.json: controls[0] 'Jump' keys[0]: unknown key 'Spcae'")]
    [InlineData("{ \"controls\": [ { \"name\": \"Jump\", \"keys\": [\"32\"] } ] }", "t.json: controls[0] 'Jump' keys[0]: unknown key '32'")]
    [InlineData("{ \"controls\": [ { \"name\": \"Jump\", \"pad\": [\"A\"] } ] }", "t.json: controls[0] 'Jump' pad[0]: unknown pad button 'A'")]
    [InlineData("{ \"controls\": [ { \"name\": \"Jump\", \"engineKeys\": [\"Q\"] } ] }", "t.json: controls[0] 'Jump' engineKeys[0]: unknown engine key 'Q'")]
    [InlineData("{ \"controls\": [ { \"name\": \"Jump\", \"kyes\": [] } ] }", "t.json: controls[0] 'Jump': unknown field \"kyes\"")]
    [InlineData("{ \"controls\": [ { \"name\": \"Jump\" }, { \"name\": \"Jump\" } ] }", "t.json: controls[1] 'Jump': a second control of that name")]
    [InlineData("{ \"controls\": [ { \"keys\": [] } ] }", "t.json: controls[0]: expected a \"name\"")]
    [InlineData("{ \"controls\": [ { \"name\": \"Up\", \"axes\": { \"Vertical\": \"up\" } } ] }", "t.json: controls[0] 'Up' axes.Vertical: expected a number")]
    [InlineData("{ \"controls\": [], \"sticks\": [ { \"pad\": \"LeftZ\", \"axis\": \"Horizontal\" } ] }", "t.json: sticks[0].pad: unknown pad axis 'LeftZ'")]
    [InlineData("{ \"controls\": [], \"sticks\": [ { \"pad\": \"LeftX\", \"axis\": \"Horizontal\", \"deadZone\": 2 } ] }", "t.json: sticks[0].deadZone: expected a number from 0 up to 1")]
    [InlineData("{ \"sticks\": [] }", "t.json: expected a \"controls\" list")]
    [InlineData("{ \"controls\": [\n { \"name\": \"Jump\" \n ] }", "t.json: line 3: not valid JSON")]
    public void A_broken_table_is_one_error_naming_file_and_place(string json, string expected)
    {
        var e = Assert.Throws<InputBindingsException>(() => InputBindings.Parse(json, "t.json"));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void A_broken_file_falls_back_to_the_built_in_table_with_one_line_and_a_missing_one_quietly()
    {
        string root = Path.Combine(Path.GetTempPath(), "bindings-" + Guid.NewGuid());
        Directory.CreateDirectory(Path.Combine(root, "input"));
        try
        {
            Assert.Equal(InputBindings.Shipped.ControlNames, InputBindings.Load(root, out string? missing).ControlNames);
            Assert.Null(missing);

            File.WriteAllText(Path.Combine(root, InputBindings.ContentPath), "{ \"controls\": [ { \"name\": \"Jump\", \"keys\": [\"Spcae\"] } ] }");
            Assert.Equal(InputBindings.Shipped.ControlNames, InputBindings.Load(root, out string? broken).ControlNames);
            Assert.Equal("content/input/bindings.json: controls[0] 'Jump' keys[0]: unknown key 'Spcae'; playing with the built-in bindings", broken);

            File.WriteAllText(Path.Combine(root, InputBindings.ContentPath), OneControl);
            InputBindings mine = InputBindings.Load(root, out string? none);
            Assert.Null(none);
            Assert.Equal(new[] { "Zoom" }, mine.ControlNames);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void The_shipped_file_is_the_built_in_table()
    {
        string? content = ContentFolder.Find(null);
        Assert.NotNull(content);
        InputBindings onDisk = InputBindings.Load(content, out string? error);
        Assert.Null(error);
        Assert.Equal(InputBindings.Shipped.ControlNames, onDisk.ControlNames);
        Assert.Equal(
            new[] { "Left", "Right", "Up", "Down", "Jump", "Crouch", "Sprint", "Dash", "ClimbRelease", "Escape", "Submit", "Cancel", "Pause", "Restart" },
            InputBindings.Shipped.ControlNames);
    }

    [Theory]
    [InlineData("Sprint", "Shift")]
    [InlineData("Dash", "E")]
    [InlineData("Down", "S")]
    [InlineData("Jump", "Space")]
    [InlineData("ClimbRelease", "R")]
    [InlineData("Crouch", null)] // only a pad button: no key to name
    [InlineData("Fly", null)]
    public void A_control_is_named_by_its_first_key_as_printed_on_the_keyboard(string control, string? shown)
    {
        Assert.Equal(shown, new BindingKeyNames(InputBindings.Shipped).KeyOf(control));
    }
}
