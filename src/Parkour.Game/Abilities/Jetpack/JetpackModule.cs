using Parkour.Engine.Numerics;
using Parkour.Game.Control;

namespace Parkour.Game.Abilities;

/// <summary>
/// Holding jump in the air fires the jetpack: a capped upward thrust that burns fuel, with the usual air steering,
/// gravity and drag. Fuel comes back while the jetpack is not firing, always or only when touching ground, a wall or
/// a ledge. The module must be named "Jetpack": its visuals find it by that name.
/// </summary>
public sealed class JetpackModule : GroundedControllerAbilityModule
{
    public float m_JetpackForce;
    public float m_MaxUpwardsVelocity;
    public float m_MinUpwardsVelocity;
    public bool m_UnlimitedFuel;
    public float m_MaxFuel;
    public float m_FuelConsumptionRate;
    public float m_FuelRegenerationRate;
    public bool m_AlwaysRefuel;
    public bool m_RefuelWhileTouchingGround;
    public bool m_RefuelWhileTouchingWall;
    public bool m_RefuelWhileTouchingEdge;
    public bool m_AllowStartWhileMovingUpwards;
    public float m_Fuel;

    public override void ResetState()
    {
        base.ResetState();
        m_Fuel = TankSize();
    }

    public override void StartModuleImpl()
    {
        // Letting go of jump later must not cut the climb the jetpack gives.
        if (m_CharacterController != null) m_CharacterController.m_JumpCutPossible = false;
    }

    public override void FixedUpdateModule()
    {
        GroundedCharacterController? controller = m_CharacterController;
        if (controller == null || m_ControlledCollider == null) return;
        float dt = Clock.FixedDeltaTime;
        if (!m_UnlimitedFuel) m_Fuel = GameMath.Clamp(m_Fuel - m_FuelConsumptionRate * dt, 0f, TankSize());

        Vec2 current = m_ControlledCollider.GetVelocity();
        Vec2 v = current;
        if (v.y < m_MinUpwardsVelocity) v.y = m_MinUpwardsVelocity;

        // The thrust stops exactly at the cap; gravity still acts on top of it.
        float thrust = m_JetpackForce * dt;
        if (v.y >= m_MaxUpwardsVelocity) thrust = 0f;
        else if (v.y + thrust >= m_MaxUpwardsVelocity) thrust = m_MaxUpwardsVelocity - v.y;

        Vec2 steering = controller.ClampInputVelocity(controller.GetDirectedInputMovement() * controller.GetInputForce(), current,
            controller.GetInputForceApplyLimit());
        Vec2 gravity = controller.GetGravity();
        Vec2 drag = v.normalized * (-0.5f * v.sqrMagnitude * controller.m_DragConstant);
        Vec2 next = v + new Vec2(0f, thrust) + (steering + gravity + drag) * dt;
        m_ControlledCollider.UpdateWithVelocity(next);
    }

    public override void InactiveUpdateModule()
    {
        if (m_ControlledCollider == null || !IsRefuelling()) return;
        m_Fuel = GameMath.Clamp(m_Fuel + m_FuelRegenerationRate * Clock.FixedDeltaTime, 0f, TankSize());
    }

    public override bool IsApplicable()
    {
        if (m_ControlledCollider == null || m_CharacterController == null) return false;
        if (!m_UnlimitedFuel && (m_Fuel <= 0f || m_MaxFuel <= 0f)) return false;
        if (m_ControlledCollider.IsGrounded()) return false;
        if (!m_IsActive && !m_AllowStartWhileMovingUpwards && m_ControlledCollider.GetVelocity().y > 0f) return false;
        return m_CharacterController.m_JumpInput is { m_IsPressed: true };
    }

    /// <summary>How full the tank is, 0…1; a tank of no size counts as empty.</summary>
    public float GetFuelAs01Factor()
    {
        if (m_UnlimitedFuel) return 1f;
        if (m_MaxFuel <= 0f) return 0f;
        return GameMath.Clamp01(m_Fuel / m_MaxFuel);
    }

    private float TankSize() => MathF.Max(0f, m_MaxFuel);

    private bool IsRefuelling()
    {
        var c = m_ControlledCollider!;
        return m_AlwaysRefuel
            || (m_RefuelWhileTouchingGround && c.IsGrounded())
            || (m_RefuelWhileTouchingWall && c.IsPartiallyTouchingWall())
            || (m_RefuelWhileTouchingEdge && c.IsTouchingEdge());
    }
}
