/*
 * Plays each world-2 level through the desktop host, headless, from an input script, and judges
 * the run by the JSON report it writes. Levels supplies the scene, the events that must appear and
 * whether the run must be free of deaths. The test turns these into command-line arguments, checks
 * the exit code and then searches the report's event list. The host runs inside the test process,
 * so static state and the temporary folder are cleared after every case.
 */
using System.Globalization;
using System.Text.Json;
using Parkour.Desktop;
using Parkour.Game.GameFlow;
using Parkour.Game.LevelObjects;
using Parkour.Game.Tests.GameFlow;

namespace Parkour.Game.Tests.Levels;

/// <summary>Each world-2 level is built around its objects: its solution's run report must show them used.</summary>
[Collection(GameFlowCollection.Name)]
public class WorldTwoSolutionTests
{
    public static TheoryData<string, string[], bool> Levels() => new()
    {
        // The gauntlet is run clean: every hammer, spike, axe, laser and arrow dodged.
        { "W2L1", [], true },
        { "W2L2", [LevelObjectRunEvents.Pressed + ":Gate button", LevelObjectRunEvents.Pressed + ":Lift button"], false },
        { "W2L3", [LevelObjectRunEvents.Turn, LevelObjectRunEvents.Launch], false },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_solution_uses_the_levels_objects(string scene, string[] expected, bool clean)
    {
        string script = Path.Combine(ShippedContent.Root, "solutions", scene + ".txt");
        string work = Directory.CreateTempSubdirectory("parkour-w2-").FullName;
        try
        {
            string report = Path.Combine(work, "report.json");
            int exit = GameHost.Run([
                "--headless", "--scene", scene, "--input-script", script, "--frames", "2400",
                "--report", report, "--data-dir", work, "--content", ShippedContent.Root,
            ]);
            Assert.Equal(GameHost.ExitOk, exit);
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(report));
            var events = doc.RootElement.GetProperty("events").EnumerateArray()
                .Select(e => (kind: e.GetProperty("kind").GetString()!, detail: e.GetProperty("detail").GetString()!)).ToList();
            Assert.Contains(events, e => e.kind == Parkour.Engine.RunEventKind.Finish);
            foreach (string want in expected)
            {
                // An entry with a colon must match kind and detail: the one ending in ":Gate
                // button" splits in two and needs that very button. An entry without a colon gives
                // one part and matches on kind alone.
                string[] parts = want.Split(':');
                Assert.True(events.Any(e => e.kind == parts[0] && (parts.Length == 1 || e.detail == parts[1])),
                    $"{scene}: no '{want}' in {string.Join(", ", events.Select(e => e.kind + ":" + e.detail))}");
            }
            if (clean) Assert.DoesNotContain(events, e => e.kind == Parkour.Engine.RunEventKind.Death || e.kind == Parkour.Engine.RunEventKind.Respawn);
        }
        finally
        {
            // The instance is static and would outlive this run, so it is cleared even when an
            // assertion has failed.
            GameController.instance = null;
            Directory.Delete(work, recursive: true);
        }
    }
}
