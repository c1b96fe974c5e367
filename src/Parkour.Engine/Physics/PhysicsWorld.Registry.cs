using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Physics;

// Keeping the world's shapes in step with the scene: colliders join when enabled, leave when disabled or
// destroyed, and follow every pose change of their object or its parents before the next query.
public sealed partial class PhysicsWorld
{
    private readonly PhysicsSimulation m_Simulation;
    // Colliders on a rigid body, and colliders whose shape the simulation has yet to copy: the per-step work
    // walks these instead of every static collider in the level.
    private readonly ProxyList m_BodyProxies = new();
    private readonly ProxyList m_SimulationDirty = new();
    private long m_NextSeq;
    // The colliders in the world on each object, in the order of its components: a moved object's colliders are
    // refreshed without looking through every component it has (a runner has dozens).
    private readonly Dictionary<Transform, List<ColliderProxy>> m_OwnColliders = new();
    // Emptied lists of the above, for the next object that gains a collider (an arrow fired again).
    private readonly Stack<List<ColliderProxy>> m_SpareOwnLists = new();
    private readonly LayerCensus m_Census = new();

    /// <summary>The colliders currently in the world.</summary>
    internal IReadOnlyList<ColliderProxy> Proxies => m_Grid.All;

    /// <summary>The colliders in the world that move with a rigid body, in the order they joined.</summary>
    internal ProxyList BodyProxies => m_BodyProxies;

    /// <summary>The colliders in the world whose shape changed since the simulation last copied it, in no set order.</summary>
    internal ProxyList SimulationDirtyProxies => m_SimulationDirty;

    internal void AddCollider(Collider c)
    {
        if (c.Proxy != null) return;
        int layer = c.GameObject.Layer;
        // A collider back in the world (an arrow fired again) takes its old entry, cleared, instead of a new one.
        ColliderProxy? p = c.SpareProxy;
        if (p != null) p.Clear();
        else p = new ColliderProxy(c);
        c.SpareProxy = null;
        p.Seq = ++m_NextSeq;
        p.SeenTrigger = c.IsTrigger;
        p.Layer = layer;
        c.Proxy = p;
        m_Census.Add(layer);
        c.Transform.CountColliders(1);
        p.Body = FindBody(c);
        AddOwn(c, p);
        Refresh(p);
        m_Grid.Add(p);
        if (p.Body != null) m_BodyProxies.Add(p);
        p.DirtyQueue = m_SimulationDirty;
        if (p.SimulationDirty) m_SimulationDirty.Add(p);
        m_Simulation.OnColliderAdded(p);
    }

    internal void RemoveCollider(Collider c)
    {
        ColliderProxy? p = c.Proxy;
        if (p == null) return;
        c.Proxy = null;
        RemoveOwn(c, p);
        Changed(p);
        m_Census.Remove(p.Layer);
        c.Transform.CountColliders(-1);
        m_Grid.Remove(p);
        m_BodyProxies.Remove(p);
        m_SimulationDirty.Remove(p);
        p.DirtyQueue = null;
        m_Simulation.OnColliderRemoved(p);
        c.SpareProxy = p;
    }

    internal void QueryBounds(System.Numerics.Vector3 min, System.Numerics.Vector3 max, List<ColliderProxy> results)
    {
        RecordUnbounded();
        m_Grid.Query(min, max, results);
    }

    /// <summary>
    /// What <see cref="QueryBounds"/> finds on the mask's layers (and maybe others), as one or two lists to read before
    /// the next query or grid change.
    /// </summary>
    internal List<ColliderProxy> NearBounds(System.Numerics.Vector3 min, System.Numerics.Vector3 max, int layerMask,
        List<ColliderProxy> scratch, out List<ColliderProxy>? more)
    {
        RecordUnbounded();
        return m_Grid.Near(min, max, layerMask, scratch, out more);
    }

