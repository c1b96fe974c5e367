using Parkour.Engine.Numerics;
using Parkour.Game.Input;

namespace Parkour.Game.Abilities;

/// <summary>
/// Climbing a ladder: the stick's vertical part moves the runner along it. Sideways lets go (where the ability
/// allows it), and so does passing an end it may leave by; a plank at the ladder's foot opens to Down.
/// </summary>
public sealed class LadderClimbModule : ClimbModule<Ladder>
{
    // The shared climbing settings by the ladder's own names, as files and levels write them.
    public float m_LadderReachRadius { get => ReachRadius; set => ReachRadius = value; }
    public int m_LadderMask { get => Mask; set => Mask = value; }
    public float m_LadderClimbCoolDown { get => ClimbCoolDown; set => ClimbCoolDown = value; }
    public bool m_CanExitTopOfLadder { get => CanExitTop; set => CanExitTop = value; }
    public bool m_CanExitSidesOfLadder { get => CanExitSides; set => CanExitSides = value; }
    public bool m_CanExitBottomOfLadder { get => CanExitBottom; set => CanExitBottom = value; }
    public bool m_CanReleaseLadderWithButton { get => CanReleaseWithButton; set => CanReleaseWithButton = value; }
    public bool m_CanJumpFromLadder { get => CanJumpOff; set => CanJumpOff = value; }
    public float m_LastLadderClimbTime { get => LastClimbTime; set => LastClimbTime = value; }

    public Ladder? FindLadder() => FindClimbable();
    public bool TryLadderJump() => TryJumpOff();

    protected override bool LetsThroughOutOfReach => true;

    // Up from the ground climbs; Down is for a plank underfoot.
    protected override bool BoardsFromGround(DirectionInput.Direction a_Direction) => a_Direction == DirectionInput.Direction.Up;

    protected override bool KeepsHolding(DirectionInput.Direction a_Direction)
        => !(CanExitSides && a_Direction is DirectionInput.Direction.Left or DirectionInput.Direction.Right);

    protected override void Climb(Ladder a_Ladder, DirectionInput? a_Move)
    {
        Vec2 velocity = Vec2.zero;
        if (ClimbingSupport.IsVertical(ClimbingSupport.MoveDirection(a_Move)))
            velocity = (Vec2)(a_Ladder.GetUpDirection() * (ClimbingSupport.MoveVector(a_Move).y * m_Speed));
        m_ControlledCollider!.UpdateWithVelocity(velocity);

        // Both ends are judged from where the move ended.
        Vec3 p = m_ControlledCollider.GetCapsuleTransform().GetPosition();
        if (!CanExitTop && a_Ladder.HasExceededUpperBound(p)) HoldOn(a_Ladder, p);
        if (!CanExitBottom && a_Ladder.HasExceededLowerBound(p)) HoldOn(a_Ladder, p);
    }

    protected override float ClimbInput(Vec2 a_Move) => MathF.Abs(a_Move.y);
}
