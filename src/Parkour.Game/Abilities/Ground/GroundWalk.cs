using Parkour.Engine.Numerics;
using Parkour.Game.Control;

namespace Parkour.Game.Abilities;

/// <summary>The walking step of crouch and sprint: the default movement's blocks with the ability's own constants.</summary>
internal static class GroundWalk
{
    /// <summary>One step; a default jump, when allowed and it happens, takes the step instead.</summary>
    public static void Step(GroundedCharacterController a_Controller, float a_Acceleration, float a_SpeedLimit, float a_Braking, float a_Friction, bool a_MayJump)
    {
        var collider = a_Controller.GetCollider();
        if (collider == null) return;
        if (a_MayJump && a_Controller.TryDefaultJump())
        {
            collider.UpdateWithVelocity(collider.GetVelocity());
            return;
        }
        Vec2 v = collider.GetVelocity();
        Vec2 input = a_Controller.ClampInputVelocity(a_Controller.GetDirectedInputMovement() * a_Acceleration, v, a_SpeedLimit);
        Vec2 drag = v.normalized * (v.sqrMagnitude * -0.5f * a_Controller.GetDragConstant());
        Vec2 next = v + (input + a_Controller.GetGravity() + drag) * collider.Clock.FixedDeltaTime;
        next += a_Controller.GetStoppingForce(next, a_Braking);
        next += a_Controller.GetFriction(next, Vec2.zero, a_Friction);
        collider.UpdateWithVelocity(next);
        a_Controller.TryAligningWithGround();
    }
}
