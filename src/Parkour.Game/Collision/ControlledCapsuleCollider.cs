using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Collision;

/// <summary>
/// The runner's kinematic capsule. Each physics step it takes one velocity, sweeps and slides through the level
/// (at most 15 sweeps), records what it ran into, and refreshes its ground, wall and ledge context.
/// </summary>
public class ControlledCapsuleCollider : ControlledCollider
{
    private const int c_MaxSweepIndex = 14;

    public float m_MinimumViableVelocity = 0.01f;
    public CapsuleMovingColliderSolver? m_CapsuleMovingColliderSolver;
    /// <summary>The standing length between the two sphere centres.</summary>
    public float m_Length = 1.5f;
    public float m_PrevLength;
    public float m_Radius = 0.25f;
    public float m_MaximumGroundedAngle = 45.5f;
    public float m_MaximumWallAngle = 105.5f;
    public float m_MaxGrabAngle = 45.5f;
    public float m_MaxEdgeAlignAngle = 105.5f;
    public float m_GroundedCheckDistance = 0.05f;
    public float m_SideCastDistance = 0.05f;
    public float m_WallCastDistance = 0.05f;
    public float m_EdgeCastHorizontalDistance = 0.07f;
    public float m_EdgeCastVerticalDistance = 0.4f;
    public float m_EdgeAlignProbeDistance = 1.0f;
    public float m_MovementCapsuleCastMargin = 0.5f;
    public float m_GroundedMargin = 0.05f;
    public float m_SideCastMargin = 0.05f;
    public float m_WallCastMargin = 0.25f;
    public float m_EdgeCastVerticalMargin = 0.05f;
    public float m_RotateCastMargin = 0.02f;
    public float m_ResizeCastMargin = 0.02f;
    public float m_OptionalMoveCastMargin = 0.04f;
    protected readonly List<CapsuleCollisionOccurrance> m_Collisions = new();
    protected readonly CCState m_State = new();
    protected readonly CapsuleTransform m_CapsuleTransform = new();

    // Buffers reused every step so that moving and probing allocate nothing.
    private readonly List<CastHit> m_MoveHits = new();
    private readonly List<CastHit> m_GroundHits = new();
    private readonly List<CastHit> m_LeftHits = new();
    private readonly List<CastHit> m_RightHits = new();
    private readonly List<CapsuleCollisionOccurrance> m_OccurrancePool = new();
    private bool m_RefusalLogged;
    private readonly QueryFootprint m_ContextFootprint = new();
    private CapsuleContextInputs m_ContextInputs;
    private readonly CapsuleTurnCheck m_TurnCheck = new();

    /// <summary>Hits of the record's move tests, reused between tests.</summary>
    internal readonly List<CastHit> MoveTestHits = new();

    /// <summary>The live record without pulling in outside moves; the record's own tests read it.</summary>
    internal CapsuleTransform LiveCapsuleTransform => m_CapsuleTransform;

    protected override void Awake()
    {
        m_State.Init(this);
        m_PrevLength = m_Length;
        m_CapsuleTransform.SetLength(m_Length, CapsuleResizeMethod.FromCenter, CapsuleResizeMethod.None);
        m_CapsuleTransform.m_CapsuleCollider = this;
        m_CapsuleTransform.SetPosition(Transform.Position);
        m_CapsuleTransform.SetUpDirection(Transform.Up);
        UpdateContextInfo();
        int layer = GameObject.Layer;
        if ((m_LayerMask & (1 << layer)) != 0)
        {
            Log.Error("ControlledCapsuleCollider Layermask will hit the player itself! Please uncheck the \"" + Runtime.Layers.LayerToName(layer)
                + "\" layer in the ControlledCapsuleCollider collision LayerMask, or switch the player GameObject layer to one not covered by that LayerMask");
        }
    }

    protected override void Update() => CheckForUpdatedPosition();

    // ---- movement and context ----

    public override void UpdateWithVelocity(Vec2 a_Velocity)
    {
        CheckForUpdatedPosition();
        Vec3 displacement = new Vec3(a_Velocity.x, a_Velocity.y, 0f) * Clock.FixedDeltaTime;
        m_Collisions.Clear();
        // Squared lengths must stay numbers too, or the sweep's direction becomes one that is not.
        if (!float.IsFinite(displacement.sqrMagnitude) || !float.IsFinite(a_Velocity.x * a_Velocity.x + a_Velocity.y * a_Velocity.y))
        {
            RefuseMove("a velocity of", a_Velocity);
            m_PrevVelocity = m_Velocity;
            m_Velocity = Vec2.zero;
            UpdateContextInfo();
            return;
        }
        Vec3 before = m_CapsuleTransform.GetPosition();
        Vec2 velocity = a_Velocity;
        if (m_CollisionsActive) TryMove(displacement, ref velocity);
        else m_CapsuleTransform.Move(displacement);
        if (!IsFinite(m_CapsuleTransform.GetPosition()) || !float.IsFinite(velocity.x) || !float.IsFinite(velocity.y))
        {
            RefuseMove("a move to", m_CapsuleTransform.GetPosition());
            m_CapsuleTransform.SetPosition(before);
            velocity = Vec2.zero;
        }
        m_PrevVelocity = m_Velocity;
        m_Velocity = velocity;
        UpdateContextInfo();
        if (IsGrounded())
        {
            CGroundedInfo ground = GetGroundedInfo();
            Transform? groundTransform = ground.GetGroundTransform();
            if (groundTransform != null)
            {
                Vec2 normal = ground.GetNormal();
                AddColPoint(groundTransform, ground.GetPoint(), new Vec3(normal.x, normal.y, 0f));
            }
        }
    }

