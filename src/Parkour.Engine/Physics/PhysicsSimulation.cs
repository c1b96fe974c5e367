/*
 * Drives one physics step and keeps a Jitter world in line with the scene's rigid bodies, hinges
 * and colliders. Simulate loads velocities and poses into per-body mirrors, turns dirty colliders
 * into Jitter shapes, steps the world and writes the results back; ReportContacts is a separate
 * call for after that. Scene events mostly just register objects or raise dirty flags, and the
 * next step acts on them. The shape-to-collider map is shared by the attach and detach code and by
 * the collision filters, which Jitter calls during the step and which queue refused pairs for
 * removal afterwards.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics.Simulation;
using Parkour.Engine.Scene;
using static Parkour.Engine.Physics.Simulation.JitterConvert;
using NQuat = System.Numerics.Quaternion;
using V3 = System.Numerics.Vector3;

namespace Parkour.Engine.Physics;

/// <summary>
/// Rigid-body simulation on Jitter2. Scene transforms stay the truth: each step copies static and kinematic poses in,
/// steps the dynamic bodies, copies their poses back, and then has the contact tracker report what touches.
/// The Jitter world is only built once a level has something to simulate (a dynamic body or a joint).
/// </summary>
internal sealed class PhysicsSimulation : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld m_Physics;
    private readonly ContactTracker m_Contacts;
    private readonly List<Rigidbody> m_Bodies = new();
    private readonly List<HingeJoint> m_Joints = new();
    private readonly Dictionary<Rigidbody, RigidBodyMirror> m_BodyMirrors = new();
    /// <summary>
    /// Lets the filters get from a Jitter shape to its collider. Attach adds entries, Detach and
    /// Forget take them out; a shape that is missing here passes the filters unchecked.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, ColliderProxy> m_ShapeOwners = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Shape id pairs, smaller id first, whose contact must go. Refuse fills it and
    /// DropRefusedContacts empties it; a pair may be listed more than once.
    /// </summary>
    private readonly List<(ulong, ulong)> m_Refused = new();
    private readonly List<ColliderProxy> m_Near = new();
    /// <summary>
    /// Null until StartWorld runs, and then kept even if the last dynamic body leaves.
    /// </summary>
    private World? m_World;

    public PhysicsSimulation(PhysicsWorld physics)
    {
        m_Physics = physics;
        m_Contacts = new ContactTracker(physics);
    }

    public ContactTracker Contacts => m_Contacts;

    // ---- bookkeeping from the scene ----

    public void OnColliderAdded(ColliderProxy p) => p.SimulationDirty = true;

    /// <summary>
    /// The shapes go first, while the proxy still knows its mirror, and then the contact tracker is
    /// told.
    /// </summary>
    public void OnColliderRemoved(ColliderProxy p)
    {
        Detach(p);
        m_Contacts.OnColliderRemoved(p);
    }

    public void AddBody(Rigidbody rb)
    {
        if (!m_Bodies.Contains(rb)) m_Bodies.Add(rb);
    }

    /// <summary>
    /// Undoes everything a body has in the Jitter world. Its shapes need no single removal because
    /// the whole mirror is destroyed; they only lose their owner entries, and their colliders are
    /// marked for a new sync.
    /// </summary>
    public void RemoveBody(Rigidbody rb)
    {
        m_Bodies.Remove(rb);
        if (m_BodyMirrors.Remove(rb, out RigidBodyMirror? mirror) && m_World != null)
        {
            foreach (ColliderProxy p in mirror.Colliders) Forget(p);
            // Constraints on this body are removed before the body is destroyed. The joints stay
            // registered, because the loop is walking m_Joints and because PrepareBodies can build
            // them again once both ends have a mirror.
            foreach (HingeJoint j in m_Joints) if (j.Owner == rb || j.ConnectedBody == rb) RemoveJoint(j, keepRegistered: true);
            mirror.Destroy(m_World);
        }
        rb.Mirror = null;
    }

    /// <summary>
    /// A body without a mirror has nothing to update yet. Otherwise PrepareBodies applies the new
    /// motion type, mass and locked axes at the next step, not at once.
    /// </summary>
    public void BodySettingsChanged(Rigidbody rb)
    {
        if (m_BodyMirrors.TryGetValue(rb, out RigidBodyMirror? m)) m.SettingsDirty = true;
    }

    /// <summary>
    /// Registers the joint only; PrepareBodies builds the constraint, since that needs the world
    /// and the mirrors of both ends.
    /// </summary>
    public void AddJoint(HingeJoint j)
    {
        if (!m_Joints.Contains(j)) m_Joints.Add(j);
    }

    /// <summary>
    /// Drops the Jitter constraint and, unless told otherwise, the registration. Clearing
    /// Constraint is what makes PrepareBodies see a registered joint as unbuilt.
    /// </summary>
    public void RemoveJoint(HingeJoint j, bool keepRegistered = false)
    {
        if (!keepRegistered) m_Joints.Remove(j);
        j.Constraint?.Remove();
        j.Constraint = null;
    }

    // ---- the step ----

    /// <summary>Moves the bodies by one step; contacts are reported separately, once everything has moved.</summary>
    public void Simulate(float dt)
    {
        // Written as a negation so that a NaN step is turned away along with zero and negative
        // ones; the velocities below divide by dt.
        if (!(dt > 0f)) return;
        m_Physics.SyncPoses();
        if (m_World == null && NeedsSimulation()) StartWorld();

        // Comes before the shapes are synced: it creates the mirrors that
        // WakeStaticsNearDynamicBodies looks up and may move transforms to their requested
        // targets.
        if (m_World != null) PrepareBodies(dt);
        else MoveKinematicBodiesByHand();

        if (m_World != null)
        {
            // PrepareBodies may have moved transforms, so the poses are synced again before shapes
            // are built from them.
            m_Physics.SyncPoses();
            SyncShapes();
            // The second pass hands over the statics just woken, so that they take part in this
            // step and not only in the next.
            if (WakeStaticsNearDynamicBodies(dt)) SyncShapes();
            // False keeps the step on this thread, so the filters can add to m_Refused without a
            // lock.
            m_World.Step(dt, false);
            // Waits until the step is over, because the filters collect refusals while Jitter is
            // still working on its contacts.
            DropRefusedContacts();
            WriteBack();
            m_Physics.SyncPoses();
        }
    }

    public void ReportContacts()
    {
        m_Contacts.Detect();
        m_Contacts.Dispatch();
    }

    /// <summary>
    /// Kinematic bodies alone do not call for a world: three moving platforms and no joint give
    /// false, and one dynamic body or one joint gives true.
    /// </summary>
    private bool NeedsSimulation()
    {
        if (m_Joints.Count > 0) return true;
        foreach (Rigidbody rb in m_Bodies)
            if (!rb.IsKinematic) return true;
        return false;
    }

    /// <summary>
    /// World gravity is zero because PrepareBodies adds gravity itself, for the bodies that use it.
    /// The object registers itself as both filters, so the collision rules apply from the first
    /// step.
    /// </summary>
    private void StartWorld()
    {
        m_World = new World
        {
            Gravity = Jitter2.LinearMath.JVector.Zero,
            AllowDeactivation = false,
            BroadPhaseFilter = this,
            NarrowPhaseFilter = this,
        };
        // Colliders that were there before the world have no shapes in it, so each is flagged for
        // the first SyncShapes.
        foreach (ColliderProxy p in m_Physics.Proxies) p.SimulationDirty = true;
    }

    /// <summary>Without a simulation a kinematic move is just a move.</summary>
    private void MoveKinematicBodiesByHand()
    {
        // Move targets are requests for a single step: applied here, then cleared so that they do
        // not pull the body back later.
        foreach (Rigidbody rb in m_Bodies)
        {
            if (rb.MoveTarget is { } pos) rb.Transform.Position = pos;
            if (rb.RotateTarget is { } rot) rb.Transform.Rotation = rot;
            rb.MoveTarget = null;
            rb.RotateTarget = null;
            if (!rb.IsKinematic)
            {
                rb.PendingAcceleration = Vec3.zero;
                rb.PendingAngularAcceleration = Vec3.zero;
            }
        }
    }

    /// <summary>
    /// Loads each body's state into its mirror for the coming step, then builds the hinges that
    /// have no constraint yet. Bodies come first because a hinge needs the mirrors of its ends.
    /// Must not run without a world.
    /// </summary>
    private void PrepareBodies(float dt)
    {
        World world = m_World!;
        foreach (Rigidbody rb in m_Bodies)
        {
            RigidBodyMirror m = MirrorOf(rb);
            RigidBody body = m.Body;
            Transform t = rb.Transform;
            if (m.SettingsDirty)
            {
                m.SettingsDirty = false;
                body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
                if (!rb.IsKinematic) body.SetMassInertia(rb.Mass);
                body.AllowedMotion = AllowedMotion(rb.Constraints);
            }

            if (rb.IsKinematic)
            {
                // Kinematic bodies sweep from where they were to where code put them, so they push dynamic bodies on the way.
                Vec3 targetPos = rb.MoveTarget ?? t.Position;
                Quat targetRot = rb.RotateTarget ?? t.Rotation;
                // With no earlier pose to sweep from, the body is placed on its target. The
                // velocity below then comes out as zero, and nothing gets hit by a sweep that
                // never happened.
                if (!m.HasWritten)
                {
                    body.Position = J(targetPos);
                    body.Orientation = J(targetRot);
                    m.HasWritten = true;
                }
                // The speed that covers the gap in exactly one step: 0.1 units in 0.02 s gives 5
                // units per second.
                Vec3 v = (targetPos - V(body.Position)) / dt;
                body.Velocity = J(v);
                body.AngularVelocity = J(AngularVelocityBetween(Q(body.Orientation), targetRot, dt));
                // Kept aside because WriteBack zeroes the Jitter body's velocity and gives this
                // value to the Rigidbody instead.
                m.KinematicVelocity = v;
                if (rb.MoveTarget.HasValue) t.Position = targetPos;
                if (rb.RotateTarget.HasValue) t.Rotation = targetRot;
                m.WrittenPosition = targetPos;
                m.WrittenRotation = targetRot;
                rb.MoveTarget = null;
                rb.RotateTarget = null;
                continue;
            }

            if (rb.MoveTarget is { } mp) t.Position = mp;
            if (rb.RotateTarget is { } mr) t.Rotation = mr;
            rb.MoveTarget = null;
            rb.RotateTarget = null;
            // Game code moved the object since our last write-back: the body jumps there.
            if (!m.HasWritten || t.Position != m.WrittenPosition || t.Rotation != m.WrittenRotation)
            {
                body.Position = J(t.Position);
                body.Orientation = J(t.Rotation);
                m.HasWritten = true;
                m.WrittenPosition = t.Position;
                m.WrittenRotation = t.Rotation;
            }

            // Pending acceleration and gravity are added before drag scales the sum. A drag of 0.5
            // at dt 0.02 keeps 0.99 of the speed; a drag of 100 would give a factor of -1, which
            // the clamp turns into 0 so the motion cannot reverse.
            Vec3 vel = rb.Velocity + rb.PendingAcceleration * dt;
            if (rb.UseGravity) vel += m_Physics.Gravity * dt;
            vel *= MathF.Max(0f, 1f - rb.Drag * dt);
            Vec3 ang = (rb.AngularVelocity + rb.PendingAngularAcceleration * dt) * MathF.Max(0f, 1f - rb.AngularDrag * dt);
            rb.PendingAcceleration = Vec3.zero;
            rb.PendingAngularAcceleration = Vec3.zero;
            // Runs after forces, gravity and drag, so none of them leaves speed on a locked axis.
            Freeze(rb.Constraints, ref vel, ref ang);
            if (!Finite(vel)) vel = Vec3.zero; // a bad force must not poison the whole world
            if (!Finite(ang)) ang = Vec3.zero;
            body.Velocity = J(vel);
            body.AngularVelocity = J(ang);
        }

        List<HingeJoint>? refused = null;
        foreach (HingeJoint j in m_Joints)
        {
            Rigidbody? ownerBody = j.Owner;
            // Skips hinges already built. One whose owner or connected body has no mirror yet is
            // passed over silently too and tried again at the next step.
            if (j.Constraint != null || ownerBody == null) continue;
            if (!m_BodyMirrors.TryGetValue(ownerBody, out RigidBodyMirror? own)) continue;
            // Jitter's fixed body, which stands for the world when no connected body is set.
            RigidBody other = world.NullBody;
            if (j.ConnectedBody != null)
            {
                if (!m_BodyMirrors.TryGetValue(j.ConnectedBody, out RigidBodyMirror? cm)) continue;
                other = cm.Body;
            }
            if (other == own.Body) continue;
            Transform t = j.Transform;
            string? problem = HingeProblem(t.TransformPoint(j.Anchor), t.TransformDirection(j.Axis), out Vec3 anchor, out Vec3 axis);
            if (problem == null)
            {
                AngularLimit limit = j.UseLimits ? AngularLimit.FromDegree(j.MinAngle, j.MaxAngle) : AngularLimit.Full;
                try
                {
                    j.Constraint = new Jitter2.Dynamics.Constraints.HingeJoint(world, own.Body, other, J(anchor), J(axis), limit, JointDrive.None);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException)
                {
                    problem = e.Message;
                }
            }
            if (problem == null) continue;
            // Reported once; the body swings free. Switched off after the walk: that changes the joint list.
            j.Runtime.Log.Error($"HingeJoint on {j.GameObject.Name} cannot be built: {problem}; the body stays free");
            (refused ??= new List<HingeJoint>()).Add(j);
        }
        if (refused != null) foreach (HingeJoint j in refused) j.Enabled = false;
    }

    /// <summary>How far from the world's origin a hinge may pin a body: no level comes near it.</summary>
    public const float HingeReach = 1e6f;

    /// <summary>What keeps a hinge from being built at this anchor and axis (world space); null when it can be.</summary>
    internal static string? HingeProblem(Vec3 anchorWorld, Vec3 axisWorld, out Vec3 anchor, out Vec3 axis)
    {
        // Checks the anchor, then the axis, and returns the first problem. On success the axis
        // comes out with length 1, so (0, 0, 2) becomes (0, 0, 1); on failure it stays zero. The
        // anchor is passed through unchanged either way.
        anchor = anchorWorld;
        axis = Vec3.zero;
        if (!Finite(anchorWorld) || anchorWorld.magnitude > HingeReach) return "its anchor lies outside the world";
        // Measured in double: an axis like [0, 0, 1e38] has a length a float cannot square.
        double length = Math.Sqrt((double)axisWorld.x * axisWorld.x + (double)axisWorld.y * axisWorld.y + (double)axisWorld.z * axisWorld.z);
        if (!double.IsFinite(length) || length < 1e-6) return "its axis has no usable direction";
        axis = new Vec3((float)(axisWorld.x / length), (float)(axisWorld.y / length), (float)(axisWorld.z / length));
        return null;
    }

    /// <summary>
    /// Copies the results of the step into the scene and records what was written, which is how
    /// PrepareBodies later tells a move by game code from its own.
    /// </summary>
    private void WriteBack()
    {
        foreach (Rigidbody rb in m_Bodies)
        {
            if (!m_BodyMirrors.TryGetValue(rb, out RigidBodyMirror? m)) continue;
            RigidBody body = m.Body;
            if (rb.IsKinematic)
            {
                // Puts the body exactly on the target, so rounding in the integration does not add
                // up from step to step.
                body.Position = J(m.WrittenPosition);
                body.Orientation = J(m.WrittenRotation);
                body.Velocity = Jitter2.LinearMath.JVector.Zero;
                body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
                rb.Velocity = m.KinematicVelocity;
                continue;
            }
            Transform t = rb.Transform;
            t.Position = V(body.Position);
            t.Rotation = Q(body.Orientation);
            // Read back from the transform, not taken from the body: PrepareBodies compares
            // exactly, so a rounding inside the transform would otherwise look like a move by game
            // code.
            m.WrittenPosition = t.Position;
            m.WrittenRotation = t.Rotation;
            rb.Velocity = V(body.Velocity);
            rb.AngularVelocity = V(body.AngularVelocity);
        }
    }

    // ---- shapes ----

    private RigidBodyMirror MirrorOf(Rigidbody rb)
    {
        // Returns the body's mirror, creating it at the transform's pose on first use. Needs the
        // world, so it is called only from the step, by PrepareBodies and SyncShape.
        if (m_BodyMirrors.TryGetValue(rb, out RigidBodyMirror? m)) return m;
        m = new RigidBodyMirror(m_World!, rb);
        m.Body.Position = J(rb.Transform.Position);
        m.Body.Orientation = J(rb.Transform.Rotation);
        m_BodyMirrors[rb] = m;
        rb.Mirror = m;
        return m;
    }

    /// <summary>
    /// Jitter pays for every body it holds, so level geometry is handed to it only where a dynamic body could reach
    /// within the next step or so. Once handed over, a collider stays.
    /// </summary>
    private bool WakeStaticsNearDynamicBodies(float dt)
    {
        bool woke = false;
        foreach (Rigidbody rb in m_Bodies)
        {
            if (rb.IsKinematic || !m_BodyMirrors.TryGetValue(rb, out RigidBodyMirror? m)) continue;
            V3 pos = rb.Transform.Position.ToNumerics();
            // Starting from the position gives a body without colliders a box to search around as
            // well.
            V3 min = pos, max = pos;
            foreach (ColliderProxy p in m.Colliders)
            {
                min = V3.Min(min, p.Min);
                max = V3.Max(max, p.Max);
            }
            // Two steps of travel plus half a unit on every side: at speed 10 and dt 0.02 that is
            // 0.9. A body at rest still looks 0.5 around itself.
            var pad = new V3(rb.Velocity.magnitude * dt * 2f + 0.5f);
            m_Physics.QueryBounds(min - pad, max + pad, m_Near);
            foreach (ColliderProxy q in m_Near)
            {
                // Colliders on a rigid body are synced anyway, and those already wanted need no
                // second visit.
                if (q.Body != null || q.StaticWanted) continue;
                q.StaticWanted = true;
                q.SimulationDirty = true;
                woke = true;
            }
        }
        return woke;
    }

    private void SyncShapes()
    {
        // Copying a shape never dirties another, so the queue does not grow while it is walked.
        ProxyList dirty = m_Physics.SimulationDirtyProxies;
        for (int i = 0; i < dirty.Count; i++)
        {
            ColliderProxy p = dirty[i];
            // A proxy listed twice is handled once, as the first visit clears its flag.
            if (!p.SimulationDirty) continue;
            p.SimulationDirty = false;
            SyncShape(p);
        }
        dirty.Clear();
    }

    /// <summary>
    /// Brings one collider's shapes in line with its present state. It ends with no shapes
    /// (unwanted, or a static not yet woken), a body of its own (static) or shapes in its owner's
    /// body, and returns early where nothing has to be rebuilt.
    /// </summary>
    private void SyncShape(ColliderProxy p)
    {
        World world = m_World!;
        Rigidbody? owner = p.Body;
        // Triggers get no shapes, so they never push anything, and neither do meshes that sit on a
        // rigid body.
        bool wanted = !p.Collider.IsTrigger && !(p.Kind == ShapeKind.Mesh && owner != null);
        if (!wanted)
        {
            Detach(p);
            return;
        }

        var size = SizeOf(p);
        if (owner == null && !p.StaticWanted)
        {
            Detach(p);
            return;
        }
        if (owner == null)
        {
            // The collider used to belong to a rigid body and is now static, so its shapes must
            // leave that body first.
            if (p.Mirror != null && p.Mirror.Owner != null) Detach(p);
            if (p.Kind == ShapeKind.Mesh)
            {
                Detach(p); // a moved mesh is rebuilt; meshes rarely move
                var mirror = new RigidBodyMirror(world, null);
                List<RigidBodyShape> tris = RigidBodyMirror.CreateStaticMesh(p);
                foreach (RigidBodyShape s in tris) Attach(p, mirror, s);
                p.Mirror = mirror;
                return;
            }
            ShapePose(p, out V3 c, out NQuat r);
            // Only a missing mirror or a changed size forces a rebuild; a static that merely moved
            // has its body shifted in the branch below.
            if (p.Mirror == null || p.JSize != size)
            {
                Detach(p);
                var mirror = new RigidBodyMirror(world, null);
                mirror.Body.Position = J(c);
                mirror.Body.Orientation = J(r);
                RigidBodyShape? s = RigidBodyMirror.CreateShape(p, c, r);
                if (s != null) Attach(p, mirror, s);
                p.Mirror = mirror;
                p.JSize = size;
            }
            else
            {
                p.Mirror.Body.Position = J(c);
                p.Mirror.Body.Orientation = J(r);
            }
            return;
        }

        RigidBodyMirror bodyMirror = MirrorOf(owner);
        // Shapes sit in the body's frame; they only need rebuilding when the collider moved relative to its body.
        V3 bodyPos = owner.Transform.Position.ToNumerics();
        NQuat bodyRot = owner.Transform.Rotation.ToNumerics();
        ShapePose(p, out V3 centre, out NQuat rot);
        // Turns the world pose into the body's own frame. When body and collider move together the
        // offset and relative rotation stay the same, and the check below keeps the shape.
        NQuat inv = NQuat.Conjugate(bodyRot);
        V3 offset = V3.Transform(centre - bodyPos, inv);
        NQuat rel = NQuat.Normalize(inv * rot);
        // Allows a drift of about 1e-5 units. The dot product is taken without its sign because q
        // and -q are the same rotation.
        if (p.Mirror == bodyMirror && p.JSize == size && V3.DistanceSquared(offset, p.JOffset) < 1e-10f
            && MathF.Abs(NQuat.Dot(rel, p.JRelative)) > 1f - 1e-7f) return;
        Detach(p);
        RigidBodyShape? shape = RigidBodyMirror.CreateShape(p, bodyPos, bodyRot);
        if (shape == null) return;
        Attach(p, bodyMirror, shape);
        p.Mirror = bodyMirror;
        p.JSize = size;
        p.JOffset = offset;
        p.JRelative = rel;
        // Attach leaves mass and inertia alone, so they are set here once the new shape is in.
        if (bodyMirror.IsDynamic) bodyMirror.Body.SetMassInertia(owner.Mass);
    }

    private void Attach(ColliderProxy p, RigidBodyMirror mirror, RigidBodyShape shape)
    {
        mirror.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        // A mesh attaches many shapes for one collider, which must still be listed only once.
        if (!mirror.Colliders.Contains(p)) mirror.Colliders.Add(p);
        p.JShapes.Add(shape);
        m_ShapeOwners[shape] = p;
    }

    /// <summary>
    /// Takes a collider's shapes out of the world; harmless when it has none. A static's body
    /// exists for that collider alone and is destroyed whole, while a rigid body stays and loses
    /// just these shapes.
    /// </summary>
    private void Detach(ColliderProxy p)
    {
        RigidBodyMirror? m = p.Mirror;
        if (m == null || m_World == null)
        {
            p.Mirror = null;
            return;
        }
        if (m.Owner == null)
        {
            foreach (RigidBodyShape s in p.JShapes) m_ShapeOwners.Remove(s);
            m.Destroy(m_World);
        }
        else
        {
            foreach (RigidBodyShape s in p.JShapes)
            {
                m_ShapeOwners.Remove(s);
                m.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            m.Colliders.Remove(p);
            p.JShapes.Clear();
            if (m.IsDynamic) m.Body.SetMassInertia(m.Owner.Mass);
        }
        p.Mirror = null;
        // Clears the stored size along with the mirror, so that no later comparison uses the old
        // one.
        p.JSize = default;
    }

    /// <summary>
    /// For a body about to be destroyed: removes the owner entries but leaves the shapes to the
    /// mirror. The dirty flag has the next SyncShapes look at the collider again.
    /// </summary>
    private void Forget(ColliderProxy p)
    {
        foreach (RigidBodyShape s in p.JShapes) m_ShapeOwners.Remove(s);
        p.SimulationDirty = true;
    }

    /// <summary>
    /// A key for telling whether a shape must be rebuilt. The last number separates the kinds: a
    /// sphere of radius 0.5 gives (0.5, 0, 0, 1), a capsule of that radius and no length (0.5, 0,
    /// 0, 2). A mesh is known by its triangle count alone.
    /// </summary>
    private static System.Numerics.Vector4 SizeOf(ColliderProxy p) => p.Kind switch
    {
        ShapeKind.Box => new System.Numerics.Vector4(p.Half, 0f),
        ShapeKind.Sphere => new System.Numerics.Vector4(p.Radius, 0f, 0f, 1f),
        ShapeKind.Capsule => new System.Numerics.Vector4(p.Radius, V3.Distance(p.A, p.B), 0f, 2f),
        _ => new System.Numerics.Vector4(p.TriangleCount, 0f, 0f, 3f),
    };

    private static void ShapePose(ColliderProxy p, out V3 centre, out NQuat rot)
    {
        if (p.Kind == ShapeKind.Capsule)
        {
            V3 axis = p.B - p.A;
            float len = axis.Length();
            centre = (p.A + p.B) * 0.5f;
            // A capsule's rotation is the one that turns the Y axis onto the line from A to B.
            // When the ends coincide there is no direction to use, so the collider's own rotation
            // stands in.
            rot = len > 1e-6f ? RigidBodyMirror.FromTo(V3.UnitY, axis / len) : p.Rotation;
            return;
        }
        centre = p.Center;
        rot = p.Rotation;
    }

    // ---- filters and helpers ----

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (!m_ShapeOwners.TryGetValue(sa, out ColliderProxy? a) || !m_ShapeOwners.TryGetValue(sb, out ColliderProxy? b)) return true;
        // Colliders of one body never meet. The null test matters: two statics both have no body
        // and must not count as sharing one.
        if (a.Body != null && a.Body == b.Body) return false;
        if (m_Physics.ShouldCollide(a.Collider, b.Collider)) return true;
        // Returning false only stops new contacts; queuing the pair also gets rid of one that
        // already exists.
        Refuse(sa, sb);
        return false;
    }

    /// <summary>
    /// Pairs can be ignored (or change layers) while already touching; Jitter would keep their old contact alive,
    /// so refused contacts are dropped here every step and their arbiter removed after it.
    /// </summary>
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref Jitter2.LinearMath.JVector pointA, ref Jitter2.LinearMath.JVector pointB,
        ref Jitter2.LinearMath.JVector normal, ref float penetration)
        => Filter((IDynamicTreeProxy)shapeA, shapeB);

    /// <summary>
    /// Ordering the ids gives a pair the same key whichever shape comes first: 7 and 3 become (3,
    /// 7).
    /// </summary>
    private void Refuse(RigidBodyShape a, RigidBodyShape b)
        => m_Refused.Add(a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId));

    private void DropRefusedContacts()
    {
        foreach ((ulong a, ulong b) in m_Refused)
            if (m_World!.GetArbiter(a, b, out Arbiter? arbiter) && arbiter != null) m_World.Remove(arbiter);
        m_Refused.Clear();
    }

    /// <summary>An ignored pair lets go at once, before the next step solves its old contact.</summary>
    public void OnIgnoreChanged(Collider a, Collider b)
    {
        // Without a world, or with a collider that has no proxy, there can be no contact to drop.
        if (m_World == null || a.Proxy == null || b.Proxy == null) return;
        foreach (RigidBodyShape sa in a.Proxy.JShapes)
        foreach (RigidBodyShape sb in b.Proxy.JShapes)
            Refuse(sa, sb);
        DropRefusedContacts();
    }

    /// <summary>
    /// Starts with every axis free and clears one flag per frozen axis. This binds the solver
    /// during the step, while Freeze clears the velocities fed into it.
    /// </summary>
    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        MotionAxes m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    private static void Freeze(RigidbodyConstraints c, ref Vec3 v, ref Vec3 w)
    {
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.x = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.z = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.x = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.z = 0f;
    }

    private static bool Finite(Vec3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);

    private static Vec3 AngularVelocityBetween(Quat from, Quat to, float dt)
    {
        Quat delta = to * Quat.Inverse(from);
        // Both signs of a quaternion mean the same rotation; the one with positive w is the
        // shorter way round, at most half a turn.
        if (delta.w < 0f) delta = new Quat(-delta.x, -delta.y, -delta.z, -delta.w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.w * delta.w));
        // Hardly any rotation: the axis would come from a division by almost zero.
        if (s < 1e-6f) return Vec3.zero;
        float angle = 2f * MathF.Acos(Math.Clamp(delta.w, -1f, 1f));
        // Axis times angle over time, in radians per second. A quarter turn about y in 0.02 s has
        // w and s of about 0.707 and an angle of 1.571, which gives about 78.5 about y.
        return new Vec3(delta.x / s, delta.y / s, delta.z / s) * (angle / dt);
    }
}
