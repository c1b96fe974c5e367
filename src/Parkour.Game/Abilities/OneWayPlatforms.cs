using Parkour.Engine.Core;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.LevelObjects;

namespace Parkour.Game.Abilities;

/// <summary>
/// Finds the one-way platform a runner stands on, and lets the runner through it: one on the plank or below it,
/// else the one whose volume names that plank, wherever the level put the volume. The one rule for every module
/// that drops a runner through a plank (drop-down, ladder, net). Allocates nothing.
/// </summary>
internal sealed class OneWayPlatforms
{
    public OneWayPlatform? Underfoot(ControlledCapsuleCollider a_Collider)
    {
        if (!a_Collider.IsGrounded()) return null;
        Transform? plank = a_Collider.GetGroundedInfo().GetGroundTransform();
        if (plank == null) return null;
        OneWayPlatform? own = OnOrBelow(plank);
        if (own != null) return own;

        // Asked every step a climber stands anywhere: the live platforms alone, not every component of the level.
        ComponentRegistry<OneWayPlatform> platforms = a_Collider.Runtime.Registry<OneWayPlatform>();
        for (int i = 0; i < platforms.Count; i++)
        {
            OneWayPlatform platform = platforms[i];
            if (platform.m_PlatformCollider != null && platform.m_PlatformCollider.Transform == plank) return platform;
        }
        return null;
    }

    public bool IsUnderfoot(ControlledCapsuleCollider a_Collider) => Underfoot(a_Collider) != null;

    /// <summary>Switches the platform underfoot off for the climber's own body, so it drops through.</summary>
    public void LetThrough(ControlledCapsuleCollider a_Collider)
        => Underfoot(a_Collider)?.DisableForObject(a_Collider.GetComponent<CapsuleCollider>());

    private static OneWayPlatform? OnOrBelow(Transform a_Object)
    {
        OneWayPlatform? own = a_Object.GameObject.GetComponent<OneWayPlatform>();
        if (own != null) return own;
        for (int i = 0; i < a_Object.ChildCount; i++)
        {
            OneWayPlatform? below = OnOrBelow(a_Object.GetChild(i));
            if (below != null) return below;
        }
        return null;
    }
}
