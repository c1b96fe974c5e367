using System.Numerics;
using System.Runtime.CompilerServices;
using Parkour.Engine.Physics.Simulation;
using V3 = System.Numerics.Vector3;

namespace Parkour.Engine.Physics;

internal enum ShapeKind { Box, Sphere, Capsule, Mesh }

/// <summary>
/// A collider's shape in world space, as the queries and the simulation see it, plus its place in the broad phase.
/// Refreshed from the transform whenever the object (or one of its parents) moves.
/// </summary>
internal sealed class ColliderProxy
{
    public ColliderProxy(Collider collider) { Collider = collider; }

    public readonly Collider Collider;
    public ShapeKind Kind;

    // Box: Center, Rotation, Half. Sphere: Center, Radius. Capsule: A, B (sphere centres), Radius, Rotation.
    public V3 Center;
    public Quaternion Rotation = Quaternion.Identity;
    /// <summary>The rotation is the identity (zeros of either sign) and the centre a finite point.</summary>
    public bool Unturned;
    public V3 Half;
    public V3 A, B;
    public float Radius;

    // Mesh: world-space corners, three a triangle.
    public V3[] Triangles = [];
    public int TriangleCount;
    /// <summary>The mesh encloses a solid, so a point can be inside it.</summary>
    public bool MeshClosed;

    /// <summary>The world pose the shape was last written from (position, turn and scale of the collider's object).</summary>
    public V3 WrittenPosition, WrittenScale;
    public Quaternion WrittenRotation;
    public bool HasWrittenPose;

    /// <summary>Tight world bounds of the shape.</summary>
    public V3 Min, Max;

    // Broad phase bookkeeping.
    public V3 FatMin, FatMax;
    public bool InGrid;
    public bool Oversize;
    public int CellX0, CellY0, CellZ0, CellX1, CellY1, CellZ1;
    public int QueryStamp;

    /// <summary>The trigger flag the world last saw; a difference is a change queries would see.</summary>
    public bool SeenTrigger;

    /// <summary>The collider's layer, as its object tells the world at every switch.</summary>
    public int Layer;

    /// <summary>
    /// Every layer the collider was on since its last switch was counted as a change (the layers before and after each
    /// switch); none while no switch waits to be counted.
    /// </summary>
    public uint SwitchedLayers;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? Body;

    /// <summary>Order of joining the world: the order every walk over colliders keeps.</summary>
    public long Seq;

    /// <summary>Set when the shape changed since the simulation last copied it; the world then queues it for the next copy.</summary>
    public bool SimulationDirty
    {
        get => m_SimulationDirty;
        set
        {
            if (value && !m_SimulationDirty) DirtyQueue?.Add(this);
            m_SimulationDirty = value;
        }
    }

    private bool m_SimulationDirty = true;

    /// <summary>Where a newly dirty shape is queued, once the collider is in the world.</summary>
    public ProxyList? DirtyQueue;

    /// <summary>A static collider joins the simulation only once a dynamic body comes near it.</summary>
    public bool StaticWanted;

    // The simulated copy: which Jitter body carries this collider, its shapes, and what they were built from.
    public RigidBodyMirror? Mirror;
    public readonly List<Jitter2.Collision.Shapes.RigidBodyShape> JShapes = new();
    public System.Numerics.Vector4 JSize;
    public V3 JOffset;
    public Quaternion JRelative;

    /// <summary>
    /// Back to what a new entry of its collider holds, for the collider's next time in the world (an arrow fired
    /// again): every field as the constructor leaves it.
    /// </summary>
    public void Clear()
    {
        Kind = default;
        Center = default;
        Rotation = Quaternion.Identity;
        Unturned = false;
        Half = default;
        A = default;
        B = default;
        Radius = 0f;
        Triangles = [];
        TriangleCount = 0;
        MeshClosed = false;
        WrittenPosition = default;
        WrittenScale = default;
        WrittenRotation = default;
        HasWrittenPose = false;
        Min = default;
        Max = default;
        FatMin = default;
        FatMax = default;
        InGrid = false;
        Oversize = false;
        CellX0 = CellY0 = CellZ0 = CellX1 = CellY1 = CellZ1 = 0;
        QueryStamp = 0;
        SeenTrigger = false;
        Layer = 0;
        SwitchedLayers = 0;
        Body = null;
        Seq = 0;
        DirtyQueue = null;
        m_SimulationDirty = true;
        StaticWanted = false;
        Mirror = null;
        JShapes.Clear();
        JSize = default;
        JOffset = default;
        JRelative = default;
    }

    public void SetBounds(V3 min, V3 max)
    {
        Min = min;
        Max = max;
    }

    public void UpdateBoundsFromShape()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                SetBounds(Center - new V3(Radius), Center + new V3(Radius));
                break;
            case ShapeKind.Capsule:
                SetBounds(V3.Min(A, B) - new V3(Radius), V3.Max(A, B) + new V3(Radius));
                break;
            case ShapeKind.Box:
            {
                // Extent of a rotated box along each world axis: sum of the absolute projections of its half axes.
                Matrix4x4 m = Matrix4x4.CreateFromQuaternion(Rotation);
                var ext = new V3(
                    MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
                    MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
                    MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
                SetBounds(Center - ext, Center + ext);
                break;
            }
            case ShapeKind.Mesh:
            {
                if (TriangleCount == 0) { SetBounds(Center, Center); break; }
                V3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
                for (int i = 0; i < TriangleCount * 3; i++)
                {
                    min = V3.Min(min, Triangles[i]);
                    max = V3.Max(max, Triangles[i]);
                }
                SetBounds(min, max);
                break;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool BoundsOverlap(V3 min, V3 max)
        => Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;
}
