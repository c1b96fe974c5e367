using Parkour.Desktop.Drawing;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using ECamera = Parkour.Engine.Rendering.Camera;

namespace Parkour.Desktop.Tests;

/// <summary>
/// Where the world's solid blocks hide the screen, so the sky and backdrop can stop there. The camera sees
/// 10 units of height at 1280x720: 72 pixels a unit, the world's origin at the screen's centre (640, 360).
/// </summary>
public class ScreenCoverTests
{
    private const int Width = 1280, Height = 720;

    private static Runtime Scene(Quat? cameraTurn = null)
    {
        var rt = new Runtime();
        GameObject eye = rt.CreateObject("Main Camera");
        eye.Transform.Position = new Vec3(0f, 0f, -10f);
        if (cameraTurn.HasValue) eye.Transform.Rotation = cameraTurn.Value;
        eye.AddComponent<ECamera>().OrthographicSize = 5f;
        return rt;
    }

    private static ShapeRenderer Block(Runtime rt, Vec3 centre, Vec3 size, Shape shape = Shape.Box, float alpha = 1f)
    {
        GameObject go = rt.CreateObject("Block");
        go.Transform.Position = centre;
        ShapeRenderer s = go.AddComponent<ShapeRenderer>();
        s.Shape = shape;
        s.Size = size;
        s.Color = new Color(0.5f, 0.4f, 0.3f, alpha);
        return s;
    }

    private static ScreenCover Measure(Runtime rt)
    {
        var list = new RenderList();
        list.Build(rt, WorldDrawers.Create(), Width / (float)Height, UILayout.ReferenceSize);
        var cover = new ScreenCover();
        cover.Measure(list, Width, Height);
        return cover;
    }

    [Fact]
    public void Ground_hides_the_screen_below_its_top_and_a_pit_in_it_hides_nothing()
    {
        Runtime rt = Scene();
        // Two stretches of ground, top at y = -3 (screen row 576), with a pit from x = -1 to 1 (rows 568…712).
        Block(rt, new Vec3(-6f, -5f, 0f), new Vec3(10f, 4f, 1f));
        Block(rt, new Vec3(6f, -5f, 0f), new Vec3(10f, 4f, 1f));
        ScreenCover cover = Measure(rt);

        Assert.Equal(577f, cover.At(100f));
        Assert.Equal(577f, cover.At(1200f));
        Assert.Equal(Height, cover.At(640f));
        // Over the pit and its edges nothing may be left out: the columns the ground only partly spans draw on.
        Assert.Equal(Height, cover.Below(560f, 720f));
        Assert.Equal(577f, cover.Below(0f, 500f));
    }

    [Fact]
    public void Blocks_stacked_from_the_bottom_hide_up_to_the_highest_and_one_floating_hides_nothing()
    {
        Runtime rt = Scene();
        Block(rt, new Vec3(0f, -4f, 0f), new Vec3(20f, 2f, 1f));      // y -5…-3
        Block(rt, new Vec3(-4f, -2f, 0f), new Vec3(4f, 2f, 1f));      // rests on it: y -3…-1, x -6…-2
        Block(rt, new Vec3(4f, 1f, 0f), new Vec3(4f, 1f, 1f));        // floats: y 0.5…1.5
        Block(rt, new Vec3(-7f, 2f, 0f), new Vec3(1f, 20f, 1f));      // a wall taller than the screen
        ScreenCover cover = Measure(rt);

        Assert.Equal(360f + 72f + 1f, cover.At(640f - 4f * 72f));      // the stack's top, y = -1
        Assert.Equal(577f, cover.At(640f + 4f * 72f));                 // under the floating block, only the ground
        Assert.Equal(0f, cover.At(640f - 7f * 72f));                   // the wall hides its columns wholly
    }

    [Fact]
    public void Only_solid_square_on_blocks_hide_anything()
    {
        Runtime turnedBlock = Scene();
        Block(turnedBlock, new Vec3(0f, -4f, 0f), new Vec3(20f, 2f, 1f)).Transform.Rotation = Quat.Euler(0f, 0f, 5f);
        Runtime seeThrough = Scene();
        Block(seeThrough, new Vec3(0f, -4f, 0f), new Vec3(20f, 2f, 1f), alpha: 0.5f);
        Runtime ball = Scene();
        Block(ball, new Vec3(0f, -5f, 0f), new Vec3(30f, 4f, 1f), Shape.Sphere);
        Runtime rolledCamera = Scene(Quat.Euler(0f, 0f, 10f));
        Block(rolledCamera, new Vec3(0f, -4f, 0f), new Vec3(20f, 2f, 1f));
        Runtime turnedAboutUp = Scene();
        Block(turnedAboutUp, new Vec3(0f, -4f, 0f), new Vec3(20f, 2f, 1f)).Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        // The camera clips these away: behind it, reaching back past it, and far beyond what it draws.
        Runtime behind = Scene();
        Block(behind, new Vec3(0f, -4f, -12f), new Vec3(20f, 2f, 1f));
        Runtime throughTheEye = Scene();
        Block(throughTheEye, new Vec3(0f, -4f, -8f), new Vec3(20f, 2f, 6f));
        Runtime tooFar = Scene();
        Block(tooFar, new Vec3(0f, -4f, 5000f), new Vec3(20f, 2f, 1f));

        // Turned a quarter about the up axis a block shows its depth across: counted as hiding nothing.
        foreach (Runtime rt in new[] { turnedBlock, seeThrough, ball, rolledCamera, turnedAboutUp, behind, throughTheEye, tooFar })
            Assert.Equal(Height, Measure(rt).At(640f));
    }
}
