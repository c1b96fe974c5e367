using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Collision;

/// <summary>
/// Carries the runner with whatever it touched this step: each contact plants a marker on the touched object,
/// and after the level objects have moved, the runner is moved and turned by what each marker did.
/// </summary>
[ExecutionOrder(ExecutionOrders.Solver)]
public sealed class CapsuleMovingColliderSolver : Component
{
    private const string c_MarkerName = "MovingColPoint";

    public ControlledCapsuleCollider? m_ControlledCollider;
    public bool m_ApplyRotationCorrection = true;
    public bool m_ApplyLastMovementAsVelocity;
    public bool m_DisableDownwardsLastMovement;
    public bool m_UseEscapeAcceleration;
    /// <summary>World units per second of change per step above which the runner lets go of its carrier.</summary>
    public float m_EscapeAcceleration = 10f;
    public readonly List<MovingColPoint> m_ColPoints = new();
    public int m_PreviousAmountOfColPoints;
    public Vec3 m_LastMovement;

    // Markers and point records are reused: a grounded runner plants at least one every step.
    private readonly Stack<GameObject> m_FreeMarkers = new();
    private readonly Stack<MovingColPoint> m_FreePoints = new();
    private readonly CapsuleFreeMove m_FreeMove = new();

    protected override void Awake()
    {
        if (m_ControlledCollider == null) m_ControlledCollider = GetComponent<ControlledCapsuleCollider>();
    }

    public void AddColPoint(Transform a_Parent, Vec3 a_Point, Vec3 a_Normal)
    {
        ControlledCapsuleCollider? collider = m_ControlledCollider;
        if (collider == null || !a_Parent.IsAlive()) return;
        Transform marker = RentMarker();
        marker.Position = a_Point;
        marker.Rotation = Quat.identity;
        marker.SetParent(a_Parent, true);

        MovingColPoint point = m_FreePoints.Count > 0 ? m_FreePoints.Pop() : new MovingColPoint();
        point.m_Transform = marker;
        point.m_PrevPoint = marker.Position;
        point.m_PrevRot = marker.Rotation;
        point.m_Normal = a_Normal;
        point.m_PointRelativeToThis = a_Point - collider.GetCapsuleTransform().GetPosition();
        m_ColPoints.Add(point);
    }

    public void ClearColPoints()
    {
        foreach (MovingColPoint point in m_ColPoints) Release(point);
        m_ColPoints.Clear();
    }

    /// <summary>Contact has ended: optionally keep the carrier's last motion as the runner's own velocity.</summary>
    public void ExitColpoints()
    {
        if (m_ApplyLastMovementAsVelocity && m_ControlledCollider != null)
        {
            if (m_DisableDownwardsLastMovement) m_LastMovement.y = MathF.Max(0f, m_LastMovement.y);
            float step = Clock.FixedDeltaTime;
            m_ControlledCollider.SetVelocity(m_ControlledCollider.GetVelocity() + new Vec2(m_LastMovement.x, m_LastMovement.y) / step);
        }
        m_LastMovement = Vec3.zero;
    }

    protected override void FixedUpdate()
    {
        ControlledCapsuleCollider? collider = m_ControlledCollider;
        if (collider == null) return;
        if (m_ColPoints.Count == 0)
        {
            if (m_PreviousAmountOfColPoints >= 1) ExitColpoints();
            m_PreviousAmountOfColPoints = 0;
            m_LastMovement = Vec3.zero;
            return;
        }

        Vec3 total = Vec3.zero;
        foreach (MovingColPoint point in m_ColPoints)
        {
            if (!IsCarrying(point)) continue;
            Carry(point, out Vec3 moved, out _, out Vec3 swing);
            total += moved - swing;
        }

        float step = Clock.FixedDeltaTime;
        if (m_UseEscapeAcceleration && m_PreviousAmountOfColPoints >= 1)
        {
            Vec3 change = total / step - m_LastMovement / step;
            foreach (MovingColPoint point in m_ColPoints)
            {
                // A carrier pushing into the runner never lets it go.
                float into = Vec3.Dot(point.m_Normal, change);
                if (into > 0f) change -= point.m_Normal * into;
            }
            if (change.magnitude >= m_EscapeAcceleration)
            {
                ClearColPoints();
                ExitColpoints();
            }
        }

        m_LastMovement = total;

        int carried = 0;
        foreach (MovingColPoint point in m_ColPoints)
        {
            // A carrier destroyed under its marker carries nothing.
            if (!IsCarrying(point)) continue;
            Carry(point, out Vec3 moved, out Quat turn, out Vec3 swing);
            CapsuleTransform capsule = collider.GetCapsuleTransform();
            // Carried by sweeps, so a carrier never takes the runner into a wall: it stops there or slides along.
            Transform? carrier = point.m_Transform!.Parent;
            m_FreeMove.Move(collider, moved, carrier);
            capsule.SetUpDirection(turn * capsule.GetUpDirection());
            if (m_ApplyRotationCorrection) m_FreeMove.Move(collider, -swing, carrier);
            collider.UpdateContextInfo();
            carried++;
        }
        m_PreviousAmountOfColPoints = carried;
        ClearColPoints();
    }

    private static bool IsCarrying(MovingColPoint a_Point) => a_Point.m_Transform.IsAlive();

    /// <summary>How far the marker moved, how its up axis turned, and how far that turn swung the contact about the runner's centre.</summary>
    private void Carry(MovingColPoint a_Point, out Vec3 o_Moved, out Quat o_Turn, out Vec3 o_Swing)
    {
        Transform marker = a_Point.m_Transform!;
        o_Moved = marker.Position - a_Point.m_PrevPoint;
        o_Turn = Quat.FromToRotation(a_Point.m_PrevRot * Vec3.up, marker.Rotation * Vec3.up);
        o_Swing = m_ApplyRotationCorrection ? o_Turn * a_Point.m_PointRelativeToThis - a_Point.m_PointRelativeToThis : Vec3.zero;
    }

    private Transform RentMarker()
    {
        while (m_FreeMarkers.Count > 0)
        {
            GameObject pooled = m_FreeMarkers.Pop();
            // Scene loads and destroyed carriers take markers with them.
            if (pooled.IsAlive()) return pooled.Transform;
        }
        return Runtime.CreateObject(c_MarkerName).Transform;
    }

    private void Release(MovingColPoint a_Point)
    {
        Transform? marker = a_Point.m_Transform;
        if (marker.IsAlive())
        {
            marker!.SetParent(null, true);
            m_FreeMarkers.Push(marker.GameObject);
        }
        a_Point.m_Transform = null;
        m_FreePoints.Push(a_Point);
    }

    protected override void OnDestroy()
    {
        ClearColPoints();
        foreach (GameObject marker in m_FreeMarkers) Runtime.DestroyImmediate(marker);
        m_FreeMarkers.Clear();
    }
}
