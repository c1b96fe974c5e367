using System.Runtime.InteropServices;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;

namespace Parkour.Engine.Scene;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> m_Children = new();
    private Vec3 m_LocalPosition;
    private Quat m_LocalRotation = Quat.identity;
    private Vec3 m_LocalScale = Vec3.one;

    // The world pose, worked out when read after a change here or above. A dirty transform's whole subtree is
    // dirty too, so marking a change stops at the first transform that is dirty already.
    private Vec3 m_WorldPosition;
    private Quat m_WorldRotation;
    private Vec3 m_WorldScale;
    private bool m_WorldDirty = true;
    // Set when a child worked its world pose out: only then can a change here find a child to mark.
    private bool m_ChildMayBeClean;
    // Destroyed: its parent no longer lists it, so it hears of no parent move and works its pose out at every read.
    private bool m_Detached;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => m_Children;
    public int ChildCount => m_Children.Count;
    public Transform GetChild(int index) => m_Children[index];

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Raised whenever this transform's local pose changes (not when a parent moves).</summary>
    internal int Version { get; private set; }

    /// <summary>The object's drawn pose, when it has one: drawing reads it here instead of looking for the component.</summary>
    public DrawnPose? Drawn { get; internal set; }

    /// <summary>Set while the physics world still has to pick up a pose change of this transform.</summary>
    internal bool PhysicsPoseDirty;

    /// <summary>Colliders in the physics world on this object and below it, so pose updates pass by the rest (a runner's body parts, its modules).</summary>
    internal int CollidersBelow { get; private set; }

    internal void CountColliders(int change)
    {
        for (Transform? t = this; t != null; t = t.Parent) t.CollidersBelow += change;
    }

    // Setting the pose it already has changes nothing: no version, no world pose to work out again. Colliders on
    // or below still hear of every set, as they always have.
    public Vec3 LocalPosition
    {
        get => m_LocalPosition;
        set
        {
            if (BitExact.Same(value, m_LocalPosition)) PhysicsFollows();
            else { m_LocalPosition = value; PoseChanged(); }
        }
    }

    public Quat LocalRotation
    {
        get => m_LocalRotation;
        set
        {
            Quat q = value.normalized;
            if (BitExact.Same(q, m_LocalRotation)) PhysicsFollows();
            else { m_LocalRotation = q; PoseChanged(); }
        }
    }

    public Vec3 LocalScale
    {
        get => m_LocalScale;
        set
        {
            if (BitExact.Same(value, m_LocalScale)) PhysicsFollows();
            else { m_LocalScale = value; PoseChanged(); }
        }
    }

    private void PoseChanged()
    {
        Version++;
        WorldPoseChanged();
        PhysicsFollows();
    }

    // Colliders on this object or below must follow before the next physics query; with none, there is nothing to follow.
    private void PhysicsFollows()
    {
        if (CollidersBelow != 0) GameObject.Runtime.Physics.OnPoseChanged(this);
    }

    private void WorldPoseChanged()
    {
        if (m_WorldDirty) return;
        m_WorldDirty = true;
        if (!m_ChildMayBeClean) return;
        m_ChildMayBeClean = false;
        foreach (Transform child in CollectionsMarshal.AsSpan(m_Children))
            if (!child.m_WorldDirty) child.WorldPoseChanged();
    }

    // The same arithmetic as walking up the parents at the read, so a cached pose is the walked one to the bit.
    private void UpdateWorldPose()
    {
        Transform? parent = Parent;
        if (parent == null)
        {
            m_WorldPosition = m_LocalPosition;
            m_WorldRotation = m_LocalRotation;
            m_WorldScale = m_LocalScale;
        }
        else
        {
            Vec3 parentPosition = parent.Position;
            Quat parentRotation = parent.Rotation;
            Vec3 parentScale = parent.LossyScale;
            m_WorldPosition = parentPosition + parentRotation * Vec3.Scale(parentScale, m_LocalPosition);
            m_WorldRotation = parentRotation * m_LocalRotation;
            m_WorldScale = Vec3.Scale(parentScale, m_LocalScale);
            parent.m_ChildMayBeClean = true;
        }
        m_WorldDirty = false;
    }

    public Vec3 LocalEulerAngles { get => m_LocalRotation.eulerAngles; set => LocalRotation = Quat.Euler(value); }

    public Vec3 Position
    {
        get
        {
            if (m_Detached) return Parent == null ? m_LocalPosition : Parent.TransformPoint(m_LocalPosition);
            if (m_WorldDirty) UpdateWorldPose();
            return m_WorldPosition;
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quat Rotation
    {
        get
        {
            if (m_Detached) return Parent == null ? m_LocalRotation : Parent.Rotation * m_LocalRotation;
            if (m_WorldDirty) UpdateWorldPose();
            return m_WorldRotation;
        }
        set => LocalRotation = Parent == null ? value : Quat.Inverse(Parent.Rotation) * value;
    }

    public Vec3 EulerAngles { get => Rotation.eulerAngles; set => Rotation = Quat.Euler(value); }

    /// <summary>Scale in world space, ignoring any skew from rotated parents.</summary>
    public Vec3 LossyScale
    {
        get
        {
            if (m_Detached) return Parent == null ? m_LocalScale : Vec3.Scale(Parent.LossyScale, m_LocalScale);
            if (m_WorldDirty) UpdateWorldPose();
            return m_WorldScale;
        }
    }

    public Vec3 Right { get => Rotation * Vec3.right; set => Rotation = Quat.FromToRotation(Vec3.right, value); }
    public Vec3 Up { get => Rotation * Vec3.up; set => Rotation = Quat.FromToRotation(Vec3.up, value); }
    public Vec3 Forward { get => Rotation * Vec3.forward; set => Rotation = Quat.LookRotation(value); }

    public void SetPositionAndRotation(Vec3 position, Quat rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vec3 TransformPoint(Vec3 local) => Position + Rotation * Vec3.Scale(LossyScale, local);

    public Vec3 InverseTransformPoint(Vec3 world)
    {
        Vec3 s = LossyScale;
        Vec3 p = Quat.Inverse(Rotation) * (world - Position);
        return new Vec3(SafeDiv(p.x, s.x), SafeDiv(p.y, s.y), SafeDiv(p.z, s.z));
    }

    public Vec3 TransformDirection(Vec3 local) => Rotation * local;
    public Vec3 InverseTransformDirection(Vec3 world) => Quat.Inverse(Rotation) * world;
    public Vec3 TransformVector(Vec3 local) => Rotation * Vec3.Scale(LossyScale, local);

    public void Translate(Vec3 delta) => Position += delta;
    public void Rotate(Vec3 eulerDegrees) => LocalRotation = m_LocalRotation * Quat.Euler(eulerDegrees);

    /// <summary>Turns about an axis through a world point.</summary>
    public void RotateAround(Vec3 point, Vec3 axis, float degrees)
    {
        Quat q = Quat.AngleAxis(degrees, axis);
        Position = point + q * (Position - point);
        Rotation = q * Rotation;
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Moves this transform under a new parent; keeps the world pose when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == Parent) return;
        for (Transform? p = parent; p != null; p = p.Parent)
            if (p == this) return; // a transform cannot become its own ancestor

        Vec3 pos = Position;
        Quat rot = Rotation;
        Vec3 scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        int carried = CollidersBelow;
        if (carried != 0) Parent?.CountColliders(-carried);
        Parent?.m_Children.Remove(this);
        Parent = parent;
        parent?.m_Children.Add(this);
        m_Detached = parent != null && parent.m_Detached; // below a destroyed object, nothing hears of moves above it
        if (carried != 0) parent?.CountColliders(carried);

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            Vec3 ps = parent?.LossyScale ?? Vec3.one;
            LocalScale = new Vec3(SafeDiv(scale.x, ps.x), SafeDiv(scale.y, ps.y), SafeDiv(scale.z, ps.z));
        }
        PoseChanged();
        GameObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>First child with the given name (direct children only).</summary>
    public Transform? Find(string name)
    {
        foreach (Transform c in m_Children)
            if (c.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = this; t != null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    internal void DetachFromParent()
    {
        if (Parent == null || !Parent.m_Children.Remove(this)) return;
        m_Detached = true;
        if (CollidersBelow != 0) Parent.CountColliders(-CollidersBelow);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
