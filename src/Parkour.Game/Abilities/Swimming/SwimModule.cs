using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Game.Collision;
using Parkour.Game.Control;

namespace Parkour.Game.Abilities;

/// <summary>
/// Swimming: while water is near, the stick moves the runner in both axes under a weak gravity, with drag, a steady
/// friction and braking whenever the stick does not push along the motion. Leaving the water while pushing along
/// the motion gives at least the exit speed, so the runner can hop out; the normal jump still works off the bottom.
/// </summary>
public sealed class SwimModule : GroundedControllerAbilityModule
{
    private const float StillInput = 0.05f;

    public int m_WaterLayer;
    public float m_SwimRadius;

    private readonly KeptEmptySphere m_NoWaterNear = new();
    public float m_Gravity;
    public float m_Acceleration;
    public float m_MaxSpeed;
    public float m_Deceleration;
    public float m_Friction;
    public float m_MinExitVel;

    public override void EndModuleImpl()
    {
        if (m_ControlledCollider == null || m_CharacterController == null) return;
        Vec2 v = m_ControlledCollider.GetVelocity();
        if (Vec2.Dot(v, m_CharacterController.GetInputMovement()) > 0f && v.magnitude < m_MinExitVel)
            v = v.normalized * m_MinExitVel;
        m_ControlledCollider.SetVelocity(v);
    }

    public override void FixedUpdateModule()
    {
        GroundedCharacterController? controller = m_CharacterController;
        if (controller == null || m_ControlledCollider == null) return;
        if (controller.TryDefaultJump())
        {
            m_ControlledCollider.UpdateWithVelocity(m_ControlledCollider.GetVelocity());
            return;
        }

        float dt = Clock.FixedDeltaTime;
        Vec2 v = m_ControlledCollider.GetVelocity();
        Vec2 input = controller.GetInputMovement();
        Vec2 push = controller.ClampInputVelocity(input * m_Acceleration, v, m_MaxSpeed);
        var gravity = new Vec2(0f, -m_Gravity);
        Vec2 drag = v.normalized * (-0.5f * v.sqrMagnitude * controller.m_DragConstant);
        Vec2 w = v + (push + gravity + drag) * dt;

        w = SlowDown(w, m_Friction, dt);
        if (Vec2.Dot(input, w) <= 0f) w = SlowDown(w, m_Deceleration, dt);

        m_ControlledCollider.UpdateWithVelocity(w);
        // Nothing carries a swimmer.
        m_ControlledCollider.ClearColPoints();
    }

    public override bool IsApplicable()
        => m_CharacterController != null
        && InWater(m_CharacterController.Transform.Position);

    private bool InWater(Vec3 a_Position)
        => !m_NoWaterNear.IsSurelyEmpty(Physics, a_Position, m_SwimRadius, m_WaterLayer, QueryTriggers.Collide)
        && Physics.CheckSphere(a_Position, m_SwimRadius, m_WaterLayer, QueryTriggers.Collide);

    public override string GetSpriteState()
    {
        if (m_CharacterController == null || m_ControlledCollider == null) return m_ModuleName;
        if (m_ControlledCollider.IsGrounded())
            return MathF.Abs(m_CharacterController.GetDirectedInputMovement().x) >= StillInput ? "Run" : "Idle";
        return m_CharacterController.GetInputMovement().magnitude >= StillInput ? "Swim" : "SwimIdle";
    }

    // Takes up to a_Rate × dt off the speed, against the motion, and never turns it around.
    private static Vec2 SlowDown(Vec2 a_Velocity, float a_Rate, float a_Dt)
    {
        Vec2 against = -a_Velocity.normalized;
        Vec2 capped = against * (a_Rate * a_Dt);
        Vec2 full = against * MathF.Abs(Vec2.Dot(a_Velocity, against));
        return a_Velocity + (full.magnitude < capped.magnitude ? full : capped);
    }
}
