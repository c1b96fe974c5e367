using Parkour.Engine.Numerics;
using Parkour.Game.Collision;

namespace Parkour.Game.Control;

/// <summary>A floating controller without gravity: stick force, quadratic drag and braking.</summary>
public sealed class HoverCharacterController : CharacterControllerBase
{
    public float m_InputModifier;
    public float m_DragConstant;
    public float m_StoppingPower;

    public override void DefaultUpdateMovement()
    {
        ControlledCollider? collider = m_ControlledCollider;
        if (collider == null) return;
        float dt = Clock.FixedDeltaTime;
        Vec2 v = collider.GetVelocity();
        Vec2 m = GetInputMovement();

        Vec2 force = m * m_InputModifier;
        Vec2 drag = v.normalized * (-0.5f * v.sqrMagnitude * m_DragConstant);
        Vec2 next = v + (force + drag) * dt;

        // Brake unless the stick pushes along the motion; a neutral stick brakes too.
        if (Vec2.Dot(m.normalized, next) <= 0f)
        {
            Vec2 brake = -next.normalized * m_StoppingPower * dt;
            if (brake.magnitude >= next.magnitude) brake = -next; // stop exactly, never reverse
            next += brake;
        }
        collider.UpdateWithVelocity(next);
    }
}
