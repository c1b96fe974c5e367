using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Input;

/// <summary>Race-track volume that tells a bot which way to run while it is inside.</summary>
public sealed class AI_InputDirection : Component
{
    public Vec2 desiredInput;

    protected override void OnTriggerEnter(Collider other) => Steer(other);
    protected override void OnTriggerStay(Collider other) => Steer(other);

    private void Steer(Collider other)
    {
        CharacterInputReader? reader = BotTrigger.ReaderOf(other);
        // A fresh factor each step keeps the bots at slightly different, varying speeds.
        reader?.setDirectionInput(desiredInput * Runtime.Random.Range(0.88f, 1f));
    }
}
