using System.Text.Json;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Launch;
using Parkour.Game;

namespace Parkour.Desktop.Tests.Levels;

/// <summary>W1L6's climbing wall behind the start: its zone lets the runner climb to the star on top, and leaving locks it again.</summary>
public class ClimbingWallTests
{
    [Fact]
    public void The_runner_climbs_the_wall_behind_the_start_to_its_star_and_only_slides_on_walls_after_leaving()
    {
        string work = Directory.CreateTempSubdirectory("parkour-climb-").FullName;
        try
        {
            // Left to the wall, jump at it (pushing in holds us on it), let go and hold up to the top, then left
            // off the far side past the zone's end.
            string script = Path.Combine(work, "climb.txt");
            File.WriteAllText(script, "0.3 down Left\n1.0 down Jump\n1.3 up Jump\n2.4 up Left\n2.5 down Up\n4.5 down Left\n6.0 up Up\n6.0 up Left\n");
            string report = Path.Combine(work, "report.json");
            int exit = GameHost.Run([
                "--headless", "--scene", "W1L6", "--input-script", script, "--frames", "420",
                "--report", report, "--data-dir", work, "--content", ShippedLevels.Root,
            ], null, TextWriter.Null, TextWriter.Null);
            Assert.Equal(ExitCodes.Ok, exit);

            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(report));
            var events = doc.RootElement.GetProperty("events").EnumerateArray()
                .Select(e => (kind: e.GetProperty("kind").GetString(), detail: e.GetProperty("detail").GetString())).ToList();
            var abilities = events.Where(e => e.kind == RunEventKind.Ability).Select(e => e.detail).ToList();
            Assert.Contains("WallStick", abilities);
            Assert.Contains("WallClimb", abilities);
            Assert.Contains("EdgeClimb", abilities);
            Assert.Contains(events, e => e.kind == RunEventKind.Star && e.detail == "Star 19");
            // Past the zone's far end the start wall is only slid down, not climbed.
            int lastClimb = abilities.LastIndexOf("WallClimb");
            Assert.Equal("WallSlide", abilities[^1]);
            Assert.True(lastClimb < abilities.Count - 1);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
