using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Input;

/// <summary>Race-track volume in which a bot holds crouch (and so slides); the player is ignored.</summary>
public sealed class A_SlideInput : Component
{
    protected override void OnTriggerEnter(Collider other) => BotTrigger.ReaderOf(other)?.setCrouch(true);
    protected override void OnTriggerStay(Collider other) => BotTrigger.ReaderOf(other)?.setCrouch(true);
    protected override void OnTriggerExit(Collider other) => BotTrigger.ReaderOf(other)?.setCrouch(false);
}
