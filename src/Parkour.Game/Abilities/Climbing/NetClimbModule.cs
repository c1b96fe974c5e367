using Parkour.Engine;
using Parkour.Game.Control;
using Parkour.Game.Input;

namespace Parkour.Game.Abilities;

/// <summary>
/// Climbing a net: Up or Down near one snaps the runner onto it; the stick then moves it freely in both axes while
/// it is held on the rectangle, except past the edges the net lets it leave by. Jumping or the release button let
/// go too. Every end starts a cool-down.
/// </summary>
public sealed class NetClimbModule : GroundedControllerAbilityModule
{
    private const float StillInput = 0.05f;

    public float m_NetReachRadius;
    public float m_Speed;
    public int m_NetMask;
    public float m_NetClimbCoolDown;
    public bool m_CanPassThroughOneWayPlatforms;
    public bool m_CanExitTopOfNet;
    public bool m_CanExitSidesOfNet;
    public bool m_CanExitBottomOfNet;
    public bool m_CanReleaseNetWithButton;
    public bool m_CanJumpFromNet;
    public float m_VerticalJumpVelocity;
    public float m_HorizontalJumpVelocity;
    public bool m_UseNormalVerticalJumpVelocity;
    // "Never": a level that starts within the cool-down must not count as just having left a net.
    public float m_LastNetClimbTime = float.NegativeInfinity;

    private readonly List<Collider> m_Found = new();
    private readonly OneWayPlatforms m_Platforms = new();

    public override void ResetState()
    {
        base.ResetState();
        m_LastNetClimbTime = float.NegativeInfinity;
    }

    public override void StartModuleImpl()
    {
        if (m_CanPassThroughOneWayPlatforms) TryDisablingPlatforms();
        Net? net = FindNet();
        if (net == null || m_ControlledCollider == null) return;
        var capsule = m_ControlledCollider.GetCapsuleTransform();
        capsule.SetPosition(net.GetClosestPointOnNet(capsule.GetPosition()));
    }

    public override void EndModuleImpl() => m_LastNetClimbTime = Clock.FixedTime;

    public override void FixedUpdateModule()
    {
        if (m_ControlledCollider == null) return;
        if (m_CanJumpFromNet && TryNetJump())
        {
            EndModule();
            return;
        }
        if (m_CanReleaseNetWithButton && DoesInputExist(GameControls.ClimbRelease) && GetButtonInput(GameControls.ClimbRelease) is { m_WasJustPressed: true })
        {
            m_ControlledCollider.SetVelocity(Vec2.zero);
            EndModule();
            return;
        }
        Net? net = FindNet();
        if (net == null) return;
        if (m_CanPassThroughOneWayPlatforms) TryDisablingPlatforms();

        // The stick moves along the world axes, whatever the net's turn; only the holding follows the net.
        m_ControlledCollider.UpdateWithVelocity(ClimbingSupport.MoveVector(GetDirInput(GameControls.Move)) * m_Speed);

        Vec3 p = m_ControlledCollider.GetCapsuleTransform().GetPosition();
        // Back onto the net, unless it has passed an edge that both the ability and this net let it leave by.
        bool keep = (!(m_CanExitTopOfNet && net.m_AllowExitTop) || !net.HasExceededUpperBound(p))
                 && (!(m_CanExitBottomOfNet && net.m_AllowExitBottom) || !net.HasExceededLowerBound(p))
                 && (!(m_CanExitSidesOfNet && net.m_AllowExitSides) || !net.HasExceededHorizontalBounds(p));
        if (!keep) return;
        m_ControlledCollider.GetCapsuleTransform().SetPosition(net.GetClosestPointOnNet(p));
        m_ControlledCollider.UpdateContextInfo();
    }

    public override void PlaceMovingColPoint()
    {
        Net? net = FindNet();
        if (net == null || m_ControlledCollider == null) return;
        m_ControlledCollider.AddColPoint(net.Transform, m_ControlledCollider.GetCapsuleTransform().GetPosition(), net.GetUpDirection());
    }

    public override bool IsApplicable()
    {
        if (m_ControlledCollider == null || m_CharacterController == null) return false;
        if (!m_IsActive && Clock.FixedTime - m_LastNetClimbTime < m_NetClimbCoolDown) return false;

        DirectionInput.Direction direction = ClimbingSupport.MoveDirection(GetDirInput(GameControls.Move));
        if (m_ControlledCollider.IsGrounded() && direction == DirectionInput.Direction.Down
            && !(m_CanPassThroughOneWayPlatforms && m_Platforms.IsUnderfoot(m_ControlledCollider)))
            return false;

        Net? net = FindNet();
        if (net == null) return false;
        // Leaving by an edge is the movement step's business.
        if (m_IsActive) return true;

        if (!ClimbingSupport.IsVertical(direction)) return false;
        var capsule = m_ControlledCollider.GetCapsuleTransform();
        Vec3 position = capsule.GetPosition();
        return capsule.CanMove(net.GetClosestPointOnNet(position) - position, false);
    }

    public override string GetSpriteState()
        => ClimbingSupport.MoveVector(GetDirInput(GameControls.Move)).magnitude >= StillInput ? "Climb" : "ClimbIdle";

    public Net? FindNet()
    {
        if (m_CharacterController == null) return null;
        return ClimbingSupport.FindInReach<Net>(Physics, m_CharacterController.Transform.Position, m_NetReachRadius, m_NetMask, m_Found);
    }

    /// <summary>Climbing down onto a one-way platform lets the runner through it.</summary>
    public void TryDisablingPlatforms()
    {
        if (m_ControlledCollider == null || !m_ControlledCollider.IsGrounded() || !m_CanPassThroughOneWayPlatforms) return;
        if (ClimbingSupport.MoveDirection(GetDirInput(GameControls.Move)) != DirectionInput.Direction.Down) return;
        m_Platforms.LetThrough(m_ControlledCollider);
    }

    public bool TryNetJump()
        => ClimbingSupport.TryJumpOff(m_CharacterController, m_ControlledCollider, ClimbingSupport.MoveVector(GetDirInput(GameControls.Move)),
            m_VerticalJumpVelocity, m_HorizontalJumpVelocity, m_UseNormalVerticalJumpVelocity);
}
