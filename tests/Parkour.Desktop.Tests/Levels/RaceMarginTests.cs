using System.Globalization;
using System.Text.Json;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Launch;
using Parkour.Game;

namespace Parkour.Desktop.Tests.Levels;

/// <summary>
/// Races a good runner wins: each race's solution beats both bots by at least a second, each race a little closer than
/// the one before, and the same line started a second late still beats one bot. The bots run on (no --until-end) so
/// their times count.
/// </summary>
public class RaceMarginTests
{
    private static readonly string[] s_Races = ["W3L1", "W3L2", "W3L3", "W3L4", "W3L5", "W3L6"];
    // The same line a second late meets W3L2's hammer down; a person waits for the next lift there instead.
    private static readonly string[] s_TimedByHammer = ["W3L2"];

    [Fact]
    public void The_solution_wins_every_race_by_a_second_and_a_second_late_it_still_places_second()
    {
        var margins = new Dictionary<string, float>();
        foreach (string race in s_Races)
        {
            (float mine, float[] bots) = Finishes(race, lateBy: 0f);
            Assert.Equal(2, bots.Length);
            margins[race] = bots.Min() - mine;
            Assert.True(margins[race] >= 1f, $"{race}: the solution ({mine:0.00}) beats the first bot ({bots.Min():0.00}) by less than a second");

            if (s_TimedByHammer.Contains(race)) continue;
            (float late, float[] botsThen) = Finishes(race, lateBy: 1f);
            int place = 1 + botsThen.Count(t => t < late);
            Assert.True(place <= 2, $"{race}: a second late ({late:0.00}) places {place}; bots at {string.Join(", ", botsThen)}");
        }
        // The margin closes race by race: W3L1 the most forgiving, W3L6 the closest.
        for (int i = 1; i < s_Races.Length; i++)
            Assert.True(margins[s_Races[i]] < margins[s_Races[i - 1]], "the margins should close race by race: " + string.Join(", ", margins));
        Assert.True(margins["W3L1"] > margins["W3L6"] + 0.3f, "the first race should be the most forgiving: " + string.Join(", ", margins));
    }

    // Every runner's race time, from the report's "racefinish" events, for the solution shifted later by lateBy.
    private static (float mine, float[] bots) Finishes(string race, float lateBy)
    {
        string work = Directory.CreateTempSubdirectory("parkour-race-").FullName;
        try
        {
            string script = Path.Combine(work, "line.txt");
            File.WriteAllLines(script, File.ReadLines(ShippedLevels.SolutionOf(race))
                .Select(l => l.Split('#')[0].Trim()).Where(l => l.Length > 0)
                .Select(l =>
                {
                    string[] parts = l.Split(' ', 2);
                    float t = float.Parse(parts[0], CultureInfo.InvariantCulture) + lateBy;
                    return t.ToString("0.00", CultureInfo.InvariantCulture) + " " + parts[1];
                }));
            string report = Path.Combine(work, "report.json");
            int exit = GameHost.Run(["--headless", "--scene", race, "--input-script", script, "--frames", "2100",
                "--report", report, "--data-dir", work, "--content", ShippedLevels.Root], null, TextWriter.Null, TextWriter.Null);
            Assert.Equal(ExitCodes.Ok, exit);
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(report));
            var crossings = doc.RootElement.GetProperty("events").EnumerateArray()
                .Where(e => e.GetProperty("kind").GetString() == RunEventKind.RaceFinish)
                .Select(e => e.GetProperty("detail").GetString()!.Split(' '))
                .Select(p => (name: p[0], time: float.Parse(p[1], CultureInfo.InvariantCulture))).ToList();
            var mine = crossings.Where(c => c.name != "Bot").ToList();
            Assert.True(mine.Count == 1, $"{race}: the runner did not finish (late by {lateBy})");
            return (mine[0].time, crossings.Where(c => c.name == "Bot").Select(c => c.time).ToArray());
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
