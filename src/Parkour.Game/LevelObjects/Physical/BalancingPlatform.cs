using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>Turns about z toward the angle its contact sensor chose, at the sensor's speed.</summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public sealed class BalancingPlatform : TiltingPlatform
{
}
