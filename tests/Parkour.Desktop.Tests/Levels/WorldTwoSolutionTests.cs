using System.Text.Json;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Launch;
using Parkour.Game;

namespace Parkour.Desktop.Tests.Levels;

/// <summary>Each world-2 level is built around its objects: its solution's run report must show them used.</summary>
public class WorldTwoSolutionTests
{
    public static TheoryData<string, string[], bool> Levels() => new()
    {
        // The gauntlet is run clean: every hammer and spike dodged.
        { "W2L1", [], true },
        { "W2L2", [RunEventKind.Pressed + ":Gate button", RunEventKind.Pressed + ":Lift button", RunEventKind.Pressed + ":Wall button"], false },
        { "W2L3", [RunEventKind.Launch + ":Pad out", RunEventKind.Launch + ":Pad home", RunEventKind.Turn + ":Corner"], false },
        // Lasers, the wrecking ball and the arrows dodged, the wall passed by the teleport door.
        { "W2L4", [RunEventKind.Teleport + ":Door"], true },
        // Every moving platform ridden without a fall; the buttons made the bridges.
        { "W2L5", [RunEventKind.Pressed + ":Turn button", RunEventKind.Pressed + ":Grow button"], true },
        // The crate from the chute holds the gate's button down; then the crossroads turns and the last pad flies.
        { "W2L6", [RunEventKind.Pressed + ":Crate button", RunEventKind.Pressed + ":Gate button",
                   RunEventKind.Turn + ":Crossroads", RunEventKind.Launch + ":Last pad"], true },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_solution_uses_the_levels_objects(string scene, string[] expected, bool clean)
    {
        string work = Directory.CreateTempSubdirectory("parkour-w2-").FullName;
        try
        {
            string report = Path.Combine(work, "report.json");
            int exit = GameHost.Run([
                "--headless", "--scene", scene, "--input-script", ShippedLevels.SolutionOf(scene), "--frames", "900",
                "--report", report, "--data-dir", work, "--content", ShippedLevels.Root,
            ], null, TextWriter.Null, TextWriter.Null);
            Assert.Equal(ExitCodes.Ok, exit);
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(report));
            var events = doc.RootElement.GetProperty("events").EnumerateArray()
                .Select(e => (kind: e.GetProperty("kind").GetString()!, detail: e.GetProperty("detail").GetString()!)).ToList();
            Assert.Contains(events, e => e.kind == RunEventKind.Finish);
            foreach (string want in expected)
            {
                string[] parts = want.Split(':');
                Assert.True(events.Any(e => e.kind == parts[0] && e.detail == parts[1]),
                    $"{scene}: no '{want}' in {string.Join(", ", events.Select(e => e.kind + ":" + e.detail))}");
            }
            if (clean) Assert.DoesNotContain(events, e => e.kind == RunEventKind.Death || e.kind == RunEventKind.Respawn);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
