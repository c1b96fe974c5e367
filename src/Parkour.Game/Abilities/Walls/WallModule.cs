using Parkour.Engine.Numerics;
using Parkour.Game.Collision;
using Parkour.Game.Control;

namespace Parkour.Game.Abilities;

/// <summary>
/// What the wall abilities share: the wall frame taken from the side probe, turning the capsule to the wall
/// on start and upright on end, refusing to end without room to stand, and riding a moving wall.
/// </summary>
public abstract class WallModule : GroundedControllerAbilityModule
{
    public Vec3 m_WallNormal;
    public Vec3 m_UpDirection;
    public RotateMethod m_RotateMethod = RotateMethod.FromBottom;

    public override void ResetState()
    {
        base.ResetState();
        m_WallNormal = Vec3.zero;
        m_UpDirection = Vec3.zero;
        m_RotateMethod = RotateMethod.FromBottom;
    }

    public override void StartModuleImpl()
    {
        var collider = m_ControlledCollider;
        if (collider == null) return;
        collider.RotateToAlignWithNormal(m_UpDirection, m_RotateMethod);
        collider.UpdateContextInfo();
    }

    public override void EndModuleImpl()
    {
        var collider = m_ControlledCollider;
        if (collider == null) return;
        collider.RotateToAlignWithNormal(Vec3.up, m_RotateMethod);
        collider.UpdateContextInfo();
    }

    public override bool CanEnd() => m_ControlledCollider == null || m_ControlledCollider.CanAlignWithNormal(Vec3.up, m_RotateMethod);

    public override void PlaceMovingColPoint()
    {
        var collider = m_ControlledCollider;
        if (collider == null) return;
        CSideCastInfo side = collider.GetSideCastInfo();
        // Without a hit the probe's record still names the last wall seen, which may be far away by now.
        if (!side.m_HasHitSide || side.GetWallTransform() is not { } wall) return;
        Vec2 n = side.GetSideNormal();
        collider.AddColPoint(wall, side.GetSidePoint(), new Vec3(n.x, n.y, 0f));
    }

    /// <summary>Takes the wall's normal from the side probe; the capsule turns about its top under an overhang.</summary>
    protected void UpdateWallFrame()
    {
        Vec2 n = m_ControlledCollider!.GetSideCastInfo().GetSideNormal();
        m_WallNormal = new Vec3(n.x, n.y, 0f);
        m_RotateMethod = m_WallNormal.y < 0f ? RotateMethod.FromTop : RotateMethod.FromBottom;
        m_UpDirection = CState.GetDirectionAlongNormal(Vec3.up, m_WallNormal);
    }

    /// <summary>Rests the capsule against the wall.</summary>
    protected void SnapToWall()
    {
        var collider = m_ControlledCollider!;
        collider.GetCapsuleTransform().Move(-m_WallNormal * collider.GetSideCastInfo().GetDistance());
    }

    protected void RotateToWall() => m_ControlledCollider!.RotateToAlignWithNormal(m_UpDirection, m_RotateMethod);

    /// <summary>Off the ground, pressed against a wall the side probe found.</summary>
    protected bool IsAirborneAgainstWall()
    {
        var collider = m_ControlledCollider;
        return collider != null && !collider.IsGrounded() && collider.GetSideCastInfo().m_HasHitSide && collider.IsPartiallyTouchingWall();
    }

    /// <summary>Turns the capsule along the wall and rests it against it.</summary>
    protected void HoldToWall()
    {
        UpdateWallFrame();
        RotateToWall();
        SnapToWall();
    }

    protected bool CanAlignWithWall() => m_ControlledCollider!.CanAlignWithNormal(m_UpDirection, RotateMethod.FromBottom);

    /// <summary>Quadratic air drag against the velocity.</summary>
    protected Vec2 Drag(Vec2 a_Velocity)
    {
        float k = m_CharacterController?.GetDragConstant() ?? 0f;
        return a_Velocity.normalized * (-0.5f * a_Velocity.sqrMagnitude * k);
    }
}
