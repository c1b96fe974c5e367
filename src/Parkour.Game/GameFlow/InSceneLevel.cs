using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.GameFlow;

/// <summary>One start point of a level: where runners appear at the start or after a respawn.</summary>
public sealed class InSceneLevel : Component
{
    public Transform? m_StartPoint;

    /// <summary>The spawn position; the object's own position when no start point is set.</summary>
    public Vec3 GetSpawnPosition() => m_StartPoint.IsAlive() ? m_StartPoint!.Position : Transform.Position;
}