    /// <summary>
    /// Sweeps the displacement from a margin behind the capsule, stops at the nearest surface facing the motion
    /// and slides what is left along it in the XY plane, at most 15 times.
    /// </summary>
    private void TryMove(Vec3 a_Velocity, ref Vec2 o_PureVel)
    {
        Vec3 movement = a_Velocity;
        Vec2 pureVelocity = o_PureVel;
        float margin = m_MovementCapsuleCastMargin;
        int sweep = 0;
        int used = 0;
        while (true)
        {
            float length = movement.magnitude;
            float distance = length + margin;
            Vec3 direction = movement.normalized;
            if (movement.sqrMagnitude > 0f)
            {
                CCState.CorrectCapsuleCastAll(Physics, m_CapsuleTransform.GetDownCenter(false) - direction * margin,
                    m_CapsuleTransform.GetUpCenter(false) - direction * margin, m_Radius, direction, distance, m_LayerMask, m_MoveHits);
            }
            else
            {
                // Standing still: no surface can face a zero motion, so nothing could block.
                m_MoveHits.Clear();
            }

            int chosen = ChooseBlockingHit(m_MoveHits, movement, distance, margin, out float best);
            float travel = chosen < 0 ? length : best - margin;
            m_CapsuleTransform.Move(direction * travel);
            if (chosen < 0) break;

            CastHit blocking = m_MoveHits[chosen];
            CapsuleCollisionOccurrance occurrance = RentOccurrance(used++);
            occurrance.m_Point = blocking.point;
            occurrance.m_Normal = blocking.normal;
            occurrance.m_Transform = blocking.collider?.Transform;
            occurrance.m_IncomingVelocity = movement;
            occurrance.m_IncomingVelocityPure = pureVelocity;

            movement -= direction * travel;
            Vec3 n = blocking.normal;
            Vec3 tangent = new Vec3(n.y, -n.x, 0f).normalized;
            movement = tangent * Vec3.Dot(movement, tangent);
            var tangent2 = new Vec2(tangent.x, tangent.y);
            pureVelocity = tangent2 * Vec2.Dot(pureVelocity, tangent2);

            occurrance.m_OutgoingVelocity = movement;
            occurrance.m_OutgoingVelocityPure = pureVelocity;
            occurrance.m_VelocityLoss = occurrance.m_IncomingVelocity - movement;
            occurrance.m_VelocityLossPure = occurrance.m_IncomingVelocityPure - pureVelocity;
            m_Collisions.Add(occurrance);

            if (movement.magnitude <= m_MinimumViableVelocity) break;
            if (sweep < c_MaxSweepIndex) sweep++;
            else break;
        }
        o_PureVel = pureVelocity;
    }

    /// <summary>
    /// The nearest hit that faces against the motion, lies ahead of the capsule's start and not deeper than a tenth
    /// of the margin inside it; on equal distances the later one in the list. -1 when nothing blocks.
    /// </summary>
    internal static int ChooseBlockingHit(List<CastHit> a_Hits, Vec3 a_Movement, float a_Distance, float a_Margin, out float o_Best)
    {
        o_Best = a_Distance;
        int chosen = -1;
        for (int i = a_Hits.Count - 1; i >= 0; i--)
        {
            CastHit hit = a_Hits[i];
            if (Vec3.Dot(a_Movement, hit.normal) < 0f && hit.distance < o_Best && hit.distance > 0f && hit.distance >= 0.9f * a_Margin)
            {
                o_Best = hit.distance;
                chosen = i;
            }
        }
        return chosen;
    }

    // The contact list is only valid until the next move, so its records are reused.
    private CapsuleCollisionOccurrance RentOccurrance(int a_Index)
    {
        if (a_Index == m_OccurrancePool.Count) m_OccurrancePool.Add(new CapsuleCollisionOccurrance());
        return m_OccurrancePool[a_Index];
    }

