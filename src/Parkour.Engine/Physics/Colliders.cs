using System.Numerics;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using V3 = System.Numerics.Vector3;

namespace Parkour.Engine.Physics;

/// <summary>A collision shape on a scene object; follows its transform. Triggers report overlaps but do not block.</summary>
public abstract class Collider : Component
{
    private bool m_IsTrigger;

    internal ColliderProxy? Proxy;
    // Its entry from its last time in the world, kept while it is switched off.
    internal ColliderProxy? SpareProxy;

    public bool IsTrigger
    {
        get => m_IsTrigger;
        set { m_IsTrigger = value; ShapeChanged(); }
    }

    /// <summary>The rigid body this collider moves with: on its object or above it.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>World bounds of the shape as the physics world sees it now (empty at the object's position when not in the world).</summary>
    public (Vec3 min, Vec3 max) Bounds
    {
        get
        {
            if (Proxy == null) return (Transform.Position, Transform.Position);
            Physics.SyncPoses();
            return (Vec3.FromNumerics(Proxy.Min), Vec3.FromNumerics(Proxy.Max));
        }
    }

    /// <summary>The point of this collider nearest to a world position (the position itself when inside).</summary>
    public Vec3 ClosestPoint(Vec3 position) => Physics.ClosestPoint(this, position);

    protected void ShapeChanged()
    {
        if (Awoken) Physics.OnColliderChanged(this);
    }

    protected internal override void OnEnable() => Physics.AddCollider(this);
    protected internal override void OnDisable() => Physics.RemoveCollider(this);

    /// <summary>Writes the world-space shape for the object's current world pose.</summary>
    internal abstract void WriteShape(ColliderProxy p, V3 position, Quaternion rotation, V3 scale);

    private protected static V3 Abs(V3 v) => V3.Abs(v);
}

public sealed class BoxCollider : Collider
{
    private Vec3 m_Center;
    private Vec3 m_Size = Vec3.one;
    public Vec3 Center { get => m_Center; set { m_Center = value; ShapeChanged(); } }
    public Vec3 Size { get => m_Size; set { m_Size = value; ShapeChanged(); } }

    internal override void WriteShape(ColliderProxy p, V3 position, Quaternion rotation, V3 scale)
    {
        p.Kind = ShapeKind.Box;
        p.Rotation = rotation;
        p.Center = position + V3.Transform(m_Center.ToNumerics() * scale, rotation);
        p.Half = Abs(m_Size.ToNumerics() * scale) * 0.5f;
    }
}

public sealed class SphereCollider : Collider
{
    private Vec3 m_Center;
    private float m_Radius = 0.5f;
    public Vec3 Center { get => m_Center; set { m_Center = value; ShapeChanged(); } }
    public float Radius { get => m_Radius; set { m_Radius = value; ShapeChanged(); } }

    internal override void WriteShape(ColliderProxy p, V3 position, Quaternion rotation, V3 scale)
    {
        V3 s = Abs(scale);
        p.Kind = ShapeKind.Sphere;
        p.Rotation = rotation;
        p.Center = position + V3.Transform(m_Center.ToNumerics() * scale, rotation);
        p.Radius = MathF.Abs(m_Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        p.A = p.B = p.Center;
    }
}

/// <summary>A capsule along one local axis (0 = x, 1 = y, 2 = z); Height counts the end caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vec3 m_Center;
    private float m_Radius = 0.5f;
    private float m_Height = 2f;
    private int m_Direction = 1;
    public Vec3 Center { get => m_Center; set { m_Center = value; ShapeChanged(); } }
    public float Radius { get => m_Radius; set { m_Radius = value; ShapeChanged(); } }
    public float Height { get => m_Height; set { m_Height = value; ShapeChanged(); } }
    public int Direction { get => m_Direction; set { m_Direction = value; ShapeChanged(); } }

    internal override void WriteShape(ColliderProxy p, V3 position, Quaternion rotation, V3 scale)
    {
        V3 s = Abs(scale);
        int axis = m_Direction is >= 0 and <= 2 ? m_Direction : 1;
        float along = axis switch { 0 => s.X, 1 => s.Y, _ => s.Z };
        float across = axis switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        float radius = MathF.Abs(m_Radius) * across;
        float half = MathF.Max(0f, MathF.Abs(m_Height) * along * 0.5f - radius);
        V3 dir = V3.Transform(axis switch { 0 => V3.UnitX, 1 => V3.UnitY, _ => V3.UnitZ }, rotation);
        p.Kind = ShapeKind.Capsule;
        p.Rotation = rotation;
        p.Center = position + V3.Transform(m_Center.ToNumerics() * scale, rotation);
        p.Radius = radius;
        p.A = p.Center - dir * half;
        p.B = p.Center + dir * half;
    }
}

/// <summary>A triangle mesh: vertices in local space and three indices a triangle.</summary>
public sealed class MeshCollider : Collider
{
    private Vec3[] m_Vertices = [];
    private int[] m_Triangles = [];
    private bool? m_Closed;
    public Vec3[] Vertices { get => m_Vertices; set { m_Vertices = value ?? []; m_Closed = null; ShapeChanged(); } }
    public int[] Triangles { get => m_Triangles; set { m_Triangles = value ?? []; m_Closed = null; ShapeChanged(); } }

    /// <summary>True when the mesh encloses a solid: every edge of its triangles is shared by exactly two of them.</summary>
    public bool IsClosed => m_Closed ??= EveryEdgeSharedByTwo();

    private bool EveryEdgeSharedByTwo()
    {
        var uses = new Dictionary<(int, int), int>();
        int n = m_Triangles.Length / 3;
        for (int i = 0; i < n; i++)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = m_Triangles[3 * i + k], b = m_Triangles[3 * i + (k + 1) % 3];
                if ((uint)a >= (uint)m_Vertices.Length || (uint)b >= (uint)m_Vertices.Length) return false;
                (int, int) edge = a < b ? (a, b) : (b, a);
                uses[edge] = uses.GetValueOrDefault(edge) + 1;
            }
        }
        if (uses.Count == 0) return false;
        foreach (int count in uses.Values)
            if (count != 2) return false;
        return true;
    }

    internal override void WriteShape(ColliderProxy p, V3 position, Quaternion rotation, V3 scale)
    {
        p.Kind = ShapeKind.Mesh;
        p.Rotation = rotation;
        p.Center = position;
        int count = 0;
        int n = m_Triangles.Length / 3;
        if (p.Triangles.Length < n * 3) p.Triangles = new V3[n * 3];
        for (int i = 0; i < n; i++)
        {
            int a = m_Triangles[3 * i], b = m_Triangles[3 * i + 1], c = m_Triangles[3 * i + 2];
            // A bad index drops that triangle rather than the whole mesh.
            if ((uint)a >= (uint)m_Vertices.Length || (uint)b >= (uint)m_Vertices.Length || (uint)c >= (uint)m_Vertices.Length) continue;
            p.Triangles[3 * count] = position + V3.Transform(m_Vertices[a].ToNumerics() * scale, rotation);
            p.Triangles[3 * count + 1] = position + V3.Transform(m_Vertices[b].ToNumerics() * scale, rotation);
            p.Triangles[3 * count + 2] = position + V3.Transform(m_Vertices[c].ToNumerics() * scale, rotation);
            count++;
        }
        p.TriangleCount = count;
        p.MeshClosed = IsClosed;
    }
}
