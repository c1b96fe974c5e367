using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Tests.Physics;

/// <summary>
/// Colliders of a layer that ignores itself (a crowd of runners) are kept apart from the level's: a query sees them
/// exactly when its mask holds their layer, whatever layer switches and collision matrix changes came before.
/// </summary>
public class CrowdLayerTests
{
    private const int Crowd = 9, Other = 10;
    private const int CrowdMask = 1 << Crowd, LevelMask = Layers.AllMask & ~(1 << Crowd);

    private readonly Runtime m_Rt = new();
    private readonly List<Collider> m_Found = new();

    private PhysicsWorld m_Physics => m_Rt.Physics;

    private GameObject Put(string name, int layer, Vec3 at)
    {
        GameObject go = m_Rt.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        return go;
    }

    private string[] Seen(int mask)
    {
        m_Physics.OverlapSphere(Vec3.zero, 3f, m_Found, mask);
        return m_Found.Select(c => c.GameObject.Name).Order().ToArray();
    }

    [Fact]
    public void A_query_sees_the_crowd_only_through_its_layer_and_a_switch_moves_a_collider_across()
    {
        m_Physics.IgnoreLayerCollision(Crowd, Crowd);
        Put("floor", 0, new Vec3(0f, -1f, 0f));
        GameObject a = Put("a", Crowd, Vec3.zero);
        Put("b", Crowd, new Vec3(0.1f, 0f, 0f));

        Assert.Equal(["a", "b", "floor"], Seen(Layers.AllMask));
        Assert.Equal(["floor"], Seen(LevelMask));
        Assert.Equal(["a", "b"], Seen(CrowdMask));

        a.Layer = 0;
        Assert.Equal(["a", "floor"], Seen(LevelMask));
        Assert.Equal(["b"], Seen(CrowdMask));
        a.Layer = Crowd;
        a.Transform.Position = new Vec3(1f, 0f, 0f);
        Assert.Equal(["floor"], Seen(LevelMask));
        Assert.Equal(["a", "b"], Seen(CrowdMask));
    }

    [Fact]
    public void A_layer_that_starts_or_stops_ignoring_itself_keeps_its_colliders_in_every_query()
    {
        Put("floor", 0, new Vec3(0f, -1f, 0f));
        Put("c", Other, Vec3.zero);
        GameObject d = Put("d", Other, new Vec3(0f, 1f, 0f));

        m_Physics.IgnoreLayerCollision(Other, Other);
        d.Transform.Position = new Vec3(0f, 0.5f, 0f);
        Assert.Equal(["c", "d", "floor"], Seen(Layers.AllMask));
        Assert.Equal(["c", "d"], Seen(1 << Other));

        m_Physics.IgnoreLayerCollision(Other, Other, ignore: false);
        Assert.Equal(["c", "d", "floor"], Seen(Layers.AllMask));
        Assert.Equal(["floor"], Seen(1));
        Assert.True(m_Physics.Raycast(new Vec3(0f, 5f, 0f), Vec3.down, out CastHit hit, 10f, 1 << Other));
        Assert.Equal("d", hit.collider.GameObject.Name);
    }
    [Fact]
    public void A_ray_on_one_collider_meets_that_collider_only_where_it_stands_now()
    {
        m_Physics.IgnoreLayerCollision(Crowd, Crowd);
        GameObject own = Put("own", Crowd, Vec3.zero);
        Put("nearer", Crowd, new Vec3(0f, 0.3f, 0f));
        Collider ownCollider = own.GetComponent<SphereCollider>()!;

        // The world's ray stops at the nearer one of the bunch; the collider's own ray goes on to its surface.
        Assert.True(m_Physics.Raycast(new Vec3(0f, 2f, 0f), Vec3.down, out CastHit first, 5f, CrowdMask));
        Assert.Equal("nearer", first.collider.GameObject.Name);
        Assert.True(m_Physics.Raycast(ownCollider, new Vec3(0f, 2f, 0f), Vec3.down, out CastHit hit, 5f));
        Assert.Same(ownCollider, hit.collider);
        Assert.Equal(1.5f, hit.distance, 4);

        // Too short, or starting inside it, as the world's ray: no hit.
        Assert.False(m_Physics.Raycast(ownCollider, new Vec3(0f, 2f, 0f), Vec3.down, out _, 1.4f));
        Assert.False(m_Physics.Raycast(ownCollider, Vec3.zero, Vec3.down, out _, 5f));

        // Moved since the last query: the ray meets it where it is now.
        own.Transform.Position = new Vec3(0f, -1f, 0f);
        Assert.True(m_Physics.Raycast(ownCollider, new Vec3(0f, 2f, 0f), Vec3.down, out hit, 5f));
        Assert.Equal(2.5f, hit.distance, 4);
    }
}
