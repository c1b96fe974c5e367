/*
 * Checks when a recorded run of queries may still be relied on. A run goes from BeginFootprint
 * through the queries to EndFootprint, and Holds then tells whether anything those queries could
 * have seen has changed since. The theory records one sphere cast down onto a floor, makes one
 * change from the table and compares Holds with the expected answer. The other two tests cover a
 * collider that was switched away during the recording, and one recording nested in another.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Tests.Physics;

/// <summary>
/// A recorded run of queries holds only while nothing it could see has changed: within its box, on its layers,
/// including the layer and trigger flags the queries read live.
/// </summary>
public class QueryFootprintTests
{
    /// <summary>
    /// Seen is the layer in the mask of the casts; Unseen is left out of it.
    /// </summary>
    private const int Seen = 0, Unseen = 5;

    private readonly Runtime m_Rt = new();
    private readonly QueryFootprint m_Footprint = new();

    /// <summary>
    /// Centre and size place the box: a floor at y = -0.5 has its top at y = 0 and runs from x = -1
    /// to 1.
    /// </summary>
    private BoxCollider Box(Vec3 center, int layer)
    {
        GameObject go = m_Rt.CreateObject("box");
        go.Layer = layer;
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vec3(2f, 1f, 1f);
        return box;
    }

    /// <summary>
    /// Each row names a change and says whether the run still holds after it. A name without a case
    /// in the switch changes nothing, which is what the first row wants.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", true },
        { "a collider on an unseen layer moves inside the box", true },
        { "a collider far outside the box switches to a seen layer", true },
        { "the floor moves", false },
        { "the floor is switched off", false },
        { "the floor leaves the seen layers", false },
        { "the floor becomes a trigger", false },
        { "a collider inside the box joins a seen layer without moving", false },
        { "a new collider appears inside the box", false },
        { "a new collider appears just above the box", true },
        { "a collider on a seen layer moves far outside the box", true },
        { "a collider on a seen layer moves from far away into the box", false },
        { "a collider far outside the box switches to a seen layer, then moves into the box", false },
        { "the floor switches to an unseen layer and back", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Holds_until_something_the_run_could_see_changes(string change, bool holds)
    {
        BoxCollider floor = Box(new Vec3(0f, -0.5f, 0f), Seen);
        // Stands right in the path of the cast, from y = 0.5 to 1.5; only its layer hides it.
        BoxCollider beside = Box(new Vec3(0.5f, 1f, 0f), Unseen);
        // Sixty units off, so that no change it makes there can reach the recorded box.
        BoxCollider far = Box(new Vec3(60f, 1f, 0f), Unseen);
        PhysicsWorld physics = m_Rt.Physics;

        // A footprint that has recorded nothing does not hold, so a caller has to do its queries
        // the first time.
        Assert.False(physics.Holds(m_Footprint));
        physics.BeginFootprint(m_Footprint);
        // The sphere starts with its top at y = 2.25 and meets the floor after 1.75. A collider
        // added at y = 3 begins at y = 2.5 and so stays just above what was recorded.
        Assert.True(physics.SphereCast(new Vec3(0f, 2f, 0f), 0.25f, Vec3.down, out _, 3f, 1 << Seen));
        Assert.False(physics.Holds(m_Footprint)); // not while recording
        physics.EndFootprint(m_Footprint);
        Assert.True(physics.Holds(m_Footprint));

        switch (change)
        {
            case "a collider on an unseen layer moves inside the box": beside.Transform.Position += new Vec3(0f, 0.1f, 0f); break;
            case "a collider far outside the box switches to a seen layer": far.GameObject.Layer = Seen; break;
            case "the floor moves": floor.Transform.Position += new Vec3(0f, 0.1f, 0f); break;
            case "the floor is switched off": floor.Enabled = false; break;
            case "the floor leaves the seen layers": floor.GameObject.Layer = Unseen; break;
            // The floor neither moves nor changes layer here; the flag alone must end the run.
            case "the floor becomes a trigger": floor.IsTrigger = true; break;
            case "a collider inside the box joins a seen layer without moving": beside.GameObject.Layer = Seen; break;
            case "a new collider appears inside the box": Box(new Vec3(0f, 1f, 0f), Seen); break;
            case "a new collider appears just above the box": Box(new Vec3(0f, 3f, 0f), Seen); break;
            case "a collider on a seen layer moves far outside the box":
                far.GameObject.Layer = Seen;
                // A move on a seen layer, but still 60 units away: moves count only where the run
                // looked.
                far.Transform.Position += new Vec3(0f, 0.1f, 0f);
                break;
            case "a collider on a seen layer moves from far away into the box":
                far.GameObject.Layer = Seen;
                far.Transform.Position += new Vec3(0f, 0.1f, 0f);
                // Still true after the switch and the small move, so the false at the end can only
                // come from the move into the box.
                Assert.True(physics.Holds(m_Footprint));
                far.Transform.Position = new Vec3(0f, 1f, 0f);
                break;
            case "a collider far outside the box switches to a seen layer, then moves into the box":
                far.GameObject.Layer = Seen;
                Assert.True(physics.Holds(m_Footprint)); // the switch waits to count until the collider is in reach
                far.Transform.Position = new Vec3(0.5f, 1f, 0f);
                break;
            case "the floor switches to an unseen layer and back":
                // The floor ends up just as it was, yet the run no longer holds: a change in
                // between counts even when it is undone.
                floor.GameObject.Layer = Unseen;
                floor.GameObject.Layer = Seen;
                break;
        }
        Assert.Equal(holds, physics.Holds(m_Footprint));
    }

    // A run recorded while the floor was away from the seen layers found no floor: its coming back is a change, even
    // though the floor is back on the layer it had before the run.
    [Fact]
    public void A_run_recorded_while_a_collider_was_switched_away_stops_holding_when_it_comes_back()
    {
        BoxCollider floor = Box(new Vec3(0f, -0.5f, 0f), Seen);
        PhysicsWorld physics = m_Rt.Physics;
        // Switched away before the recording starts, so the run itself never sees the floor.
        floor.GameObject.Layer = Unseen;

        physics.BeginFootprint(m_Footprint);
        // A miss is recorded as well: the answer depends on the path staying empty, so whatever
        // turns up there must end the run.
        Assert.False(physics.SphereCast(new Vec3(0f, 2f, 0f), 0.25f, Vec3.down, out _, 3f, 1 << Seen));
        physics.EndFootprint(m_Footprint);
        floor.GameObject.Layer = Seen;

        Assert.False(physics.Holds(m_Footprint));
    }

    [Fact]
    public void A_run_recorded_inside_another_never_holds_and_the_outer_one_records_on()
    {
        BoxCollider floor = Box(new Vec3(0f, -0.5f, 0f), Seen);
        Box(new Vec3(3f, -0.5f, 0f), Seen);
        PhysicsWorld physics = m_Rt.Physics;
        var inner = new QueryFootprint();

        physics.BeginFootprint(m_Footprint);
        physics.BeginFootprint(inner);
        // Ending the inner run must leave the outer one recording. If it stopped here, the cast
        // below would go unrecorded and the floor's move at the end would pass unnoticed.
        physics.EndFootprint(inner);
        // Still part of the outer run: the outer footprint must cover the floor this cast reads.
        Assert.True(physics.Raycast(new Vec3(0f, 2f, 0f), Vec3.down, out _, 3f, 1 << Seen));
        physics.EndFootprint(m_Footprint);

        // The inner run does not hold even though nothing has changed since, so a caller that
        // nests recordings must redo the inner queries each time.
        Assert.False(physics.Holds(inner));
        Assert.True(physics.Holds(m_Footprint));
        // The floor was read only after the inner run had ended, so this move shows that the outer
        // one did go on recording.
        floor.Transform.Position += new Vec3(0f, 0.1f, 0f);
        Assert.False(physics.Holds(m_Footprint));
    }
}
