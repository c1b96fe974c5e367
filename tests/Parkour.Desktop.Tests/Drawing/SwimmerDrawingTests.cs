using System.Globalization;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Launch;
using Parkour.Desktop.Tests.Levels;
using Parkour.Engine.Scene;
using Parkour.Game;
using Parkour.Game.Presentation;

namespace Parkour.Desktop.Tests.Drawing;

/// <summary>The swimmer of W4L5, drawn frame by frame as its solution plays: its head never shows inside the rock.</summary>
public class SwimmerDrawingTests
{
    [Fact]
    public void The_swimmers_head_stays_out_of_the_rock_all_through_W4L5()
    {
        int scenery = Layers.DefaultRaycastMask & ~((1 << GameLayers.Player) | (1 << GameLayers.IgnorePlayer));
        int swimming = 0;
        var inRock = new List<string>();
        string work = Directory.CreateTempSubdirectory("parkour-swimmer-").FullName;
        try
        {
            int exit = GameHost.Run([
                "--headless", "--scene", "W4L5", "--input-script", ShippedLevels.SolutionOf("W4L5"),
                "--frames", 960.ToString(CultureInfo.InvariantCulture), "--data-dir", work, "--content", ShippedLevels.Root,
            ], rt => rt.FrameEnded += () =>
            {
                BasicCameraTracker? camera = rt.FindObjectOfType<BasicCameraTracker>();
                SpriteAnimator? body = camera?.m_Target?.GetComponentInChildren<SpriteAnimator>();
                if (body == null || !body.PlayingClip.StartsWith("Swim", StringComparison.Ordinal)) return;
                swimming++;
                Transform? face = Find(body.Transform, "Face");
                Assert.NotNull(face);
                // The face is a ball of about 0.2 round its centre; a little of it may touch, its middle may not.
                if (rt.Physics.CheckSphere(face!.Position, 0.1f, scenery))
                    inRock.Add($"{rt.Clock.FrameCount} at {face.Position}");
            }, TextWriter.Null, TextWriter.Null);
            Assert.Equal(ExitCodes.Ok, exit);
        }
        finally { Directory.Delete(work, recursive: true); }

        Assert.True(swimming > 60, $"only {swimming} frames of swimming");
        Assert.True(inRock.Count == 0, "the head is drawn in the rock at frames " + string.Join(", ", inRock));
    }

    private static Transform? Find(Transform t, string name)
    {
        if (t.Name == name) return t;
        foreach (Transform child in t.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }
}