    public override void UpdateContextInfo()
    {
        // A refresh from the same capsule in an unchanged world would find what the last one found (the move's
        // context refresh and the next step's first one are often at the same pose).
        var inputs = CapsuleContextInputs.Read(this, m_CapsuleTransform, m_State);
        PhysicsWorld physics = Physics;
        if (inputs.SameAs(m_ContextInputs) && physics.Holds(m_ContextFootprint)) return;
        using (physics.RecordFootprint(m_ContextFootprint)) ProbeContext();
        m_ContextInputs = CapsuleContextInputs.Read(this, m_CapsuleTransform, m_State);
        // A probe that pulled in an outside move ran from another capsule than it ends at: keep nothing.
        if (!inputs.SameAs(m_ContextInputs)) m_ContextFootprint.Clear();
    }

    private void ProbeContext()
    {
        CapsuleTransform live = m_CapsuleTransform;
        Vec3 up = live.GetUpDirection();

        m_GroundHits.Clear();
        Physics.SphereCastAll(live.GetPosition(), m_Radius - m_GroundedMargin, -up,
            live.GetLength() * 0.5f + m_GroundedCheckDistance + m_GroundedMargin, m_GroundHits, m_LayerMask);
        m_State.UpdateGroundedInfo(m_GroundHits);

        // Sweep the standing height even while shortened, whenever standing up would be possible.
        Vec3 bottom = live.GetDownCenter(true);
        Vec3 top = live.GetUpCenter(true);
        Vec3 right = live.GetRightDirection();
        float sideRadius = m_Radius - m_SideCastMargin;
        float sideDistance = m_SideCastDistance + m_SideCastMargin;
        // The side record reads only each side's nearest hit (the first of equals), so only that one is looked for.
        NearestSideHit(bottom, top, sideRadius, right, sideDistance, m_RightHits);
        NearestSideHit(bottom, top, sideRadius, -right, sideDistance, m_LeftHits);
        m_State.UpdateSideCastInfo(m_LeftHits, m_RightHits);

        m_State.UpdateEdgeCastInfo();
    }

    private void NearestSideHit(Vec3 a_Bottom, Vec3 a_Top, float a_Radius, Vec3 a_Direction, float a_Distance, List<CastHit> o_Hits)
    {
        o_Hits.Clear();
        if (Physics.CapsuleCast(a_Bottom, a_Top, a_Radius, a_Direction, out CastHit hit, a_Distance, m_LayerMask)) o_Hits.Add(hit);
    }

    public override void SetPosition(Vec3 a_Position)
    {
        if (IsFinite(a_Position)) m_CapsuleTransform.SetPosition(a_Position);
        else RefuseMove("a position of", a_Position);
    }

    /// <summary>
    /// A move that is not a number would leave the runner nowhere for ever: it keeps its last good pose,
    /// and the first refusal is logged (one line, however often it happens).
    /// </summary>
    private void RefuseMove(string what, Vec3 value)
    {
        if (m_RefusalLogged) return;
        m_RefusalLogged = true;
        Log.Error($"{GameObject.Name}: refused {what} {value}; kept at {m_CapsuleTransform.GetPosition()}");
    }

    private static bool IsFinite(Vec3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);
    public override void SetRotation(Quat a_Rotation)
    {
        Vec3 up = a_Rotation * Vec3.up;
        if (IsFinite(up) && up.sqrMagnitude > 0.5f) m_CapsuleTransform.SetUpDirection(up);
        else RefuseMove("a turn to", up);
    }

    public override bool IsGrounded() => m_State.m_GroundedInfo.m_IsGrounded;
    public override CGroundedInfo GetGroundedInfo() => m_State.m_GroundedInfo;
    public override bool IsCompletelyTouchingWall() => m_State.m_SideCastInfo.m_WallCastCount > 2;
    public override bool IsPartiallyTouchingWall() => m_State.m_SideCastInfo.m_WallCastCount > 1;
    public override CSideCastInfo GetSideCastInfo() => m_State.m_SideCastInfo;
    public override bool IsTouchingEdge() => m_State.m_EdgeCastInfo.m_HasHitEdge;
    public override CEdgeCastInfo GetEdgeCastInfo() => m_State.m_EdgeCastInfo;
    /// <summary>The contacts of the last move, in the order they happened; valid until the next move.</summary>
    public List<CapsuleCollisionOccurrance> GetCollisionInfo() => m_Collisions;

    public override void AddColPoint(Transform a_Parent, Vec3 a_Point, Vec3 a_Normal)
    {
        if (m_CapsuleMovingColliderSolver != null) m_CapsuleMovingColliderSolver.AddColPoint(a_Parent, a_Point, a_Normal);
    }

    public override void ClearColPoints()
    {
        if (m_CapsuleMovingColliderSolver != null) m_CapsuleMovingColliderSolver.ClearColPoints();
    }

