using Jitter2.Collision;
using Jitter2.LinearMath;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics.Geometry;
using Parkour.Engine.Scene;
using static Parkour.Engine.Physics.Simulation.JitterConvert;
using V3 = System.Numerics.Vector3;

namespace Parkour.Engine.Physics.Simulation;

/// <summary>
/// Finds, once per physics step, which colliders touch (contacts) or overlap a trigger, for every pair in which at least
/// one side moves with a rigid body, and raises enter/stay/exit on the components of both objects.
/// A collider that leaves the world (disabled or destroyed) simply stops touching: its pairs end with an exit at the next step.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>Surfaces this close count as touching, so a body resting on the ground keeps its contact.</summary>
    public const float ContactOffset = 0.01f;

    private enum Phase { Enter, Stay, Exit }

    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public bool Trigger;
        public int Seen;
        public Collision? ForA, ForB;
        public readonly ContactPoint[] PointA = new ContactPoint[1], PointB = new ContactPoint[1];
    }

    private readonly PhysicsWorld m_Physics;
    private readonly Dictionary<(long, long), Pair> m_Pairs = new();
    private readonly List<ColliderProxy> m_Candidates = new();
    private readonly List<(Pair pair, Phase phase)> m_Events = new();
    private readonly List<(long, long)> m_Ended = new();
    // Pairs come and go as a runner crosses floor tiles; keep their records for the next touch.
    private readonly Stack<Pair> m_FreePairs = new();
    private readonly List<Pair> m_Released = new();
    private readonly List<Component> m_Targets = new();
    private readonly Dictionary<Collider, Listeners> m_Listeners = new();
    private readonly ContactHooks m_Hooks = new();
    private int m_Step;

    public ContactTracker(PhysicsWorld physics) { m_Physics = physics; }

    // Its pairs are not seen again and end at the next step; its listeners are looked up afresh if it comes back.
    public void OnColliderRemoved(ColliderProxy p) => m_Listeners.Remove(p.Collider);

    public void Detect()
    {
        m_Step++;
        m_Events.Clear();
        // Only pairs with a body side are reported, so the walk starts from the colliders on bodies.
        ProxyList proxies = m_Physics.BodyProxies;
        var pad = new V3(ContactOffset);
        for (int i = 0; i < proxies.Count; i++)
        {
            ColliderProxy p = proxies[i];
            V3 min = p.Min - pad, max = p.Max + pad;
            // Nothing in the loop queries the world, so the grid's own lists are read in place.
            List<ColliderProxy>? near = m_Physics.NearBounds(min, max, m_Physics.CollidesWith(p.Layer), m_Candidates, out List<ColliderProxy>? more);
            for (; near != null; near = more, more = null)
            foreach (ColliderProxy q in near)
            {
                if (q == p || q.Body == p.Body) continue;
                if (q.Body != null && q.Collider.Id < p.Collider.Id) continue; // the pair is met from q's side
                if (!q.BoundsOverlap(min, max) || !m_Physics.ShouldCollide(p.Collider, q.Collider)) continue;
                bool trigger = p.Collider.IsTrigger || q.Collider.IsTrigger;
                var touch = default(Touch);
                if (trigger ? !Overlaps(p, q) : !Touches(p, q, out touch)) continue;
                Note(p.Collider, q.Collider, trigger, touch);
            }
        }
        foreach (KeyValuePair<(long, long), Pair> kv in m_Pairs)
        {
            if (kv.Value.Seen == m_Step) continue;
            m_Events.Add((kv.Value, Phase.Exit));
            m_Ended.Add(kv.Key);
            m_Released.Add(kv.Value);
        }
        foreach ((long, long) key in m_Ended) m_Pairs.Remove(key);
        m_Ended.Clear();
    }

    public void Dispatch()
    {
        // Enter/stay/exit for this step were all decided before any callback runs, so callbacks may destroy freely.
        for (int i = 0; i < m_Events.Count; i++)
        {
            (Pair pair, Phase phase) = m_Events[i];
            if (pair.Trigger)
            {
                DeliverTrigger(pair.A, pair.B, phase);
                DeliverTrigger(pair.B, pair.A, phase);
            }
            else
            {
                DeliverContact(pair.A, pair.ForA!, phase);
                DeliverContact(pair.B, pair.ForB!, phase);
            }
        }
        m_Events.Clear();
        foreach (Pair p in m_Released) m_FreePairs.Push(p);
        m_Released.Clear();
    }

    private Pair Rent(Collider a, Collider b, bool trigger)
    {
        Pair pair = m_FreePairs.Count > 0 ? m_FreePairs.Pop() : new Pair();
        pair.A = a;
        pair.B = b;
        pair.Trigger = trigger;
        pair.Seen = 0;
        if (pair.ForA != null) { pair.ForA.collider = b; pair.ForA.thisCollider = a; }
        if (pair.ForB != null) { pair.ForB.collider = a; pair.ForB.thisCollider = b; }
        return pair;
    }

    private void Note(Collider a, Collider b, bool trigger, in Touch touch)
    {
        var key = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        bool fresh = !m_Pairs.TryGetValue(key, out Pair? pair);
        if (pair != null && pair.Trigger != trigger)
        {
            // Became (or stopped being) a trigger: the old kind of touch ends and the new one begins.
            m_Events.Add((pair, Phase.Exit));
            m_Released.Add(pair);
            fresh = true;
        }
        if (fresh)
        {
            pair = Rent(a, b, trigger);
            m_Pairs[key] = pair;
        }
        pair!.Seen = m_Step;
        if (!trigger)
        {
            pair.PointA[0] = new ContactPoint(Vec3.FromNumerics(touch.PointOnB), Vec3.FromNumerics(touch.Normal), touch.Separation);
            pair.PointB[0] = new ContactPoint(Vec3.FromNumerics(touch.PointOnA), Vec3.FromNumerics(-touch.Normal), touch.Separation);
            Vec3 va = a.Proxy?.Body?.Velocity ?? Vec3.zero, vb = b.Proxy?.Body?.Velocity ?? Vec3.zero;
            pair.ForA ??= new Collision(b, a, pair.PointA, Vec3.zero);
            pair.ForB ??= new Collision(a, b, pair.PointB, Vec3.zero);
            pair.ForA.relativeVelocity = va - vb;
            pair.ForB.relativeVelocity = vb - va;
        }
        m_Events.Add((pair, fresh ? Phase.Enter : Phase.Stay));
    }

    /// <summary>
    /// The components that hear a collider's contacts or triggers: those of its object, then those of its body's object,
    /// leaving out the ones whose class keeps the empty hooks (calling those does nothing).
    /// </summary>
    private void CollectTargets(Collider c, bool trigger)
    {
        m_Targets.Clear();
        if (c.IsDestroyed || c.GameObject.IsDestroyed) return;
        Rigidbody? rb = c.Proxy?.Body ?? c.AttachedRigidbody;
        GameObject? bodyObject = rb != null && rb.GameObject != c.GameObject && !rb.GameObject.IsDestroyed ? rb.GameObject : null;
        if (!m_Listeners.TryGetValue(c, out Listeners? listeners))
        {
            listeners = new Listeners();
            m_Listeners[c] = listeners;
        }
        if (!listeners.Holds(c.GameObject, bodyObject)) listeners.Fill(c.GameObject, bodyObject, m_Hooks);
        m_Targets.AddRange(trigger ? listeners.Trigger : listeners.Contact);
    }

    /// <summary>
    /// A collider's listening components, kept while its object's and its body object's component lists stay as they
    /// were. Components are only ever appended as new ones or removed, so a list with the same count and the same last
    /// component is the same list.
    /// </summary>
    private sealed class Listeners
    {
        private GameObject? m_Self, m_Body;
        private int m_SelfCount, m_BodyCount;
        private Component? m_SelfLast, m_BodyLast;
        public readonly List<Component> Contact = new(), Trigger = new();

        public bool Holds(GameObject self, GameObject? body)
            => m_Self == self && m_Body == body && Same(self, m_SelfCount, m_SelfLast) && (body == null || Same(body, m_BodyCount, m_BodyLast));

        private static bool Same(GameObject go, int count, Component? last)
        {
            IReadOnlyList<Component> components = go.Components;
            return components.Count == count && (count == 0 || components[count - 1] == last);
        }

        public void Fill(GameObject self, GameObject? body, ContactHooks hooks)
        {
            Contact.Clear();
            Trigger.Clear();
            m_Self = self;
            m_Body = body;
            Take(self, hooks, out m_SelfCount, out m_SelfLast);
            m_BodyCount = 0;
            m_BodyLast = null;
            if (body != null) Take(body, hooks, out m_BodyCount, out m_BodyLast);
        }

        private void Take(GameObject go, ContactHooks hooks, out int count, out Component? last)
        {
            IReadOnlyList<Component> components = go.Components;
            count = components.Count;
            last = count > 0 ? components[count - 1] : null;
            for (int i = 0; i < count; i++)
            {
                Component c = components[i];
                if (c.IsDestroyed) continue;
                (bool contact, bool trigger) = hooks.Of(c.GetType());
                if (contact) Contact.Add(c);
                if (trigger) Trigger.Add(c);
            }
        }
    }

    /// <summary>Which component classes have contact or trigger hooks of their own, worked out once per class.</summary>
    private sealed class ContactHooks
    {
        private readonly Dictionary<Type, (bool contact, bool trigger)> m_ByType = new();

        public (bool contact, bool trigger) Of(Type type)
        {
            if (!m_ByType.TryGetValue(type, out (bool, bool) kind))
            {
                kind = (Overrides(type, typeof(Collision), nameof(Component.OnCollisionEnter), nameof(Component.OnCollisionStay), nameof(Component.OnCollisionExit)),
                    Overrides(type, typeof(Collider), nameof(Component.OnTriggerEnter), nameof(Component.OnTriggerStay), nameof(Component.OnTriggerExit)));
                m_ByType[type] = kind;
            }
            return kind;
        }

        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "the component base class keeps every component's methods")]
        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the component base class keeps every component's methods")]
        private static bool Overrides(Type type, Type argument, params string[] hooks)
        {
            const System.Reflection.BindingFlags declared = System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance
                | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (string hook in hooks)
            {
                System.Reflection.MethodInfo? m = t.GetMethod(hook, declared, [argument]);
                if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
            }
            return false;
        }
    }

    private void DeliverTrigger(Collider self, Collider other, Phase phase)
    {
        CollectTargets(self, true);
        foreach (Component c in m_Targets)
        {
            if (!Receives(c)) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: c.OnTriggerEnter(other); break;
                    case Phase.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Report(c, "OnTrigger" + phase, e); }
        }
    }

    private void DeliverContact(Collider self, Collision collision, Phase phase)
    {
        CollectTargets(self, false);
        foreach (Component c in m_Targets)
        {
            if (!Receives(c)) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: c.OnCollisionEnter(collision); break;
                    case Phase.Stay: c.OnCollisionStay(collision); break;
                    default: c.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e) { Report(c, "OnCollision" + phase, e); }
        }
    }

    private static bool Receives(Component c) => c.Awoken && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    private void Report(Component c, string what, Exception e)
        => c.Runtime.Log.Error($"{what} of {c} failed: {e.GetType().Name}: {e.Message}");

    // ---- narrow phase for reporting ----

    private struct Touch
    {
        public V3 Normal;   // towards A
        public V3 PointOnA, PointOnB;
        public float Separation;
    }

    private static bool IsRound(ColliderProxy p) => p.Kind is ShapeKind.Sphere or ShapeKind.Capsule;

    private static void Core(ColliderProxy p, out V3 a, out V3 b)
    {
        if (p.Kind == ShapeKind.Sphere) a = b = p.Center;
        else { a = p.A; b = p.B; }
    }

    private static bool Overlaps(ColliderProxy p, ColliderProxy q)
    {
        if (IsRound(p)) { Core(p, out V3 a, out V3 b); return ShapeQueries.DistanceUpTo(q, a, b, p.Radius) < p.Radius; }
        if (IsRound(q)) { Core(q, out V3 a, out V3 b); return ShapeQueries.DistanceUpTo(p, a, b, q.Radius) < q.Radius; }
        return ConvexTouch(p, q, out Touch t) && t.Separation < 0f;
    }

    private static bool Touches(ColliderProxy p, ColliderProxy q, out Touch t)
    {
        if (IsRound(p)) return RoundTouch(p, q, out t);
        if (IsRound(q))
        {
            if (!RoundTouch(q, p, out Touch r)) { t = default; return false; }
            t = new Touch { Normal = -r.Normal, PointOnA = r.PointOnB, PointOnB = r.PointOnA, Separation = r.Separation };
            return true;
        }
        return ConvexTouch(p, q, out t);
    }

    /// <summary>A sphere or capsule (A) against any shape (B).</summary>
    private static bool RoundTouch(ColliderProxy a, ColliderProxy b, out Touch t)
    {
        t = default;
        Core(a, out V3 a1, out V3 a2);
        float ra = a.Radius;
        if (IsRound(b))
        {
            Core(b, out V3 b1, out V3 b2);
            float d = DistanceMath.SegmentSegment(a1, a2, b1, b2, out V3 c1, out V3 c2);
            t.Separation = d - ra - b.Radius;
            if (t.Separation > ContactOffset) return false;
            t.Normal = SweepMath.SafeNormal(c1 - c2, V3.UnitY);
            t.PointOnB = c2 + t.Normal * b.Radius;
            t.PointOnA = c1 - t.Normal * ra;
            return true;
        }
        float dist = ShapeQueries.Distance(b, a1, a2, out V3 onB);
        if (dist - ra > ContactOffset) return false;
        V3 c = ClosestOnSegment(a1, a2, onB);
        if (dist > 1e-5f)
        {
            t.Normal = (c - onB) / dist;
            t.Separation = dist - ra;
        }
        else if (b.Kind == ShapeKind.Box)
        {
            // The core itself is inside the box: push out through the nearest face.
            V3 local = V3.Transform(c - b.Center, System.Numerics.Quaternion.Conjugate(b.Rotation));
            int axis = 0;
            float depth = float.PositiveInfinity;
            for (int i = 0; i < 3; i++)
            {
                float di = b.Half[i] - MathF.Abs(local[i]);
                if (di < depth) { depth = di; axis = i; }
            }
            V3 nl = SweepMath.AxisNormal(axis, local[axis] >= 0f ? 1f : -1f);
            local[axis] = (local[axis] >= 0f ? 1f : -1f) * b.Half[axis];
            onB = b.Center + V3.Transform(local, b.Rotation);
            t.Normal = V3.Transform(nl, b.Rotation);
            t.Separation = -depth - ra;
        }
        else
        {
            t.Normal = V3.UnitY;
            t.Separation = -ra;
        }
        t.PointOnB = onB;
        t.PointOnA = c - t.Normal * ra;
        return true;
    }

    private static V3 ClosestOnSegment(V3 a, V3 b, V3 p)
    {
        V3 ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 < 1e-12f) return a;
        return a + ab * DistanceMath.Clamp01(V3.Dot(p - a, ab) / l2);
    }

    /// <summary>Boxes and mesh triangles against each other through Jitter's general convex tests.</summary>
    private static bool ConvexTouch(ColliderProxy a, ColliderProxy b, out Touch best)
    {
        best = default;
        bool found = false;
        int na = Pieces(a), nb = Pieces(b);
        for (int i = 0; i < na; i++)
        for (int j = 0; j < nb; j++)
        {
            Piece(a, i, out ConvexPiece sa, out JQuaternion ra, out JVector pa);
            Piece(b, j, out ConvexPiece sb, out JQuaternion rb, out JVector pb);
            if (NarrowPhase.MprEpa(sa, sb, ra, rb, pa, pb, out JVector pointA, out JVector pointB, out JVector normal, out float pen,
                    0.02f))
            {
                if (found && -pen >= best.Separation) continue;
                // Jitter's normal points from B's deepest point to A's, i.e. into B; ours points out of B towards A.
                best = new Touch { Normal = -N(normal), PointOnA = N(pointA), PointOnB = N(pointB), Separation = -pen };
                found = true;
            }
            else if (NarrowPhase.Distance(sa, sb, ra, rb, pa, pb, out pointA, out pointB, out normal, out float dist) && dist <= ContactOffset)
            {
                if (found && dist >= best.Separation) continue;
                best = new Touch { Normal = -N(normal), PointOnA = N(pointA), PointOnB = N(pointB), Separation = dist };
                found = true;
            }
        }
        return found;
    }

    private static int Pieces(ColliderProxy p) => p.Kind == ShapeKind.Mesh ? p.TriangleCount : 1;

    private static void Piece(ColliderProxy p, int i, out ConvexPiece s, out JQuaternion rot, out JVector pos)
    {
        if (p.Kind == ShapeKind.Mesh)
        {
            s = ConvexPiece.Triangle(p.Triangles[3 * i], p.Triangles[3 * i + 1], p.Triangles[3 * i + 2]);
            rot = JQuaternion.Identity;
            pos = JVector.Zero;
            return;
        }
        s = ConvexPiece.Box(p.Half);
        rot = J(p.Rotation);
        pos = J(p.Center);
    }
}

