using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>Fires its spike row whenever anything enters the volume.</summary>
public sealed class SpikeTrigger : Component
{
    public SpikesController? controller;

    protected override void OnTriggerEnter(Collider other) => controller?.StartMoving();
}
