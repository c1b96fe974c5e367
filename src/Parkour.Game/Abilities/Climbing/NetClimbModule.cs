using Parkour.Engine.Numerics;
using Parkour.Game.Input;

namespace Parkour.Game.Abilities;

/// <summary>
/// Climbing a net: the stick moves the runner freely in both axes while it is held on the rectangle, except past
/// the edges that both the ability and the net let it leave by.
/// </summary>
public sealed class NetClimbModule : ClimbModule<Net>
{
    // The shared climbing settings by the net's own names, as files and levels write them.
    public float m_NetReachRadius { get => ReachRadius; set => ReachRadius = value; }
    public int m_NetMask { get => Mask; set => Mask = value; }
    public float m_NetClimbCoolDown { get => ClimbCoolDown; set => ClimbCoolDown = value; }
    public bool m_CanExitTopOfNet { get => CanExitTop; set => CanExitTop = value; }
    public bool m_CanExitSidesOfNet { get => CanExitSides; set => CanExitSides = value; }
    public bool m_CanExitBottomOfNet { get => CanExitBottom; set => CanExitBottom = value; }
    public bool m_CanReleaseNetWithButton { get => CanReleaseWithButton; set => CanReleaseWithButton = value; }
    public bool m_CanJumpFromNet { get => CanJumpOff; set => CanJumpOff = value; }
    public float m_LastNetClimbTime { get => LastClimbTime; set => LastClimbTime = value; }

    public Net? FindNet() => FindClimbable();
    public bool TryNetJump() => TryJumpOff();

    protected override bool LetsThroughOutOfReach => false;

    // Anything but Down from the ground may board; Down is for a plank underfoot.
    protected override bool BoardsFromGround(DirectionInput.Direction a_Direction) => a_Direction != DirectionInput.Direction.Down;

    // Leaving by an edge is the movement step's business.
    protected override bool KeepsHolding(DirectionInput.Direction a_Direction) => true;

    protected override void Climb(Net a_Net, DirectionInput? a_Move)
    {
        // The stick moves along the world axes, whatever the net's turn; only the holding follows the net.
        m_ControlledCollider!.UpdateWithVelocity(ClimbingSupport.MoveVector(a_Move) * m_Speed);

        Vec3 p = m_ControlledCollider.GetCapsuleTransform().GetPosition();
        // Back onto the net, unless it has passed an edge that both the ability and this net let it leave by.
        bool keep = (!(CanExitTop && a_Net.m_AllowExitTop) || !a_Net.HasExceededUpperBound(p))
                 && (!(CanExitBottom && a_Net.m_AllowExitBottom) || !a_Net.HasExceededLowerBound(p))
                 && (!(CanExitSides && a_Net.m_AllowExitSides) || !a_Net.HasExceededHorizontalBounds(p));
        if (keep) HoldOn(a_Net, p);
    }

    protected override float ClimbInput(Vec2 a_Move) => a_Move.magnitude;
}