/// <summary>A box (around its centre) or a triangle, as Jitter's support-map tests want it.</summary>
internal readonly struct ConvexPiece : ISupportMappable
{
    private readonly V3 m_A, m_B, m_C;
    private readonly bool m_IsBox;

    private ConvexPiece(V3 a, V3 b, V3 c, bool box)
    {
        m_A = a;
        m_B = b;
        m_C = c;
        m_IsBox = box;
    }

    public static ConvexPiece Box(V3 half) => new(half, default, default, true);
    public static ConvexPiece Triangle(V3 a, V3 b, V3 c) => new(a, b, c, false);

    public void SupportMap(in JVector direction, out JVector result)
    {
        if (m_IsBox)
        {
            result = new JVector(direction.X >= 0f ? m_A.X : -m_A.X, direction.Y >= 0f ? m_A.Y : -m_A.Y, direction.Z >= 0f ? m_A.Z : -m_A.Z);
            return;
        }
        V3 d = N(direction);
        float da = V3.Dot(d, m_A), db = V3.Dot(d, m_B), dc = V3.Dot(d, m_C);
        result = J(da >= db && da >= dc ? m_A : db >= dc ? m_B : m_C);
    }

    public void GetCenter(out JVector point)
    {
        point = m_IsBox ? JVector.Zero : J((m_A + m_B + m_C) / 3f);
    }
}
