using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.Input;
using Parkour.Game.Settings;

namespace Parkour.Game.Control;

/// <summary>
/// The runner's default physics when no ability runs: walking along the ground, air control, gravity,
/// drag, braking and friction, and the jump with buffering, a grace period off edges and a cut on early
/// release. The building blocks are public because the abilities reuse them with their own constants.
/// </summary>
public sealed class GroundedCharacterController : CharacterControllerBase
{
    // Stick deflections below this count as neutral for braking and for the run animation.
    private const float NeutralInput = 0.05f;
    private const float StandingStill = 0.0001f;
    private const float BotAlpha = 0.32f;

    public float m_WalkForce = 90f;
    public float m_WalkForceApplyLimit = 18f;
    public float m_StoppingForce = 100f;
    public bool m_ApplyStoppingForceWhenActivelyBraking = true;
    public float m_AirControl = 0.6f;
    public float m_AirForceApplyLimit = 18f;
    public float m_DragConstant;
    public float m_Gravity = 50f;
    public bool m_ApplyGravityOnGround = true;
    public bool m_ApplyGravityIntoGroundNormal = true;
    public float m_FrictionConstant = 8f;
    public bool m_AlignRotationToGroundedNormal;
    public float m_JumpVelocity = 32f;
    public float m_JumpCutVelocity;
    public float m_MinAllowedJumpCutVelocity = 30f;
    public float m_GroundedToleranceTime = 0.1f;
    public float m_JumpCacheTime = 0.1f;
    public float m_JumpAlignedToGroundFactor;
    public float m_HorizontalJumpBoostFactor;
    public bool m_ResetVerticalSpeedOnJumpIfMovingDown = true;

    // Timestamps start at "never", so nothing counts as just happened when a level begins.
    public float m_LastJumpPressedTime = float.NegativeInfinity;
    public bool m_JumpInputIsCached;
    public bool m_JumpCutPossible;
    public float m_LastJumpTime = float.NegativeInfinity;
    public float m_LastGroundedTime = float.NegativeInfinity;
    public float m_LastTouchingSurfaceTime = float.NegativeInfinity;
    public Vec2 m_LastGroundedNormal = Vec2.up;

    /// <summary>Raised after every jump, default or from an ability.</summary>
    public readonly GameEvent OnJump = new();

    public ButtonInput? m_JumpInput;

    // The player's assists: only the human's runner has them, never a race bot.
    private SettingsStore? m_Assists;

    // Movement runs on the physics clock, also when asked from a frame (the animator).
    private float Now => Clock.FixedTime;
    private float Dt => Clock.FixedDeltaTime;

    protected override void Start()
    {
        inputReader = GetComponent<CharacterInputReader>();
        if (inputReader != null && inputReader.isBot) FadeForBot();
        else m_Assists = SettingsStore.Of(Runtime);
    }

    // Race bots are drawn translucent: every sprite and shape of its body on its active objects, also one switched
    // off for now, so it does not show up opaque once an effect switches it on.
    private void FadeForBot()
    {
        foreach (SpriteRenderer sprite in GetComponentsInChildren<SpriteRenderer>())
            sprite.Color = sprite.Color.WithAlpha(BotAlpha);
        foreach (ShapeRenderer shape in GetComponentsInChildren<ShapeRenderer>())
            shape.Color = shape.Color.WithAlpha(BotAlpha);
    }

    public override void SetPlayerInput(PlayerInput a_PlayerInput)
    {
        base.SetPlayerInput(a_PlayerInput);
        ButtonInput? jump = a_PlayerInput.GetButton(GameControls.Jump);
        if (jump == null)
        {
            Log.Error("Jump input not set up in character input");
            return;
        }
        m_JumpInput = jump;
    }

    // ---- the step ----

    public override void UpdateController()
    {
        ControlledCollider? collider = m_ControlledCollider;
        if (collider == null) return;
        float now = Now;
        if (collider.IsGrounded())
        {
            m_LastGroundedTime = now;
            m_LastGroundedNormal = collider.GetGroundedInfo().GetNormal();
        }
        if (collider.GetSideCastInfo().m_HasHitSide) m_LastTouchingSurfaceTime = now;

        if (m_JumpInput == null) return;
        if (m_JumpInput.m_WasJustPressed)
        {
            // Taken here, so no ability sees the raw press afterwards.
            m_JumpInput.m_WasJustPressed = false;
            m_JumpInputIsCached = true;
            m_LastJumpPressedTime = now;
        }
        else if (!m_JumpInputIsCached)
        {
            return;
        }
        if (StepTime.HasPassed(now, m_LastJumpPressedTime, m_JumpCacheTime * JumpWindowScale)) m_JumpInputIsCached = false;
    }

