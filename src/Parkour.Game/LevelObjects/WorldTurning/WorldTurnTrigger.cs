using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>A volume that fires its turn point for whatever enters.</summary>
public sealed class WorldTurnTrigger : Component
{
    public WorldTurnPoint? m_ActualTurnPoint;

    protected override void OnTriggerEnter(Collider other) => m_ActualTurnPoint?.TryTurning(other.GameObject);
}
