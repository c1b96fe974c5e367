using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Tests.Physics;

/// <summary>Casts and overlaps against small hand-measured scenes.</summary>
public class QueryTests
{
    private const float Tol = 1e-3f;

    private readonly Runtime m_Rt = new();
    private readonly List<CastHit> m_Hits = new();

    private BoxCollider Box(Vec3 center, Vec3 size, float zDegrees = 0f, int layer = 0, bool trigger = false)
    {
        GameObject go = m_Rt.CreateObject("box");
        go.Layer = layer;
        go.Transform.Position = center;
        go.Transform.Rotation = Quat.Euler(0f, 0f, zDegrees);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    private static void Near(Vec3 expected, Vec3 actual, float tol = Tol)
        => Assert.True((expected - actual).magnitude < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Capsule_swept_into_wall_stops_at_its_face_with_the_wall_normal()
    {
        BoxCollider wall = Box(new Vec3(3f, 1f, 0f), new Vec3(1f, 4f, 1f)); // left face at x = 2.5
        int n = m_Rt.Physics.CapsuleCastAll(new Vec3(0f, 0.5f, 0f), new Vec3(0f, 1.5f, 0f), 0.25f, Vec3.right, 5f, m_Hits);

        Assert.Equal(1, n);
        CastHit hit = m_Hits[0];
        Assert.Same(wall, hit.collider);
        Assert.Equal(2.25f, hit.distance, Tol);
        Near(Vec3.left, hit.normal);
        Assert.Equal(2.5f, hit.point.x, Tol);
        Assert.InRange(hit.point.y, 0.5f - Tol, 1.5f + Tol);
        Assert.Same(wall.Transform, hit.transform);

        // Too short to arrive: nothing.
        Assert.False(m_Rt.Physics.CapsuleCast(new Vec3(0f, 0.5f, 0f), new Vec3(0f, 1.5f, 0f), 0.25f, Vec3.right, out _, 2.2f));
    }

    [Fact]
    public void Sphere_cast_onto_thirty_degree_slope_gives_the_slope_normal()
    {
        Box(Vec3.zero, new Vec3(10f, 1f, 1f), 30f);
        Assert.True(m_Rt.Physics.SphereCast(new Vec3(0f, 5f, 0f), 0.5f, Vec3.down, out CastHit hit, 10f));

        var n = new Vec3(-0.5f, MathF.Sqrt(3f) / 2f, 0f);
        Near(n, hit.normal);
        // The top face is the plane n·x = 0.5; the centre stops one radius above it.
        float centreY = 1f / n.y;
        Assert.Equal(5f - centreY, hit.distance, Tol);
        Near(new Vec3(0f, centreY, 0f) - n * 0.5f, hit.point);
    }

    [Theory]
    // sphere passing over a box edge: touches the edge, normal points from the edge to the centre
    [InlineData(-3f, 1.3f, 1.6f, -0.8f, 0.6f)]
    // sphere square onto the face
    [InlineData(-3f, 0.2f, 1.5f, -1f, 0f)]
    public void SphereAgainstBoxEdgesAndFaces(float x, float y, float distance, float nx, float ny)
    {
        Box(Vec3.zero, new Vec3(2f, 2f, 2f));
        Assert.True(m_Rt.Physics.SphereCast(new Vec3(x, y, 0f), 0.5f, Vec3.right, out CastHit hit, 10f));
        Assert.Equal(distance, hit.distance, Tol);
        Near(new Vec3(nx, ny, 0f), hit.normal);
    }

    [Fact]
    public void Lying_capsule_lands_on_a_narrow_box_with_its_side()
    {
        // The capsule's end spheres pass either side of the box; only the side between them can touch it.
        Box(Vec3.zero, Vec3.one);
        Assert.True(m_Rt.Physics.CapsuleCast(new Vec3(-2f, 3f, 0f), new Vec3(2f, 3f, 0f), 0.5f, Vec3.down, out CastHit hit, 10f));
        Assert.Equal(2f, hit.distance, Tol);
        Near(Vec3.up, hit.normal);
        Assert.Equal(0.5f, hit.point.y, Tol);
        Assert.InRange(hit.point.x, -0.5f - Tol, 0.5f + Tol);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(640.37f, 0.13f)]
    [InlineData(-123.456f, 7.891f)]
    public void Runner_sliding_over_a_seam_between_ground_boxes_meets_no_wall(float x, float top)
    {
        // Two ground strips side by side; the capsule rests exactly on them and slides across the seam.
        Box(new Vec3(x - 0.8f, top - 0.5f, 0f), new Vec3(1.6f, 1f, 4f));
        Box(new Vec3(x + 0.8f, top - 0.5f, 0f), new Vec3(1.6f, 1f, 4f));
        for (int i = 0; i < 20; i++)
        {
            var p1 = new Vec3(x - 1f + i * 0.01f, top + 0.25f, 0f);
            int n = m_Rt.Physics.CapsuleCastAll(p1, p1 + Vec3.up, 0.25f, Vec3.right, 1.5f, m_Hits);
            foreach (CastHit h in m_Hits)
                Assert.True(Vec3.Dot(h.normal, Vec3.right) > -1e-3f || h.distance == 0f,
                    $"blocked at {h.distance} by normal {h.normal} starting at {p1}");
            _ = n;
        }
    }

    [Fact]
    public void Ray_hits_a_rotated_box_on_its_tilted_face()
    {
        Box(Vec3.zero, new Vec3(2f, 2f, 2f), 45f);
        Assert.True(m_Rt.Physics.Raycast(new Vec3(-5f, 0.5f, 0f), Vec3.right, out CastHit hit));
        float s = MathF.Sqrt(0.5f);
        Near(new Vec3(-s, s, 0f), hit.normal);
        float x = (0.5f * s - 1f) / s; // on the face -s·x + s·y = 1
        Assert.Equal(x + 5f, hit.distance, Tol);
        Near(new Vec3(x, 0.5f, 0f), hit.point);
    }

    [Fact]
    public void Ray_starting_inside_a_box_skips_it_but_sees_the_next_one()
    {
        Box(Vec3.zero, new Vec3(2f, 2f, 2f));
        BoxCollider far = Box(new Vec3(5f, 0f, 0f), new Vec3(2f, 2f, 2f));

        Assert.True(m_Rt.Physics.Raycast(Vec3.zero, Vec3.right, out CastHit hit, 20f));
        Assert.Same(far, hit.collider);
        Assert.Equal(4f, hit.distance, Tol);
        Assert.Equal(1, m_Rt.Physics.RaycastAll(Vec3.zero, Vec3.right, 20f, m_Hits));
    }

    [Fact]
    public void Ray_starting_inside_sphere_or_capsule_skips_it()
    {
        var s = m_Rt.CreateObject("s").AddComponent<SphereCollider>();
        var c = m_Rt.CreateObject("c").AddComponent<CapsuleCollider>();
        c.Transform.Position = new Vec3(4f, 0f, 0f);
        Assert.Equal(1, m_Rt.Physics.RaycastAll(Vec3.zero, Vec3.right, 20f, m_Hits));
        Assert.Same(c, m_Hits[0].collider);
        Assert.Equal(3.5f, m_Hits[0].distance, Tol);
        Assert.Equal(0, m_Rt.Physics.RaycastAll(new Vec3(4f, 0.9f, 0f), Vec3.down, 0.5f, m_Hits));
        _ = s;
    }

    [Fact]
    public void Overlapping_start_is_reported_at_zero_against_the_sweep()
    {
        BoxCollider inside = Box(new Vec3(0f, 1f, 0f), new Vec3(0.4f, 0.4f, 1f));
        BoxCollider ahead = Box(new Vec3(4f, 1f, 0f), new Vec3(1f, 4f, 1f));
        SphereCollider ball = m_Rt.CreateObject("ball").AddComponent<SphereCollider>();
        ball.Transform.Position = new Vec3(0f, 2.2f, 0f); // touches the capsule's upper sphere deeply

        var dir = new Vec3(1f, 0f, 0f);
        int n = m_Rt.Physics.CapsuleCastAll(new Vec3(0f, 0.5f, 0f), new Vec3(0f, 1.5f, 0f), 0.25f, dir, 10f, m_Hits);
        Assert.Equal(3, n);
        foreach (CastHit h in m_Hits)
        {
            if (h.collider == ahead)
            {
                Assert.Equal(3.25f, h.distance, Tol);
                continue;
            }
            Assert.True(h.collider == inside || h.collider == ball);
            Assert.Equal(0f, h.distance);
            Near(-dir, h.normal);
        }

        // The nearest of them comes out of the single-hit cast.
        Assert.True(m_Rt.Physics.CapsuleCast(new Vec3(0f, 0.5f, 0f), new Vec3(0f, 1.5f, 0f), 0.25f, dir, out CastHit first, 10f));
        Assert.Equal(0f, first.distance);
    }

    [Fact]
    public void Sweeps_against_spheres_and_capsules()
    {
        SphereCollider ball = m_Rt.CreateObject("ball").AddComponent<SphereCollider>();
        ball.Transform.Position = new Vec3(3f, 0f, 0f);
        Assert.True(m_Rt.Physics.SphereCast(new Vec3(0f, 0.6f, 0f), 0.5f, Vec3.right, out CastHit hit, 10f));
        // centres one radius sum (1) apart: dx = sqrt(1 - 0.36) = 0.8
        Assert.Equal(3f - 0.8f, hit.distance, Tol);
        Near(new Vec3(-0.8f, 0.6f, 0f), hit.normal);
        Near(new Vec3(3f, 0f, 0f) + new Vec3(-0.8f, 0.6f, 0f) * 0.5f, hit.point);

        // A horizontal capsule lowered onto a lying capsule, crossing it at right angles.
        ball.Enabled = false;
        CapsuleCollider log = m_Rt.CreateObject("log").AddComponent<CapsuleCollider>();
        log.Direction = 2;
        log.Height = 4f;
        log.Radius = 0.5f;
        Assert.True(m_Rt.Physics.CapsuleCast(new Vec3(-1f, 3f, 0f), new Vec3(1f, 3f, 0f), 0.25f, Vec3.down, out hit, 10f));
        Assert.Same(log, hit.collider);
        Assert.Equal(3f - 0.75f, hit.distance, Tol);
        Near(Vec3.up, hit.normal);
        Near(new Vec3(0f, 0.5f, 0f), hit.point);
    }

    [Fact]
    public void Layer_masks_and_triggers_filter_every_query()
    {
        BoxCollider onDefault = Box(new Vec3(2f, 0f, 0f), Vec3.one);
        BoxCollider onEight = Box(new Vec3(4f, 0f, 0f), Vec3.one, layer: 8);
        BoxCollider trigger = Box(new Vec3(6f, 0f, 0f), Vec3.one, trigger: true);
        PhysicsWorld ph = m_Rt.Physics;

        Assert.Equal(2, ph.SphereCastAll(Vec3.zero, 0.1f, Vec3.right, 10f, m_Hits));
        Assert.Equal(3, ph.SphereCastAll(Vec3.zero, 0.1f, Vec3.right, 10f, m_Hits, triggers: QueryTriggers.Collide));
        Assert.Equal(1, ph.SphereCastAll(Vec3.zero, 0.1f, Vec3.right, 10f, m_Hits, 1 << 8));
        Assert.Same(onEight, m_Hits[0].collider);
        Assert.False(ph.Raycast(Vec3.zero, Vec3.right, out _, 10f, 1 << 3));

        var found = new List<Collider>();
        Assert.Equal(1, ph.OverlapSphere(new Vec3(5f, 0f, 0f), 1.2f, found));
        Assert.Same(onEight, found[0]);
        Assert.Equal(2, ph.OverlapSphere(new Vec3(5f, 0f, 0f), 1.2f, found, triggers: QueryTriggers.Collide));
        Assert.False(ph.CheckSphere(new Vec3(5f, 0f, 0f), 1.2f, ~(1 << 8)));

        // The layer is read live: moving an object to another layer changes what queries see at once.
        onDefault.GameObject.Layer = 8;
        Assert.Equal(2, ph.SphereCastAll(Vec3.zero, 0.1f, Vec3.right, 10f, m_Hits, 1 << 8));
        _ = trigger;
    }

    [Fact]
    public void Default_ray_mask_leaves_out_ignore_raycast()
    {
        Box(new Vec3(2f, 0f, 0f), Vec3.one, layer: Layers.IgnoreRaycast);
        BoxCollider behind = Box(new Vec3(4f, 0f, 0f), Vec3.one);
        Assert.True(m_Rt.Physics.Raycast(Vec3.zero, Vec3.right, out CastHit hit));
        Assert.Same(behind, hit.collider);
        Assert.Equal(2, m_Rt.Physics.RaycastAll(Vec3.zero, Vec3.right, 10f, m_Hits, Layers.AllMask));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(float.NaN, 0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, float.NaN)]
    [InlineData(1f, 0f, 0f, -1f)]
    [InlineData(float.PositiveInfinity, 0f, 0f, 1f)]
    public void Invalid_directions_or_distances_give_no_hits(float dx, float dy, float dz, float maxDistance)
    {
        Box(new Vec3(0.5f, 0f, 0f), Vec3.one); // overlaps every start below
        var dir = new Vec3(dx, dy, dz);
        Assert.Equal(0, m_Rt.Physics.CapsuleCastAll(Vec3.zero, Vec3.up, 0.25f, dir, maxDistance, m_Hits));
        Assert.False(m_Rt.Physics.SphereCast(Vec3.zero, 0.25f, dir, out _, maxDistance));
        Assert.False(m_Rt.Physics.Raycast(new Vec3(-2f, 0f, 0f), dir, out _, maxDistance));
    }

    [Fact]
    public void A_collider_moved_to_another_parent_follows_the_new_one_and_a_destroyed_one_stops_counting()
    {
        GameObject cart = m_Rt.CreateObject("cart");
        GameObject lift = m_Rt.CreateObject("lift");
        GameObject holder = m_Rt.CreateObject("holder", cart.Transform);
        GameObject crate = m_Rt.CreateObject("crate", holder.Transform);
        crate.AddComponent<BoxCollider>();
        GameObject decor = m_Rt.CreateObject("decor", lift.Transform); // nothing to collide below it

        holder.Transform.SetParent(lift.Transform, true);
        cart.Transform.Position = new Vec3(10f, 0f, 0f);
        Assert.True(m_Rt.Physics.Raycast(new Vec3(0f, 5f, 0f), Vec3.down, out CastHit hit));
        Assert.Equal("crate", hit.collider.Name);

        lift.Transform.Position = new Vec3(0f, 2f, 0f);
        decor.Transform.LocalPosition = new Vec3(3f, 0f, 0f);
        Assert.True(m_Rt.Physics.Raycast(new Vec3(0f, 5f, 0f), Vec3.down, out hit));
        Assert.Equal(2.5f, hit.distance, Tol);

        // Gone with its holder: a new crate under the cart is found where the cart takes it.
        m_Rt.DestroyImmediate(holder);
        Assert.False(m_Rt.Physics.Raycast(new Vec3(0f, 5f, 0f), Vec3.down, out _));
        GameObject other = m_Rt.CreateObject("other", cart.Transform);
        other.AddComponent<BoxCollider>();
        cart.Transform.Position = new Vec3(0f, -1f, 0f);
        Assert.True(m_Rt.Physics.Raycast(new Vec3(0f, 5f, 0f), Vec3.down, out hit));
        Assert.Equal("other", hit.collider.Name);
        Assert.Equal(5.5f, hit.distance, Tol);
    }

    [Fact]
    public void The_same_probe_repeated_sees_every_collider_added_moved_or_destroyed_in_between()
    {
        var found = new List<Collider>();
        var at = new Vec3(1f, 0.5f, 0f);
        string Probe()
        {
            m_Rt.Physics.OverlapSphere(at, 0.2f, found);
            return string.Join(",", found.Select(c => c.Name).Order());
        }
        BoxCollider a = Box(at, Vec3.one);
        a.GameObject.Name = "a";
        Assert.Equal("a", Probe());
        Assert.Equal("a", Probe());

        BoxCollider b = Box(at + new Vec3(0.3f, 0f, 0f), Vec3.one);
        b.GameObject.Name = "b";
        Assert.Equal("a,b", Probe());

        a.Transform.Position = at + new Vec3(0.1f, 0f, 0f); // within its padding: stays in its cells
        Assert.Equal("a,b", Probe());
        a.Transform.Position = new Vec3(100f, 0f, 0f);
        Assert.Equal("b", Probe());
        // Other probes in between push the repeat out of what is remembered.
        for (int i = 0; i < 12; i++) m_Rt.Physics.OverlapSphere(new Vec3(20f * i, 50f, 0f), 0.5f, found);
        Assert.Equal("b", Probe());
        a.Transform.Position = at;
        Assert.Equal("a,b", Probe());

        m_Rt.DestroyImmediate(b.GameObject);
        Assert.Equal("a", Probe());
    }

    [Fact]
    public void A_remembered_answer_lists_colliders_in_the_order_a_new_walk_would_after_they_move_between_cells()
    {
        var found = new List<Collider>();
        string Probe()
        {
            // One probe over a band of 6 x 2 x 2 cells: its answer lists the colliders in the order the cells are walked.
            m_Rt.Physics.OverlapCapsule(new Vec3(0f, 8f, 0f), new Vec3(16f, 8f, 0f), 3.9f, found);
            return string.Join(",", found.Select(c => c.Name));
        }
        string Fresh()
        {
            for (int i = 0; i < 12; i++) m_Rt.Physics.OverlapSphere(new Vec3(40f * i + 100f, 50f, 0f), 0.5f, found);
            return Probe();
        }
        var random = new Random(7);
        Vec3 Somewhere() => new((float)random.NextDouble() * 16f, 5f + (float)random.NextDouble() * 6f, 0f);
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 12; i++)
        {
            boxes.Add(Box(Somewhere(), new Vec3(0.5f, 0.5f, 1f)));
            boxes[i].GameObject.Name = "b" + i;
        }
        Assert.Equal(12, Probe().Split(',').Length);

        for (int round = 0; round < 300; round++)
        {
            Probe(); // remembered from here on
            BoxCollider box = boxes[random.Next(boxes.Count)];
            switch (random.Next(5))
            {
                case 0: box.Transform.Position += new Vec3(0.1f, 0f, 0f); break; // within its padding
                case 1: box.Transform.Position = new Vec3(200f, 0f, 0f); break; // out of the band
                case 2: box.Enabled = !box.Enabled; break;
                default: box.Transform.Position = Somewhere(); break; // into other cells
            }
            string remembered = Probe();
            Assert.Equal(Fresh(), remembered);
        }
    }

    // An overlap stops measuring a shape at the first distance it finds below the radius: whether it counts a shape must
    // still follow the distance to it, here taken apart from the queries as the least distance over many points of the
    // segment (each to the shape's closest point), for turned and unturned boxes, a ball, a capsule and a mesh.
    [Fact]
    public void Overlaps_count_a_shape_exactly_when_the_segment_comes_nearer_than_the_radius()
    {
        var shapes = new List<Collider>
        {
            Box(new Vec3(0f, 0f, 0f), new Vec3(2f, 1f, 1.5f)),
            Box(new Vec3(6f, 0f, 0f), new Vec3(1f, 3f, 1f), 35f),
        };
        GameObject ball = m_Rt.CreateObject("ball");
        ball.Transform.Position = new Vec3(12f, 0f, 0f);
        shapes.Add(ball.AddComponent<SphereCollider>());
        GameObject pill = m_Rt.CreateObject("pill");
        pill.Transform.Position = new Vec3(18f, 0f, 0f);
        pill.Transform.Rotation = Quat.Euler(0f, 0f, 60f);
        shapes.Add(pill.AddComponent<CapsuleCollider>());
        var ramp = m_Rt.CreateObject("ramp").AddComponent<MeshCollider>();
        ramp.Vertices = [new Vec3(-1f, 0f, -1f), new Vec3(1f, 0.5f, -1f), new Vec3(1f, 0.5f, 1f), new Vec3(-1f, 0f, 1f)];
        ramp.Triangles = [0, 2, 1, 0, 3, 2];
        ramp.Transform.Position = new Vec3(24f, 0f, 0f);
        shapes.Add(ramp);

        var random = new Random(11);
        var found = new List<Collider>();
        int near = 0, far = 0;
        for (int i = 0; i < 1500; i++)
        {
            Collider shape = shapes[i % shapes.Count];
            Vec3 centre = shape.Transform.Position;
            Vec3 Around() => centre + new Vec3((float)random.NextDouble() * 6f - 3f, (float)random.NextDouble() * 6f - 3f,
                (float)random.NextDouble() * 3f - 1.5f);
            Vec3 a = Around(), b = i % 3 == 0 ? a : Around();
            float radius = 0.05f + (float)random.NextDouble() * 1.5f;
            float least = float.PositiveInfinity;
            for (int k = 0; k <= 400; k++)
            {
                Vec3 point = Vec3.Lerp(a, b, k / 400f);
                least = MathF.Min(least, (point - shape.ClosestPoint(point)).magnitude);
            }
            if (MathF.Abs(least - radius) < 0.02f) continue; // too near the radius for the sampled distance to tell
            bool counted = m_Rt.Physics.OverlapCapsule(a, b, radius, found) > 0 && found.Contains(shape);
            Assert.True(counted == least < radius, $"{shape.Name}: segment {a}–{b}, radius {radius}, distance about {least}");
            if (counted) near++;
            else far++;
        }
        Assert.True(near > 200 && far > 200, $"{near} near, {far} far");
    }

    // A collider that outgrows its padding is filed again at the end of its cells, even when its cells stay the same
    // (a runner crossing a cell): after whatever joined them since, and where it was when nothing did.
    [Fact]
    public void A_collider_leaving_its_padding_within_its_cells_is_met_after_those_that_joined_them_since()
    {
        var found = new List<Collider>();
        string Probe()
        {
            m_Rt.Physics.OverlapSphere(new Vec3(2f, 2f, 0f), 1.9f, found);
            return string.Join(",", found.Select(c => c.Name));
        }
        BoxCollider a = Box(new Vec3(1f, 1f, 0f), new Vec3(0.5f, 0.5f, 0.5f));
        a.GameObject.Name = "a";
        Assert.Equal("a", Probe());
        BoxCollider b = Box(new Vec3(3f, 1f, 0f), new Vec3(0.5f, 0.5f, 0.5f));
        b.GameObject.Name = "b";
        Assert.Equal("a,b", Probe());

        a.Transform.Position += new Vec3(0.1f, 0f, 0f); // within its padding: filed where it is
        Assert.Equal("a,b", Probe());
        a.Transform.Position += new Vec3(0.6f, 0f, 0f); // out of it, same cell: after b now
        Assert.Equal("b,a", Probe());
        a.Transform.Position += new Vec3(0.6f, 0f, 0f); // out of it again, already last
        Assert.Equal("b,a", Probe());
        b.Transform.Position += new Vec3(0.8f, 0f, 0f);
        Assert.Equal("a,b", Probe());
        for (int i = 0; i < 5; i++) a.Transform.Position += new Vec3(-0.3f, 0.2f, 0f); // several padded boxes later, still found
        Assert.Equal("b,a", Probe());
        Assert.True(m_Rt.Physics.CheckSphere(a.Transform.Position, 0.1f));
    }

    [Fact]
    public void A_collider_moved_past_its_padding_within_its_cells_is_met_after_the_others_there_as_on_any_move()
    {
        var found = new List<Collider>();
        string Probe(float y)
        {
            m_Rt.Physics.OverlapSphere(new Vec3(1.5f, y, 0f), 1.5f, found);
            return string.Join(",", found.Select(c => c.Name));
        }
        string Remembered() => Probe(1f);
        string Fresh() => Probe(2.6f); // a walk over other cells, so walked anew after the one above
        BoxCollider a = Box(new Vec3(1f, 1f, 0f), new Vec3(0.5f, 0.5f, 1f));
        a.GameObject.Name = "a";
        Box(new Vec3(2f, 1f, 0f), new Vec3(0.5f, 0.5f, 1f)).GameObject.Name = "b";
        Box(new Vec3(2.5f, 1.5f, 0f), new Vec3(0.5f, 0.5f, 1f)).GameObject.Name = "c";
        Assert.Equal("a,b,c", Remembered());

        // Out of its padded bounds (filed at its first size, a unit cube), still in the same cells: met after the
        // others of its cell, in a kept walk and a new one alike.
        a.Transform.Position += new Vec3(0.6f, 0f, 0f);
        Assert.Equal("b,c,a", Remembered());
        Assert.Equal("b,c,a", Fresh());
        a.Transform.Position += new Vec3(0.4f, 0.4f, 0f); // already last: stays where it is
        Assert.Equal("b,c,a", Remembered());
        Assert.Equal("b,c,a", Fresh());
        Box(new Vec3(1f, 2f, 0f), new Vec3(0.5f, 0.5f, 1f)).GameObject.Name = "d";
        Assert.Equal("b,c,a,d", Remembered());
        a.Transform.Position -= new Vec3(0.8f, 0.4f, 0f);
        Assert.Equal("b,c,d,a", Remembered());
        Assert.Equal("b,c,d,a", Fresh());
    }

    [Fact]
    public void A_moved_object_files_its_colliders_in_the_order_of_its_components_whatever_order_they_were_switched_on()
    {
        GameObject go = m_Rt.CreateObject("pair");
        var first = go.AddComponent<BoxCollider>();
        first.Enabled = false;
        var second = go.AddComponent<SphereCollider>();
        first.Enabled = true; // joins the world after the second
        var found = new List<Collider>();
        string Probe(Vec3 at)
        {
            m_Rt.Physics.OverlapSphere(at, 0.4f, found);
            return string.Join(",", found.Select(c => c.GetType().Name));
        }
        Assert.Equal("SphereCollider,BoxCollider", Probe(Vec3.zero));

        go.Transform.Position = new Vec3(50f, 0f, 0f); // into other cells: both are filed again
        Assert.Equal("BoxCollider,SphereCollider", Probe(go.Transform.Position));
    }

    [Fact]
    public void A_pose_written_again_unchanged_keeps_the_shape_and_a_changed_setting_still_counts()
    {
        BoxCollider box = Box(Vec3.zero, Vec3.one);
        Assert.True(m_Rt.Physics.Raycast(new Vec3(0f, 5f, 0f), Vec3.down, out CastHit hit));
        Assert.Equal(4.5f, hit.distance, Tol);

        box.Transform.Position = Vec3.zero; // the same pose again
        Assert.True(m_Rt.Physics.Raycast(new Vec3(0f, 5f, 0f), Vec3.down, out hit));
        Assert.Equal(4.5f, hit.distance, Tol);

        box.Size = new Vec3(1f, 3f, 1f);
        box.Transform.Position = Vec3.zero;
        Assert.True(m_Rt.Physics.Raycast(new Vec3(0f, 5f, 0f), Vec3.down, out hit));
        Assert.Equal(3.5f, hit.distance, Tol);

        box.Transform.Rotation = Quat.Euler(0f, 0f, 90f); // turned on the spot: now 3 wide and 1 high
        Assert.True(m_Rt.Physics.Raycast(new Vec3(0f, 5f, 0f), Vec3.down, out hit));
        Assert.Equal(4.5f, hit.distance, Tol);
    }

    [Fact]
    public void Queries_see_parent_moves_and_scale_at_once()
    {
        GameObject platform = m_Rt.CreateObject("platform");
        GameObject child = m_Rt.CreateObject("deck", platform.Transform);
        child.Transform.LocalPosition = new Vec3(1f, 0f, 0f);
        child.AddComponent<BoxCollider>();

        Assert.True(m_Rt.Physics.Raycast(new Vec3(1f, 5f, 0f), Vec3.down, out CastHit hit));
        Assert.Equal(4.5f, hit.distance, Tol);

        // Moved by code earlier in the same step: the next query finds it where it now is.
        platform.Transform.Position = new Vec3(0f, 2f, 0f);
        Assert.True(m_Rt.Physics.Raycast(new Vec3(1f, 5f, 0f), Vec3.down, out hit));
        Assert.Equal(2.5f, hit.distance, Tol);

        // Scaled parents grow the box and push the child out with them.
        platform.Transform.LocalScale = new Vec3(2f, 4f, 1f);
        Assert.False(m_Rt.Physics.Raycast(new Vec3(0.5f, 5f, 0f), Vec3.down, out _, 10f));
        Assert.True(m_Rt.Physics.Raycast(new Vec3(2f, 5f, 0f), Vec3.down, out hit));
        Assert.Equal(1f, hit.distance, Tol);

        // Turned off, it is gone; back on, it is back.
        platform.SetActive(false);
        Assert.False(m_Rt.Physics.Raycast(new Vec3(2f, 5f, 0f), Vec3.down, out _));
        platform.SetActive(true);
        Assert.True(m_Rt.Physics.Raycast(new Vec3(2f, 5f, 0f), Vec3.down, out _));
    }

    [Fact]
    public void Triangle_mesh_is_hit_from_either_side()
    {
        var mesh = m_Rt.CreateObject("ramp").AddComponent<MeshCollider>();
        mesh.Vertices = [new Vec3(-5f, 0f, -5f), new Vec3(5f, 0f, -5f), new Vec3(5f, 0f, 5f), new Vec3(-5f, 0f, 5f)];
        mesh.Triangles = [0, 2, 1, 0, 3, 2];
        mesh.Transform.Position = new Vec3(0f, 1f, 0f);

        Assert.True(m_Rt.Physics.Raycast(new Vec3(1f, 4f, 0.5f), Vec3.down, out CastHit hit));
        Assert.Equal(3f, hit.distance, Tol);
        Near(Vec3.up, hit.normal);
        Assert.True(m_Rt.Physics.SphereCast(new Vec3(1f, -3f, 0.5f), 0.5f, Vec3.up, out hit, 10f));
        Assert.Equal(3.5f, hit.distance, Tol);
        Near(Vec3.down, hit.normal);
        // Past the mesh's edge, a sphere grazes the rim: it touches the edge, not the face.
        Assert.True(m_Rt.Physics.SphereCast(new Vec3(5.3f, 4f, 0f), 0.5f, Vec3.down, out hit, 10f));
        Assert.Equal(3f - 0.4f, hit.distance, Tol);
        Near(new Vec3(0.6f, 0.8f, 0f), hit.normal);
        // Starting through the mesh: an overlap.
        Assert.True(m_Rt.Physics.SphereCast(new Vec3(0f, 1.2f, 0f), 0.5f, Vec3.right, out hit, 1f));
        Assert.Equal(0f, hit.distance);
    }

    // Setting the pose an object already has rewrites no shape, except a mesh's: its vertices may have been moved in place.
    [Fact]
    public void The_same_pose_set_again_keeps_a_box_as_it_was_and_rereads_a_mesh_moved_in_place()
    {
        BoxCollider box = Box(new Vec3(-10f, 0f, 0f), Vec3.one);
        var mesh = m_Rt.CreateObject("ramp").AddComponent<MeshCollider>();
        Vec3[] corners = [new Vec3(-5f, 0f, -5f), new Vec3(5f, 0f, -5f), new Vec3(5f, 0f, 5f), new Vec3(-5f, 0f, 5f)];
        mesh.Vertices = corners;
        mesh.Triangles = [0, 2, 1, 0, 3, 2];
        mesh.Transform.Position = new Vec3(0f, 1f, 0f);
        Assert.True(m_Rt.Physics.Raycast(new Vec3(1f, 4f, 0.5f), Vec3.down, out CastHit hit));
        Assert.Equal(3f, hit.distance, Tol);

        for (int i = 0; i < corners.Length; i++) corners[i].y = 1f;
        mesh.Transform.Position = mesh.Transform.Position;
        box.Transform.Position = box.Transform.Position;
        Assert.True(m_Rt.Physics.Raycast(new Vec3(1f, 4f, 0.5f), Vec3.down, out hit));
        Assert.Equal(2f, hit.distance, Tol);
        Assert.True(m_Rt.Physics.Raycast(new Vec3(-10f, 4f, 0f), Vec3.down, out hit));
        Assert.Same(box, hit.collider);
        Assert.Equal(3.5f, hit.distance, Tol);
    }

    [Fact]
    public void A_ray_from_inside_a_closed_mesh_is_not_reported_but_one_from_outside_is()
    {
        // A closed cube of side 2 round (0, 1, 0), written as twelve triangles.
        var cube = m_Rt.CreateObject("crate").AddComponent<MeshCollider>();
        cube.Vertices = [new Vec3(-1f, -1f, -1f), new Vec3(1f, -1f, -1f), new Vec3(1f, 1f, -1f), new Vec3(-1f, 1f, -1f),
                         new Vec3(-1f, -1f, 1f), new Vec3(1f, -1f, 1f), new Vec3(1f, 1f, 1f), new Vec3(-1f, 1f, 1f)];
        cube.Triangles = [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 7, 6, 3, 6, 2, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5];
        cube.Transform.Position = new Vec3(0f, 1f, 0f);

        foreach (Vec3 direction in new[] { Vec3.down, Vec3.up, Vec3.right, new Vec3(1f, 1f, 0f).normalized })
        {
            Assert.False(m_Rt.Physics.Raycast(new Vec3(0.2f, 1.1f, 0.3f), direction, out _, 10f), $"inside, towards {direction}");
            Assert.Equal(0, m_Rt.Physics.RaycastAll(new Vec3(0.2f, 1.1f, 0.3f), direction, 10f, m_Hits));
        }
        Assert.True(m_Rt.Physics.Raycast(new Vec3(0.2f, 5f, 0.3f), Vec3.down, out CastHit hit, 10f));
        Assert.Equal(3f, hit.distance, Tol);
        Near(Vec3.up, hit.normal);
        // A sphere swept from inside overlaps it at once.
        Assert.True(m_Rt.Physics.SphereCast(new Vec3(0f, 1f, 0f), 0.1f, Vec3.right, out hit, 5f));
        Assert.Equal(0f, hit.distance);
    }

    [Fact]
    public void Overlap_tests_count_only_real_penetration()
    {
        Box(new Vec3(0f, -0.5f, 0f), new Vec3(10f, 1f, 1f)); // top at y = 0
        PhysicsWorld ph = m_Rt.Physics;
        Assert.True(ph.CheckCapsule(new Vec3(0f, 0.2f, 0f), new Vec3(0f, 1f, 0f), 0.25f));
        Assert.False(ph.CheckCapsule(new Vec3(0f, 0.3f, 0f), new Vec3(0f, 1f, 0f), 0.25f));
        Assert.False(ph.CheckCapsule(new Vec3(0f, 0.25f, 0f), new Vec3(0f, 1f, 0f), 0.25f)); // touching only
        Assert.True(ph.CheckSphere(new Vec3(4.9f, -0.9f, 0f), 0.01f)); // deep inside
        Assert.False(ph.CheckSphere(new Vec3(5.2f, 0.2f, 0f), 0.25f)); // off the corner: sqrt(0.08) > 0.25
        Assert.True(ph.CheckSphere(new Vec3(5.1f, 0.1f, 0f), 0.25f));
    }
}
