/*
 * Builds small scenes in a Runtime and reads back the RenderList, so drawing is checked without a
 * window. Scene makes the runtime, with or without a camera, Shape adds boxes to it, and Build
 * fills the list with the kinds from WorldDrawers.Create. The list is a snapshot: after an object
 * moves, it must be built again before its poses are read. World items are looked up by pass,
 * while the interface has its own list, Ui.
 */
using Parkour.Desktop.Drawing;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using ECamera = Parkour.Engine.Rendering.Camera;

namespace Parkour.Desktop.Tests;

/// <summary>What a frame draws, worked out headless: which items, in which pass and order, at which pose.</summary>
public class RenderListTests
{
    private const float Aspect = 16f / 9f;

    /// <summary>
    /// The camera sits at z = -10 and looks towards larger z, so an item with a greater z is
    /// farther away. Without a camera the list has no view to draw the world from.
    /// </summary>
    private static (Runtime rt, RenderList list) Scene(bool camera = true)
    {
        var rt = new Runtime();
        if (camera)
        {
            GameObject eye = rt.CreateObject("Main Camera");
            eye.Transform.Position = new Vec3(0f, 0f, -10f);
            eye.AddComponent<ECamera>().OrthographicSize = 5f;
        }
        return (rt, new RenderList());
    }

    private static ShapeRenderer Shape(Runtime rt, string name, Vec3 at, float alpha = 1f, int sortOrder = 0)
    {
        GameObject go = rt.CreateObject(name);
        go.Transform.Position = at;
        ShapeRenderer s = go.AddComponent<ShapeRenderer>();
        s.Color = new Color(1f, 1f, 1f, alpha);
        s.SortOrder = sortOrder;
        return s;
    }

    private static void Build(Runtime rt, RenderList list) => list.Build(rt, WorldDrawers.Create(), Aspect, UILayout.ReferenceSize);

    private static string[] Names(RenderList list, RenderPass pass) => list[pass].Select(i => i.Source.Name).ToArray();

    [Fact]
    public void Items_go_to_their_pass_in_drawing_order_and_what_the_camera_cannot_see_is_left_out()
    {
        (Runtime rt, RenderList list) = Scene();
        Shape(rt, "Ground", new Vec3(0f, -3f, 0f));
        Shape(rt, "Far ghost", new Vec3(1f, 0f, 5f), alpha: 0.5f);
        // Distances from the camera: the far ghost 15, the two ties 12, this one 9. The expected
        // order is therefore far to near, so that nearer see-through shapes blend over farther
        // ones.
        Shape(rt, "Near ghost", new Vec3(2f, 0f, -1f), alpha: 0.5f);
        // Both ties stand at the same place, so only the sort order can part them: the lower one
        // is drawn first.
        Shape(rt, "Tie low", new Vec3(3f, 0f, 2f), alpha: 0.5f, sortOrder: 1);
        Shape(rt, "Tie high", new Vec3(3f, 0f, 2f), alpha: 0.5f, sortOrder: 3);
        Shape(rt, "Invisible", Vec3.zero, alpha: 0f);
        // Even if the camera's size of 5 is half the view's height, the view reaches only 5 * 16 /
        // 9, about 8.9 units, to each side.
        Shape(rt, "Off screen", new Vec3(40f, 0f, 0f));
        Shape(rt, "Switched off", Vec3.zero).Enabled = false;
        GameObject runner = rt.CreateObject("Runner");
        runner.AddComponent<SpriteRenderer>();
        rt.CreateObject("Laser").AddComponent<LineRenderer>();
        rt.CreateObject("Dust").AddComponent<ParticleBurst>();
        rt.CreateObject("Label").AddComponent<TextMesh>().Text = "GO";
        // A text mesh with no text set has nothing to draw, so it must be missing from the
        // WorldText pass.
        rt.CreateObject("Blank").AddComponent<TextMesh>();
        // Created after the runner yet expected before it: the order of the kinds comes first, and
        // creation order counts only within one kind.
        Shape(rt, "Late box", new Vec3(-2f, 1f, 0f));

        Build(rt, list);

        // Solid shapes first, then sprites, each in creation order; the sprite kind draws after the shape kind.
        Assert.Equal(new[] { "Ground", "Late box", "Runner" }, Names(list, RenderPass.Opaque));
        Assert.Equal(new[] { "Far ghost", "Tie low", "Tie high", "Near ghost" }, Names(list, RenderPass.Translucent));
        Assert.Equal(new[] { "Laser", "Dust" }, Names(list, RenderPass.Overlay));
        Assert.Equal(new[] { "Label" }, Names(list, RenderPass.WorldText));
        Assert.IsType<SpriteDrawer>(list[RenderPass.Opaque][2].Kind);
    }

    [Fact]
    public void An_item_is_drawn_at_its_objects_world_pose_of_this_frame()
    {
        (Runtime rt, RenderList list) = Scene();
        GameObject parent = rt.CreateObject("Lift");
        parent.Transform.Position = new Vec3(1f, 2f, 0f);
        parent.Transform.LocalScale = new Vec3(2f, 2f, 2f);
        ShapeRenderer box = Shape(rt, "Box", Vec3.zero);
        box.Transform.SetParent(parent.Transform, worldPositionStays: false);
        box.Transform.LocalPosition = new Vec3(0.5f, 0f, 0f);

        Build(rt, list);
        RenderItem item = Assert.Single(list[RenderPass.Opaque]);
        // The local offset is scaled by the parent before it is added: 1 + 0.5 * 2 = 2 in x, and 2
        // + 0 = 2 in y.
        Assert.Equal(new Vec3(2f, 2f, 0f), item.Pose.Position);
        Assert.Equal(new Vec3(2f, 2f, 2f), item.Pose.Scale);
        Assert.Equal(new System.Numerics.Vector3(2f, 2f, 0f), item.Pose.World.Translation);
        Assert.Equal(2f, item.Pose.World.M11, 4);

        parent.Transform.Position = new Vec3(3f, 2f, 0f);
        // The same list is built a second time. Assert.Single shows that the first build's item is
        // gone, and the box has followed its parent: 3 + 0.5 * 2 = 4.
        Build(rt, list);
        Assert.Equal(new Vec3(4f, 2f, 0f), Assert.Single(list[RenderPass.Opaque]).Pose.Position);
    }

    [Fact]
    public void Without_a_camera_the_world_is_not_drawn_but_the_interface_is()
    {
        (Runtime rt, RenderList list) = Scene(camera: false);
        Shape(rt, "Ground", Vec3.zero);
        GameObject canvas = rt.CreateObject("Menu");
        canvas.AddComponent<UICanvas>();
        canvas.AddComponent<UIPanel>();

        Build(rt, list);

        Assert.Null(list.Camera);
        // Goes through the enum's values, so a pass added later is covered too.
        Assert.All(Enum.GetValues<RenderPass>(), p => Assert.Empty(list[p]));
        Assert.Single(list.Ui);
    }
}
