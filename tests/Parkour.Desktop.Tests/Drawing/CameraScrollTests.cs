using System.Globalization;
using Parkour.Desktop.Tests.Levels;
using Parkour.Engine;
using Parkour.Game.Presentation;
using ECamera = Parkour.Engine.Camera;

namespace Parkour.Desktop.Tests.Drawing;

/// <summary>
/// How the view scrolls while a level's solution plays headless at 60 frames a second, read from the camera
/// pose the renderer draws with, in pixels of a 720-pixel-high window.
/// </summary>
public class CameraScrollTests
{
    private const float WindowHeight = 720f;

    /// <summary>One frame's view: where the drawn camera is, in world units, and how many pixels a unit spans.</summary>
    internal readonly record struct View(int Frame, string Scene, Vec3 Eye, float PixelsPerUnit, Vec3 Runner);

    internal static List<View> Play(string scene, int frames)
    {
        var views = new List<View>();
        string work = Directory.CreateTempSubdirectory("parkour-scroll-").FullName;
        try
        {
            int exit = GameHost.Run([
                "--headless", "--scene", scene, "--input-script", ShippedLevels.SolutionOf(scene),
                "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", work, "--content", ShippedLevels.Root,
            ], rt => rt.FrameEnded += () => views.Add(Look(rt)), TextWriter.Null, TextWriter.Null);
            Assert.Equal(GameHost.ExitOk, exit);
        }
        finally { Directory.Delete(work, recursive: true); }
        return views;
    }

    private static View Look(Runtime rt)
    {
        ECamera? camera = rt.Registry<ECamera>().First;
        Vec3 runner = rt.FindObjectOfType<BasicCameraTracker>()?.m_Target?.Transform.Position ?? Vec3.zero;
        if (camera == null) return new View(rt.Clock.FrameCount, rt.Scenes.ActiveSceneName, Vec3.zero, 0f, runner);
        float size = MathF.Max(0.01f, camera.OrthographicSize);
        return new View(rt.Clock.FrameCount, rt.Scenes.ActiveSceneName, DrawnPose.PositionOf(camera.Transform), WindowHeight / (2f * size), runner);
    }

    // How much the scroll of one frame differs from the frame before's, in pixels, across and up.
    private static (float across, float up) Jolt(View before, View a, View b)
        => (MathF.Abs((b.Eye.x - a.Eye.x) - (a.Eye.x - before.Eye.x)) * b.PixelsPerUnit,
            MathF.Abs((b.Eye.y - a.Eye.y) - (a.Eye.y - before.Eye.y)) * b.PixelsPerUnit);

    [Fact]
    public void W1L1_scrolls_steadily_and_starts_where_it_belongs()
    {
        List<View> views = Play("W1L1", 160);
        Dictionary<int, View> byFrame = views.ToDictionary(v => v.Frame);

        // Frames 40-150: the run picks up speed, hops and climbs; at most one frame in twenty changes the
        // ground's scroll by more than a pixel, and none jolts the view up or down.
        var rough = new List<string>();
        float worstUp = 0f;
        for (int f = 40; f <= 150; f++)
        {
            (float across, float up) = Jolt(byFrame[f - 2], byFrame[f - 1], byFrame[f]);
            if (across > 1f) rough.Add($"{f}: {across:0.00} px");
            worstUp = MathF.Max(worstUp, up);
        }
        Assert.True(rough.Count <= 111 / 20, "frames whose scroll changed by over a pixel: " + string.Join(", ", rough));
        Assert.True(worstUp < 4f, $"the view jolted {worstUp:0.00} px up or down between two frames");

        // From the level's first drawn frame the view stands still until the runner moves.
        View first = views.First(v => v.Scene == "W1L1");
        View settled = byFrame[first.Frame + 20];
        Assert.Equal(first.Runner.x, settled.Runner.x, 3);
        Assert.True(Vec3.Distance(first.Eye, settled.Eye) * first.PixelsPerUnit < 2f,
            $"the view slid from {first.Eye} to {settled.Eye} before the runner moved");
    }

    [Fact]
    public void W4L3_shows_the_summit_while_the_last_flight_is_aimed_from_the_ledge_below()
    {
        // The solution stands on ledge B (top 24) from about 4.1 s and takes off for the summit (top 36) at 4.5 s.
        const float SummitTop = 36f;
        List<View> aiming = Play("W4L3", 272).Where(v => v.Frame >= 256).ToList();
        Assert.NotEmpty(aiming);
        Assert.All(aiming, v =>
        {
            float half = WindowHeight / 2f / v.PixelsPerUnit;
            Assert.InRange(v.Runner.y, 24f, 26f);
            Assert.True(v.Eye.y + half > SummitTop + 0.5f, $"frame {v.Frame}: the view's top edge {v.Eye.y + half:0.00} is below the summit");
            Assert.True(v.Eye.y - half < v.Runner.y - 1.5f, $"frame {v.Frame}: the runner stands at the view's bottom edge");
        });
    }
}
