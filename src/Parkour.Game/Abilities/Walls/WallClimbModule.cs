/*
 * Holds the airborne runner to a wall and turns vertical stick input into speed along it. Each
 * update refreshes the wall frame through HoldToWall before using m_UpDirection, so the climb
 * follows a sloped wall.
 */
using Parkour.Engine.Numerics;
using Parkour.Game.Input;

namespace Parkour.Game.Abilities;

/// <summary>Moves up and down a wall with the vertical stick; holds still otherwise.</summary>
public sealed class WallClimbModule : WallModule
{
    private const float ClimbingStick = 0.05f;

    public float m_Speed;

    public override bool IsApplicable()
    {
        // Comes first because it also rules out a null collider, which the next two calls do not
        // check.
        if (!IsAirborneAgainstWall()) return false;
        UpdateWallFrame();
        return CanAlignWithWall();
    }

    public override void FixedUpdateModule()
    {
        var collider = m_ControlledCollider;
        if (collider == null) return;
        HoldToWall();
        DirectionInput.Direction d = AbilityInputs.MoveDirection(this);
        // Vertical input counts only when the stick's main direction is up or down.
        if (d is DirectionInput.Direction.Up or DirectionInput.Direction.Down)
            collider.UpdateWithVelocity(m_UpDirection * (AbilityInputs.ClampedMove(this).y * m_Speed));
        else
            collider.UpdateWithVelocity(Vec2.zero);
    }

    public override string GetSpriteState() => MathF.Abs(AbilityInputs.ClampedMove(this).y) >= ClimbingStick ? "WallRun" : "LedgeHang";
}
