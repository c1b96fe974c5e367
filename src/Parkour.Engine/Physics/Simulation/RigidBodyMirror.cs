using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Parkour.Engine.Numerics;
using static Parkour.Engine.Physics.Simulation.JitterConvert;
using V3 = System.Numerics.Vector3;

namespace Parkour.Engine.Physics.Simulation;

/// <summary>
/// The simulated stand-in of a scene body: a Jitter body carrying the shapes of the colliders that move with it.
/// Static colliders get one each; a <see cref="Rigidbody"/> gets one for all its colliders.
/// </summary>
internal sealed class RigidBodyMirror
{
    public RigidBodyMirror(World world, Rigidbody? owner)
    {
        Owner = owner;
        Body = world.CreateRigidBody();
        Body.AffectedByGravity = false; // our own gravity, so UseGravity and the world's gravity stay in our hands
        Body.Damping = (0f, 0f);
        Body.Tag = this;
        Body.MotionType = MotionType.Static;
    }

    public readonly Rigidbody? Owner;
    public readonly RigidBody Body;
    public readonly List<ColliderProxy> Colliders = new();

    /// <summary>Pose last written to the scene, to tell our write-back from a teleport by game code.</summary>
    public Vec3 WrittenPosition;
    public Quat WrittenRotation = Quat.identity;
    public bool HasWritten;
    public bool SettingsDirty = true;
    public Vec3 KinematicVelocity;

    public bool IsDynamic => Owner != null && !Owner.IsKinematic;

    public void Destroy(World world)
    {
        foreach (ColliderProxy p in Colliders)
        {
            p.JShapes.Clear();
            p.Mirror = null;
        }
        Colliders.Clear();
        world.Remove(Body);
    }

    /// <summary>Builds the Jitter shape of a collider, placed relative to this body's current pose.</summary>
    public static RigidBodyShape? CreateShape(ColliderProxy p, V3 bodyPos, System.Numerics.Quaternion bodyRot)
    {
        RigidBodyShape shape;
        System.Numerics.Quaternion shapeRot = p.Rotation;
        V3 centre = p.Center;
        switch (p.Kind)
        {
            case ShapeKind.Box:
                shape = new BoxShape(J(V3.Max(p.Half * 2f, new V3(1e-4f))));
                break;
            case ShapeKind.Sphere:
                shape = new SphereShape(MathF.Max(p.Radius, 1e-4f));
                break;
            case ShapeKind.Capsule:
            {
                V3 axis = p.B - p.A;
                float len = axis.Length();
                centre = (p.A + p.B) * 0.5f;
                shapeRot = len > 1e-6f ? FromTo(V3.UnitY, axis / len) : System.Numerics.Quaternion.Identity;
                shape = new CapsuleShape(MathF.Max(p.Radius, 1e-4f), len);
                break;
            }
            default:
                return null; // meshes only stand still: see CreateStaticMesh
        }
        var inv = System.Numerics.Quaternion.Conjugate(bodyRot);
        V3 offset = V3.Transform(centre - bodyPos, inv);
        var rel = System.Numerics.Quaternion.Normalize(inv * shapeRot);
        bool placed = offset.LengthSquared() > 1e-12f || MathF.Abs(rel.W) < 1f - 1e-7f;
        return placed ? new TransformedShape(shape, J(offset), JMatrix.CreateFromQuaternion(J(rel))) : shape;
    }

    /// <summary>A static triangle mesh in world space, one Jitter shape a triangle.</summary>
    public static List<RigidBodyShape> CreateStaticMesh(ColliderProxy p)
    {
        var shapes = new List<RigidBodyShape>();
        if (p.TriangleCount == 0) return shapes;
        var tris = new JTriangle[p.TriangleCount];
        for (int i = 0; i < p.TriangleCount; i++)
            tris[i] = new JTriangle(J(p.Triangles[3 * i]), J(p.Triangles[3 * i + 1]), J(p.Triangles[3 * i + 2]));
        var mesh = new TriangleMesh(tris, true);
        for (int i = 0; i < mesh.Indices.Length; i++) shapes.Add(new TriangleShape(mesh, i));
        return shapes;
    }

    public static System.Numerics.Quaternion FromTo(V3 from, V3 to)
    {
        float d = V3.Dot(from, to);
        if (d > 1f - 1e-6f) return System.Numerics.Quaternion.Identity;
        if (d < -1f + 1e-6f)
        {
            V3 ortho = MathF.Abs(from.X) < 0.9f ? V3.UnitX : V3.UnitZ;
            return System.Numerics.Quaternion.CreateFromAxisAngle(V3.Normalize(V3.Cross(from, ortho)), MathF.PI);
        }
        V3 c = V3.Cross(from, to);
        return System.Numerics.Quaternion.Normalize(new System.Numerics.Quaternion(c, 1f + d));
    }
}
