using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>The shared step of the tilting platforms: turn about z toward an angle along the shorter arc, keeping x and y.</summary>
internal static class TiltStep
{
    public static float Toward(Transform platform, float targetAngle, float degreesPerSecond, float dt, out Quat applied)
    {
        Vec3 e = platform.EulerAngles;
        float z = GameMath.MoveTowardsAngle(e.z, targetAngle, degreesPerSecond * dt);
        applied = Quat.Euler(e.x, e.y, z);
        platform.Rotation = applied;
        return z;
    }

    /// <summary>Angles as the engine reads them back (0…360) compared within a hair, so 30 and 30.000002 are the same.</summary>
    public static bool SameAngle(float a, float b) => MathF.Abs(GameMath.DeltaAngle(a, b)) < 0.01f;
}
