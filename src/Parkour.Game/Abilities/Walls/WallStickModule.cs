/*
 * Applies while an airborne runner's input points into the wall beside it, and then feeds the
 * collider zero velocity each step.
 */
using Parkour.Engine.Numerics;

namespace Parkour.Game.Abilities;

/// <summary>Holds the runner still on a wall while the stick pushes into it.</summary>
public sealed class WallStickModule : WallModule
{
    public override bool IsApplicable()
    {
        if (!IsAirborneAgainstWall()) return false;
        UpdateWallFrame();
        // The wall normal points away from the wall, so no input (dot 0) is refused too.
        if (Vec2.Dot(AbilityInputs.ClampedMove(this), m_WallNormal) >= 0f) return false;
        return CanAlignWithWall();
    }

    public override void FixedUpdateModule()
    {
        var collider = m_ControlledCollider;
        if (collider == null) return;
        HoldToWall();
        collider.UpdateWithVelocity(Vec2.zero);
    }

    public override string GetSpriteState() => "WallSlide";
}
