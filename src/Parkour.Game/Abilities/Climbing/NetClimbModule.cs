using Parkour.Engine;
using Parkour.Game.Input;

namespace Parkour.Game.Abilities;

/// <summary>
/// Climbing a net: the stick moves the runner freely in both axes while it is held on the rectangle, except past
/// the edges that both the ability and the net let it leave by.
/// </summary>
public sealed class NetClimbModule : ClimbModule<Net>
{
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
        bool keep = (!(m_CanExitTop && a_Net.m_AllowExitTop) || !a_Net.HasExceededUpperBound(p))
                 && (!(m_CanExitBottom && a_Net.m_AllowExitBottom) || !a_Net.HasExceededLowerBound(p))
                 && (!(m_CanExitSides && a_Net.m_AllowExitSides) || !a_Net.HasExceededHorizontalBounds(p));
        if (keep) HoldOn(a_Net, p);
    }

    protected override float ClimbInput(Vec2 a_Move) => a_Move.magnitude;
}
