using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.Control;
using Parkour.Game.Input;

namespace Parkour.Game.Abilities;

/// <summary>A climbable the climbing abilities hold on to: where on it a position is held, and which way is up.</summary>
public interface IClimbable
{
    Transform Transform { get; }
    Vec3 GetUpDirection();
    Vec3 GetClosestPoint(Vec3 a_Position);
}

/// <summary>
/// Climbing something in reach: Up or Down near one snaps the runner onto it. The runner leaves by jumping, by the
/// release button, by an edge it may leave by, or when it is out of reach. Every end starts a cool-down. What a
/// ladder and a net do differently (how the stick moves the runner, which edges hold it) is each one's own.
/// </summary>
public abstract class ClimbModule<TClimbable> : GroundedControllerAbilityModule where TClimbable : Component, IClimbable
{
    /// <summary>Smaller stick moves than this show the still pose.</summary>
    protected const float StillInput = 0.05f;

    // Shared by both climbs under the same names.
    public float m_Speed;
    public bool m_CanPassThroughOneWayPlatforms;
    public float m_VerticalJumpVelocity;
    public float m_HorizontalJumpVelocity;
    public bool m_UseNormalVerticalJumpVelocity;

    // The settings each climb names after what it climbs ("m_LadderReachRadius", "m_NetReachRadius"): kept here,
    // set and read through those names, so files and code use the ladder's and the net's own words.
    protected float ReachRadius;
    protected int Mask;
    protected float ClimbCoolDown;
    protected bool CanExitTop;
    protected bool CanExitSides;
    protected bool CanExitBottom;
    protected bool CanReleaseWithButton;
    protected bool CanJumpOff;
    // "Never": a level that starts within the cool-down must not count as just having let go.
    protected float LastClimbTime = float.NegativeInfinity;

    private readonly List<Collider> m_Found = new();
    private readonly KeptEmptySphere m_NoneInReach = new();
    private readonly OneWayPlatforms m_Platforms = new();

    /// <summary>Whether a plank under the runner opens while nothing is in reach (a ladder's foot), or only while holding on.</summary>
    protected abstract bool LetsThroughOutOfReach { get; }

    /// <summary>Whether a grounded runner holding this direction may step onto the climbable.</summary>
    protected abstract bool BoardsFromGround(DirectionInput.Direction a_Direction);

    /// <summary>Whether a runner already holding on keeps holding with this direction held.</summary>
    protected abstract bool KeepsHolding(DirectionInput.Direction a_Direction);

    /// <summary>One movement step on the climbable: the stick's move, then the holding at its edges.</summary>
    protected abstract void Climb(TClimbable a_Climbable, DirectionInput? a_Move);

    /// <summary>How much of the stick moves the runner, for the pose.</summary>
    protected abstract float ClimbInput(Vec2 a_Move);

    public override void ResetState()
    {
        base.ResetState();
        LastClimbTime = float.NegativeInfinity;
    }

    public override void StartModuleImpl()
    {
        if (m_CanPassThroughOneWayPlatforms) TryDisablingPlatforms();
        TClimbable? climbable = FindClimbable();
        if (climbable == null || m_ControlledCollider == null) return;
        // IsApplicable has already found this move free.
        var capsule = m_ControlledCollider.GetCapsuleTransform();
        capsule.SetPosition(climbable.GetClosestPoint(capsule.GetPosition()));
    }

    public override void EndModuleImpl() => LastClimbTime = Clock.FixedTime;

    public override void FixedUpdateModule()
    {
        if (m_ControlledCollider == null) return;
        if (m_CanPassThroughOneWayPlatforms && LetsThroughOutOfReach) TryDisablingPlatforms();
        if (CanJumpOff && TryJumpOff())
        {
            EndModule();
            return;
        }
        if (CanReleaseWithButton && DoesInputExist(GameControls.ClimbRelease) && GetButtonInput(GameControls.ClimbRelease) is { m_WasJustPressed: true })
        {
            m_ControlledCollider.SetVelocity(Vec2.zero);
            EndModule();
            return;
        }
        TClimbable? climbable = FindClimbable();
        if (climbable == null) return;
        if (m_CanPassThroughOneWayPlatforms && !LetsThroughOutOfReach) TryDisablingPlatforms();
        Climb(climbable, GetDirInput(GameControls.Move));
    }

    public override void PlaceMovingColPoint()
    {
        TClimbable? climbable = FindClimbable();
        if (climbable == null || m_ControlledCollider == null) return;
        m_ControlledCollider.AddColPoint(climbable.Transform, m_ControlledCollider.GetCapsuleTransform().GetPosition(), climbable.GetUpDirection());
    }

    public override bool IsApplicable()
    {
        if (m_ControlledCollider == null || m_CharacterController == null) return false;
        if (!m_IsActive && Clock.FixedTime - LastClimbTime < ClimbCoolDown) return false;

        DirectionInput.Direction direction = ClimbingSupport.MoveDirection(GetDirInput(GameControls.Move));
        // Only up or down boards a climbable; told before the reach is searched, twice a step by every runner.
        if (!m_IsActive && !ClimbingSupport.IsVertical(direction)) return false;
        if (m_ControlledCollider.IsGrounded() && !BoardsFromGround(direction)
            && !(m_CanPassThroughOneWayPlatforms && m_Platforms.IsUnderfoot(m_ControlledCollider)))
            return false;

        TClimbable? climbable = FindClimbable();
        if (climbable == null) return false;
        if (m_IsActive) return KeepsHolding(direction);

        var capsule = m_ControlledCollider.GetCapsuleTransform();
        Vec3 position = capsule.GetPosition();
        return capsule.CanMove(climbable.GetClosestPoint(position) - position, false);
    }

    public override string GetSpriteState()
        => ClimbInput(ClimbingSupport.MoveVector(GetDirInput(GameControls.Move))) >= StillInput ? "Climb" : "ClimbIdle";

    protected TClimbable? FindClimbable()
    {
        if (m_CharacterController == null) return null;
        Vec3 at = m_CharacterController.Transform.Position;
        if (m_NoneInReach.IsSurelyEmpty(Physics, at, ReachRadius, Mask, QueryTriggers.Collide)) return null;
        return ClimbingSupport.FindInReach<TClimbable>(Physics, at, ReachRadius, Mask, m_Found);
    }

    /// <summary>Climbing down onto a one-way platform lets the runner through it.</summary>
    public void TryDisablingPlatforms()
    {
        if (m_ControlledCollider == null || !m_ControlledCollider.IsGrounded() || !m_CanPassThroughOneWayPlatforms) return;
        if (ClimbingSupport.MoveDirection(GetDirInput(GameControls.Move)) != DirectionInput.Direction.Down) return;
        m_Platforms.LetThrough(m_ControlledCollider);
    }

    protected bool TryJumpOff()
        => ClimbingSupport.TryJumpOff(m_CharacterController, m_ControlledCollider, ClimbingSupport.MoveVector(GetDirInput(GameControls.Move)),
            m_VerticalJumpVelocity, m_HorizontalJumpVelocity, m_UseNormalVerticalJumpVelocity);

    /// <summary>Puts the runner back on the climbable at the nearest point to where it is.</summary>
    protected void HoldOn(TClimbable a_Climbable, Vec3 a_Position)
    {
        m_ControlledCollider!.GetCapsuleTransform().SetPosition(a_Climbable.GetClosestPoint(a_Position));
        m_ControlledCollider.UpdateContextInfo();
    }
}
