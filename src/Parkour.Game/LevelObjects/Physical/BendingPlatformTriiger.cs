using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Contact = Parkour.Engine.Physics.Collision;

namespace Parkour.Game.LevelObjects;

/// <summary>Bends its platform at the first touch of anything.</summary>
public sealed class BendingPlatformTriiger : Component
{
    public BendingPlatform? platform;

    protected override void OnCollisionEnter(Contact collision) => platform?.Trigger();
    protected override void OnTriggerEnter(Collider other) => platform?.Trigger();
}