    /// <summary>The layers a collider on this layer touches, by the layer collision matrix.</summary>
    internal int CollidesWith(int layer) => m_LayerCollides[layer & 31];

    /// <summary>
    /// An object's layer was switched (one-way platforms and arrows do it as they play): its colliders in the world are
    /// counted on the new layer, and the switch waits to be counted as a change by the first footprint it lies in.
    /// </summary>
    internal void OnLayerChanged(GameObject go)
    {
        if (!m_OwnColliders.TryGetValue(go.Transform, out List<ColliderProxy>? own)) return;
        int layer = go.Layer;
        for (int i = 0; i < own.Count; i++)
        {
            ColliderProxy p = own[i];
            if (p.Layer == layer) continue;
            m_Census.Remove(p.Layer);
            m_Census.Add(layer);
            if (p.SwitchedLayers == 0) m_LayerSwitched.Add(p);
            p.SwitchedLayers |= 1u << p.Layer | 1u << layer;
            m_Grid.Relayer(p, layer);
            p.Layer = layer;
        }
    }

    internal void OnColliderChanged(Collider c)
    {
        if (c.Proxy != null) Refresh(c.Proxy);
    }

    internal void OnPoseChanged(Transform t)
    {
        if (t.PhysicsPoseDirty || m_Grid.Count == 0) return;
        t.PhysicsPoseDirty = true;
        m_DirtyTransforms.Add(t);
    }

    /// <summary>Brings every moved collider up to date; queries call this first, so they see poses set earlier in the step.</summary>
    internal void SyncPoses()
    {
        if (m_DirtyTransforms.Count == 0) return;
        for (int i = 0; i < m_DirtyTransforms.Count; i++)
        {
            Transform t = m_DirtyTransforms[i];
            t.PhysicsPoseDirty = false;
            RefreshBelow(t);
        }
        m_DirtyTransforms.Clear();
    }

    /// <summary>A rigid body was added, enabled or removed: colliders on its object and below move with a different body now.</summary>
    internal void OnBodyChanged(Rigidbody body)
    {
        if (body.EnabledCalled && !body.IsDestroyed) m_Simulation.AddBody(body);
        RebindBelow(body.Transform);
    }

    internal void OnBodyDisabled(Rigidbody body) => m_Simulation.RemoveBody(body);

    internal void OnBodySettingsChanged(Rigidbody body) => m_Simulation.BodySettingsChanged(body);

    internal void AddJoint(HingeJoint joint) => m_Simulation.AddJoint(joint);
    internal void RemoveJoint(HingeJoint joint) => m_Simulation.RemoveJoint(joint);

    /// <summary>
    /// Where in a physics step's component order the rigid bodies move: components ordered below this run first.
    /// Simulated carriers (crates, hinged bodies) must have moved before whatever reads their motion runs.
    /// </summary>
    public int SimulationOrder { get; set; } = int.MaxValue;

    /// <summary>Moves rigid bodies by one step.</summary>
    internal void Simulate(float dt) => m_Simulation.Simulate(dt);

    /// <summary>Reports the triggers and contacts of the step, after every move of it.</summary>
    internal void ReportContacts() => m_Simulation.ReportContacts();

