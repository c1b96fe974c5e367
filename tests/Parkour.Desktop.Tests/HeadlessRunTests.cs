/*
 * Each test starts the game host with a command line and judges it from outside, by exit code,
 * error text and the files it leaves. Run adds the headless flag and the temporary content and
 * data folders, and its callback registers scenes in code before the host looks up the one asked
 * for. TestLevel is a small scene whose movement, score and error come at known moments, so the
 * report's numbers can be worked out by hand. The constructor and Dispose give each test a folder
 * of its own.
 */
using System.Text.Json;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Launch;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Platform;
using Parkour.Engine.Preferences;
using Parkour.Engine.Scene;
using Parkour.Game;
using Parkour.Game.GameFlow;

namespace Parkour.Desktop.Tests;

/// <summary>Whole runs through the real entry point, headless, against a content folder of their own.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "parkour-host-" + Guid.NewGuid().ToString("N"));

    public HeadlessRunTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Dir, "content", "scenes"));
    }

    public void Dispose()
    {
        // Clean-up is best effort: an IOException leaves the folder behind and does not fail the
        // test.
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    private string PathOf(string name) => Path.Combine(m_Dir, name);

    /// <summary>
    /// Appends the shared options after the test's own, so no test can touch the player's real data
    /// folder. Standard output is dropped and only the error text comes back.
    /// </summary>
    private (int code, string stderr) Run(Action<Runtime>? configure, params string[] args)
    {
        var all = new List<string>(args) { "--headless", "--content", PathOf("content"), "--data-dir", PathOf("data") };
        var err = new StringWriter();
        int code = GameHost.Run(all.ToArray(), configure, TextWriter.Null, err);
        return (code, err.ToString());
    }

    /// <summary>A scene standing in for a level: the runner walks right, picks up a star at 0.25 s, an error at 0.5 s.</summary>
    private sealed class TestLevel : Component
    {
        public int Score { get; private set; }

        /// <summary>
        /// The facts are registered as functions, not values, so the report shows the state at the
        /// time it is written: the score reads 1 at the end though it is 0 here.
        /// </summary>
        protected override void Awake()
        {
            RunReport report = Runtime.Reports;
            report.SetFact(RunFacts.Player, () => new Vec2(Transform.Position.x, Transform.Position.y));
            report.SetFact(RunFacts.Score, () => Score);
            report.SetFact(RunFacts.TotalStars, () => 10 + Score);
            report.SetFact(RunFacts.Lifes, () => 3);
        }

        protected override void Update()
        {
            // Moves one unit a second while the axis is fully held, so the distance walked equals
            // the seconds held.
            Transform.Position += new Vec3(Runtime.Controls.GetAxisRaw("Horizontal") * Clock.DeltaTime, 0f, 0f);
            // The score doubles as the guard that lets the star be raised only once.
            if (Score == 0 && Clock.Time >= 0.25f)
            {
                Score = 1;
                Runtime.Reports.Raise(RunEventKind.Star, "Star 1");
            }
            if (Clock.FrameCount == 30) Log.Error("Something broke");
        }
    }

    /// <summary>
    /// The name must match the one the tests pass to --scene.
    /// </summary>
    private static void RegisterLevel(Runtime rt) => rt.Scenes.Register("Test", r => r.CreateObject("Runner").AddComponent<TestLevel>());

    [Fact]
    public void A_headless_run_stops_after_its_frames_and_writes_the_report()
    {
        File.WriteAllText(PathOf("walk.txt"), "0 down Right\n0.5 up Right\n");
        Directory.CreateDirectory(PathOf("out"));
        (int code, string err) = Run(RegisterLevel, "--scene", "Test", "--frames", "60", "--input-script", PathOf("walk.txt"), "--report", PathOf("out/report.json"));
        Assert.True(code == 0, err);

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(PathOf("out/report.json")));
        JsonElement r = doc.RootElement;
        // At 60 frames a second the 60 frames give exactly 1.0 s of game time.
        Assert.Equal("Test", r.GetProperty("scene").GetString());
        Assert.Equal(60, r.GetProperty("frames").GetInt32());
        Assert.Equal(1.0, r.GetProperty("gameTime").GetDouble(), 3);
        // Held for 0.5 s at one unit a second; the scene was built after the first frame.
        Assert.InRange(r.GetProperty("player").GetProperty("x").GetDouble(), 0.45, 0.51);
        Assert.Equal(1, r.GetProperty("score").GetInt32());
        Assert.Equal(11, r.GetProperty("totalStars").GetInt32());
        Assert.Equal(3, r.GetProperty("lifes").GetInt32());

        var events = r.GetProperty("events").EnumerateArray()
            .Select(e => (e.GetProperty("kind").GetString(), e.GetProperty("detail").GetString())).ToList();
        // Entering the scene must be the first event; the other two are only looked for anywhere
        // in the list.
        Assert.Equal(("scene", "Test"), events[0]);
        Assert.Contains(("star", "Star 1"), events);
        Assert.Contains(("error", "Something broke"), events);
    }

    /// <summary>
    /// Runs the level with a given bindings table and returns the runner's final x. The scene gets
    /// 30 of the 31 frames, so a key held throughout moves it 30/60 = 0.5 units, to the right or
    /// left as the table says.
    /// </summary>
    private double WalkedWith(string bindings, string script, out List<string> errors)
    {
        Directory.CreateDirectory(PathOf("content/input"));
        File.WriteAllText(PathOf("content/input/bindings.json"), bindings);
        File.WriteAllText(PathOf("walk.txt"), script);
        (int code, string err) = Run(RegisterLevel, "--scene", "Test", "--frames", "31", "--input-script", PathOf("walk.txt"), "--report", PathOf("r.json"));
        Assert.True(code == 0, err);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(PathOf("r.json")));
        // TestLevel logs its own error at frame 30, so that one is filtered out and only errors
        // caused by the table remain.
        errors = doc.RootElement.GetProperty("events").EnumerateArray()
            .Where(e => e.GetProperty("kind").GetString() == "error" && e.GetProperty("detail").GetString() != "Something broke")
            .Select(e => e.GetProperty("detail").GetString()!).ToList();
        return doc.RootElement.GetProperty("player").GetProperty("x").GetDouble();
    }

    [Fact]
    public void The_content_folder_binds_the_controls_and_a_broken_table_costs_one_line_not_the_controls()
    {
        // Starts from the real shipped table, so the test changes one entry and keeps the rest
        // valid.
        string shipped = File.ReadAllText(Path.Combine(ContentFolder.Find(null)!, "input/bindings.json"));
        const string right = "\"axes\": { \"Horizontal\": 1 }";
        // Replace does nothing when the text is missing, so this first makes sure that there is
        // something to mirror.
        Assert.Contains(right, shipped);
        // Right mirrored in the folder's table: the runner walks the other way.
        Assert.InRange(WalkedWith(shipped.Replace(right, "\"axes\": { \"Horizontal\": -1 }"), "0 down Right\n", out List<string> none), -0.51, -0.45);
        Assert.Empty(none);

        // One unknown key name rejects the whole table: the run still ends with code 0, the
        // built-in bindings walk the runner right, and a single error names the exact entry.
        string broken = shipped.Replace("\"keys\": [\"D\", \"Right\"]", "\"keys\": [\"Double U\"]");
        Assert.InRange(WalkedWith(broken, "0 down Right\n", out List<string> errors), 0.45, 0.51);
        Assert.Equal("content/input/bindings.json: controls[1] 'Right' keys[0]: unknown key 'Double U'; playing with the built-in bindings", Assert.Single(errors));
    }

    /// <summary>
    /// With no callback nothing registers the player or score, and the report must still carry both
    /// properties, as nulls.
    /// </summary>
    [Fact]
    public void The_report_has_nulls_for_facts_no_game_registered()
    {
        (int code, _) = Run(null, "--scene", DemoScenes.Showcase, "--frames", "3", "--report", PathOf("r.json"));
        Assert.Equal(0, code);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(PathOf("r.json")));
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("player").ValueKind);
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("score").ValueKind);
    }

    [Fact]
    public void An_unknown_scene_is_a_bad_argument()
    {
        (int code, string err) = Run(null, "--scene", "W9L9", "--frames", "2", "--report", PathOf("r.json"));
        Assert.Equal(2, code);
        Assert.Contains("no scene named 'W9L9'", err);
        // A refused run must leave no report that could be taken for a finished one.
        Assert.False(File.Exists(PathOf("r.json")));
    }

    [Fact]
    public void The_boot_scene_is_refused_as_the_first_scene()
    {
        // Boot is registered here, so the refusal comes from the rule about the first scene and
        // not from an unknown name.
        Action<Runtime> boot = rt => rt.Scenes.Register(SceneNames.Boot, _ => { });
        (int code, string err) = Run(boot, "--scene", "Boot", "--frames", "2", "--report", PathOf("r.json"));
        Assert.Equal(2, code);
        Assert.Contains("--scene: \"Boot\" starts every run and cannot be the first scene", err);
        Assert.False(File.Exists(PathOf("r.json")));
    }

    [Fact]
    public void Every_error_line_is_an_error_event_with_its_text()
    {
        // The error is logged while the scene is being built. It becomes an event in the report
        // but does not change the exit code.
        Action<Runtime> setup = rt => rt.Scenes.Register("Test", r => r.Log.Error("Template 'Characters/Nobody' not found"));
        (int code, _) = Run(setup, "--scene", "Test", "--frames", "2", "--report", PathOf("r.json"));
        Assert.Equal(0, code);
        Assert.Contains("\"detail\": \"Template 'Characters/Nobody' not found\"", File.ReadAllText(PathOf("r.json")));
    }

    [Fact]
    public void Bad_arguments_and_bad_scripts_exit_with_2_before_the_run()
    {
        (int code, string err) = Run(null, "--frames", "many");
        Assert.Equal(2, code);
        Assert.Contains("--frames", err);

        File.WriteAllText(PathOf("bad.txt"), "0 down Right\n1 jump\n");
        (code, err) = Run(null, "--input-script", PathOf("bad.txt"), "--report", PathOf("never.json"));
        Assert.Equal(2, code);
        Assert.Contains("bad.txt:2:", err);
        Assert.False(File.Exists(PathOf("never.json")));
    }

    [Fact]
    public void An_unhandled_failure_exits_with_1_after_logging_it_and_still_reports()
    {
        // The scene's builder throws, so the failure happens inside the run. That separates exit
        // code 1 from the 2 of bad arguments, and the report is still written with the failure in
        // it.
        Action<Runtime> broken = rt => rt.Scenes.Register("Broken", _ => throw new InvalidOperationException("no floor"));
        (int code, _) = Run(broken, "--scene", "Broken", "--frames", "5", "--report", PathOf("r.json"));
        Assert.Equal(1, code);
        string json = File.ReadAllText(PathOf("r.json"));
        Assert.Contains("Unhandled failure: InvalidOperationException: no floor", json);
    }

    [Fact]
    public void Preferences_are_saved_in_the_data_folder_at_the_end()
    {
        // The scene only sets the value and never asks for a save, so finding it afterwards proves
        // that the host saves when the run ends.
        Action<Runtime> setup = rt => rt.Scenes.Register("Test", r => r.Prefs.SetInt("Total", 42));
        (int code, _) = Run(setup, "--scene", "Test", "--frames", "2");
        Assert.Equal(0, code);
        // A second store opened on the same folder reads what reached the disk, not what the run
        // held in memory.
        var prefs = new FilePreferences(PathOf("data"), new Logger(() => 0f));
        Assert.Equal(42, prefs.GetInt("Total"));
    }
}
