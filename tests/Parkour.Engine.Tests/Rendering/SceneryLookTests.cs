/*
 * Checks how scenery looks and loads. Two tests write a small scene into a temporary content
 * folder, load it through a ContentRig and read the resulting components. One samples a backdrop
 * outline straight from a BackdropLayer without loading anything. The last instantiates the
 * shipped Decor templates and checks that they draw but carry no colliders.
 */
using System.Runtime.CompilerServices;
using Parkour.Engine.Content;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Engine.Tests.Content;

namespace Parkour.Engine.Tests.Rendering;

public class SceneryLookTests
{
    [Fact]
    public void Block_style_paints_every_box_of_its_geometry_but_no_other_shape()
    {
        using var content = new TempContent();
        content.Scene("S", """
            { "objects": [
              { "name": "Ground", "color": "#806040",
                "components": [ { "type": "BlockStyle", "Paint": { "TopThickness": 0.4, "TopColor": "#66AA44", "EdgeShade": 0.3, "Pattern": "Bricks" } } ],
                "boxes": [ [0, -1, 10, 1], [12, -1, 4, 3, { "color": "#FF0000" }] ],
                "children": [ { "name": "Bush", "components": [ { "type": "ShapeRenderer", "Shape": "Sphere" } ] } ] }
            ] }
            """);
        var rig = new ContentRig(content.Root);
        rig.Load("S");

        ShapeRenderer[] shapes = rig.Object("Ground").GetComponentsInChildren<ShapeRenderer>();
        // Two shapes come from the "boxes" list and the third is the sphere on the child Bush.
        Assert.Equal(3, shapes.Length);
        Assert.True(Color.TryParseHex("#66AA44", out Color grass));
        foreach (ShapeRenderer box in shapes.Where(s => s.Shape == Shape.Box))
        {
            // The second box has its own colour, #FF0000, and must still take the style's paint.
            Assert.Equal(0.4f, box.Paint.TopThickness);
            Assert.Equal(grass, box.Paint.TopColor);
            Assert.Equal(0.3f, box.Paint.EdgeShade);
            Assert.Equal(SurfacePattern.Bricks, box.Paint.Pattern);
        }
        // Bush sits under Ground, so the search reaches it, yet its paint must keep the unstyled
        // values: no top and no pattern.
        ShapeRenderer bush = Assert.Single(shapes, s => s.Shape == Shape.Sphere);
        Assert.Equal(0f, bush.Paint.TopThickness);
        Assert.Equal(SurfacePattern.None, bush.Paint.Pattern);
    }

    [Fact]
    public void Backdrop_bands_load_from_content()
    {
        using var content = new TempContent();
        content.Scene("S", """
            { "objects": [ { "name": "Backdrop", "components": [ { "type": "Backdrop", "Layers": [
                { "Style": "City", "Color": "#8F6A86", "WindowColor": "#FFD98A", "BaseY": -3, "Height": 8, "Wavelength": 4.5, "Parallax": 0.14 },
                { "Style": "Hills", "Height": 2 } ] } ] } ] }
            """);
        var rig = new ContentRig(content.Root);
        rig.Load("S");

        List<BackdropLayer> layers = rig.Object("Backdrop").GetComponent<Backdrop>()!.Layers;
        Assert.Equal([BackdropStyle.City, BackdropStyle.Hills], layers.Select(l => l.Style));
        Assert.Equal((-3f, 8f, 4.5f, 0.14f), (layers[0].BaseY, layers[0].Height, layers[0].Wavelength, layers[0].Parallax));
        // A six-digit hex colour loads with alpha 1, while the Hills layer names no WindowColor
        // and must end up with alpha 0.
        Assert.Equal(1f, layers[0].WindowColor.a);
        Assert.Equal(0f, layers[1].WindowColor.a);
    }

    [Theory]
    [InlineData(BackdropStyle.Hills)]
    [InlineData(BackdropStyle.Mountains)]
    [InlineData(BackdropStyle.Trees)]
    [InlineData(BackdropStyle.City)]
    public void Backdrop_outline_stays_within_its_band(BackdropStyle style)
    {
        // The painter fills from the outline down: an outline below the foot or over the top leaves holes or spikes.
        var layer = new BackdropLayer { Style = style, Height = 5f, Wavelength = 3f, Seed = 1.7f };
        float lowest = float.MaxValue, highest = float.MinValue;
        // The step of 0.37 does not divide the wavelength of 3 evenly (about 8.1 steps each), so
        // successive waves are sampled at different points instead of the same few.
        for (float x = -200f; x <= 200f; x += 0.37f)
        {
            float h = layer.OutlineAt(x);
            lowest = MathF.Min(lowest, h);
            highest = MathF.Max(highest, h);
        }
        Assert.InRange(lowest, 0f, 5f);
        Assert.InRange(highest, 0f, 5f);
        // A constant outline would pass both range checks, so the sampled heights must also differ
        // by more than 1 of the 5 allowed.
        Assert.True(highest - lowest > 1f, "a flat outline is no skyline");
    }

    [Fact]
    public void Shipped_scenery_templates_are_drawing_only()
    {
        // Scenery stands in the lane: a collider in it would change how a level plays.
        var rig = new ContentRig(ShippedContentRoot());
        string folder = Path.Combine(ShippedContentRoot(), "templates", "Decor");
        string[] files = Directory.GetFiles(folder, "*.json");
        // With no files the loop would check nothing and the test would pass.
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            string path = "Decor/" + Path.GetFileNameWithoutExtension(file);
            GameObject? decor = rig.Runtime.Instantiate(path, Vec3.zero, Quat.identity);
            Assert.True(decor != null, path + ": " + string.Join("\n", rig.Capture.Errors));
            Assert.Empty(decor!.GetComponentsInChildren<Collider>(true));
            Assert.NotEmpty(decor.GetComponentsInChildren<ShapeRenderer>(true));
        }
        // One rig serves all the templates, so this also catches an error logged by a template
        // that still produced an object.
        Assert.Empty(rig.Capture.Errors);
    }

    /// <summary>
    /// Callers pass no argument, so the compiler fills in the path of this source file and the
    /// search starts from its folder. The test therefore needs the source tree where it was
    /// compiled; if no content root is found, it throws instead of returning null.
    /// </summary>
    private static string ShippedContentRoot([CallerFilePath] string here = "")
        => ContentLibrary.FindContentRoot(Path.GetDirectoryName(here)) ?? throw new DirectoryNotFoundException("no content folder above " + here);
}
