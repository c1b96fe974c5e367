/*
 * Drives the input binding table from its JSON text to what the game reads. A Device fakes held
 * keys, buttons and sticks, a ControlMixer turns them into controls through an InputBindings
 * table, and one Runtime frame publishes the result, which Read folds into a single comparable
 * line. On top of that path the tests cover parsing errors and their places, the fallback to the
 * built-in table, rebinding while running, capturing a new press, and the names shown to players.
 * The mixer has to be among the runtime's devices before a frame runs, or that frame sees no
 * input.
 */
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Input;
using Parkour.Engine.Core;
using Parkour.Game.Input;
using Raylib_cs;

namespace Parkour.Desktop.Tests;

/// <summary>The binding table: what each control and each physical input does, and how a broken table is handled.</summary>
public class InputBindingsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Names asked of rt.Controls, the kit side of a snapshot. Their order here is the order in the
    /// expected strings, so Escape reads "Cancel,Pause". Down is absent because its kit button is
    /// Crouch.
    /// </summary>
    private static readonly string[] s_KitButtons = { "Left", "Right", "Jump", "Crouch", "Up", "Sprint", "Dash", "ClimbRelease", "Submit", "Cancel", "Pause", "Restart" };
    /// <summary>
    /// Names asked of rt.Input, the engine side of a snapshot. Left and Right are not among them,
    /// since they reach the engine as the Horizontal axis.
    /// </summary>
    private static readonly string[] s_EngineButtons = { "Jump", "Crouch", "Up", "Down", "Sprint", "Dash", "ClimbRelease", "Submit", "Cancel", "Pause", "Fullscreen", "Restart" };

    /// <summary>Holds whatever a test gives it, as a device would report it.</summary>
    private sealed class Device(Action<ControlFrame> hold) : IControlSource
    {
        /// <summary>
        /// The callback runs again on each read, so a test can change a captured variable between
        /// frames to press or release something.
        /// </summary>
        public void Read(Runtime runtime, ControlFrame frame) => hold(frame);
    }

    /// <summary>Everything the game can read after one frame, in one line.</summary>
    private static string Snapshot(Action<ControlFrame> hold, InputBindings? bindings = null)
    {
        // A new runtime and mixer per call mean that no held state carries over from another
        // snapshot. Without a table the mixer uses its default one.
        var rt = new Runtime();
        var mixer = bindings == null ? new ControlMixer() : new ControlMixer(bindings);
        mixer.Add(new Device(hold));
        rt.Devices.Add(mixer);
        rt.Frame(Frame);
        return Read(rt);
    }

    /// <summary>
    /// Lists the held buttons of both sides and the two axes. Holding Up, for example, gives
    /// "kit:Up engine:Up h:0 v:1".
    /// </summary>
    private static string Read(Runtime rt)
    {
        string kit = string.Join(",", s_KitButtons.Where(rt.Controls.GetButton));
        string engine = string.Join(",", s_EngineButtons.Where(rt.Input.GetButton));
        float h = rt.Input.GetAxis("Horizontal"), v = rt.Input.GetAxis("Vertical");
        // The snapshot prints each axis once, so the kit and the engine must agree on its value
        // first.
        Assert.Equal(h, rt.Controls.GetAxis("Horizontal"));
        Assert.Equal(v, rt.Controls.GetAxis("Vertical"));
        return $"kit:{kit} engine:{engine} h:{h:0.##} v:{v:0.##}";
    }

    /// <summary>
    /// Here a control is held by name, bypassing keys and pads, so a failing row points at what the
    /// control does and not at what is bound to it. Down gives kit Crouch but engine Down, and
    /// Fullscreen shows on the engine side alone.
    /// </summary>
    [Theory]
    [InlineData("Left", "kit:Left engine: h:-1 v:0")]
    [InlineData("Right", "kit:Right engine: h:1 v:0")]
    [InlineData("Up", "kit:Up engine:Up h:0 v:1")]
    [InlineData("Down", "kit:Crouch engine:Down h:0 v:-1")]
    [InlineData("Jump", "kit:Jump engine:Jump h:0 v:0")]
    [InlineData("Crouch", "kit:Crouch engine:Crouch h:0 v:0")]
    [InlineData("Sprint", "kit:Sprint engine:Sprint h:0 v:0")]
    [InlineData("Dash", "kit:Dash engine:Dash h:0 v:0")]
    // Letting go of a ladder or net is a button of its own: Down holds "Crouch" and climbs down.
    [InlineData("ClimbRelease", "kit:ClimbRelease engine:ClimbRelease h:0 v:0")]
    [InlineData("Submit", "kit:Submit engine:Submit h:0 v:0")]
    [InlineData("Cancel", "kit:Cancel engine:Cancel h:0 v:0")]
    [InlineData("Pause", "kit:Pause engine:Pause h:0 v:0")]
    [InlineData("Fullscreen", "kit: engine:Fullscreen h:0 v:0")]
    [InlineData("Restart", "kit:Restart engine:Restart h:0 v:0")]
    public void A_control_held_by_a_script_drives_the_kit_and_the_engine(string control, string expected)
        => Assert.Equal(expected, Snapshot(f => Assert.True(f.HoldControl(control))));

    /// <summary>
    /// One key may work several controls: Escape gives Cancel and Pause, Space gives Jump and
    /// Submit. An unbound key such as Q must leave the snapshot empty.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Left, "kit:Left engine: h:-1 v:0")]
    // S crouches because the table binds it to Down, whose kit button is Crouch.
    [InlineData(KeyboardKey.S, "kit:Crouch engine:Down h:0 v:-1")]
    [InlineData(KeyboardKey.K, "kit:Dash engine:Dash h:0 v:0")]
    [InlineData(KeyboardKey.RightShift, "kit:Sprint engine:Sprint h:0 v:0")]
    [InlineData(KeyboardKey.Escape, "kit:Cancel,Pause engine:Cancel,Pause h:0 v:0")]
    [InlineData(KeyboardKey.Enter, "kit:Submit engine:Submit h:0 v:0")]
    [InlineData(KeyboardKey.Space, "kit:Jump,Submit engine:Jump,Submit h:0 v:0")]
    [InlineData(KeyboardKey.KpEnter, "kit:Submit engine:Submit h:0 v:0")]
    [InlineData(KeyboardKey.R, "kit:ClimbRelease engine:ClimbRelease h:0 v:0")]
    [InlineData(KeyboardKey.F11, "kit: engine:Fullscreen h:0 v:0")]
    [InlineData(KeyboardKey.Backspace, "kit:Restart engine:Restart h:0 v:0")]
    [InlineData(KeyboardKey.Q, "kit: engine: h:0 v:0")]
    // A value no key has, as a device might report: held by nobody, and no crash.
    [InlineData((KeyboardKey)(-1), "kit: engine: h:0 v:0")]
    [InlineData((KeyboardKey)int.MinValue, "kit: engine: h:0 v:0")]
    public void A_key_works_only_the_controls_the_table_gives_it(KeyboardKey key, string expected)
        => Assert.Equal(expected, Snapshot(f => f.HoldKey(key)));

    /// <summary>
    /// Pad buttons go through the same table as keys. South works Jump and Submit together, while
    /// the D-pad also moves an axis by a full step.
    /// </summary>
    [Theory]
    [InlineData(PadButton.South, "kit:Jump,Submit engine:Jump,Submit h:0 v:0")]
    [InlineData(PadButton.East, "kit:Crouch,Cancel engine:Crouch,Cancel h:0 v:0")]
    [InlineData(PadButton.West, "kit:Dash engine:Dash h:0 v:0")]
    [InlineData(PadButton.LeftShoulder, "kit:Sprint engine:Sprint h:0 v:0")]
    [InlineData(PadButton.Start, "kit:Cancel,Pause engine:Cancel,Pause h:0 v:0")]
    [InlineData(PadButton.Select, "kit:Restart engine:Restart h:0 v:0")]
    [InlineData(PadButton.DPadUp, "kit:Up engine:Up h:0 v:1")]
    [InlineData(PadButton.DPadLeft, "kit:Left engine: h:-1 v:0")]
    public void A_pad_button_works_its_controls(PadButton button, string expected)
        => Assert.Equal(expected, Snapshot(f => f.HoldPadButton(button)));

    /// <summary>
    /// Horizontal passes unchanged and vertical flips its sign, so y 0.5 becomes -0.5. Past the
    /// dead zone the value is not rescaled: 0.6 stays 0.6. The rows place the limit so that 0.2 is
    /// swallowed and 0.3 gets through. A stick presses no buttons.
    /// </summary>
    [Theory]
    // left stick x, y (as the pad reports it: down is +y) → horizontal, vertical
    [InlineData(0.6f, 0.5f, 0.6f, -0.5f)]
    [InlineData(0.15f, -0.2f, 0f, 0f)]
    [InlineData(-0.9f, -0.3f, -0.9f, 0.3f)]
    public void The_left_stick_moves_both_axes_past_its_dead_zone(float x, float y, float h, float v)
        => Assert.Equal($"kit: engine: h:{h:0.##} v:{v:0.##}", Snapshot(f =>
        {
            f.MovePadAxis(GamepadAxis.LeftX, x);
            f.MovePadAxis(GamepadAxis.LeftY, y);
        }));

    /// <summary>
    /// Horizontally the key, the D-pad and the stick's 0.7 go past 1 and are clamped to 1.
    /// Vertically the D-pad's 1 and the stick's flipped -0.5 leave 0.5.
    /// </summary>
    [Fact]
    public void Digital_and_stick_input_add_up_and_clamp()
        => Assert.Equal("kit:Right,Up engine:Up h:1 v:0.5", Snapshot(f =>
        {
            f.HoldKey(KeyboardKey.Right);
            f.HoldPadButton(PadButton.DPadRight);
            f.HoldPadButton(PadButton.DPadUp);
            f.MovePadAxis(GamepadAxis.LeftX, 0.7f);
            f.MovePadAxis(GamepadAxis.LeftY, 0.5f);
        }));

    /// <summary>
    /// The comment and the trailing comma are there on purpose: the parser has to accept both. The
    /// single line feeds two engine buttons and adds 0.5 to an axis.
    /// </summary>
    private const string OneControl = """
        // a small table
        {
          "controls": [
            { "name": "Zoom", "keys": ["Z", "X"], "pad": ["North"], "kit": ["Zoom"], "buttons": ["Zoom", "Look"], "axes": { "Depth": 0.5 } },
          ],
          "sticks": [ { "pad": "RightY", "axis": "Depth", "deadZone": 0.1 } ]
        }
        """;

    // A game of three controls, so a table of one line is a whole table.
    private static readonly ControlDeclaration[] s_ZoomGame =
    [
        new("Zoom", ControlKind.Button, ControlUse.Play, "zoom"),
        new("Look", ControlKind.Button, ControlUse.RunnerInput, "look"),
        new("Depth", ControlKind.Axis, ControlUse.Play, "depth"),
    ];

    [Fact]
    public void A_new_control_is_its_declaration_and_one_line_of_the_table_and_scripts_can_hold_it()
    {
        // Look and Depth have no line of their own, yet Parse accepts the table for these
        // declarations.
        InputBindings table = InputBindings.Parse(OneControl, "test.json", s_ZoomGame);
        var rt = new Runtime();
        var mixer = new ControlMixer(table);
        // The device callback captures this variable, so clearing it later releases the key from
        // the next frame on.
        bool zDown = true;
        mixer.Add(new Device(f => { if (zDown) f.HoldKey(KeyboardKey.Z); f.MovePadAxis(GamepadAxis.RightY, 0.25f); }));
        rt.Devices.Add(mixer);

        rt.Frame(Frame);
        Assert.True(rt.Controls.GetButton("Zoom"));
        Assert.True(rt.Input.GetButton("Look"));
        // The held key gives 0.5 and the stick adds its 0.25, which is past the 0.1 dead zone.
        // Nothing flips the sign here, unlike the left stick's vertical axis in the default table.
        Assert.Equal(0.75f, rt.Input.GetAxis("Depth"), 4);
        Assert.True(mixer.IsHeld("Zoom"));

        zDown = false;
        rt.Frame(Frame);
        // The release is seen by comparing two frames, so it needs the second Frame call after the
        // key is let go.
        Assert.True(rt.Input.GetButtonUp("Zoom"));

        InputScript script = InputScript.Parse("0 down Zoom", "s.txt", table);
        Assert.Equal("Zoom", Assert.Single(script.Commands).Control);
        // Script names are checked against the table passed in, so Jump, a control of the default
        // game, is unknown here.
        Assert.Throws<InputScriptException>(() => InputScript.Parse("0 down Jump", "s.txt", table));

        // The game's own declaration has no Zoom: the same file is no table of this game.
        var e = Assert.Throws<InputBindingsException>(() => InputBindings.Parse(OneControl, "test.json"));
        Assert.StartsWith("test.json: controls[0].name: unknown control 'Zoom'", e.Message);
    }

    /// <summary>
    /// Wraps the text as the content of the controls list. A row may hold two objects separated by
    /// a comma, which is how an error at controls[1] comes about.
    /// </summary>
    private static string Line(string line) => "{ \"controls\": [ " + line + " ] }";

    /// <summary>
    /// Names must match exactly. Numbers, another letter case, the comma list "A, D" and the enum
    /// member Null are refused, although an enum parse could let such text through. The last row is
    /// a sound line in an incomplete table: it fails because Left has none, and the rows before it
    /// show that a fault within a line is reported ahead of that.
    /// </summary>
    [Theory]
    // Numbers pass an enum parse and once indexed past the key table on every start.
    [InlineData("{ \"name\": \"Jump\", \"keys\": [\"-1\"] }", "t.json: controls[0] 'Jump' keys[0]: unknown key '-1'")]
    [InlineData("{ \"name\": \"Jump\", \"keys\": [\"-2147483648\"] }", "t.json: controls[0] 'Jump' keys[0]: unknown key '-2147483648'")]
    [InlineData("{ \"name\": \"Jump\", \"keys\": [\"32\"] }", "t.json: controls[0] 'Jump' keys[0]: unknown key '32'")]
    [InlineData("{ \"name\": \"Jump\", \"keys\": [\"space\"] }", "t.json: controls[0] 'Jump' keys[0]: unknown key 'space'")]
    [InlineData("{ \"name\": \"Jump\", \"keys\": [\"A, D\"] }", "t.json: controls[0] 'Jump' keys[0]: unknown key 'A, D'")]
    [InlineData("{ \"name\": \"Jump\", \"keys\": [\"Null\"] }", "t.json: controls[0] 'Jump' keys[0]: unknown key 'Null'")]
    [InlineData("{ \"name\": \"Jump\", \"pad\": [\"A\"] }", "t.json: controls[0] 'Jump' pad[0]: unknown pad button 'A'")]
    [InlineData("{ \"name\": \"Jump\", \"pad\": [\"-1\"] }", "t.json: controls[0] 'Jump' pad[0]: unknown pad button '-1'")]
    [InlineData("{ \"name\": \"Jump\", \"keys\": [\"Space\", \"Space\"] }", "t.json: controls[0] 'Jump' keys[1]: 'Space' a second time")]
    [InlineData("{ \"name\": \"Jump\", \"kit\": [\"Jupm\"] }", "t.json: controls[0] 'Jump' kit[0]: unknown kit button 'Jupm'")]
    [InlineData("{ \"name\": \"Jump\", \"buttons\": [\"Horizontal\"] }", "t.json: controls[0] 'Jump' buttons[0]: unknown button 'Horizontal'")]
    [InlineData("{ \"name\": \"Jump\", \"engineKeys\": [\"Space\"] }", "t.json: controls[0] 'Jump': unknown field \"engineKeys\"")]
    [InlineData("{ \"name\": \"Jump\", \"keys\": [], \"keys\": [\"Q\"] }", "t.json: controls[0] 'Jump': \"keys\" a second time")]
    [InlineData("{ \"name\": \"Jupm\" }", "t.json: controls[0].name: unknown control 'Jupm'")]
    [InlineData("{ \"name\": \"Move\" }", "t.json: controls[0].name: unknown control 'Move'")]
    [InlineData("{ \"name\": \"Jump\" }, { \"name\": \"Jump\" }", "t.json: controls[1] 'Jump': a second line for that control")]
    [InlineData("{ \"keys\": [] }", "t.json: controls[0]: expected a \"name\"")]
    [InlineData("{ \"name\": \"Up\", \"axes\": { \"Vertical\": \"up\" } }", "t.json: controls[0] 'Up' axes.Vertical: expected a number")]
    [InlineData("{ \"name\": \"Up\", \"axes\": { \"Depth\": 1 } }", "t.json: controls[0] 'Up' axes.Depth: unknown axis 'Depth'")]
    [InlineData("{ \"name\": \"Jump\" }", "t.json: controls: no line for the control 'Left'")]
    public void A_broken_line_is_one_error_naming_file_and_place(string line, string expected)
    {
        var e = Assert.Throws<InputBindingsException>(() => InputBindings.Parse(Line(line), "t.json"));
        // Only the beginning is compared, so a message may go on after the place and the reason.
        Assert.StartsWith(expected, e.Message);
    }

    [Theory]
    [InlineData("{ \"controls\": [], \"sticks\": [ { \"pad\": \"LeftZ\", \"axis\": \"Horizontal\" } ] }", "t.json: sticks[0].pad: unknown pad axis 'LeftZ'")]
    [InlineData("{ \"controls\": [], \"sticks\": [ { \"pad\": \"-1\", \"axis\": \"Horizontal\" } ] }", "t.json: sticks[0].pad: unknown pad axis '-1'")]
    [InlineData("{ \"controls\": [], \"sticks\": [ { \"pad\": \"LeftX\", \"axis\": \"Depth\" } ] }", "t.json: sticks[0].axis: unknown axis 'Depth'")]
    [InlineData("{ \"controls\": [], \"sticks\": [ { \"pad\": \"LeftX\", \"axis\": \"Horizontal\", \"deadZone\": 2 } ] }", "t.json: sticks[0].deadZone: expected a number from 0 up to 1")]
    [InlineData("{ \"sticks\": [] }", "t.json: expected a \"controls\" list")]
    [InlineData("{ \"controls\": [\n { \"name\": \"Jump\" \n ] }", "t.json: line 3, column 2: not valid JSON")]
    public void A_broken_table_is_one_error_naming_file_and_place(string json, string expected)
    {
        // A game whose only control is an axis: no lines are needed.
        ControlDeclaration[] axisOnly = [new("Horizontal", ControlKind.Axis, ControlUse.Play, "left and right")];
        var e = Assert.Throws<InputBindingsException>(() => InputBindings.Parse(json, "t.json", axisOnly));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void Bytes_that_are_not_UTF_8_are_an_error_at_their_line_and_column_and_a_byte_order_mark_is_fine()
    {
        byte[] shipped = File.ReadAllBytes(Path.Combine(ContentFolder.Find(null)!, InputBindings.ContentPath));
        byte[] bad = System.Text.Encoding.UTF8.GetBytes("{\n  \"controls\": [ { \"name\": \"Ju");
        // 0xFF cannot occur in UTF-8. Two spaces and the text up to "Ju" fill 29 columns of the
        // second line, so the bad byte is at column 30.
        bad = [.. bad, 0xFF, .. System.Text.Encoding.UTF8.GetBytes("mp\" } ] }")];
        var e = Assert.Throws<InputBindingsException>(() => InputBindings.Parse(bad, "t.json"));
        Assert.Equal("t.json: line 2, column 30: not UTF-8 text (byte 0xFF)", e.Message);

        // The three bytes in front are the UTF-8 byte order mark, which must be skipped and not
        // reported as bad JSON.
        InputBindings marked = InputBindings.Parse([0xEF, 0xBB, 0xBF, .. shipped], "t.json");
        Assert.Equal(InputBindings.Shipped.ControlNames, marked.ControlNames);
    }

    /// <summary>
    /// Load returns a usable table in each of these cases and puts the problem, if there is one,
    /// into its out parameter, so a broken file does not stop the game from starting.
    /// </summary>
    [Fact]
    public void A_broken_file_falls_back_to_the_built_in_table_with_one_line_and_a_missing_one_quietly()
    {
        string root = Path.Combine(Path.GetTempPath(), "bindings-" + Guid.NewGuid());
        // The input folder exists but holds no file yet, which is the case of the missing table
        // checked first.
        Directory.CreateDirectory(Path.Combine(root, "input"));
        string file = Path.Combine(root, InputBindings.ContentPath);
        try
        {
            Assert.Equal(InputBindings.Shipped.ControlNames, InputBindings.Load(root, out string? missing).ControlNames);
            Assert.Null(missing);

            // A key "-1" used to crash every start when the mixer was built from the table.
            string shipped = File.ReadAllText(Path.Combine(ContentFolder.Find(null)!, InputBindings.ContentPath));
            // The replacement depends on the shipped file spelling Jump's key list exactly like
            // this. If that text changes, nothing is replaced and the assert on the message fails.
            File.WriteAllText(file, shipped.Replace("\"keys\": [\"Space\"]", "\"keys\": [\"-1\"]"));
            InputBindings table = InputBindings.Load(root, out string? broken);
            // The message uses the path below the content folder, not the temporary one, and
            // counts lines from zero.
            Assert.Equal("content/input/bindings.json: controls[4] 'Jump' keys[0]: unknown key '-1'; playing with the built-in bindings", broken);
            // The whole table falls back, not just the broken line, so Space works Jump and Submit
            // again.
            Assert.Equal("kit:Jump,Submit engine:Jump,Submit h:0 v:0", Snapshot(f => f.HoldKey(KeyboardKey.Space), table));

            // 0xC3 opens a two-byte character but 0x28 cannot continue one, so the error is placed
            // at the opening byte, in column 2.
            File.WriteAllBytes(file, [0x7B, 0xC3, 0x28]);
            InputBindings.Load(root, out string? notText);
            Assert.StartsWith("content/input/bindings.json: line 1, column 2: not UTF-8 text", notText);

            File.WriteAllText(file, "");
            InputBindings.Load(root, out string? empty);
            Assert.StartsWith("content/input/bindings.json: empty, or not a regular file", empty);

            File.WriteAllText(file, shipped.Replace("\"keys\": [\"Space\"]", "\"keys\": [\"Q\"]"));
            InputBindings mine = InputBindings.Load(root, out string? none);
            Assert.Null(none);
            // A sound file is really used: Q now works Jump, and Jump alone, because Submit's line
            // was not changed.
            Assert.Equal("kit:Jump engine:Jump h:0 v:0", Snapshot(f => f.HoldKey(KeyboardKey.Q), mine));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Guards against the file and the built-in table drifting apart. The first comparison includes
    /// the order of the controls; the one with the declarations sorts both sides and so checks
    /// names only.
    /// </summary>
    [Fact]
    public void The_shipped_file_is_the_built_in_table_and_binds_every_declared_control()
    {
        string? content = ContentFolder.Find(null);
        Assert.NotNull(content);
        InputBindings onDisk = InputBindings.Load(content, out string? error);
        Assert.Null(error);
        Assert.Equal(InputBindings.Shipped.ControlNames, onDisk.ControlNames);
        Assert.Equal(GameControls.Bound(GameControls.All).Select(c => c.Name).Order(), onDisk.ControlNames.Order());
    }

    /// <summary>
    /// When a control has several keys the first in its list is named: Dash shows E although K
    /// works it too. A control without keys and an unknown name both give null.
    /// </summary>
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
        Assert.Equal(shown, new ControlMixer { Bindings = InputBindings.Shipped }.FirstKeyShown(control));
    }

    [Fact]
    public void A_rebinding_works_from_the_next_frame_in_play_and_in_menus_and_a_reset_brings_the_defaults_back()
    {
        var rt = new Runtime();
        var mixer = new ControlMixer();
        var held = new HashSet<KeyboardKey>();
        mixer.Add(new Device(f => { foreach (KeyboardKey k in held) f.HoldKey(k); }));
        rt.Devices.Add(mixer);
        // The bindings are looked up through the runtime once the mixer is among its devices, and
        // changes made through them show in that mixer's next frame.
        IControlBindings bindings = Assert.IsAssignableFrom<IControlBindings>(ControlBindings.Of(rt));

        Assert.Equal(new[] { "Submit" }, bindings.ControlsWorkedByKey("Enter"));
        Assert.True(bindings.SetKeys("Submit", ["Q"], out string? error), error);
        // A key given twice is stored once here, whereas the same repetition in a table file is an
        // error.
        Assert.True(bindings.SetKeys("Jump", ["J", "J"], out error), error);
        Assert.Equal(new[] { "J" }, bindings.KeysOf("Jump"));
        held.Add(KeyboardKey.Q);
        held.Add(KeyboardKey.Enter);
        held.Add(KeyboardKey.Space);
        rt.Frame(Frame);
        // Q, Enter and Space are all down, but Submit now listens to Q alone and Jump to J, so
        // only Submit shows.
        Assert.Equal("kit:Submit engine:Submit h:0 v:0", Read(rt));
        Assert.Empty(bindings.ControlsWorkedByKey("Space"));

        // Resetting one control must leave the changes to the others alone, so Jump keeps J.
        bindings.ResetToDefaults("Submit");
        Assert.Equal(new[] { "Enter", "KpEnter", "Space" }, bindings.KeysOf("Submit"));
        Assert.Equal(new[] { "J" }, bindings.KeysOf("Jump"));
        // With Enter released, Space is what works Submit again. Q is still down but no longer
        // bound, and Jump does not answer to Space.
        held.Remove(KeyboardKey.Enter);
        rt.Frame(Frame);
        Assert.Equal("kit:Submit engine:Submit h:0 v:0", Read(rt));

        bindings.ResetToDefaults();
        rt.Frame(Frame);
        Assert.Equal("kit:Jump,Submit engine:Jump,Submit h:0 v:0", Read(rt));
        // Changing and resetting keys leaves the pad buttons of the control as they were.
        Assert.Equal(new[] { "South" }, bindings.PadButtonsOf("Jump"));
    }

    [Fact]
    public void Waiting_for_a_press_takes_the_next_new_key_or_pad_button_not_the_one_already_held()
    {
        var rt = new Runtime();
        var mixer = new ControlMixer();
        // Enter is held before the capture starts, like the key that chose "rebind" in a menu, and
        // must not be taken as the answer.
        var keys = new HashSet<KeyboardKey> { KeyboardKey.Enter };
        var pads = new HashSet<PadButton>();
        mixer.Add(new Device(f => { foreach (KeyboardKey k in keys) f.HoldKey(k); foreach (PadButton b in pads) f.HoldPadButton(b); }));
        rt.Devices.Add(mixer);
        rt.Frame(Frame);

        // F5 is bound to nothing, so it is not watched in normal play. While a capture waits it
        // has to be, or the press would go unnoticed.
        Assert.DoesNotContain(KeyboardKey.F5, mixer.WatchedKeys);
        mixer.BeginCapture();
        Assert.Contains(KeyboardKey.F5, mixer.WatchedKeys);
        rt.Frame(Frame);
        // Enter is still down from the earlier frame, so it is no new press and there is nothing
        // to take.
        Assert.False(mixer.TryTakeCapture(out _, out _));

        keys.Add(KeyboardKey.F5);
        rt.Frame(Frame);
        Assert.True(mixer.TryTakeCapture(out string name, out bool pad));
        Assert.Equal(("F5", false), (name, pad));
        // Taking the result uses it up and ends the capture, so a second call finds nothing and
        // the watched keys shrink again.
        Assert.False(mixer.TryTakeCapture(out _, out _));
        Assert.DoesNotContain(KeyboardKey.F5, mixer.WatchedKeys);

        // Enter and F5 both stay held through this second capture, so West is the only new press;
        // the flag tells that it came from the pad.
        mixer.BeginCapture();
        pads.Add(PadButton.West);
        rt.Frame(Frame);
        Assert.True(mixer.TryTakeCapture(out name, out pad));
        Assert.Equal(("West", true), (name, pad));
    }

    [Fact]
    public void A_reset_keeps_the_tables_lines_in_their_order_so_a_replay_being_recorded_still_names_them_right()
    {
        // The shipped file contains comments, which JsonDocument rejects unless told to skip them.
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip };
        using var shipped = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolder.Find(null)!, InputBindings.ContentPath)), options);
        // Reverses the control lines as raw text and leaves the sticks out, which makes a valid
        // table in a different order.
        string reversed = "{ \"controls\": [" + string.Join(",", shipped.RootElement.GetProperty("controls").EnumerateArray().Reverse().Select(c => c.GetRawText())) + "] }";
        var mixer = new ControlMixer(InputBindings.Parse(reversed, "mine.json"));
        // Copied before the rebinding and the reset, so the later comparison is with the order as
        // it was loaded.
        string[] order = mixer.Bindings.ControlNames.ToArray();
        // If both orders were equal, the test could not tell a kept order from the built-in one.
        Assert.NotEqual(InputBindings.Shipped.ControlNames, order);

        Assert.True(mixer.SetKeys("Jump", ["J"], out _));
        mixer.ResetToDefaults();

        Assert.Equal(order, mixer.Bindings.ControlNames);
        Assert.Equal(new[] { "Space" }, mixer.KeysOf("Jump"));
    }

    /// <summary>
    /// The reasons are the same as the parser's for unknown names, but without a file and place in
    /// front, since no file is involved.
    /// </summary>
    [Theory]
    [InlineData("Submit", "Spcae", "unknown key 'Spcae'")]
    [InlineData("Submit", "-1", "unknown key '-1'")]
    [InlineData("Move", "Q", "'Move' is not a control that keys work")]
    public void A_rebinding_to_a_name_the_table_would_not_take_changes_nothing(string control, string key, string expected)
    {
        var mixer = new ControlMixer();
        Assert.False(mixer.SetKeys(control, [key], out string? error));
        Assert.Equal(expected, error);
        // Submit still has its default keys after each refusal, so a failed call changed nothing.
        Assert.Equal(new[] { "Enter", "KpEnter", "Space" }, mixer.KeysOf("Submit"));
        // Pad buttons go by names such as South. "A" is merely how South is shown to players and
        // is not accepted as input.
        Assert.False(mixer.SetPadButtons("Jump", ["A"], out error));
        Assert.Equal("unknown pad button 'A'", error);
    }

    /// <summary>
    /// Display names are for reading only: both shift keys show as "Shift", so a shown name cannot
    /// always be turned back into one key.
    /// </summary>
    [Theory]
    [InlineData("LeftShift", "Shift")]
    [InlineData("RightShift", "Shift")]
    [InlineData("Escape", "Esc")]
    [InlineData("Left", "Left arrow")]
    [InlineData("Space", "Space")]
    [InlineData("Two", "2")]
    [InlineData("Q", "Q")]
    public void A_help_screen_shows_a_key_by_a_players_name(string key, string shown)
        => Assert.Equal(shown, new ControlMixer().KeyDisplayName(key));

    /// <summary>
    /// South appears as "A" and Select as "Back", while tables and rebinding keep using the names
    /// on the left.
    /// </summary>
    [Theory]
    [InlineData("South", "A")]
    [InlineData("Select", "Back")]
    [InlineData("LeftShoulder", "LB")]
    public void A_help_screen_shows_a_pad_button_by_a_players_name(string button, string shown)
        => Assert.Equal(shown, new ControlMixer().PadButtonDisplayName(button));
}
