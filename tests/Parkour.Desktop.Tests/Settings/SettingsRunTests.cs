/*
 * Follows the player's settings from a JSON file through the host, into the run report and down to
 * the keys the mixer obeys. The first half plays headless runs in a temporary folder, each with a
 * data folder of its own where files could leak between runs, and reads back the reports and
 * files. The second half needs no host: it builds a runtime with a ControlMixer and a fake
 * keyboard, changes bindings or starts listening, and steps single frames to see what gets
 * through.
 */
using System.Text.Json;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Input;
using Parkour.Desktop.Launch;
using Parkour.Desktop.Tests.Levels;
using Parkour.Engine.Core;
using Parkour.Engine.Storage;
using Parkour.Game.Input;
using Parkour.Game.Settings;
using Raylib_cs;

namespace Parkour.Desktop.Tests.Settings;

/// <summary>The player's settings through the host: a scripted run's own file, and rebinding that works at once.</summary>
public sealed class SettingsRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder, and Dispose
    /// removes it with everything in it.
    /// </summary>
    private readonly string m_Work = Directory.CreateTempSubdirectory("parkour-settings-run-").FullName;

    public void Dispose() => Directory.Delete(m_Work, recursive: true);

    /// <summary>
    /// Plays 600 frames of W1L1 without input and returns the report's raw bytes. Null settings
    /// leave out the --settings argument altogether, which is not the same as passing a file of
    /// defaults. The name keeps each run's data folder and report apart, so one run can't colour
    /// the next.
    /// </summary>
    private byte[] IdleW1L1(string name, string? settings)
    {
        string report = Path.Combine(m_Work, name + ".json");
        var args = new List<string>
        {
            "--headless", "--content", ShippedLevels.Root, "--data-dir", Path.Combine(m_Work, "data-" + name),
            "--scene", "W1L1", "--frames", "600", "--report", report,
        };
        if (settings != null)
        {
            string file = Path.Combine(m_Work, name + "-settings.json");
            File.WriteAllText(file, settings);
            args.AddRange(["--settings", file]);
        }
        var err = new StringWriter();
        Assert.Equal(ExitCodes.Ok, GameHost.Run(args.ToArray(), null, TextWriter.Null, err));
        return File.ReadAllBytes(report);
    }

    [Fact]
    public void W1L1_left_alone_at_half_speed_counts_half_its_real_time_and_at_full_speed_reports_as_without_settings()
    {
        byte[] plain = IdleW1L1("plain", null);
        byte[] full = IdleW1L1("full", """{ "version": 1, "gameSpeed": 100 }""");
        // Compared byte for byte: a file that asks for full speed must leave no trace in the
        // report, not even in its list of assists.
        Assert.Equal(plain, full);

        using JsonDocument half = JsonDocument.Parse(IdleW1L1("half", """{ "version": 1, "gameSpeed": 50 }"""));
        JsonElement r = half.RootElement;
        // 600 frames are 10 s of real time, so about 5 s of game time are expected, give or take
        // one frame.
        float real = r.GetProperty("frames").GetInt32() / 60f;
        // The boot frame before the level is a menu's, at full speed.
        Assert.Equal(real / 2f, r.GetProperty("gameTime").GetSingle(), 1f / 60f);
        Assert.Equal(["gameSpeed"], r.GetProperty("assists").EnumerateArray().Select(a => a.GetString()));
        Assert.Equal(50, r.GetProperty("settings").GetProperty("gameSpeed").GetInt32());
        Assert.DoesNotContain(r.GetProperty("events").EnumerateArray(), e => e.GetProperty("kind").GetString() == "error");
        using JsonDocument none = JsonDocument.Parse(plain);
        Assert.Empty(none.RootElement.GetProperty("assists").EnumerateArray());
        // Settings handed over by argument belong to that run alone and are not copied into the
        // data folder.
        Assert.False(File.Exists(Path.Combine(m_Work, "data-half", SettingsFile.FileName)));
    }

    /// <summary>W1L1's solution at half speed: each command at twice its time, as a player at that speed would press.</summary>
    private string SlowSolution()
    {
        string file = Path.Combine(m_Work, "W1L1-slow.txt");
        // Cuts off what follows a #, drops empty lines and splits at the first space, so that only
        // the time is changed: "1.5 down Right" becomes "3 down Right". The invariant culture
        // keeps the decimal point whatever the machine's language.
        var lines = File.ReadAllLines(ShippedLevels.SolutionOf("W1L1"))
            .Select(l => l.Split('#')[0].Trim()).Where(l => l.Length > 0)
            .Select(l => l.Split(' ', 2))
            .Select(p => (float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture) * 2f).ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + p[1]);
        File.WriteAllLines(file, lines);
        return file;
    }

    [Fact]
    public void An_assisted_finish_keeps_no_best_time_ghost_or_best_replay_and_its_replay_plays_back_with_its_assists()
    {
        string data = Path.Combine(m_Work, "data");
        string settings = Path.Combine(m_Work, "half.json");
        File.WriteAllText(settings, """{ "version": 1, "gameSpeed": 50 }""");
        string report = Path.Combine(m_Work, "assisted.json");
        string[] args = ["--headless", "--content", ShippedLevels.Root, "--data-dir", data, "--scene", "W1L1", "--input-script", SlowSolution(),
            "--frames", "2400", "--until-end", "--settings", settings, "--report", report];
        Assert.Equal(ExitCodes.Ok, GameHost.Run(args, null, TextWriter.Null, new StringWriter()));

        using JsonDocument run = JsonDocument.Parse(File.ReadAllBytes(report));
        string[] kinds = run.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("kind").GetString()!).ToArray();
        // The run must truly finish and be timed; otherwise the missing records below would prove
        // nothing.
        Assert.Contains("finish", kinds);
        Assert.Contains("time", kinds);
        Assert.DoesNotContain("newbest", kinds);
        Assert.False(File.Exists(Path.Combine(data, Parkour.Game.GameFlow.TimeTrial.TimeTrialRecords.FileName)));
        Assert.False(File.Exists(Path.Combine(data, Parkour.Game.GameFlow.TimeTrial.GhostRecording.FileNameOf("W1L1"))));
        Assert.False(File.Exists(Path.Combine(data, "replays", Parkour.Game.GameFlow.Replays.ReplayStore.BestName("W1L1"))));
        Assert.False(File.Exists(Path.Combine(data, SettingsFile.FileName)));
        // An assisted run is still kept among the last replays, though not as a best one; the
        // second run plays this file.
        string last = Path.Combine(data, "replays", Parkour.Game.GameFlow.Replays.ReplayStore.LastName(1));

        string again = Path.Combine(m_Work, "again.json");
        // Another data folder and no --settings: the half speed can only come from the replay
        // itself.
        Assert.Equal(ExitCodes.Ok, GameHost.Run(["--headless", "--content", ShippedLevels.Root, "--data-dir", Path.Combine(m_Work, "data2"),
            "--replay", last, "--report", again], null, TextWriter.Null, new StringWriter()));
        using JsonDocument replayed = JsonDocument.Parse(File.ReadAllBytes(again));
        // Compared without tolerance, since a replay has to repeat the run exactly and not merely
        // come close.
        Assert.Equal(run.RootElement.GetProperty("gameTime").GetDouble(), replayed.RootElement.GetProperty("gameTime").GetDouble());
        Assert.Equal(run.RootElement.GetProperty("settings").GetRawText(), replayed.RootElement.GetProperty("settings").GetRawText());
        Assert.Equal(kinds, replayed.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("kind").GetString()!));
    }

    /// <summary>A pipe waits for a writer for ever: as --settings, or as the data folder's settings.json, it is never opened.</summary>
    [Fact]
    public async Task A_pipe_for_settings_is_never_opened_and_the_run_goes_on_with_the_defaults()
    {
        // There is no mkfifo on Windows, so the test passes there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        string data = Path.Combine(m_Work, "pipe-data");
        Directory.CreateDirectory(data);
        string pipe = Path.Combine(m_Work, "pipe");
        foreach (string fifo in new[] { pipe, Path.Combine(data, SettingsFile.FileName) })
            using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        // The first round names the pipe by argument; the second gives no argument, so the host
        // turns to the pipe lying in the data folder as settings.json.
        foreach (string[] extra in new[] { new[] { "--settings", pipe }, Array.Empty<string>() })
        {
            string report = Path.Combine(m_Work, "pipe.json");
            string[] args = [.. new[] { "--headless", "--content", ShippedLevels.Root, "--data-dir", data, "--scene", "W1L1", "--frames", "30", "--report", report }, .. extra];
            // Opening a pipe that nobody writes to would block this thread for good. Run as a
            // task, it races a 30 s delay, and if the delay wins the test fails instead of
            // hanging.
            Task<int> run = Task.Run(() => GameHost.Run(args, null, TextWriter.Null, new StringWriter()));
            Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))));
            Assert.Equal(ExitCodes.Ok, await run);
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(report));
            Assert.Equal(100, doc.RootElement.GetProperty("settings").GetProperty("gameSpeed").GetInt32());
            // Exactly one error in each round: with --settings given, the second pipe in the data
            // folder brings no complaint of its own.
            string error = Assert.Single(doc.RootElement.GetProperty("events").EnumerateArray(), e => e.GetProperty("kind").GetString() == "error")
                .GetProperty("detail").GetString()!;
            Assert.Contains("Settings file", error);
        }
    }

    [Fact]
    public void A_missing_settings_file_is_a_bad_argument()
    {
        var err = new StringWriter();
        // Unlike a pipe, which costs only an error event, a path that leads nowhere stops the run
        // before it starts.
        int code = GameHost.Run(["--headless", "--settings", Path.Combine(m_Work, "nowhere.json")], null, TextWriter.Null, err);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("--settings", err.ToString());
    }

    /// <summary>Holds whatever a test gives it, as a keyboard would report it.</summary>
    private sealed class Keyboard : IControlSource
    {
        /// <summary>
        /// Keys stay down from frame to frame until taken out, so adding one is a press and leaving
        /// it in is a hold.
        /// </summary>
        public readonly HashSet<KeyboardKey> Down = new();
        public void Read(Runtime runtime, ControlFrame frame)
        {
            foreach (KeyboardKey k in Down) frame.HoldKey(k);
        }
    }

    [Fact]
    public void A_rebound_key_works_from_the_next_frame_and_the_old_one_no_more()
    {
        var rt = new Runtime();
        var mixer = new ControlMixer();
        var keys = new Keyboard();
        mixer.Add(keys);
        rt.Devices.Add(mixer);
        // J is not watched at first, so finding it watched later is due to the new bindings.
        Assert.DoesNotContain(KeyboardKey.J, mixer.WatchedKeys);

        mixer.Bindings = InputBindings.Shipped.WithPlayerKeys(new Dictionary<string, PlayerKeys> { ["Jump"] = new(["J"], null) });
        Assert.Contains(KeyboardKey.J, mixer.WatchedKeys);
        // Space, the shipped key for Jump, goes down alone first, to show that it was replaced and
        // not merely joined by J.
        keys.Down.Add(KeyboardKey.Space);
        rt.Frame(1f / 60f);
        Assert.False(rt.Input.GetButton("Jump"));
        keys.Down.Add(KeyboardKey.J);
        rt.Frame(1f / 60f);
        Assert.True(rt.Input.GetButton("Jump"));
        Assert.True(rt.Controls.GetButton("Jump"));
    }

    [Fact]
    public void Listening_tells_only_what_is_pressed_after_it_began_once_each_and_stops_when_told()
    {
        var rt = new Runtime();
        var mixer = new ControlMixer();
        var keys = new Keyboard();
        mixer.Add(keys);
        rt.Devices.Add(mixer);
        var capture = new MixerCapture(mixer);
        keys.Down.Add(KeyboardKey.Enter); // the key that chose the control is still down
        rt.Frame(1f / 60f);
        capture.Listening = true;
        // Listening widens the watch to keys that no control uses; F7 could not be noticed
        // otherwise.
        Assert.Contains(KeyboardKey.F7, mixer.WatchedKeys);
        rt.Frame(1f / 60f);
        // Enter was down before listening began, so it is no new press. Without this rule the key
        // that opened the prompt would bind itself.
        Assert.Null(capture.Pressed);

        keys.Down.Add(KeyboardKey.F7);
        rt.Frame(1f / 60f);
        Assert.Equal(BindingInput.Key("F7"), capture.Pressed);
        Assert.Equal(BindingInput.Key("F7"), capture.Pressed); // asked again in the same frame
        rt.Frame(1f / 60f);
        Assert.Null(capture.Pressed); // held, not pressed again
        keys.Down.Add(KeyboardKey.G);
        rt.Frame(1f / 60f);
        Assert.Equal(BindingInput.Key("G"), capture.Pressed); // still listening: the next press is told too

        capture.Listening = false;
        // Once listening ends the watch shrinks back to bound keys, and the press of H below goes
        // untold.
        Assert.DoesNotContain(KeyboardKey.F7, mixer.WatchedKeys);
        keys.Down.Add(KeyboardKey.H);
        rt.Frame(1f / 60f);
        Assert.Null(capture.Pressed);
    }

    [Fact]
    public void The_players_keys_reach_the_mixer_and_the_signs_at_boot_and_after_every_change()
    {
        var rt = new Runtime();
        var files = new MemoryDataFiles();
        SettingsStore store = SettingsStore.Open(files, new TableBindingNames(InputBindings.Shipped), rt.Log);
        // Changed before the mixer exists, so Install has to bring K over from the store; no
        // change event will do it later.
        store.Change(s => s.Bindings["Jump"] = new PlayerKeys(["K"], null));
        var mixer = new ControlMixer();
        rt.Devices.Add(mixer);
        PlayerControls.Install(rt, InputBindings.Shipped, store, mixer);
        // The signs and the mixer keep their own view of the bindings, so both are checked: one
        // could follow a change while the other still showed the old key.
        Assert.Equal("K", ControlBindings.Of(rt)!.FirstKeyShown("Jump"));
        Assert.Equal([KeyboardKey.K], mixer.Bindings.Controls[mixer.Bindings.IndexOf("Jump")].Keys);

        BindingEditor editor = rt.Singletons.Get<BindingEditor>()!;
        Assert.IsType<MixerCapture>(rt.Singletons.Get<IBindingCapture>());
        // Goes through the editor that Install left among the runtime's singletons, and puts J in
        // place of K in the first slot.
        editor.Assign("Jump", BindingInput.Key("J"), 0, swap: false);
        Assert.Equal("J", ControlBindings.Of(rt)!.FirstKeyShown("Jump"));
        // Returns to the shipped Space, not to the K that was set before Install.
        editor.ResetToDefaults();
        Assert.Equal("Space", ControlBindings.Of(rt)!.FirstKeyShown("Jump"));
        Assert.Equal([KeyboardKey.Space], mixer.Bindings.Controls[mixer.Bindings.IndexOf("Jump")].Keys);
    }

    [Fact]
    public void The_settings_file_checks_bindings_against_the_real_table()
    {
        IBindingNames names = new TableBindingNames(InputBindings.Shipped);
        Assert.True(names.IsControl("Restart"));
        Assert.False(names.IsControl("Fly"));
        Assert.True(names.IsKey("Backspace"));
        // Names that a plain enum parse would let through: numbers, a leading space, a list with a
        // comma, and Null, which is a real member but no key. Lower-case "space" is refused too,
        // because case counts.
        foreach (string bad in new[] { "-1", "65", "space", "Null", " K", "K,J" }) Assert.False(names.IsKey(bad), bad);
        Assert.True(names.IsPadButton("Select"));
        // A number is no pad button's name either, though an enum parse would accept it.
        Assert.False(names.IsPadButton("3"));
    }
}