    public override void DefaultUpdateMovement()
    {
        ControlledCollider? collider = m_ControlledCollider;
        if (collider == null) return;

        UpdateJumpCut();
        if (TryDefaultJump())
        {
            // The jump step itself gets no input, gravity, drag or braking.
            collider.UpdateWithVelocity(collider.GetVelocity());
            return;
        }

        Vec2 v = collider.GetVelocity();
        Vec2 input = GetDirectedInputMovement() * GetInputForce();
        input = ClampInputVelocity(input, v, GetInputForceApplyLimit());
        Vec2 gravity = GetGravity();
        Vec2 drag = v.normalized * (v.sqrMagnitude * -0.5f * m_DragConstant);
        Vec2 next = v + (input + gravity + drag) * Dt;
        if (collider.IsGrounded())
        {
            next += GetStoppingForce(next, m_StoppingForce);
            next += GetFriction(next, Vec2.zero, m_FrictionConstant);
        }
        collider.UpdateWithVelocity(next);
        TryAligningWithGround();
    }

    // ---- building blocks ----

    public float GetInputForce() => IsGrounded() ? m_WalkForce : m_WalkForce * m_AirControl;

    public float GetInputForceApplyLimit() => IsGrounded() ? m_WalkForceApplyLimit : m_AirForceApplyLimit;

    /// <summary>The stick along the ground; in the air only its horizontal part.</summary>
    public Vec2 GetDirectedInputMovement()
    {
        Vec2 m = GetHorizontalInputMovement();
        ControlledCollider? collider = m_ControlledCollider;
        if (collider == null || !collider.IsGrounded()) return new Vec2(m.x, 0f);

        Vec3 right = Transform.Right;
        Vec2 w = collider.GetGroundedInfo().GetWalkDirection(new Vec2(right.x, right.y) * m.x);
        float along = Vec2.Dot(w.normalized, m);
        return w.magnitude > MathF.Abs(along) ? w.normalized * along : w;
    }

    /// <summary>Drops the input force entirely once the character already moves faster than the limit along it.</summary>
    public Vec2 ClampInputVelocity(Vec2 a_InputMovement, Vec2 a_Velocity, float a_Limit)
        => Vec2.Dot(a_InputMovement.normalized, a_Velocity) > a_Limit ? Vec2.zero : a_InputMovement;

    public Vec2 GetGravity()
    {
        ControlledCollider? collider = m_ControlledCollider;
        Vec2 gravity = new Vec2(0f, -1f) * m_Gravity;
        if (collider == null) return gravity;
        if (m_ApplyGravityIntoGroundNormal) gravity = -collider.GetGroundedInfo().GetNormal() * m_Gravity;
        if (collider.IsGrounded() && !m_ApplyGravityOnGround) gravity = Vec2.zero;
        return gravity;
    }

    /// <summary>Braking on the ground unless the stick pushes along the motion; never reverses it.</summary>
    public Vec2 GetStoppingForce(Vec2 a_Velocity, float a_StoppingForce)
    {
        Vec2 d = GetDirectedInputMovement();
        if (Vec2.Dot(d, a_Velocity) > 0f) return Vec2.zero;
        if (!m_ApplyStoppingForceWhenActivelyBraking && d.magnitude >= NeutralInput) return Vec2.zero;
        return SlowDownAlongGround(a_Velocity, a_StoppingForce);
    }

    public Vec2 GetFriction(Vec2 a_Velocity, Vec2 a_CurrentForce, float a_FrictionConstant)
        => IsGrounded() ? SlowDownAlongGround(a_Velocity, a_FrictionConstant) : Vec2.zero;

    // A deceleration along the ground against the motion, capped so that it at most stops it.
    private Vec2 SlowDownAlongGround(Vec2 a_Velocity, float a_Deceleration)
    {
        ControlledCollider? collider = m_ControlledCollider;
        if (collider == null) return Vec2.zero;
        Vec2 n = -collider.GetGroundedInfo().GetWalkDirection(a_Velocity);
        Vec2 capped = n * a_Deceleration * Dt;
        Vec2 fullStop = n * MathF.Abs(Vec2.Dot(a_Velocity, n));
        return fullStop.magnitude > capped.magnitude ? capped : fullStop;
    }

    /// <summary>Turns the capsule to the ground when aligning, otherwise back upright; always about its bottom.</summary>
    public void TryAligningWithGround()
    {
        ControlledCollider? collider = m_ControlledCollider;
        if (collider == null) return;
        Vec3 up = Vec3.up;
        if (m_AlignRotationToGroundedNormal && collider.IsGrounded())
        {
            Vec2 n = collider.GetGroundedInfo().GetNormal();
            up = new Vec3(n.x, n.y, 0f);
        }
        collider.RotateToAlignWithNormal(up, RotateMethod.FromBottom);
    }

    public void Jump(Vec2 a_Velocity, bool a_OverridePreviousVelocity, bool a_AllowLowJumps, bool a_ConsumeJumpInput)
    {
        if (a_AllowLowJumps) m_JumpCutPossible = true;
        if (a_ConsumeJumpInput) m_JumpInputIsCached = false;
        m_LastJumpTime = Now;
        LaunchCharacter(a_Velocity, a_OverridePreviousVelocity);
        OnJump.Invoke();
    }

