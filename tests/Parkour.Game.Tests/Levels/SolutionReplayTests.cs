/*
 * Turns each level scene into a test case, runs the game host on its input script and checks the
 * outcome twice. The JSON report written by the run gives the events, the score and the star
 * total; the preference files, opened again afterwards, show what was really saved. Report and
 * store share one temporary folder per case, so no level sees another's stars.
 */
using System.Globalization;
using System.Text.Json;
using Parkour.Desktop;
using Parkour.Engine;
using Parkour.Game.GameFlow;
using Parkour.Game.Tests.GameFlow;

namespace Parkour.Game.Tests.Levels;

/// <summary>
/// Every level ships with an input script that finishes it. Each is played through the game's own headless
/// host, exactly as `--headless --scene LEVEL --input-script FILE` runs it, on a fresh store.
/// </summary>
public class SolutionReplayTests
{
    // Time after the script's last command for the runner to coast over the line and the screen to open.
    private const float SettleSeconds = 3f;

    /// <summary>
    /// Scenes whose names do not parse as levels, such as the menu, are left out, as they have no
    /// finish to reach.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (string scene in ShippedContent.SceneNames())
            if (LaunchOptions.TryParseLevelScene(scene, out _, out _)) data.Add(scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void SolutionReachesTheFinishAndSavesTheScore(string scene)
    {
        string script = Path.Combine(ShippedContent.Root, "solutions", scene + ".txt");
        Assert.True(File.Exists(script), $"{scene} has no solution at {script}");

        string work = Directory.CreateTempSubdirectory("parkour-solution-").FullName;
        try
        {
            string report = Path.Combine(work, "report.json");
            // Seconds become frames at 60 a second, rounded up: a last command at 10 s gives (10 +
            // 3) * 60 = 780 frames.
            int frames = (int)MathF.Ceiling((LastCommandSeconds(script) + SettleSeconds) * 60f);
            int exit = GameHost.Run([
                "--headless", "--scene", scene, "--input-script", script, "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--report", report, "--data-dir", work, "--content", ShippedContent.Root,
            ]);
            Assert.Equal(GameHost.ExitOk, exit);

            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(report));
            JsonElement root = doc.RootElement;
            var events = root.GetProperty("events").EnumerateArray()
                .Select(e => (kind: e.GetProperty("kind").GetString(), detail: e.GetProperty("detail").GetString())).ToList();
            Assert.DoesNotContain(events, e => e.kind == RunEventKind.Error);
            Assert.DoesNotContain(events, e => e.kind == RunEventKind.GameOver);

            // Single fails on no finish as well as on a second one.
            var finish = events.Single(e => e.kind == RunEventKind.Finish);
            int score = root.GetProperty("score").GetInt32();
            int stars = events.Count(e => e.kind == RunEventKind.Star);
            // Crossing the line is worth one point itself, so four stars make a score of 5.
            Assert.Equal(stars + 1, score);
            Assert.Equal(score.ToString(CultureInfo.InvariantCulture), finish.detail);
            // The store began empty, so the total after one level equals that level's score.
            Assert.Equal(score, root.GetProperty("totalStars").GetInt32());

            // A new instance on the same folder reads what reached the disk, not values left in
            // the host's memory.
            var saved = new FilePreferences(work, new Logger(() => 0f));
            Assert.Equal(score, saved.GetInt(scene));
            Assert.Equal(score, saved.GetInt(PreferenceKeys.Total));
        }
        finally
        {
            // Runs after a failed check too, so no folder stays behind.
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Takes the first word of each line as its time, after cutting off anything from # on: "12.5
    /// Jump # gap" gives 12.5. The largest time wins, so lines need not be in order, and a script
    /// without commands gives 0. A first word that is not a number throws and fails the test.
    /// </summary>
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
