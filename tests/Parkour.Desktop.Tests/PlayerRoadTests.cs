/*
 * Plays W1L1 through GameHost.Run several times and compares what the runs report. The "direct"
 * and "probe" runs only measure times: when the level starts and ends by itself, and when it
 * starts after the menu clicks. The difference moves the solution's commands for the "road" run,
 * and "restart" then looks at the level button once more. The runs share one data folder under
 * m_Work, so their order matters. Results come back in two ways: the JSON report, and a watcher
 * that reads the button's text as frames end.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Launch;
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Game.GameFlow;

namespace Parkour.Desktop.Tests;

/// <summary>
/// The road a player takes, headless on the shipped content: menu clicks into W1L1, the level's solution,
/// the end screen's Menu button, and the level button showing the new best, also after a restart.
/// </summary>
public sealed class PlayerRoadTests : IDisposable
{
    private readonly string m_Work = Directory.CreateTempSubdirectory("parkour-road-").FullName;
    private readonly string m_Content = ContentLibrary.FindContentRoot() ?? throw new DirectoryNotFoundException("content");

    public void Dispose()
    {
        // An IOException, such as from a file still in use, leaves the folder behind instead of
        // failing a test that has passed.
        try { Directory.Delete(m_Work, recursive: true); } catch (IOException) { }
    }

    private const string MenuClicks = "0.5 click Play\n1.0 click World1\n1.5 click 1\n";

    [Fact]
    public void Menu_to_level_and_back_shows_the_new_best_and_a_restart_keeps_it()
    {
        string solution = File.ReadAllText(Path.Combine(m_Content, "solutions", "W1L1.txt"));

        // Where the level starts and ends when launched straight into it, and when reached from the menu.
        JsonElement direct = Run("direct", solution, 900, "--scene", "W1L1");
        float directStart = EventTime(direct, "scene", "W1L1");
        float directFinish = EventTime(direct, "finish", null);
        JsonElement probe = Run("probe", MenuClicks, 180);
        // How much later the level starts through the menu. If it started at 0.1 s directly and at
        // 1.6 s after the clicks, the shift would be 1.5 s and a command at 2 s would move to 3.5
        // s.
        float shift = EventTime(probe, "scene", "W1L1") - directStart;

        // Through the menu: the same solution, shifted to the level's start, then back to the menu's level grid.
        float back = directFinish + shift + 2f;
        string road = MenuClicks + Shift(solution, shift)
            + Line(back, "click Menu") + Line(back + 1.5f, "click Play") + Line(back + 2f, "click World1");
        string? shown = null;
        // The last click comes at back + 2, so back + 3 at 60 frames a second leaves one second
        // for the level grid to show. The watcher overwrites shown each time, so the last text
        // seen is the one compared.
        JsonElement played = Run("road", road, (int)((back + 3f) * 60f), watch: text => shown = text);

        // The finish event carries the attempt's score.
        int score = int.Parse(EventDetail(played, "finish"), CultureInfo.InvariantCulture);
        Assert.True(score > 1, $"the run through the menu did not collect stars: score {score}");
        Assert.Equal("MainMenu", played.GetProperty("scene").GetString());
        Assert.Equal($"{score}/20", shown);

        // A new process on the same store: the level button still shows the best.
        shown = null;
        Run("restart", "0.5 click Play\n1.0 click World1\n", 120, watch: text => shown = text);
        Assert.Equal($"{score}/20", shown);
    }

    private JsonElement Run(string name, string script, int frames, params string[] extra) => Run(name, script, frames, null, extra);

    private JsonElement Run(string name, string script, int frames, Action<string>? watch, params string[] extra)
    {
        string scriptFile = Path.Combine(m_Work, name + ".txt");
        string report = Path.Combine(m_Work, name + ".json");
        File.WriteAllText(scriptFile, script);
        var args = new List<string>
        {
            "--headless", "--content", m_Content, "--data-dir", Path.Combine(m_Work, "data"),
            "--input-script", scriptFile, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--report", report,
        };
        args.AddRange(extra);
        var err = new StringWriter();
        // The host makes the Runtime itself, so the watcher can only be hooked on in this
        // callback, before the frames are played.
        Action<Runtime>? configure = watch == null ? null : rt => rt.FrameEnded += () => WatchLevelButton(rt, watch);
        int code = GameHost.Run(args.ToArray(), configure, TextWriter.Null, err);
        Assert.True(code == ExitCodes.Ok, $"{name}: exit {code}\n{err}");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(report));
        // The clone outlives the document, whose elements can't be read once the using has
        // disposed it.
        JsonElement root = doc.RootElement.Clone();
        Assert.DoesNotContain(root.GetProperty("events").EnumerateArray(), e => e.GetProperty("kind").GetString() == "error");
        return root;
    }

    // What the visible button "1" of world 1 says under its number.
    private static void WatchLevelButton(Runtime rt, Action<string> watch)
    {
        // The name holds only the number within a world, so the world's id is checked as well.
        // When no button matches, watch isn't called and the caller keeps the last text.
        foreach (Level level in rt.FindObjectsOfType<Level>())
            if (level.Name == "1" && level.world?.WorldId == 1 && level.scoreText != null)
                watch(level.scoreText.Text);
    }

    /// <summary>
    /// Time of the first event of this kind; a null detail accepts whatever detail it has. A
    /// missing event fails the test here, with its kind in the message, instead of giving a time
    /// that would upset the sums.
    /// </summary>
    private static float EventTime(JsonElement report, string kind, string? detail)
    {
        foreach (JsonElement e in report.GetProperty("events").EnumerateArray())
            if (e.GetProperty("kind").GetString() == kind && (detail == null || e.GetProperty("detail").GetString() == detail))
                return e.GetProperty("t").GetSingle();
        throw new Xunit.Sdk.XunitException($"no '{kind}' event {detail} in the report");
    }

    private static string EventDetail(JsonElement report, string kind)
    {
        foreach (JsonElement e in report.GetProperty("events").EnumerateArray())
            if (e.GetProperty("kind").GetString() == kind) return e.GetProperty("detail").GetString() ?? "";
        throw new Xunit.Sdk.XunitException($"no '{kind}' event in the report: {report.GetProperty("events")}");
    }

    /// <summary>
    /// Adds seconds to the time that opens each command. Comments after '#' and blank lines are
    /// dropped, and the split into two keeps spaces inside the command. With 1.5 seconds, "2 down
    /// Right # run" becomes "3.5 down Right". A line with a time but no command would throw.
    /// </summary>
    private static string Shift(string script, float seconds)
    {
        var sb = new StringBuilder();
        foreach (string raw in script.Split('\n'))
        {
            string line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            string[] parts = line.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
            sb.Append(Line(float.Parse(parts[0], CultureInfo.InvariantCulture) + seconds, parts[1]));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point on machines that write a comma; times
    /// are rounded to four decimals.
    /// </summary>
    private static string Line(float t, string command) => t.ToString("0.####", CultureInfo.InvariantCulture) + " " + command + "\n";
}