    /// <summary>Sets the velocity for the next move; does not move the character itself.</summary>
    public void LaunchCharacter(Vec2 a_LaunchVelocity, bool a_OverridePreviousVelocity)
    {
        ControlledCollider? collider = m_ControlledCollider;
        if (collider == null) return;
        Vec2 previous = a_OverridePreviousVelocity ? Vec2.zero : collider.GetVelocity();
        collider.SetVelocity(a_LaunchVelocity + previous);
    }

    public bool TryDefaultJump()
    {
        ControlledCollider? collider = m_ControlledCollider;
        if (collider == null || !m_JumpInputIsCached) return false;
        float now = Now;
        if (!collider.IsGrounded() && !StepTime.IsWithin(now, m_LastGroundedTime, GetJumpGraceTime())) return false;
        // One default jump per window, so the grace period cannot give a second one.
        if (StepTime.IsWithin(now, m_LastJumpTime, m_GroundedToleranceTime)) return false;

        Vec2 v = collider.GetVelocity();
        if (m_ResetVerticalSpeedOnJumpIfMovingDown) v.y = MathF.Max(0f, v.y);
        Vec2 up = Vec2.Lerp(Vec2.up, m_LastGroundedNormal, m_JumpAlignedToGroundFactor).normalized;
        Vec2 along = collider.GetGroundedInfo().GetWalkDirection(v).normalized;
        Vec2 jump = up * m_JumpVelocity + along * Vec2.Dot(v, along) * m_HorizontalJumpBoostFactor;
        Jump(v + jump, true, true, true);
        return true;
    }

    /// <summary>An early release cuts the rise, but only once it has slowed to the minimum, so every jump has some height.</summary>
    public void UpdateJumpCut()
    {
        ControlledCollider? collider = m_ControlledCollider;
        if (collider == null) return;
        Vec2 v = collider.GetVelocity();
        // Peaked on its own: nothing left to cut.
        if (v.y <= m_JumpCutVelocity && collider.GetPreviousVelocity().y > m_JumpCutVelocity) m_JumpCutPossible = false;

        bool jumpHeld = m_JumpInput != null && m_JumpInput.m_IsPressed;
        if (m_JumpCutPossible && !jumpHeld && v.y <= m_MinAllowedJumpCutVelocity)
        {
            m_JumpCutPossible = false;
            v.y = MathF.Min(v.y, m_JumpCutVelocity);
        }
        collider.SetVelocity(v);
    }

    public void StopJumpCut() => m_JumpCutPossible = false;

    public override string GetCurrentSpriteStateForDefault()
    {
        ControlledCollider? collider = m_ControlledCollider;
        if (collider == null) return "";
        if (collider.IsGrounded()) return MathF.Abs(GetDirectedInputMovement().x) >= NeutralInput ? "Run" : "Idle";

        Vec2 v = collider.GetVelocity();
        bool straight = MathF.Abs(v.x) < StandingStill;
        if (v.y <= 0f) return straight ? "FallStraight" : "FallSide";
        if (DidJustJump()) return straight ? "JumpStraight" : "JumpSide";
        return straight ? "FallUpStraight" : "FallUpSide";
    }

    // ---- queries ----

    public bool DidJustJump() => StepTime.IsWithin(Now, m_LastJumpTime, m_GroundedToleranceTime);
    public bool WasJustGrounded() => StepTime.IsWithin(Now, m_LastGroundedTime, 0.02f);
    public bool GetJumpIsCached() => m_JumpInputIsCached;
    public ButtonInput? GetJumpInput() => m_JumpInput;
    public float GetLastGroundedTime() => m_LastGroundedTime;
    public float GetGroundedToleranceTime() => m_GroundedToleranceTime;

    /// <summary>How long after leaving the ground (or a wall) a press still jumps from it; wider with the assist.</summary>
    public float GetJumpGraceTime() => m_GroundedToleranceTime * JumpWindowScale;

    /// <summary>Air jumps the player's assist adds to every air-jump module's own.</summary>
    public int GetExtraAirJumps() => m_Assists?.Current.ExtraAirJumps ?? 0;

    private float JumpWindowScale => m_Assists != null ? AssistRules.JumpWindowScale(m_Assists.Current) : 1f;
    public float GetLastTouchingSurfaceTime() => m_LastTouchingSurfaceTime;
    public float GetWalkForce() => m_WalkForce;
    public float GetStoppingForceConstant() => m_StoppingForce;
    public float GetDragConstant() => m_DragConstant;
    public float GetFrictionConstant() => m_FrictionConstant;
    public bool GetAlignsToGround() => m_AlignRotationToGroundedNormal;
    public float GetJumpVelocity() => m_JumpVelocity;

    private bool IsGrounded() => m_ControlledCollider != null && m_ControlledCollider.IsGrounded();
}
