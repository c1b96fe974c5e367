/*
 * Runs small scenes through a Runtime one 0.02 s frame at a time and checks what physics reports
 * and where bodies end up. A test builds its objects with the Floor, Trigger and Runner helpers or
 * by hand, attaches a ContactLog to the side that should hear callbacks, and calls Steps. It then
 * compares the logged strings, the last contact point and the transforms with numbers worked out
 * from speeds, sizes and gravity. Logs and ignore rules are mostly set up before the first step,
 * because callbacks arrive only while frames run.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Tests.Physics;

/// <summary>Writes every trigger and contact callback it hears, with the last contact point.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// One string for each callback, a kind and the other collider's name with a space between, in
    /// the order heard. Names are copied in as they stood at that moment, so a later rename or
    /// destruction doesn't alter old entries.
    /// </summary>
    public readonly List<string> Events = new();
    /// <summary>
    /// Overwritten on each collision enter and stay, and left alone by an exit, so after a touch
    /// ends it still holds the last point that touched.
    /// </summary>
    public ContactPoint LastContact;
    public Action<Collider>? OnEnter;

    /// <summary>
    /// The event is recorded before OnEnter runs, so a handler that destroys the other object can't
    /// lose the entry or the name.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) { Events.Add("TriggerEnter " + other.Name); OnEnter?.Invoke(other); }
    protected override void OnTriggerStay(Collider other) => Events.Add("TriggerStay " + other.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("TriggerExit " + other.Name);
    protected override void OnCollisionEnter(Collision c) { Events.Add("CollisionEnter " + c.collider.Name); LastContact = c.GetContact(0); }
    protected override void OnCollisionStay(Collision c) { Events.Add("CollisionStay " + c.collider.Name); LastContact = c.GetContact(0); }
    protected override void OnCollisionExit(Collision c) => Events.Add("CollisionExit " + c.collider.Name);

    /// <summary>
    /// Matches by prefix: "TriggerEnter" counts enters from all objects, "TriggerEnter runner" only
    /// those whose name starts with "runner".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}

/// <summary>Walks its kinematic body along x at a fixed speed, one physics step at a time.</summary>
internal sealed class Walker : Component
{
    public float Speed = 5f;
    protected override void FixedUpdate()
    {
        // Needs a Rigidbody on the same object; the lookup is repeated each step and a missing
        // body would throw here.
        Rigidbody rb = GetComponent<Rigidbody>()!;
        // The target is measured from the present position, so the walk adds up step by step:
        // speed 5 at 0.02 s gives 0.1 a step.
        rb.MovePosition(Transform.Position + new Vec3(Speed * Clock.FixedDeltaTime, 0f, 0f));
    }
}

public class SimulationTests
{
    /// <summary>
    /// Expected positions count on one physics step per frame of this length: 40 frames at speed 5
    /// must end at x = 4.
    /// </summary>
    private const float Step = 0.02f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts with its own
    /// empty world and default ignore rules.
    /// </summary>
    private readonly Runtime m_Rt = new();

    /// <summary>
    /// The caller gives the height of the walking surface. The box is 1 thick, so its centre goes
    /// half a unit below: topY 0 puts the centre at -0.5. It covers x from -10 to 10.
    /// </summary>
    private GameObject Floor(float topY = 0f)
    {
        GameObject floor = m_Rt.CreateObject("floor");
        floor.Transform.Position = new Vec3(0f, topY - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vec3(20f, 1f, 4f);
        return floor;
    }

    private GameObject Trigger(Vec3 at)
    {
        GameObject zone = m_Rt.CreateObject("zone");
        zone.Transform.Position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vec3(1f, 2f, 2f);
        box.IsTrigger = true;
        return zone;
    }

    /// <summary>
    /// A kinematic sphere that gravity doesn't move; with speed 0 it stays where it was put. The
    /// Rigidbody goes on before the Walker, which looks it up in its first FixedUpdate.
    /// </summary>
    private GameObject Runner(Vec3 at, float speed)
    {
        GameObject runner = m_Rt.CreateObject("runner");
        runner.Transform.Position = at;
        runner.AddComponent<SphereCollider>().Radius = 0.25f;
        runner.AddComponent<Rigidbody>().IsKinematic = true;
        runner.AddComponent<Walker>().Speed = speed;
        return runner;
    }

    /// <summary>
    /// Advances whole frames rather than physics alone, so component updates, movement and contact
    /// callbacks run together as they do in play.
    /// </summary>
    private void Steps(int n)
    {
        for (int i = 0; i < n; i++) m_Rt.Frame(Step);
    }

    [Fact]
    public void A_runner_crossing_tiles_hears_each_tile_by_name()
    {
        // Contact records are reused once a touch ends: the next tile's report must name the next tile.
        for (int i = 0; i < 4; i++)
        {
            GameObject tile = m_Rt.CreateObject("tile" + i);
            // Tiles are 1 wide and 1.5 apart, leaving gaps of 0.5 so that one touch can end before
            // the next begins. Their tops lie at y = 0, exactly where the runner's lowest point
            // travels.
            tile.Transform.Position = new Vec3(i * 1.5f, -0.5f, 0f);
            tile.AddComponent<BoxCollider>().Size = new Vec3(1f, 1f, 2f);
        }
        GameObject runner = Runner(new Vec3(0f, 0.25f, 0f), 5f);
        var log = runner.AddComponent<ContactLog>();
        // 100 steps of 0.1 carry the runner to x = 10, well past the last tile's end at x = 5, so
        // each enter has had time to get its exit.
        Steps(100);
        Assert.Equal(["tile0", "tile1", "tile2", "tile3"],
            log.Events.Where(e => e.StartsWith("CollisionEnter", StringComparison.Ordinal)).Select(e => e.Split(' ')[1]));
        Assert.Equal(log.Count("CollisionEnter"), log.Count("CollisionExit"));
        // The log sits on the runner, so the name reported must be the other party's and never its
        // own.
        Assert.DoesNotContain(log.Events, e => e.StartsWith("CollisionStay", StringComparison.Ordinal) && e.EndsWith("runner", StringComparison.Ordinal));
    }

    [Fact]
    public void Kinematic_body_walking_through_a_trigger_enters_stays_and_exits_once()
    {
        GameObject zone = Trigger(new Vec3(2f, 0f, 0f));                 // spans x 1.5 … 2.5
        var zoneLog = zone.AddComponent<ContactLog>();
        GameObject runner = Runner(Vec3.zero, 5f);                         // 0.1 a step; overlaps while 1.25 < x < 2.75
        var runnerLog = runner.AddComponent<ContactLog>();
        GameObject bystander = m_Rt.CreateObject("bystander");           // static, no body: never reported
        bystander.Transform.Position = new Vec3(2f, 0.5f, 0f);
        bystander.AddComponent<SphereCollider>().Radius = 0.2f;

        // 40 steps of 0.1 end at x = 4, clear of the zone, so the exit falls within the run.
        Steps(40);

        Assert.Equal(1, zoneLog.Count("TriggerEnter runner"));
        Assert.Equal(1, zoneLog.Count("TriggerExit runner"));
        Assert.Equal(1, runnerLog.Count("TriggerEnter zone"));
        Assert.Equal(1, runnerLog.Count("TriggerExit zone"));
        // Entered at x = 1.3, last overlapping at x = 2.7: 15 steps in, the first of them the enter.
        Assert.Equal(14, zoneLog.Count("TriggerStay runner"));
        Assert.DoesNotContain(zoneLog.Events, e => e.Contains("bystander"));
        Assert.Equal("TriggerEnter runner", zoneLog.Events[0]);
        Assert.Equal("TriggerExit runner", zoneLog.Events[^1]);
        Assert.Equal(4f, runner.Transform.Position.x, 3);
    }

    [Fact]
    public void Destroyed_mid_overlap_ends_with_an_exit_for_the_other_side()
    {
        // The runner stands still at the zone's centre, so nothing but its removal can end the
        // overlap.
        GameObject zone = Trigger(Vec3.zero);
        var zoneLog = zone.AddComponent<ContactLog>();
        GameObject runner = Runner(Vec3.zero, 0f);
        Steps(3);
        Assert.Equal(1, zoneLog.Count("TriggerEnter runner"));

        m_Rt.Destroy(runner);
        Steps(2);
        // The exit is delivered after the runner was destroyed, yet it must still carry the
        // runner's name.
        Assert.Equal(1, zoneLog.Count("TriggerExit runner"));
        Assert.Equal("TriggerExit runner", zoneLog.Events[^1]);

        // Disabling the collider works the same way.
        GameObject second = Runner(Vec3.zero, 0f);
        // Renamed before its first step, so its events can't be mistaken for those of the first
        // runner in the same log.
        second.Name = "second";
        Steps(2);
        // Only the collider is switched off; the object and its body live on, and the zone must
        // still hear an exit.
        second.GetComponent<SphereCollider>()!.Enabled = false;
        Steps(2);
        Assert.Equal("TriggerExit second", zoneLog.Events[^1]);
    }

    [Fact]
    public void Callbacks_that_destroy_objects_at_once_do_not_break_the_step()
    {
        GameObject zone = Trigger(Vec3.zero);
        var zoneLog = zone.AddComponent<ContactLog>();
        var capture = new LogCapture();
        m_Rt.Log.AddSink(capture);
        // Destroys the other object inside the callback, while the step may still have further
        // pairs to report. This is harsher than Destroy between steps, as the test above does it.
        zoneLog.OnEnter = other => m_Rt.DestroyImmediate(other.GameObject);
        // Heights 0, 0.1 and 0.2 put all three spheres inside the zone, and overlapping one
        // another, from the start.
        for (int i = 0; i < 3; i++) Runner(new Vec3(0f, i * 0.1f, 0f), 0f).Name = "r" + i;

        Steps(3);

        Assert.Equal(3, zoneLog.Count("TriggerEnter"));
        // Each destroyed runner still owes the zone an exit, so the enters and exits must balance
        // at three.
        Assert.Equal(3, zoneLog.Count("TriggerExit"));
        Assert.Empty(capture.Errors);
        // Each runner carries one Walker, so finding none shows that all three are really gone.
        Assert.Empty(m_Rt.FindObjectsOfType<Walker>());
    }

    [Fact]
    public void Listeners_added_or_removed_while_a_contact_lasts_are_heard_from_the_next_step()
    {
        Floor();
        GameObject body = m_Rt.CreateObject("crate");
        body.Transform.Position = new Vec3(0f, 0.5f, 0f);
        body.AddComponent<BoxCollider>();
        body.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        var first = body.AddComponent<ContactLog>();
        Steps(5);
        // At least 3 of the 5 steps, not an exact count, because the first touch is an enter and
        // settling may take a step.
        Assert.True(first.Count("CollisionStay floor") >= 3, string.Join(",", first.Events));

        // Added while the crate already rests on the floor. It must hear a stay in each of the
        // next three steps.
        var second = body.AddComponent<ContactLog>();
        Steps(3);
        Assert.Equal(3, second.Count("CollisionStay floor"));

        // Destroys only the logging component; the crate and its contact go on. The count is taken
        // before the next step, so a single further callback would show.
        m_Rt.Destroy(first);
        int heard = first.Events.Count;
        Steps(3);
        Assert.Equal(heard, first.Events.Count);
        // Three stays from before and three more: losing the first listener must not cost the
        // second one a step.
        Assert.Equal(6, second.Count("CollisionStay floor"));
    }

    /// <summary>
    /// The sphere of radius 0.5 and the default box both come to rest with their centre at 0.5, so
    /// one set of checks serves both shapes.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dynamic_body_falling_on_the_floor_begins_stays_and_ends_contact(bool sphere)
    {
        Floor();
        GameObject body = m_Rt.CreateObject("crate");
        body.Transform.Position = new Vec3(0f, 2f, 0f);
        if (sphere) body.AddComponent<SphereCollider>().Radius = 0.5f;
        else body.AddComponent<BoxCollider>();
        var rb = body.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var log = body.AddComponent<ContactLog>();

        // The body's underside falls 1.5, which takes about 0.55 s or 28 steps. Some 70 of the 100
        // steps remain for resting, so asking for more than 40 stays leaves slack.
        Steps(100);

        Assert.Equal(1, log.Count("CollisionEnter floor"));
        Assert.True(log.Count("CollisionStay floor") > 40, string.Join(",", log.Events));
        Assert.Equal(0, log.Count("CollisionExit"));
        Assert.Equal(0.5f, body.Transform.Position.y, 1);
        // The normal points from the floor towards the body that hears the callback, hence up, and
        // the contact point lies near the floor's top at y = 0.
        Assert.True(Vec3.Angle(Vec3.up, log.LastContact.normal) < 2f, $"normal {log.LastContact.normal}");
        Assert.InRange(log.LastContact.point.y, -0.05f, 0.05f);
        Assert.True(rb.Velocity.magnitude < 0.2f);

        // Lifted away by game code: the contact ends.
        body.Transform.Position = new Vec3(0f, 5f, 0f);
        // Clears what speed is left after moving the body, so it starts from rest 5 units up and a
        // single step is enough to report the exit.
        rb.Velocity = Vec3.zero;
        Steps(1);
        Assert.Equal("CollisionExit floor", log.Events[^1]);
    }

    [Fact]
    public void Kinematic_pusher_shoves_a_dynamic_body_along()
    {
        Floor();
        GameObject ball = m_Rt.CreateObject("ball");
        ball.Transform.Position = new Vec3(1f, 0.5f, 0f);
        ball.AddComponent<SphereCollider>();
        // Freezing z as well as rotation keeps the ball in the pusher's path, so it can't slip off
        // sideways.
        ball.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        GameObject pusher = m_Rt.CreateObject("pusher");
        // At 0.6 the pusher's box spans y 0.1 to 1.1 and clears the floor. Its front face starts 1
        // unit from the ball and closes at 0.04 a step.
        pusher.Transform.Position = new Vec3(-1f, 0.6f, 0f);
        pusher.AddComponent<BoxCollider>();
        pusher.AddComponent<Rigidbody>().IsKinematic = true;
        pusher.AddComponent<Walker>().Speed = 2f;
        var log = ball.AddComponent<ContactLog>();

        Steps(100); // the pusher ends at x = 3

        Assert.Equal(3f, pusher.Transform.Position.x, 3);
        // The pusher's front face ends at x = 3.5 and the ball's radius is 0.5, so a pushed ball
        // is near 4 or beyond; less than 3.4 would mean the pusher went through it.
        Assert.True(ball.Transform.Position.x > 3.4f, $"ball at {ball.Transform.Position}");
        Assert.Equal(1, log.Count("CollisionEnter pusher"));
    }

    [Fact]
    public void Ball_comes_to_rest_on_a_triangle_mesh_floor()
    {
        var mesh = m_Rt.CreateObject("ground").AddComponent<MeshCollider>();
        mesh.Vertices = [new Vec3(-5f, 0f, -5f), new Vec3(5f, 0f, -5f), new Vec3(5f, 0f, 5f), new Vec3(-5f, 0f, 5f)];
        // Both triangles are wound so that (second - first) × (third - first) points up: for 0, 2,
        // 1 that is (10, 0, 10) × (10, 0, 0) = (0, 100, 0).
        mesh.Triangles = [0, 2, 1, 0, 3, 2];
        GameObject ball = m_Rt.CreateObject("ball");
        // Lands close to the diagonal x = z that the two triangles share. The floor must still act
        // as one collider, with a single enter.
        ball.Transform.Position = new Vec3(0.3f, 2f, 0.2f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        var log = ball.AddComponent<ContactLog>();

        Steps(100);

        Assert.Equal(0.5f, ball.Transform.Position.y, 1);
        Assert.Equal(1, log.Count("CollisionEnter ground"));
        Assert.True(Vec3.Angle(Vec3.up, log.LastContact.normal) < 2f, $"normal {log.LastContact.normal}");
    }

    [Fact]
    public void Kinematic_capsule_against_a_static_wall_reports_the_wall_surface_and_an_inward_normal()
    {
        // The wall's face is at x = 1; the capsule (radius 0.25) reaches 0.015 past it.
        GameObject wall = m_Rt.CreateObject("wall");
        wall.Transform.Position = new Vec3(1.5f, 1f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vec3(1f, 4f, 1f);
        GameObject runner = m_Rt.CreateObject("runner");
        // A layer of its own lets the ray at the end be masked to the capsule, so the wall it
        // starts in can't be the hit.
        runner.Layer = 9;
        runner.Transform.Position = new Vec3(1f - 0.25f + 0.015f, 1f, 0f);
        var capsule = runner.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 1f;
        runner.AddComponent<Rigidbody>().IsKinematic = true;
        var log = runner.AddComponent<ContactLog>();

        Steps(1);

        Assert.Equal("CollisionEnter wall", log.Events[0]);
        ContactPoint c = log.LastContact;
        // The normal points out of the wall towards the runner, and the contact point lies on the
        // wall's face, not on the capsule.
        Assert.True((c.normal - Vec3.left).magnitude < 1e-4f, $"normal {c.normal}");
        Assert.Equal(1f, c.point.x, 4);
        // Negative separation means overlap, here the 0.015 by which the capsule was placed past
        // the face.
        Assert.Equal(-0.015f, c.separation, 4);
        // A ray from just outside along the normal meets the capsule's surface 0.015 behind the contact point.
        Assert.True(m_Rt.Physics.Raycast(c.point - c.normal * 0.02f, c.normal, out CastHit hit, 0.12f, 1 << 9));
        Assert.Same(capsule, hit.collider);
        // The ray starts at 1 + 0.02 = 1.02 and the capsule's surface is at 1.015, so it travels
        // 0.005.
        Assert.Equal(0.005f, hit.distance, 4);
    }

    [Fact]
    public void Ignored_pairs_and_layers_neither_collide_nor_trigger()
    {
        GameObject floor = Floor();
        GameObject ball = m_Rt.CreateObject("ball");
        ball.Transform.Position = new Vec3(0f, 1f, 0f);
        var ballCollider = ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        var ballLog = ball.AddComponent<ContactLog>();
        // Set before the first step, so the pair never touches and the log must stay empty,
        // without even an enter and exit.
        m_Rt.Physics.IgnoreCollision(ballCollider, floor.GetComponent<BoxCollider>()!);

        GameObject zone = Trigger(new Vec3(5f, 0f, 0f));
        zone.Layer = 12;
        var zoneLog = zone.AddComponent<ContactLog>();
        Runner(new Vec3(5f, 0f, 0f), 0f);
        // The zone is on layer 12 and the runner keeps the default layer, so this silences their
        // overlap without naming either collider.
        m_Rt.Physics.IgnoreLayerCollision(0, 12);

        Steps(50);

        // One second of free fall from y = 1 reaches about -3.9, so -2 is passed only if the floor
        // never held the ball.
        Assert.True(ball.Transform.Position.y < -2f, "the ball falls through the floor it ignores");
        Assert.Empty(ballLog.Events);
        Assert.Empty(zoneLog.Events);
        // Queries still see both.
        Assert.True(m_Rt.Physics.Raycast(new Vec3(0f, 3f, 0f), Vec3.down, out CastHit hit));
        Assert.Same(floor.GetComponent<BoxCollider>(), hit.collider);
        // The mask picks the zone's layer, and triggers must be asked for with Collide since the
        // zone is one.
        Assert.True(m_Rt.Physics.CheckSphere(new Vec3(5f, 0f, 0f), 0.1f, 1 << 12, QueryTriggers.Collide));

        // Switched back on, the trigger is heard at the next step.
        m_Rt.Physics.IgnoreLayerCollision(0, 12, false);
        Steps(1);
        Assert.Equal("TriggerEnter runner", zoneLog.Events[0]);
    }

    [Fact]
    public void Ignoring_a_resting_pair_lets_the_body_drop_through_and_restoring_it_catches_the_next()
    {
        GameObject floor = Floor();
        var floorCollider = floor.GetComponent<BoxCollider>()!;
        GameObject ball = m_Rt.CreateObject("ball");
        ball.Transform.Position = new Vec3(0f, 0.6f, 0f);
        var ballCollider = ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        var log = ball.AddComponent<ContactLog>();
        Steps(30);
        Assert.Equal(0.5f, ball.Transform.Position.y, 1);

        // The ball is at rest on the floor now: ignoring the pair must end the existing touch with
        // an exit on the next step, not just prevent new ones.
        m_Rt.Physics.IgnoreCollision(ballCollider, floorCollider);
        Steps(1);
        Assert.Equal("CollisionExit floor", log.Events[^1]);
        Steps(30);
        // 31 steps are 0.62 s, a fall of about 1.9 from 0.5, which ends near -1.4.
        Assert.True(ball.Transform.Position.y < -1f, $"still at {ball.Transform.Position.y}");

        m_Rt.Physics.IgnoreCollision(ballCollider, floorCollider, false);
        ball.Transform.Position = new Vec3(0f, 1f, 0f);
        // The ball has gained about 6 units/s by now. Zeroing that makes the second drop start
        // from rest, half a unit above where it should settle.
        ball.GetComponent<Rigidbody>()!.Velocity = Vec3.zero;
        Steps(40);
        Assert.Equal(0.5f, ball.Transform.Position.y, 1);
    }

    [Fact]
    public void Impulses_change_velocity_by_momentum_and_frozen_axes_stay_put()
    {
        GameObject arrow = m_Rt.CreateObject("arrow");
        var rb = arrow.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        arrow.AddComponent<SphereCollider>().Radius = 0.1f;

        rb.AddForce(new Vec3(4f, 2f, 6f), ForceMode.Impulse);
        // An impulse changes velocity at once by impulse / mass: (4, 2, 6) / 2 = (2, 1, 3). The
        // frozen z still shows 3 here; the constraint shows in the position after stepping.
        Assert.True((rb.Velocity - new Vec3(2f, 1f, 3f)).magnitude < 1e-5f);
        Steps(10);

        Vec3 p = arrow.Transform.Position;
        // Ten steps are 0.2 s: 2 × 0.2 = 0.4 along x and 1 × 0.2 = 0.2 along y, while the frozen z
        // stays at 0.
        Assert.Equal(0.4f, p.x, 3);
        Assert.Equal(0.2f, p.y, 3);
        Assert.Equal(0f, p.z, 5);

        // A steady force accelerates it: 10 N on 2 kg for 0.2 s adds 1 unit/s.
        Vec3 before = rb.Velocity;
        for (int i = 0; i < 10; i++)
        {
            // A steady force has to be given anew before each step; each one adds 10 / 2 × 0.02 =
            // 0.1 to the velocity.
            rb.AddForce(new Vec3(10f, 0f, 0f));
            Steps(1);
        }
        Assert.Equal(before.x + 1f, rb.Velocity.x, 3);
    }

    [Fact]
    public void Hinged_ball_swings_down_and_across_on_its_chain()
    {
        GameObject ball = m_Rt.CreateObject("ball");
        ball.Transform.Position = new Vec3(1f, 0f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        ball.AddComponent<Rigidbody>();
        var hinge = ball.AddComponent<HingeJoint>();
        hinge.Anchor = new Vec3(-1f, 0f, 0f); // the world origin
        hinge.Axis = Vec3.forward;

        // Lowest and leftmost begin at the ball's starting place. Longest and shortest begin on
        // the wrong sides of the chain's length of 1, so the first sample replaces both.
        float lowest = 0f, leftmost = 1f, longest = 0f, shortest = 2f;
        for (int i = 0; i < 150; i++)
        {
            Steps(1);
            Vec3 p = ball.Transform.Position;
            lowest = MathF.Min(lowest, p.y);
            leftmost = MathF.Min(leftmost, p.x);
            longest = MathF.Max(longest, p.magnitude);
            shortest = MathF.Min(shortest, p.magnitude);
        }

        Assert.True(lowest < -0.95f, $"lowest {lowest}");
        Assert.True(leftmost < -0.5f, $"leftmost {leftmost}");
        // The distance from the origin is the chain's length. Checking its extremes over the whole
        // swing catches stretch that a check at the end would miss.
        Assert.InRange(longest, 0.98f, 1.03f);
        Assert.InRange(shortest, 0.97f, 1.02f);
        Assert.Equal(0f, ball.Transform.Position.z, 2);

        // Taking the swinging ball out of the scene leaves the world running.
        var capture = new LogCapture();
        // The sink is added only now, so the errors counted are those logged after the ball and
        // its hinge are removed.
        m_Rt.Log.AddSink(capture);
        m_Rt.DestroyImmediate(ball);
        Steps(5);
        Assert.Empty(capture.Errors);
    }

    /// <summary>
    /// The first three rows spoil the axis: zero length, not a number, infinite. The last keeps a
    /// good axis and puts the anchor absurdly far away.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f, 0f)]
    [InlineData(0f, float.PositiveInfinity, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 1e30f)]
    public void A_hinge_that_cannot_be_built_is_reported_once_and_its_body_falls_free(float ax, float ay, float az, float anchorX)
    {
        var capture = new LogCapture();
        m_Rt.Log.AddSink(capture);
        // Two bad hinges and a good one: switching the first off must not upset the walk over the rest.
        GameObject[] balls = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            balls[i] = m_Rt.CreateObject("ball " + i);
            balls[i].Transform.Position = new Vec3(1f, 0f, i * 3f);
            balls[i].AddComponent<SphereCollider>().Radius = 0.2f;
            balls[i].AddComponent<Rigidbody>();
            var hinge = balls[i].AddComponent<HingeJoint>();
            // Ball 1 always gets the good hinge. For the others anchorX picks the fault: 0 means a
            // normal anchor with the row's axis, anything else means that anchor with a good axis.
            hinge.Anchor = i == 1 ? new Vec3(-1f, 0f, 0f) : new Vec3(anchorX == 0f ? -1f : anchorX, 0f, 0f);
            hinge.Axis = i == 1 ? Vec3.forward : (anchorX == 0f ? new Vec3(ax, ay, az) : Vec3.forward);
        }
        Steps(50);
        // One report for each bad hinge over 50 steps, so a hinge that failed must not be tried
        // and reported again every step.
        Assert.Equal(2, capture.Errors.Count(e => e.Contains("cannot be built", StringComparison.Ordinal) && e.Contains("stays free", StringComparison.Ordinal)));
        // One second of free fall is 4.9 down; on its chain a ball never gets more than 1 from the pin.
        Assert.True(balls[0].Transform.Position.y < -3f, $"{balls[0].Transform.Position}");
        Assert.True(balls[2].Transform.Position.y < -3f, $"{balls[2].Transform.Position}");
        Assert.InRange((balls[1].Transform.Position - new Vec3(0f, 0f, 3f)).magnitude, 0.97f, 1.03f);
    }

    [Fact]
    public void Hinge_limits_stop_the_swing()
    {
        GameObject ball = m_Rt.CreateObject("ball");
        ball.Transform.Position = new Vec3(1f, 0f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        ball.AddComponent<Rigidbody>();
        var hinge = ball.AddComponent<HingeJoint>();
        hinge.Anchor = new Vec3(-1f, 0f, 0f);
        hinge.UseLimits = true;
        hinge.MinAngle = -30f;
        hinge.MaxAngle = 30f;

        float lowest = 0f;
        for (int i = 0; i < 100; i++)
        {
            Steps(1);
            lowest = MathF.Min(lowest, ball.Transform.Position.y);
        }
        // Hanging at the limit: 30 degrees below the start, sin 30 = 0.5 down. The limit is a little soft,
        // so the first swing overshoots some, but nowhere near the free swing's full metre.
        Assert.InRange(lowest, -0.75f, -0.4f);
        Assert.Equal(-0.5f, ball.Transform.Position.y, 1);
        // The sign depends on the axis direction, which this test doesn't set, so only the size of
        // the angle is compared, to the nearest degree.
        Assert.Equal(30f, MathF.Abs(hinge.Angle), 0);
    }

    [Fact]
    public void Compound_body_rests_on_its_offset_child_collider()
    {
        Floor();
        // The cart has a body but no collider of its own; the wheel has a collider but no body.
        // The wheel's contact must therefore hold up the parent and reach the log on the parent.
        GameObject body = m_Rt.CreateObject("cart");
        body.Transform.Position = new Vec3(0f, 3f, 0f);
        var rb = body.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        GameObject wheel = m_Rt.CreateObject("wheel", body.Transform);
        wheel.Transform.LocalPosition = new Vec3(0f, -1f, 0f);
        wheel.AddComponent<SphereCollider>().Radius = 0.5f;
        var log = body.AddComponent<ContactLog>();

        Steps(100);

        // The wheel's bottom sits on the floor, so the body's origin rests 1.5 up.
        Assert.Equal(1.5f, body.Transform.Position.y, 1);
        Assert.Equal(0.5f, wheel.Transform.Position.y, 1);
        Assert.Equal(1, log.Count("CollisionEnter floor"));
    }

    [Fact]
    public void A_body_moving_into_ground_it_never_covered_allocates_nothing_and_stays_found()
    {
        Floor();
        // Four metres a step: a new stretch of the physics grid every step, as in a long fall.
        GameObject runner = Runner(new Vec3(0f, 1f, 0f), 200f);
        // A warm-up, so that one-time allocations such as compiling and growing buffers fall
        // outside the measured 500 steps.
        Steps(500);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Steps(500);
        // The counter covers the current thread only, and it is read before the failure message is
        // built, so the message's own string isn't counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes over 500 steps");

        var found = new List<Collider>();
        Vec3 at = runner.Transform.Position;
        // 1000 steps of 4 should give x = 4000; the margin allows for rounding error in the sum.
        Assert.True(at.x > 3900f);
        m_Rt.Physics.OverlapSphere(at, 0.5f, found);
        Assert.Equal(["runner"], found.Select(c => c.Name));
        // Asks at the runner's starting place, where a stale grid entry would still find it. The
        // same list is passed again, so these checks also need each query to clear it first.
        m_Rt.Physics.OverlapSphere(new Vec3(0f, 1f, 0f), 0.5f, found);
        Assert.Empty(found);
        m_Rt.Physics.OverlapSphere(new Vec3(0f, -0.2f, 0f), 0.5f, found);
        Assert.Equal(["floor"], found.Select(c => c.Name));
    }
}