    private void RebindBelow(Transform t)
    {
        IReadOnlyList<Component> components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { Proxy: { } p } c) continue;
            Rigidbody? body = FindBody(c);
            if (body == p.Body) continue;
            m_Simulation.OnColliderRemoved(p);
            if (p.Body == null) m_BodyProxies.Add(p);
            else if (body == null) m_BodyProxies.Remove(p);
            p.Body = body;
            p.SimulationDirty = true;
            m_Simulation.OnColliderAdded(p);
        }
        for (int i = 0; i < t.ChildCount; i++) RebindBelow(t.GetChild(i));
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rb && !rb.IsDestroyed && rb.EnabledCalled) return rb;
        }
        return null;
    }

    private void RefreshBelow(Transform t)
    {
        // The walk stops once every collider below has been met: a runner's capsule sits on its root, above twenty
        // ability modules and a body of limbs with none.
        int left = t.CollidersBelow;
        if (left == 0) return;
        if (m_OwnColliders.TryGetValue(t, out List<ColliderProxy>? own))
        {
            for (int i = 0; i < own.Count; i++) RefreshPose(own[i]);
            left -= own.Count;
        }
        for (int i = 0; i < t.ChildCount && left > 0; i++)
        {
            Transform child = t.GetChild(i);
            left -= child.CollidersBelow;
            RefreshBelow(child);
        }
    }

    private void AddOwn(Collider c, ColliderProxy p)
    {
        if (!m_OwnColliders.TryGetValue(c.Transform, out List<ColliderProxy>? own))
        {
            own = m_SpareOwnLists.Count > 0 ? m_SpareOwnLists.Pop() : new List<ColliderProxy>(1);
            m_OwnColliders[c.Transform] = own;
        }
        // Components keep their order (new ones come last), so placing by the current order keeps it for good.
        IReadOnlyList<Component> components = c.GameObject.Components;
        int at = IndexIn(components, c);
        int i = own.Count;
        while (i > 0 && IndexIn(components, own[i - 1].Collider) > at) i--;
        own.Insert(i, p);
    }

    private void RemoveOwn(Collider c, ColliderProxy p)
    {
        if (!m_OwnColliders.TryGetValue(c.Transform, out List<ColliderProxy>? own)) return;
        own.Remove(p);
        if (own.Count > 0) return;
        m_OwnColliders.Remove(c.Transform);
        m_SpareOwnLists.Push(own);
    }

    private static int IndexIn(IReadOnlyList<Component> components, Component c)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] == c) return i;
        return -1;
    }

    private void Refresh(ColliderProxy p)
    {
        Transform t = p.Collider.Transform;
        Write(p, t.Position.ToNumerics(), t.Rotation.ToNumerics(), t.LossyScale.ToNumerics());
    }

    /// <summary>
    /// A refresh after a pose set. The runner writes its capsule's pose back unchanged several times a step; the same
    /// world pose again (to the bit) would write the same shape, bounds and cells, so only the simulation is told, as
    /// it always was. A mesh is written again all the same: its vertices may have been changed in place.
    /// </summary>
    private void RefreshPose(ColliderProxy p)
    {
        Transform t = p.Collider.Transform;
        System.Numerics.Vector3 position = t.Position.ToNumerics();
        System.Numerics.Quaternion rotation = t.Rotation.ToNumerics();
        System.Numerics.Vector3 scale = t.LossyScale.ToNumerics();
        if (p.HasWrittenPose && p.Kind != ShapeKind.Mesh && p.InGrid && !p.Oversize
            && BitExact.Same(position, p.WrittenPosition) && BitExact.Same(scale, p.WrittenScale) && BitExact.Same(rotation, p.WrittenRotation))
        {
            p.SimulationDirty = true;
            NoteFlags(p);
            return;
        }
        Write(p, position, rotation, scale);
    }

    private void Write(ColliderProxy p, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, System.Numerics.Vector3 scale)
    {
        bool had = p.HasWrittenPose;
        System.Numerics.Vector3 wasMin = p.Min, wasMax = p.Max;
        p.Collider.WriteShape(p, position, rotation, scale);
        p.WrittenPosition = position;
        p.WrittenRotation = rotation;
        p.WrittenScale = scale;
        p.HasWrittenPose = true;
        System.Numerics.Quaternion q = p.Rotation;
        p.Unturned = q.X == 0f && q.Y == 0f && q.Z == 0f && q.W == 1f && Finite(p.Center);
        p.UpdateBoundsFromShape();
        m_Grid.Moved(p);
        p.SimulationDirty = true;
        if (had) Changed(p, System.Numerics.Vector3.Min(wasMin, p.Min), System.Numerics.Vector3.Max(wasMax, p.Max));
        else Changed(p);
    }
}
