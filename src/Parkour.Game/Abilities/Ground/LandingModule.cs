using Parkour.Engine.Numerics;
using Parkour.Game.Control;

namespace Parkour.Game.Abilities;

/// <summary>
/// A short forward roll after a hard landing: a moment of standing still, then rolling on in the direction of
/// the fall until the roll's time is up. Nothing but a respawn cuts it short.
/// </summary>
public sealed class LandingModule : GroundedAnimatedAbilityModule
{
    // Handed to the collider on every ask while rolling.
    private const float RollSpeed = 2.2f;

    public Vec3 vNow;
    public Vec3 vPrevious;
    public float time = 0.54f;
    public float timeStarted;
    public float timeStartMoving = 0.05f;
    public bool wasGrounded = true;
    public float direction = 1f;
    /// <summary>Speed just before touching down above which the runner rolls; set above an ordinary jump's landing speed.</summary>
    public float m_LandingSpeedThreshold = 25f;

    protected override void Start()
    {
        time = 0.54f;
        timeStartMoving = 0.05f;
        wasGrounded = true;
    }

    public override bool IsApplicable()
    {
        var collider = m_ControlledColliderBase;
        if (collider == null) return false;
        vPrevious = collider.GetPreviousVelocity();
        vNow = collider.GetVelocity();
        bool grounded = collider.IsGrounded();
        if (!m_IsActive && grounded && !wasGrounded && vPrevious.magnitude > m_LandingSpeedThreshold)
        {
            timeStarted = Now;
            direction = vPrevious.x < 0f ? -1f : 1f;
            return true;
        }
        wasGrounded = grounded;
        return false;
    }

    // The movement step itself stands still; the roll happens while the manager asks whether it may end.
    public override void FixedUpdateModule() { }

    public override bool CanEnd()
    {
        float now = Now;
        if (StepTime.HasPassed(now, timeStarted, time)) return true;
        if (now - timeStarted > timeStartMoving)
        {
            var controller = m_CharacterController;
            var collider = m_ControlledColliderBase;
            if (controller != null && collider != null)
            {
                controller.TryAligningWithGround();
                collider.UpdateWithVelocity(new Vec2(direction * RollSpeed, 0f));
                controller.TryAligningWithGround();
            }
        }
        return false;
    }

    public override string GetSpriteState() => "FrontRoll";
}
