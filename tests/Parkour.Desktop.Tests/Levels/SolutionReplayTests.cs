using System.Globalization;
using System.Text.Json;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Launch;
using Parkour.Engine.Logging;
using Parkour.Engine.Preferences;
using Parkour.Game;
using Parkour.Game.GameFlow;

namespace Parkour.Desktop.Tests.Levels;

/// <summary>
/// Every solution script in content/solutions is played through the game's own headless host, exactly as
/// `--headless --scene LEVEL --input-script FILE` runs it, on a fresh store: it must reach the finish with no error.
/// </summary>
public class SolutionReplayTests
{
    // Time after the script's last command for the runner to coast over the line and the screen to open.
    private const float SettleSeconds = 3f;

    // The abilities each level is built around: its solution must use every one of them.
    private static readonly Dictionary<string, string[]> s_AbilitiesUsed = new()
    {
        ["W1L3"] = ["DropDown", "WallRun", "WallSlide", "Crouch"],
        ["W1L4"] = ["WallRun", "WallJump", "DoubleJump", "EdgeClimb", "Landing"],
        ["W1L5"] = ["Sprint", "Slide", "Dash"],
        ["W1L6"] = ["WallStick", "WallClimb", "LedgeHang", "EdgeJump", "EdgeClimb", "WallRun", "Sprint", "Landing"],
        ["W4L1"] = ["LadderClimb"],
        ["W3L4"] = ["Slide"],
        ["W3L5"] = ["DoubleJump"],
        ["W3L6"] = ["Slide", "DoubleJump"],
        ["W4L2"] = ["NetClimb"],
        ["W4L3"] = ["Jetpack"],
        ["W4L4"] = ["Zipline"],
        ["W4L5"] = ["Swim"],
        ["W4L6"] = ["LadderClimb", "Zipline", "Swim", "NetClimb", "Jetpack"],
    };

    public static TheoryData<string> Solutions() => new(ShippedLevels.SolvedScenes());

    [Fact]
    public void The_solutions_between_them_use_every_ability_of_the_runner()
    {
        // Each level's entry is checked against its replay below, so this is what the solutions use.
        string modules = Path.Combine(ShippedLevels.Root, "templates", "Modules");
        var every = Directory.GetFiles(modules, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).ToHashSet();
        var used = s_AbilitiesUsed.Values.SelectMany(a => a).ToHashSet();
        Assert.Empty(every.Except(used).Order());
        Assert.True(used.Count >= 20, "the solutions use only " + used.Count + " abilities");
    }

    [Theory]
    [MemberData(nameof(Solutions))]
    public void Solution_reaches_the_finish_without_an_error(string scene)
    {
        string script = ShippedLevels.SolutionOf(scene);
        string work = Directory.CreateTempSubdirectory("parkour-solution-").FullName;
        try
        {
            string report = Path.Combine(work, "report.json");
            int frames = (int)MathF.Ceiling((LastCommandSeconds(script) + SettleSeconds) * 60f);
            var stderr = new StringWriter();
            int exit = GameHost.Run([
                "--headless", "--scene", scene, "--input-script", script, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--until-end",
                "--report", report, "--data-dir", work, "--content", ShippedLevels.Root,
            ], null, TextWriter.Null, stderr);
            Assert.True(exit == ExitCodes.Ok, $"{scene}: exit {exit}\n{stderr}");

            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(report));
            JsonElement root = doc.RootElement;
            var events = root.GetProperty("events").EnumerateArray()
                .Select(e => (t: e.GetProperty("t").GetSingle(), kind: e.GetProperty("kind").GetString(), detail: e.GetProperty("detail").GetString()!))
                .ToList();
            Assert.Empty(events.Where(e => e.kind == RunEventKind.Error).Select(e => e.detail));
            Assert.DoesNotContain(events, e => e.kind == RunEventKind.GameOver);
            var finish = Assert.Single(events, e => e.kind == RunEventKind.Finish);
            // --until-end: the run stops after the finishing frame instead of idling to its frame limit.
            Assert.True(root.GetProperty("frames").GetInt32() < frames, $"{scene}: ran all {frames} frames past the finish");
            var used = events.Where(e => e.kind == Parkour.Game.RunEventKind.Ability).Select(e => e.detail).ToHashSet();
            foreach (string ability in s_AbilitiesUsed.GetValueOrDefault(scene, []))
                Assert.True(used.Contains(ability), $"{scene}'s solution never uses {ability}; it used: {string.Join(", ", used)}");
            if (SceneNames.IsRaceLevel(scene))
            {
                // A race solution wins it.
                Assert.Contains(events, e => e.kind == RunEventKind.Go);
                Assert.Equal("1", events.Single(e => e.kind == RunEventKind.Place).detail);
                // Its crossing is reported with the runner's name and its time from "Go!".
                float go = events.Single(e => e.kind == RunEventKind.Go).t;
                var crossing = Assert.Single(events, e => e.kind == RunEventKind.RaceFinish);
                string[] parts = crossing.detail.Split(' ');
                Assert.Equal("Tovik", parts[0]);
                Assert.InRange(float.Parse(parts[1], CultureInfo.InvariantCulture) - (crossing.t - go), -0.05f, 0.05f);
                return;
            }

            // A level's score is its stars plus one for the finish, and it is kept as the level's best.
            int score = root.GetProperty("score").GetInt32();
            int stars = events.Count(e => e.kind == RunEventKind.Star);
            Assert.Equal(stars + 1, score);
            Assert.Equal(score.ToString(CultureInfo.InvariantCulture), finish.detail);
            Assert.Equal(score, root.GetProperty("totalStars").GetInt32());

            var saved = new FilePreferences(work, new Logger(() => 0f));
            Assert.Equal(score, saved.GetInt(scene));
            Assert.Equal(score, saved.GetInt(PreferenceKeys.Total));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static float LastCommandSeconds(string script)
    {
        float last = 0f;
        foreach (string raw in File.ReadLines(script))
        {
            string line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            last = MathF.Max(last, float.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0], CultureInfo.InvariantCulture));
        }
        return last;
    }
}
