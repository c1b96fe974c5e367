using Parkour.Game.Collision;

namespace Parkour.Game.Abilities;

// Placeholder until the one-way platforms land on this branch: no platform is ever underfoot.
internal static class OneWayPlatforms
{
    public static bool IsUnderfoot(ControlledCapsuleCollider a_Collider) => false;
    public static void LetThrough(ControlledCapsuleCollider a_Collider) { }
}
