using System.Globalization;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Launch;
using Parkour.Desktop.Tests.Levels;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game;
using Parkour.Game.Presentation;
using ECamera = Parkour.Engine.Rendering.Camera;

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
            Assert.Equal(ExitCodes.Ok, exit);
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
        // The solution stands behind the parapet on ledge B (top 40) from about 7.6 s and takes off for the summit
        // (top 52) at 8.7 s.
        const float SummitTop = 52f;
        List<View> aiming = Play("W4L3", 520).Where(v => v.Frame >= 480).ToList();
        Assert.NotEmpty(aiming);
        Assert.All(aiming, v =>
        {
            float half = WindowHeight / 2f / v.PixelsPerUnit;
            Assert.InRange(v.Runner.y, 40f, 42f);
            Assert.True(v.Eye.y + half > SummitTop + 0.5f, $"frame {v.Frame}: the view's top edge {v.Eye.y + half:0.00} is below the summit");
            Assert.True(v.Eye.y - half < v.Runner.y - 1.5f, $"frame {v.Frame}: the runner stands at the view's bottom edge");
        });
    }

    [Fact]
    public void W3L1_shows_the_shelf_stars_while_the_runner_runs_the_meadow_toward_the_bank()
    {
        // The solution lands from the long jump over pit 1 at about x 70 and runs the meadow to the bank's foot
        // (x 80) before it hops up; the shelf's three stars hang high over the bank, right of the timer.
        var shelfStars = new List<Vec3>();
        var views = new List<View>();
        string work = Directory.CreateTempSubdirectory("parkour-shelf-").FullName;
        try
        {
            int exit = GameHost.Run([
                "--headless", "--scene", "W3L1", "--input-script", ShippedLevels.SolutionOf("W3L1"),
                "--frames", "480", "--data-dir", work, "--content", ShippedLevels.Root,
            ], rt => rt.FrameEnded += () =>
            {
                if (shelfStars.Count == 0 && rt.Find("Shelf") != null)
                    foreach (string name in new[] { "Star 5", "Star 6", "Star 7" })
                        if (rt.Find(name) is { } star) shelfStars.Add(star.Transform.Position);
                views.Add(Look(rt));
            }, TextWriter.Null, TextWriter.Null);
            Assert.Equal(ExitCodes.Ok, exit);
        }
        finally { Directory.Delete(work, recursive: true); }

        Assert.Equal(3, shelfStars.Count);
        List<View> meadow = views.Where(v => v.Scene == "W3L1" && v.Runner.x is > 70f and < 80f && v.Runner.y < 1.5f).ToList();
        Assert.NotEmpty(meadow);
        Assert.All(meadow, v =>
        {
            float half = WindowHeight / 2f / v.PixelsPerUnit;
            foreach (Vec3 star in shelfStars)
                Assert.True(star.y + 0.5f < v.Eye.y + half, $"frame {v.Frame}: a shelf star at {star} hides above the view's top edge ({v.Eye.y + half:0.00})");
        });
        View last = meadow[^1];
        float across = WindowHeight * 16f / 9f / 2f / last.PixelsPerUnit;
        Assert.All(shelfStars, star => Assert.True(star.x + 0.5f < last.Eye.x + across,
            $"frame {last.Frame}: the shelf star at {star} is still past the view's right edge ({last.Eye.x + across:0.00})"));
    }

    [Theory]
    [InlineData("W3L1")]
    [InlineData("W3L2")]
    [InlineData("W3L3")]
    [InlineData("W3L4")]
    [InlineData("W3L5")]
    [InlineData("W3L6")]
    public void A_race_keeps_ground_in_view_through_its_long_jumps(string scene)
    {
        int scenery = Layers.DefaultRaycastMask & ~((1 << GameLayers.Player) | (1 << GameLayers.IgnorePlayer));
        int framed = 0;
        var blind = new List<int>();
        string work = Directory.CreateTempSubdirectory("parkour-ground-").FullName;
        try
        {
            int exit = GameHost.Run([
                "--headless", "--scene", scene, "--input-script", ShippedLevels.SolutionOf(scene),
                "--frames", "7200", "--until-end", "--data-dir", work, "--content", ShippedLevels.Root,
            ], rt => rt.FrameEnded += () =>
            {
                ECamera? camera = rt.Registry<ECamera>().First;
                if (camera == null || rt.FindObjectOfType<BasicCameraTracker>() == null) return;
                framed++;
                if (!GroundInView(rt, DrawnPose.PositionOf(camera.Transform), camera.OrthographicSize, scenery)) blind.Add(rt.Clock.FrameCount);
            }, TextWriter.Null, TextWriter.Null);
            Assert.Equal(ExitCodes.Ok, exit);
        }
        finally { Directory.Delete(work, recursive: true); }

        // A few frames of a drop too tall for the view may pass; a long jump over open sky may not.
        Assert.True(framed > 300, $"{scene}: only {framed} frames framed");
        Assert.True(blind.Count <= framed / 100, $"{scene}: no ground in view at frames {string.Join(", ", blind)}");
    }

    // Rays down across the view, from its top edge to its bottom edge (a 16:9 window).
    private static bool GroundInView(Runtime rt, Vec3 eye, float size, int mask)
    {
        float half = size * 16f / 9f;
        for (int i = 0; i <= 16; i++)
        {
            float x = eye.x - half + 2f * half * i / 16f;
            if (rt.Physics.Raycast(new Vec3(x, eye.y + size, 0f), Vec3.down, out CastHit _, 2f * size, mask)) return true;
        }
        return false;
    }
}
