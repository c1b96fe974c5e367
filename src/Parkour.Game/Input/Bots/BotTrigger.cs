using Parkour.Engine.Physics;

namespace Parkour.Game.Input;

/// <summary>Finds the input reader of a runner entering a race-track trigger; only "Player" colliders count.</summary>
internal static class BotTrigger
{
    public static CharacterInputReader? ReaderOf(Collider other)
        => other.CompareTag("Player") ? other.GetComponent<CharacterInputReader>() : null;
}
