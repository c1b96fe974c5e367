using Parkour.Engine;
using Contact = Parkour.Engine.Collision;

namespace Parkour.Game.LevelObjects;

/// <summary>Bends its platform at the first touch of anything.</summary>
public sealed class BendingPlatformTriiger : Component
{
    public BendingPlatform? platform;

    protected override void OnCollisionEnter(Contact collision) => platform?.Trigger();
    protected override void OnTriggerEnter(Collider other) => platform?.Trigger();
}
