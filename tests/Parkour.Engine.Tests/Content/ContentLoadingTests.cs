/*
 * Checks that sound content becomes the right live objects, with values, references, events and
 * geometry in place. Most tests load the fixture scenes Kinds or Level through a ContentRig and
 * then look objects up by path; the others write a small scene or template into a temporary folder
 * first. The expected numbers mirror the fixture files, so a change to a fixture has to be matched
 * here. Tests that invoke events depend on the order of their steps, because the counters add up
 * from one call to the next.
 */
using Parkour.Engine.Content;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Tests.Content;

public class ContentLoadingTests
{
    /// <summary>
    /// Rounds both numbers to three decimals before comparing, since curve arithmetic in floats may
    /// miss the exact value.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.Equal(expected, actual, 3);

    [Fact]
    public void Every_value_kind_lands_in_its_field()
    {
        var rig = ContentRig.OnFixtures();
        rig.Load("Kinds");
        GameObject go = rig.Object("Probe");
        Assert.Equal("Player", go.Tag);
        Assert.Equal(8, go.Layer);
        Assert.Equal(new Vec3(1, 2, 3), go.Transform.LocalPosition);
        Assert.Equal(new Vec3(2, 2, 2), go.Transform.LocalScale);
        // Rotations are compared by the angle between them, because rounding can shift the
        // components slightly and a quaternion and its negative stand for the same turn.
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), go.Transform.LocalRotation) < 0.01f);

        KindsProbe k = go.GetComponent<KindsProbe>()!;
        Assert.Equal(7.5f, k.Speed);
        Assert.Equal(3, k.Count);
        Assert.True(k.On);
        Assert.Equal("hello", k.Label);
        Assert.Equal(Mood.Angry, k.Mood);
        Assert.Equal(Sides.Left | Sides.Right, k.Sides);
        Assert.Equal(new Vec2(0.5f, -1f), k.Offset);
        Assert.Equal(new Vec3(4, 5, 0), k.Target);
        Assert.True(Quat.Angle(Quat.Euler(0, 0, 45), k.Turn) < 0.01f);
        // Tint is expected in steps of 1/255: 128 / 255 is about 0.502, so it is not equal to the
        // exact 0.5 found in Shade.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 64 / 255f), k.Tint);
        Assert.Equal(new Color(0f, 0.5f, 1f, 1f), k.Shade);
        Assert.Equal(0.25f, k.publicField);
        Assert.Equal(9, k.Counter);
        Assert.False(k.Enabled);
        Assert.Equal(42, k.Untouched);
        Assert.Null(k.Limit);

        // the short form draws straight lines between its points
        Near(5f, k.Ramp!.Evaluate(0.5f));
        Near(10f, k.Ramp.Evaluate(1.5f));
        Near(0f, k.Ramp.Evaluate(-3f));
        Assert.Equal(CurveWrap.Loop, k.Wave!.preWrap);
        Assert.Equal(CurveWrap.PingPong, k.Wave.postWrap);
        // The pairs fit a curve one unit long. Ping-pong after the end mirrors 1.5 back to 0.5,
        // and looping before the start moves -0.75 forward by one length to 0.25.
        Near(k.Wave.Evaluate(0.5f), k.Wave.Evaluate(1.5f));
        Near(k.Wave.Evaluate(0.25f), k.Wave.Evaluate(-0.75f));

        Color mid = k.Fade!.Evaluate(0.5f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), mid);

        Assert.Equal(2, k.Slots.Count);
        Assert.Equal(("Jump", 2f, Mood.Angry), (k.Slots[0].m_Key, k.Slots[0].m_Weight, k.Slots[0].mood));
        Assert.Equal(("Dash", 1f, Mood.Calm), (k.Slots[1].m_Key, k.Slots[1].m_Weight, k.Slots[1].mood));
        Assert.Equal([1f, 2.5f, 4f], k.Steps);
        Assert.Equal((-1f, 1f), (k.Range.min, k.Range.max));
        // A mask has one bit per layer, at the layer's own number, so layers 0 and 8 give 1 + 256
        // = 257.
        Assert.Equal((1 << 0) | (1 << 8), k.Mask);

        // Single also demands that the name occurs exactly once. The object is inactive, yet it
        // still counts among the runtime's objects.
        GameObject sleeper = rig.Runtime.Objects.Single(o => o.Name == "Sleeper");
        Assert.False(sleeper.ActiveSelf);
        Assert.Equal(9, sleeper.Layer);
        // Angles read back from a rotation carry float error, so they are rounded to two decimals
        // before the exact comparison.
        Vec3 e = sleeper.Transform.LocalEulerAngles;
        Assert.Equal(new Vec3(10, 20, 30), new Vec3(MathF.Round(e.x, 2), MathF.Round(e.y, 2), MathF.Round(e.z, 2)));
    }

    [Fact]
    public void References_resolve_to_the_right_objects_and_components()
    {
        var rig = ContentRig.OnFixtures();
        rig.Load("Level");
        GameObject wiring = rig.Object("Wiring");
        LinkProbe link = wiring.GetComponent<LinkProbe>()!;

        Assert.Same(rig.Object("Level/Start/1"), link.Other);
        Assert.Same(rig.Object("Wiring/Hand").Transform, link.Point);
        Assert.Same(wiring.GetComponent<KindsProbe>(), link.Kinds);
        // Box 2 is not an object written out in the scene but one made from a row of Ground's
        // boxes, so a reference can only be resolved once such rows have become objects.
        Assert.Same(rig.Object("Ground/Box 2").GetComponent<BoxCollider>(), link.AnyCollider);
        Assert.Equal([rig.Object("Level/Start/0").Transform, rig.Object("Level/Start/1").Transform], link.Points);
        Assert.True(link.AwakeSawKinds, "Awake ran before the references were set");

        // The field holds the template itself and not an object; a crate appears only when
        // Instantiate is given that template.
        Assert.Equal("Crate", link.Spawn!.Path);
        GameObject crate = rig.Runtime.Instantiate(link.Spawn, new Vec3(1, 1, 0), Quat.identity);
        Assert.NotNull(crate.GetComponent<BoxCollider>());
        Assert.Equal(new Color(0x8B / 255f, 0x5A / 255f, 0x2B / 255f), crate.GetComponent<ShapeRenderer>()!.Color);
    }

    /// <summary>
    /// Checks overridden and inherited values side by side, so a lost override fails here, and so
    /// does one that wipes out its neighbours.
    /// </summary>
    [Fact]
    public void Template_instance_takes_its_overrides_and_keeps_the_rest()
    {
        var rig = ContentRig.OnFixtures();
        rig.Load("Level");
        GameObject bot = rig.Object("Bot");
        Assert.Equal(new Vec3(5, 0, 0), bot.Transform.Position);
        Assert.Equal("Player", bot.Tag);
        Assert.Equal(8, bot.Layer);

        KindsProbe k = bot.GetComponent<KindsProbe>()!;
        Assert.Equal(9f, k.Speed);
        Assert.Equal("runner", k.Label);
        Assert.Equal(100, rig.Object("Bot/Modules/Jump").GetComponent<HitCounter>()!.hits);
        Assert.Equal(Shape.Capsule, rig.Object("Bot/Visual").GetComponent<ShapeRenderer>()!.Shape);

        // the template's own references stay inside this copy of it
        LinkProbe link = bot.GetComponent<LinkProbe>()!;
        Assert.Same(k, link.Kinds);
        Assert.Same(rig.Object("Bot/Modules/Jump").Transform, link.Point);
    }

    [Fact]
    public void Each_copy_of_a_template_wires_to_itself()
    {
        var rig = ContentRig.OnFixtures();
        GameObject a = rig.Runtime.Instantiate("Characters/Runner", Vec3.zero, Quat.identity)!;
        GameObject b = rig.Runtime.Instantiate("Characters/Runner", new Vec3(3, 0, 0), Quat.identity)!;
        Assert.Empty(rig.Capture.Errors);
        Assert.Equal("Runner", a.Name);

        // Only the first copy is pressed. If the two shared a target, or the second copy's
        // listener pointed into the first, the counts of 1 and 0 below would not come out.
        a.GetComponent<LinkProbe>()!.onPress.Invoke();
        Assert.Equal(1, a.Transform.Find("Modules")!.Find("Jump")!.GameObject.GetComponent<HitCounter>()!.hits);
        Assert.Equal(0, b.Transform.Find("Modules")!.Find("Jump")!.GameObject.GetComponent<HitCounter>()!.hits);
        Assert.Same(b.GetComponent<KindsProbe>(), b.GetComponent<LinkProbe>()!.Kinds);
        // Two loads of the same path give the same template object, so a sound template is kept
        // after its first load.
        Assert.Same(rig.Library.LoadTemplate("Characters/Runner"), rig.Library.LoadTemplate("Characters/Runner"));
    }

    [Fact]
    public void Event_wiring_calls_the_named_methods()
    {
        var rig = ContentRig.OnFixtures();
        rig.Load("Level");
        LinkProbe link = rig.Object("Wiring").GetComponent<LinkProbe>()!;
        HitCounter counter = rig.Object("Counter").GetComponent<HitCounter>()!;
        GameObject door = rig.Object("Door");

        Assert.Equal(0, counter.hits);
        // Add raises both hits and total: Hit makes hits 1, and Add(5) makes hits 2 and total 5.
        // The later onScore call passes 3 to Add, which gives hits 3 and total 5 + 3 = 8.
        link.onPress.Invoke();
        Assert.Equal(2, counter.hits);       // Hit, then Add(5)
        Assert.Equal(5, counter.total);
        Assert.Equal("pressed", counter.said);
        Assert.Equal(Mood.Angry, counter.mood);
        Assert.False(door.ActiveSelf);

        link.onScore.Invoke(3);               // the event's own value reaches Add
        Assert.Equal(8, counter.total);

        // the template's listener and the one an override adds both run
        HitCounter jump = rig.Object("Bot/Modules/Jump").GetComponent<HitCounter>()!;
        // Reaches two counters: Jump goes from its loaded 100 to 101, and the scene's Counter, at
        // 3 after the calls above, goes to 4.
        rig.Object("Bot").GetComponent<LinkProbe>()!.onPress.Invoke();
        Assert.Equal(101, jump.hits);
        Assert.Equal(4, counter.hits);
    }

    /// <summary>
    /// A listener whose target is gone is skipped, and the rest of the list still runs: the counter
    /// stays at 0 while the door is closed.
    /// </summary>
    [Fact]
    public void Listener_on_a_destroyed_target_stays_quiet()
    {
        var rig = ContentRig.OnFixtures();
        rig.Load("Level");
        LinkProbe link = rig.Object("Wiring").GetComponent<LinkProbe>()!;
        // Must be fetched before the object is destroyed, as its field is read afterwards to show
        // that no method ran on it.
        HitCounter counter = rig.Object("Counter").GetComponent<HitCounter>()!;
        rig.Runtime.DestroyImmediate(rig.Object("Counter"));
        link.onPress.Invoke();
        Assert.Equal(0, counter.hits);
        Assert.False(rig.Object("Door").ActiveSelf);
    }

    [Fact]
    public void Box_rows_expand_to_static_boxes()
    {
        var rig = ContentRig.OnFixtures();
        rig.Load("Level");
        // A row gives left, bottom, width and height, while an object stands at its centre. Box 1
        // covers x 0 to 10 and y -1 to 0, hence the centre (5, -0.5); OneWay covers x 20 to 23 and
        // y 2 to 2.5, hence (21.5, 2.25).
        var expected = new[]
        {
            ("Box 1", new Vec3(5, -0.5f, 0), new Vec3(10, 1, 3), "#445566", 0),
            ("Box 2", new Vec3(14, 1, 1), new Vec3(4, 2, 5), "#445566", 0),
            ("OneWay", new Vec3(21.5f, 2.25f, 0), new Vec3(3, 0.5f, 3), "#FF0000", 8),
        };
        GameObject ground = rig.Object("Ground");
        // Equal counts rule out extra children, which the loop alone would miss; the loop also
        // relies on the children keeping the order of the rows.
        Assert.Equal(expected.Length, ground.Transform.ChildCount);
        for (int i = 0; i < expected.Length; i++)
        {
            var (name, centre, size, hex, layer) = expected[i];
            GameObject box = ground.Transform.GetChild(i).GameObject;
            Assert.Equal(name, box.Name);
            Assert.Equal(centre, box.Transform.Position);
            Assert.Equal(layer, box.Layer);
            Assert.Equal(size, box.GetComponent<BoxCollider>()!.Size);
            ShapeRenderer shape = box.GetComponent<ShapeRenderer>()!;
            Assert.Equal(size, shape.Size);
            Assert.True(Color.TryParseHex(hex, out Color c));
            Assert.Equal(c, shape.Color);
            // Having no Rigidbody is what makes the box static.
            Assert.Null(box.GetComponent<Rigidbody>());
        }
    }

    [Fact]
    public void Tile_block_merges_into_few_boxes_that_collide()
    {
        var rig = ContentRig.OnFixtures();
        rig.Load("Level");
        // rows "....^^" / "##..##" / "######" with cells of 2, bottom row on the origin
        var boxes = rig.Object("Blocks").Transform.Children
            .Select(t => (t.Position, t.GameObject.GetComponent<BoxCollider>()!.Size, t.GameObject.Layer))
            .OrderBy(b => b.Position.x).ThenBy(b => b.Position.y).ToList();
        // Twelve filled cells become four boxes. The block starts at x = 100, so the left pillar,
        // two cells of 2 each way, covers x 100 to 104 and y 0 to 4, with its centre at (102, 2).
        // The spikes stand in the third row, y 4 to 6. They share x = 110 with the right pillar,
        // so the sort by y decides which of the two comes first.
        var expected = new List<(Vec3, Vec3, int)>
        {
            (new Vec3(102, 2, 0), new Vec3(4, 4, 1), 0),     // left pillar, two rows
            (new Vec3(106, 1, 0), new Vec3(4, 2, 1), 0),     // the floor between
            (new Vec3(110, 2, 0), new Vec3(4, 4, 1), 0),     // right pillar
            (new Vec3(110, 5, 0), new Vec3(4, 2, 0.5f), 8),  // spikes on top
        };
        Assert.Equal(expected.Count, boxes.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].Item1, boxes[i].Position);
            Assert.Equal(expected[i].Item2, boxes[i].Size);
            Assert.Equal(expected[i].Item3, boxes[i].Layer);
        }

        rig.Runtime.Frame(0.02f);
        // The ray starts at y = 10 over the lower floor, whose top is at y = 2, so it must hit
        // after 8 units.
        Assert.True(rig.Runtime.Physics.Raycast(new Vec3(106, 10, 0), new Vec3(0, -1, 0), out CastHit hit, 20f));
        Assert.Equal(8f, hit.distance, 2);
    }

    [Fact]
    public void Template_field_may_name_a_template_made_in_code()
    {
        using var content = new TempContent();
        content.Scene("S", """{ "objects": [ { "name": "A", "components": [ { "type": "LinkProbe", "m_Spawn": { "template": "Joystick" } } ] } ] }""");
        var rig = new ContentRig(content.Root);
        var joystick = new CodeTemplate("Joystick", root => root.AddComponent<HitCounter>());
        rig.Runtime.Resources.Register(joystick);
        // Has to be set before the scene is loaded, because m_Spawn is resolved during the load
        // and no file named Joystick exists for it.
        rig.Library.CodeTemplates = rig.Runtime.Resources;
        rig.Load("S");
        Assert.Same(joystick, rig.Object("A").GetComponent<LinkProbe>()!.Spawn);
    }

    [Fact]
    public void Content_folder_is_found_above_the_program()
    {
        using var content = new TempContent();
        // Three levels below the folder that holds the content, so the search has to climb to find
        // it.
        string deep = Path.Combine(content.Base, "bin", "Debug", "net10.0");
        Directory.CreateDirectory(deep);
        Assert.Equal(content.Root, ContentLibrary.FindContentRoot(deep));
        // a content folder without scenes is something else
        Directory.Delete(Path.Combine(content.Root, "scenes"));
        // Deleting without the recursive flag works only on an empty folder, so this test must not
        // write a scene. The result is only required to differ, which leaves open whether the
        // search finds another content folder higher up.
        Assert.NotEqual(content.Root, ContentLibrary.FindContentRoot(deep));
    }

    [Fact]
    public void Tile_legend_can_place_a_template_in_every_cell()
    {
        using var content = new TempContent();
        content.Template("Star", """{ "components": [ { "type": "HitCounter" } ] }""");
        content.Scene("S", """
            { "objects": [ { "name": "Row", "position": [10, 0],
                "tiles": { "rows": ["*..*", "####"], "legend": { "#": {}, "*": { "instance": "Star", "z": -1 } } } } ] }
            """);
        var rig = new ContentRig(content.Root);
        rig.Load("S");
        // Cells are one unit wide and the bottom row starts at the object's position (10, 0). The
        // stars stand in columns 0 and 3 of the upper row, so their centres are at x 10.5 and 13.5
        // and y 1.5, with z taken from the legend.
        var children = rig.Object("Row").Transform.Children.Select(t => t.GameObject).ToList();
        var stars = children.Where(c => c.GetComponent<HitCounter>() != null).Select(c => c.Transform.Position).ToList();
        Assert.Equal([new Vec3(10.5f, 1.5f, -1), new Vec3(13.5f, 1.5f, -1)], stars);
        // The four '#' cells merge into one box from x 10 to 14, while the stars stay separate,
        // one template instance for each cell.
        GameObject floor = Assert.Single(children, c => c.GetComponent<BoxCollider>() != null);
        Assert.Equal(new Vec3(12, 0.5f, 0), floor.Transform.Position);
        Assert.Equal(new Vec3(4, 1, 1), floor.GetComponent<BoxCollider>()!.Size);
    }
}
