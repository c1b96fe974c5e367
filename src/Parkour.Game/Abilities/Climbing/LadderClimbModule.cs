using Parkour.Engine;
using Parkour.Game.Control;
using Parkour.Game.Input;

namespace Parkour.Game.Abilities;

/// <summary>
/// Climbing a ladder: Up or Down near one snaps the runner onto it; the stick's vertical part then moves it along.
/// The runner leaves by jumping, by the release button, sideways, past an end it may leave by, or when the ladder
/// is out of reach. Every end starts a cool-down.
/// </summary>
public sealed class LadderClimbModule : GroundedControllerAbilityModule
{
    private const float StillInput = 0.05f;

    public float m_LadderReachRadius;
    public float m_Speed;
    public int m_LadderMask;
    public float m_LadderClimbCoolDown;
    public bool m_CanPassThroughOneWayPlatforms;
    public bool m_CanExitTopOfLadder;
    public bool m_CanExitSidesOfLadder;
    public bool m_CanExitBottomOfLadder;
    public bool m_CanReleaseLadderWithButton;
    public bool m_CanJumpFromLadder;
    public float m_VerticalJumpVelocity;
    public float m_HorizontalJumpVelocity;
    public bool m_UseNormalVerticalJumpVelocity;
    // "Never": a level that starts within the cool-down must not count as just having left a ladder.
    public float m_LastLadderClimbTime = float.NegativeInfinity;

    private readonly List<Collider> m_Found = new();
    private readonly OneWayPlatforms m_Platforms = new();

    public override void ResetState()
    {
        base.ResetState();
        m_LastLadderClimbTime = float.NegativeInfinity;
    }

    public override void StartModuleImpl()
    {
        if (m_CanPassThroughOneWayPlatforms) TryDisablingPlatforms();
        Ladder? ladder = FindLadder();
        if (ladder == null || m_ControlledCollider == null) return;
        // IsApplicable has already found this move free.
        m_ControlledCollider.GetCapsuleTransform().SetPosition(ladder.GetClosestPointOnLadder(m_ControlledCollider.GetCapsuleTransform().GetPosition()));
    }

    public override void EndModuleImpl() => m_LastLadderClimbTime = Clock.FixedTime;

    public override void FixedUpdateModule()
    {
        if (m_ControlledCollider == null) return;
        if (m_CanPassThroughOneWayPlatforms) TryDisablingPlatforms();
        if (m_CanJumpFromLadder && TryLadderJump())
        {
            EndModule();
            return;
        }
        if (m_CanReleaseLadderWithButton && DoesInputExist(GameControls.ClimbRelease) && GetButtonInput(GameControls.ClimbRelease) is { m_WasJustPressed: true })
        {
            m_ControlledCollider.SetVelocity(Vec2.zero);
            EndModule();
            return;
        }
        Ladder? ladder = FindLadder();
        if (ladder == null) return;

        DirectionInput? move = GetDirInput(GameControls.Move);
        Vec2 velocity = Vec2.zero;
        if (ClimbingSupport.IsVertical(ClimbingSupport.MoveDirection(move)))
            velocity = (Vec2)(ladder.GetUpDirection() * (ClimbingSupport.MoveVector(move).y * m_Speed));
        m_ControlledCollider.UpdateWithVelocity(velocity);

        // Both ends are judged from where the move ended.
        Vec3 p = m_ControlledCollider.GetCapsuleTransform().GetPosition();
        if (!m_CanExitTopOfLadder && ladder.HasExceededUpperBound(p)) HoldOn(ladder, p);
        if (!m_CanExitBottomOfLadder && ladder.HasExceededLowerBound(p)) HoldOn(ladder, p);
    }

    public override void PlaceMovingColPoint()
    {
        Ladder? ladder = FindLadder();
        if (ladder == null || m_ControlledCollider == null) return;
        m_ControlledCollider.AddColPoint(ladder.Transform, m_ControlledCollider.GetCapsuleTransform().GetPosition(), ladder.GetUpDirection());
    }

    public override bool IsApplicable()
    {
        if (m_ControlledCollider == null || m_CharacterController == null) return false;
        if (!m_IsActive && Clock.FixedTime - m_LastLadderClimbTime < m_LadderClimbCoolDown) return false;

        DirectionInput.Direction direction = ClimbingSupport.MoveDirection(GetDirInput(GameControls.Move));
        if (m_ControlledCollider.IsGrounded() && direction != DirectionInput.Direction.Up
            && !(m_CanPassThroughOneWayPlatforms && IsStandingOnOneWayPlatform()))
            return false;

        Ladder? ladder = FindLadder();
        if (ladder == null) return false;
        if (m_IsActive)
            return !(m_CanExitSidesOfLadder && direction is DirectionInput.Direction.Left or DirectionInput.Direction.Right);

        if (!ClimbingSupport.IsVertical(direction)) return false;
        var capsule = m_ControlledCollider.GetCapsuleTransform();
        Vec3 position = capsule.GetPosition();
        return capsule.CanMove(ladder.GetClosestPointOnLadder(position) - position, false);
    }

    public override string GetSpriteState()
        => MathF.Abs(ClimbingSupport.MoveVector(GetDirInput(GameControls.Move)).y) >= StillInput ? "Climb" : "ClimbIdle";

    public Ladder? FindLadder()
    {
        if (m_CharacterController == null) return null;
        return ClimbingSupport.FindInReach<Ladder>(Physics, m_CharacterController.Transform.Position, m_LadderReachRadius, m_LadderMask, m_Found);
    }

    /// <summary>Climbing down onto a one-way platform lets the runner through it.</summary>
    public void TryDisablingPlatforms()
    {
        if (m_ControlledCollider == null || !m_ControlledCollider.IsGrounded() || !m_CanPassThroughOneWayPlatforms) return;
        if (ClimbingSupport.MoveDirection(GetDirInput(GameControls.Move)) != DirectionInput.Direction.Down) return;
        m_Platforms.LetThrough(m_ControlledCollider);
    }

    public bool TryLadderJump()
        => ClimbingSupport.TryJumpOff(m_CharacterController, m_ControlledCollider, ClimbingSupport.MoveVector(GetDirInput(GameControls.Move)),
            m_VerticalJumpVelocity, m_HorizontalJumpVelocity, m_UseNormalVerticalJumpVelocity);

    private bool IsStandingOnOneWayPlatform() => m_ControlledCollider != null && m_Platforms.IsUnderfoot(m_ControlledCollider);

    private void HoldOn(Ladder a_Ladder, Vec3 a_Position)
    {
        m_ControlledCollider!.GetCapsuleTransform().SetPosition(a_Ladder.GetClosestPointOnLadder(a_Position));
        m_ControlledCollider.UpdateContextInfo();
    }
}
