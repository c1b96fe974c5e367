using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Control;

/// <summary>
/// A stand-in collider for controller tests: a point runner over one flat floor at y = 0 that spans
/// FloorMinX…FloorMaxX (its reported ground normal can be tilted to stand for a slope). It moves exactly by velocity × step, lands on the floor, and reports ground
/// when the floor is within reach below it, so the controller's timing can be checked to the step.
/// </summary>
internal sealed class FlatFloorCollider : ControlledCollider
{
    public float FloorMinX = -1000f;
    public float FloorMaxX = 1000f;
    public float GroundReach = 0.05f;

    public readonly FlatGround Ground = new();
    public readonly NoSide Side = new();
    public readonly NoEdge Edge = new();
    public int ColPointsAdded;
    public int ColPointClears;
    public int MovesThisStep;
    public Vec3 LastAlignNormal;

    private bool OverFloor(float x) => x >= FloorMinX && x <= FloorMaxX;

    public override void UpdateWithVelocity(Vec2 a_Velocity)
    {
        MovesThisStep++;
        Vec3 p = Transform.Position;
        Vec2 v = a_Velocity;
        Vec3 next = p + new Vec3(v.x, v.y, 0f) * Clock.FixedDeltaTime;
        if (OverFloor(next.x) && p.y >= 0f && next.y < 0f)
        {
            next.y = 0f;
            v.y = 0f; // slides along the floor
        }
        Transform.Position = next;
        m_PrevVelocity = m_Velocity;
        m_Velocity = v;
        UpdateContextInfo();
        if (IsGrounded()) AddColPoint(Transform, Ground.GetPoint(), Vec3.up);
    }

    public override void UpdateContextInfo()
    {
        Vec3 p = Transform.Position;
        Ground.m_IsGrounded = OverFloor(p.x) && p.y >= 0f && p.y <= GroundReach;
        Ground.Point = new Vec3(p.x, 0f, 0f);
    }

    public override bool IsGrounded() => Ground.m_IsGrounded;
    public override CGroundedInfo GetGroundedInfo() => Ground;
    public override bool IsCompletelyTouchingWall() => false;
    public override bool IsPartiallyTouchingWall() => false;
    public override CSideCastInfo GetSideCastInfo() => Side;
    public override bool IsTouchingEdge() => false;
    public override CEdgeCastInfo GetEdgeCastInfo() => Edge;
    public override void AddColPoint(Transform a_Parent, Vec3 a_Point, Vec3 a_Normal) => ColPointsAdded++;
    public override void ClearColPoints() => ColPointClears++;
    public override void RotateToAlignWithNormal(Vec3 a_Normal, RotateMethod a_Method) => LastAlignNormal = a_Normal;

    internal sealed class FlatGround : CGroundedInfo
    {
        public Vec3 Point;
        /// <summary>The normal the probe reports: set it to make the floor count as a slope.</summary>
        public Vec2 Normal = Vec2.up;
        public override Vec3 GetPoint() => m_IsGrounded ? Point : Vec3.zero;
        public override Vec2 GetNormal() => m_IsGrounded ? Normal : Vec2.up;
        public override Vec2 GetWalkDirection(Vec2 a_Speed)
            => a_Speed.x == 0f || !m_IsGrounded ? Vec2.zero : CState.GetDirectionAlongNormal(a_Speed, Normal);
        public override Transform? GetGroundTransform() => null;
    }

    internal sealed class NoSide : CSideCastInfo
    {
        public override Vec2 GetSideNormal() => Vec2.zero;
        public override Vec3 GetSidePoint() => Vec3.zero;
        public override float GetDistance() => 0f;
        public override Transform? GetWallTransform() => null;
    }

    internal sealed class NoEdge : CEdgeCastInfo
    {
        public override Vec3 GetUpDirection() => Vec3.up;
        public override Vec3 GetProposedHeadPoint() => Vec3.zero;
        public override Vec3 GetWallNormal() => Vec3.zero;
        public override Vec3 GetEdgeNormal() => Vec3.zero;
        public override Vec3 GetEdgePoint() => Vec3.zero;
        public override Transform? GetEdgeTransform() => null;
    }
}
