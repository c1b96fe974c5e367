using System.Globalization;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Launch;
using Parkour.Desktop.Tests.Levels;
using Parkour.Engine.Scene;
using Parkour.Game;
using Parkour.Game.Presentation;

namespace Parkour.Desktop.Tests.Drawing;

/// <summary>The swimmer of W4L5, drawn frame by frame along a line: its head never shows inside the rock.</summary>
public class SwimmerDrawingTests
{
    // Lines that press into a wall along the floor and then rise up it: the frame the swimmer leaves the floor,
    // and the frame it leaves the water, change the figure's pose while the capsule touches the rock.
    private const string IntoTheRidgeAndUpIt = "0.50 down Right\n10.00 down Up\n16.00 up Up\n";
    private const string IntoTheExitLedgeAndOut =
        "0.50 down Right\n3.15 up Right\n7.22 down Up\n7.52 down Right\n10.20 up Up\n10.20 down Down\n"
        + "11.60 up Down\n12.50 down Up\n15.00 up Up\n15.00 up Right\n";

    [Theory]
    [InlineData("the solution", null)]
    [InlineData("into the ridge and up it", IntoTheRidgeAndUpIt)]
    [InlineData("into the exit ledge and out", IntoTheExitLedgeAndOut)]
    public void The_swimmers_head_stays_out_of_the_rock(string line, string? script)
    {
        int scenery = Layers.DefaultRaycastMask & ~((1 << GameLayers.Player) | (1 << GameLayers.IgnorePlayer));
        int swimming = 0;
        var inRock = new List<string>();
        string work = Directory.CreateTempSubdirectory("parkour-swimmer-").FullName;
        try
        {
            string input = ShippedLevels.SolutionOf("W4L5");
            if (script != null) File.WriteAllText(input = Path.Combine(work, "line.txt"), script);
            int exit = GameHost.Run([
                "--headless", "--scene", "W4L5", "--input-script", input,
                "--frames", 960.ToString(CultureInfo.InvariantCulture), "--data-dir", work, "--content", ShippedLevels.Root,
            ], rt => rt.FrameEnded += () =>
            {
                BasicCameraTracker? camera = rt.FindObjectOfType<BasicCameraTracker>();
                SpriteAnimator? body = camera?.m_Target?.GetComponentInChildren<SpriteAnimator>();
                if (body == null) return;
                // Every frame counts, not only the swimming ones: leaving the water changes the pose too.
                if (body.PlayingClip.StartsWith("Swim", StringComparison.Ordinal)) swimming++;
                Transform? face = Find(body.Transform, "Face");
                Assert.NotNull(face);
                // The face is a ball of about 0.2 round its centre; a little of it may touch, its middle may not.
                if (rt.Physics.CheckSphere(face!.Position, 0.1f, scenery))
                    inRock.Add($"{rt.Clock.FrameCount} at {face.Position}");
            }, TextWriter.Null, TextWriter.Null);
            Assert.Equal(ExitCodes.Ok, exit);
        }
        finally { Directory.Delete(work, recursive: true); }

        Assert.True(swimming > 60, $"{line}: only {swimming} frames of swimming");
        Assert.True(inRock.Count == 0, $"{line}: the head is drawn in the rock at frames " + string.Join(", ", inRock));
    }

    private static Transform? Find(Transform t, string name)
    {
        if (t.Name == name) return t;
        foreach (Transform child in t.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }
}
