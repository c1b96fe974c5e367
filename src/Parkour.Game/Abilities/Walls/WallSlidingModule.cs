using Parkour.Engine.Numerics;
using Parkour.Game.Collision;

namespace Parkour.Game.Abilities;

/// <summary>Slides down a wall against friction; pushing away from the wall escapes it.</summary>
public sealed class WallSlidingModule : WallModule
{
    public float m_SlideFriction;
    public float m_SlideGravity;
    public bool m_ApplyFrictionIfGoingUpwards;
    /// <summary>Reach beyond the radius of the ray that finds a floor just under the feet.</summary>
    public float m_EscapeCornerRaycastDistance;
    public float m_EscapeVelocity;
    public bool m_HonorJumpCut;
    public bool m_UseSameGravityForAllSlopes;
    // Selection asks up to four times a step from the same pose.
    private readonly KeptRaycast m_CornerFloorRay = new();

    public override bool IsApplicable()
    {
        var collider = m_ControlledCollider;
        if (collider == null || collider.IsGrounded() || !collider.GetSideCastInfo().m_HasHitSide) return false;
        if (m_IsActive ? !collider.IsPartiallyTouchingWall() : !collider.IsCompletelyTouchingWall()) return false;
        UpdateWallFrame();
        if (!CanAlignWithWall()) return false;
        Vec2 v = collider.GetVelocity();
        if (Vec3.Dot(v, m_UpDirection) >= 0f) return true;
        // A floor just below the feet: land instead of sliding into the corner.
        Vec3 foot = collider.GetDownCenter(false);
        return !m_CornerFloorRay.Raycast(collider.Physics, foot, -m_UpDirection, out _, collider.GetRadius() + m_EscapeCornerRaycastDistance, collider.GetLayerMask());
    }

    public override void FixedUpdateModule()
    {
        var collider = m_ControlledCollider;
        var controller = m_CharacterController;
        if (collider == null || controller == null) return;
        UpdateWallFrame();
        RotateToWall();
        if (m_HonorJumpCut) controller.UpdateJumpCut();

        Vec2 v = collider.GetVelocity();
        Vec2 escape = controller.GetDirectedInputMovement() * m_EscapeVelocity;
        // A wall that faces upward is more floor than wall: no pushing off it.
        if (m_WallNormal.y >= 0.1f) escape = Vec2.zero;
        if (Vec2.Dot(escape, m_WallNormal) <= 0f)
        {
            escape = Vec2.zero;
            SnapToWall();
        }
        Vec2 gravity = -(Vec2)m_UpDirection * m_SlideGravity;
        if (!m_UseSameGravityForAllSlopes) gravity *= Vec2.Dot(-(Vec2)m_UpDirection, Vec2.down);
        Vec2 stepped = v + (escape + gravity + Drag(v)) * Clock.FixedDeltaTime;
        collider.UpdateWithVelocity(stepped + GetFrictionAlongWall(stepped));
    }

    /// <summary>Friction along the wall: at most m_SlideFriction × step of along-wall speed per step, never reversing.</summary>
    public Vec2 GetFrictionAlongWall(Vec2 a_Velocity)
    {
        Vec2 t = CState.GetDirectionAlongNormal(a_Velocity, new Vec2(m_WallNormal.x, m_WallNormal.y));
        if (!m_ApplyFrictionIfGoingUpwards && t.y > 0f) return Vec2.zero;
        Vec2 limit = -t * m_SlideFriction * Clock.FixedDeltaTime;
        Vec2 fullStop = -t * MathF.Abs(Vec2.Dot(a_Velocity, -t));
        return fullStop.magnitude <= limit.magnitude ? fullStop : limit;
    }
}
