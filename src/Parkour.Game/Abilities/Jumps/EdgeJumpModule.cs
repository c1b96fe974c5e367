using Parkour.Engine.Numerics;
using Parkour.Game.Collision;
using Parkour.Game.Control;
using Parkour.Game.Input;

namespace Parkour.Game.Abilities;

/// <summary>A jump from a ledge the runner touches in the air: it starts from on top of the ledge.</summary>
public sealed class EdgeJumpModule : GroundedControllerAbilityModule
{
    public float m_JumpVelocity;
    public Vec3 m_ProposedNewPosition;

    // The lift onto the ledge is tried on this record, asked again every step the runner hangs by a ledge.
    private readonly CapsuleTransform m_Lifted = new();

    public override void ResetState()
    {
        base.ResetState();
        m_ProposedNewPosition = Vec3.zero;
    }

    public override bool IsApplicable()
    {
        var controller = m_CharacterController;
        var collider = m_ControlledCollider;
        if (controller == null || collider == null) return false;
        if (collider.IsGrounded() || AbilityInputs.CrouchPressed(this)
            || AbilityInputs.MoveDirection(this) == DirectionInput.Direction.Down || controller.DidJustJump())
            return false;
        CEdgeCastInfo edge = collider.GetEdgeCastInfo();
        // Pushing away from the wall lets go instead.
        if (AbilityInputs.MovesTowards(this, edge.GetWallNormal())) return false;
        if (!controller.GetJumpIsCached() || !collider.IsTouchingEdge()) return false;

        CapsuleTransform copy = m_Lifted;
        collider.GetCapsuleTransformCopy(copy);
        Vec3 lift = edge.GetEdgeNormal() * (collider.GetRadius() + 0.1f) + edge.GetWallNormal() * 0.015f;
        if (!copy.CanMove(lift, true)) return false;
        copy.Move(lift);
        m_ProposedNewPosition = copy.GetPosition();
        return true;
    }

    public override void StartModuleImpl() => m_ControlledCollider?.GetCapsuleTransform().SetPosition(m_ProposedNewPosition);

    public override void FixedUpdateModule()
    {
        var controller = m_CharacterController;
        var collider = m_ControlledCollider;
        if (controller == null || collider == null) return;
        Vec3 up = collider.GetEdgeCastInfo().GetUpDirection();
        controller.Jump(new Vec2(up.x, up.y) * m_JumpVelocity, true, true, true);
        collider.UpdateWithVelocity(collider.GetVelocity());
    }

    public override string GetSpriteState() => "LedgeHang";
}
