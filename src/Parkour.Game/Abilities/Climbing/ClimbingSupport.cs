using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Game.Collision;
using Parkour.Game.Control;
using Parkour.Game.Input;

namespace Parkour.Game.Abilities;

/// <summary>What ladder and net climbing share: finding the climbable in reach, and jumping off it.</summary>
internal static class ClimbingSupport
{
    /// <summary>The first collider in reach on the mask (triggers included) that carries a <typeparamref name="T"/>.</summary>
    public static T? FindInReach<T>(PhysicsWorld a_Physics, Vec3 a_Center, float a_Radius, int a_Mask, List<Collider> a_Buffer)
        where T : class
    {
        a_Physics.OverlapSphere(a_Center, a_Radius, a_Buffer, a_Mask, QueryTriggers.Collide);
        foreach (Collider collider in a_Buffer)
        {
            T? found = collider.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// A jump off the climbable, once the controller has a jump press waiting and has not just jumped: straight up
    /// by the given speed, plus the stick's sideways part times the horizontal speed.
    /// </summary>
    public static bool TryJumpOff(GroundedCharacterController? a_Controller, ControlledCollider? a_Collider, Vec2 a_Move,
        float a_VerticalVelocity, float a_HorizontalVelocity, bool a_UseNormalVerticalVelocity)
    {
        if (a_Controller == null || a_Collider == null) return false;
        float sinceJump = a_Controller.Clock.FixedTime - a_Controller.m_LastJumpTime;
        if (!(sinceJump > a_Controller.m_GroundedToleranceTime) || !a_Controller.m_JumpInputIsCached) return false;

        float vertical = a_UseNormalVerticalVelocity ? a_Controller.m_JumpVelocity : a_VerticalVelocity;
        Vec2 velocity = new Vec2(0f, vertical) + new Vec2(a_Move.x * a_HorizontalVelocity, 0f);
        a_Controller.Jump(velocity, true, true, true);
        a_Collider.UpdateWithVelocity(a_Collider.GetVelocity());
        return true;
    }

    public static DirectionInput.Direction MoveDirection(DirectionInput? a_Move) => a_Move?.m_Direction ?? DirectionInput.Direction.Neutral;
    public static Vec2 MoveVector(DirectionInput? a_Move) => a_Move?.m_ClampedInput ?? Vec2.zero;

    public static bool IsVertical(DirectionInput.Direction a_Direction)
        => a_Direction is DirectionInput.Direction.Up or DirectionInput.Direction.Down;
}