    public override bool CanAlignWithNormal(Vec3 a_Normal, RotateMethod a_Method) => m_TurnCheck.CanRotate(this, m_CapsuleTransform, a_Normal, a_Method);

    public override void RotateToAlignWithNormal(Vec3 a_Normal, RotateMethod a_Method)
    {
        if (!m_TurnCheck.CanRotateOnce(this, m_CapsuleTransform, a_Normal, a_Method)) return;
        m_CapsuleTransform.Rotate(a_Normal, a_Method);
        UpdateContextInfo();
    }

    // ---- capsule geometry ----

    public Vec3 GetUpDirection() => m_CapsuleTransform.GetUpDirection();
    public Vec3 GetUpCenter(bool a_UseOriginalLength) => m_CapsuleTransform.GetUpCenter(a_UseOriginalLength);
    public Vec3 GetDownCenter(bool a_UseOriginalLength) => m_CapsuleTransform.GetDownCenter(a_UseOriginalLength);
    public void SetUpCenter(Vec3 a_Position) => m_CapsuleTransform.SetUpCenter(a_Position);
    public void SetDownCenter(Vec3 a_Position) => m_CapsuleTransform.SetDownCenter(a_Position);
    /// <summary>The current length; shorter than the default while crouching or sliding.</summary>
    public float GetLength() => m_CapsuleTransform.GetLength();
    public void SetLength(float a_Length, CapsuleResizeMethod a_Method, CapsuleResizeMethod a_RestoreMethod)
        => m_CapsuleTransform.SetLength(a_Length, a_Method, a_RestoreMethod);
    public bool CanBeResized(float a_Length, CapsuleResizeMethod a_Method) => m_CapsuleTransform.CanBeResized(a_Length, a_Method);

    // ---- record access ----

    /// <summary>The live record; callers that change it refresh the context themselves when they need it.</summary>
    public CapsuleTransform GetCapsuleTransform()
    {
        CheckForUpdatedPosition();
        return m_CapsuleTransform;
    }

    public CapsuleTransform GetCapsuleTransformCopy()
    {
        CheckForUpdatedPosition();
        return m_CapsuleTransform.CreateCopy();
    }

    /// <summary>Fills an existing record as <see cref="GetCapsuleTransformCopy()"/> would, for probes that run every step.</summary>
    internal void GetCapsuleTransformCopy(CapsuleTransform o_Copy)
    {
        CheckForUpdatedPosition();
        m_CapsuleTransform.CopyInto(o_Copy);
    }

    /// <summary>Adopts a tested copy and refreshes the context.</summary>
    public void ApplyCapsuleTransform(CapsuleTransform a_CapsuleTransform)
    {
        m_CapsuleTransform.OverrideValues(a_CapsuleTransform);
        UpdateContextInfo();
    }

    /// <summary>Pulls in a position set on the scene object from outside; the axis is not pulled back.</summary>
    public void CheckForUpdatedPosition()
    {
        Vec3 position = Transform.Position;
        if (position == m_CapsuleTransform.GetPosition()) return;
        if (IsFinite(position)) m_CapsuleTransform.SetPosition(position);
        else
        {
            RefuseMove("a position of", position);
            m_CapsuleTransform.SetPosition(m_CapsuleTransform.GetPosition());
        }
    }

    // ---- settings ----

    public float GetRadius() => m_Radius;
    public float GetDefaultLength() => m_Length;
    public float GetMaxGroundedAngle() => m_MaximumGroundedAngle;
    public float GetMaxWallAngle() => m_MaximumWallAngle;
    public float GetMaxGrabAngle() => m_MaxGrabAngle;
    public float GetMaxEdgeAlignAngle() => m_MaxEdgeAlignAngle;
    public float GetWallCastDistance() => m_WallCastDistance;
    public float GetEdgeCastHorizontalDistance() => m_EdgeCastHorizontalDistance;
    public float GetEdgeCastVerticalDistance() => m_EdgeCastVerticalDistance;
    public float GetEdgeAlignProbeDistance() => m_EdgeAlignProbeDistance;
    public float GetMovementCapsuleCastMargin() => m_MovementCapsuleCastMargin;
    public float GetGroundedMargin() => m_GroundedMargin;
    public float GetSideCastMargin() => m_SideCastMargin;
    public float GetWallCastMargin() => m_WallCastMargin;
    public float GetEdgeCastVerticalMargin() => m_EdgeCastVerticalMargin;
    public float GetRotateCastMargin() => m_RotateCastMargin;
    public float GetResizeCastMargin() => m_ResizeCastMargin;
    public float GetOptionalMoveCastMargin() => m_OptionalMoveCastMargin;
    public CapsuleMovingColliderSolver? GetMovementSolver() => m_CapsuleMovingColliderSolver;
}
