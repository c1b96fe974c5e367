/*
 * Takes one box collider through the ways it can come onto or leave a layer, and asks after each
 * whether queries on that layer still find it. The theory builds the scene, checks the state
 * before the change, applies the change named by the test data and checks again. Finds puts the
 * same question to several kinds of query and insists that they agree. The last test covers a
 * recorded run of queries over a layer that was empty at the time.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Tests.Physics;

/// <summary>
/// A query whose layers hold no collider answers at once; the world counts its colliders per layer for that, so every
/// way a collider comes onto or leaves a layer must reach the count, or a query would miss a collider (or find one).
/// </summary>
public class LayerCensusTests
{
    private const int Water = 4, Ground = 0;

    private readonly Runtime m_Rt = new();
    private readonly List<Collider> m_Found = new();

    /// <summary>
    /// The layer is set before the collider is added, so the collider enters the world already on
    /// it. The object is left where it is, which for the pool is the origin, where the queries
    /// look.
    /// </summary>
    private BoxCollider Box(GameObject go, int layer)
    {
        go.Layer = layer;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vec3(2f, 1f, 1f);
        return box;
    }

    /// <summary>
    /// Each row names a change and says whether a query on Water must find a collider afterwards.
    /// The text must match the switch below word for word, since a name without a case changes
    /// nothing; the first row relies on that.
    /// </summary>
    public static TheoryData<string, bool> Ways => new()
    {
        { "on the layer from the start", true },
        { "switched off the layer", false },
        { "switched off the layer and back", true },
        { "switched onto the layer", true },
        { "switched onto the layer while its collider is off, then the collider on", true },
        { "switched onto the layer while its object is inactive, then the object active", true },
        { "its collider switched off", false },
        { "its object made inactive", false },
        { "its object destroyed", false },
        { "its object inactive, switched off the layer, active again", false },
        { "its parent switched off the layer", true },
        { "a second collider on the layer goes, the first stays", true },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_query_on_a_layer_finds_exactly_the_colliders_on_it_however_they_came_there(string way, bool found)
    {
        GameObject parent = m_Rt.CreateObject("parent");
        GameObject go = m_Rt.CreateObject("pool");
        go.Transform.SetParent(parent.Transform);
        // The parent is on Water but has no collider, so it must not make the layer count as
        // occupied.
        parent.Layer = Water;
        // The three rows that switch onto the layer begin on Ground, so the first check must find
        // Water empty.
        bool startsOn = way is not ("switched onto the layer"
            or "switched onto the layer while its collider is off, then the collider on"
            or "switched onto the layer while its object is inactive, then the object active");
        BoxCollider box = Box(go, startsOn ? Water : Ground);
        Assert.Equal(startsOn, Finds()); // the count is read now, before the change

        switch (way)
        {
            case "switched off the layer": go.Layer = Ground; break;
            // The query in between makes the world answer for the empty layer before the collider
            // returns, so the two switches cannot simply cancel out.
            case "switched off the layer and back": go.Layer = Ground; Assert.False(Finds()); go.Layer = Water; break;
            case "switched onto the layer": go.Layer = Water; break;
            case "switched onto the layer while its collider is off, then the collider on":
                // The layer changes while the collider is out of the world. On its return it must
                // be counted on the layer it has now, not on the one it left.
                box.Enabled = false;
                go.Layer = Water;
                box.Enabled = true;
                break;
            case "switched onto the layer while its object is inactive, then the object active":
                go.SetActive(false);
                go.Layer = Water;
                go.SetActive(true);
                break;
            case "its collider switched off": box.Enabled = false; break;
            case "its object made inactive": go.SetActive(false); break;
            case "its object destroyed": m_Rt.DestroyImmediate(go); break;
            case "its object inactive, switched off the layer, active again":
                // The same the other way round: nothing may stay counted on Water once the object
                // is active on Ground.
                go.SetActive(false);
                go.Layer = Ground;
                go.SetActive(true);
                break;
            case "its parent switched off the layer": parent.Layer = Ground; break; // layers are each object's own
            case "a second collider on the layer goes, the first stays":
                GameObject other = m_Rt.CreateObject("puddle");
                // Far out of reach of the queries, so they can only find the first box. When this
                // one goes, the count must drop by one, not to nothing.
                other.Transform.Position = new Vec3(40f, 0f, 0f);
                Box(other, Water).Enabled = false;
                break;
        }
        Assert.Equal(found, Finds());
    }

    // Every kind of query that skips an empty layer: overlaps and casts, with and without a list of answers.
    private bool Finds()
    {
        PhysicsWorld physics = m_Rt.Physics;
        int mask = 1 << Water;
        bool overlap = physics.CheckSphere(Vec3.zero, 0.2f, mask);
        // At most one collider is ever in reach, so the lists hold one answer or none.
        Assert.Equal(overlap ? 1 : 0, physics.OverlapSphere(Vec3.zero, 0.2f, m_Found, mask));
        // The box reaches up to y = 0.5, so a ray from y = 3 meets it after 2.5, well within its
        // length of 5.
        Assert.Equal(overlap, physics.Raycast(new Vec3(0f, 3f, 0f), Vec3.down, out _, 5f, mask));
        Assert.Equal(overlap ? 1 : 0, physics.SphereCastAll(new Vec3(0f, 3f, 0f), 0.2f, Vec3.down, 5f, new List<CastHit>(), mask));
        return overlap;
    }

    [Fact]
    public void A_run_recorded_over_an_empty_layer_stops_holding_when_a_collider_comes_onto_it()
    {
        GameObject go = m_Rt.CreateObject("pool");
        Box(go, Ground);
        var footprint = new QueryFootprint();
        PhysicsWorld physics = m_Rt.Physics;

        physics.BeginFootprint(footprint);
        // The early answer must still leave its layer and place in the footprint, or the switch
        // below would go unnoticed.
        Assert.False(physics.CheckSphere(Vec3.zero, 0.2f, 1 << Water)); // nothing on the layer: answered at once
        physics.EndFootprint(footprint);
        Assert.True(physics.Holds(footprint));

        go.Layer = Water;
        Assert.False(physics.Holds(footprint));
    }
}
