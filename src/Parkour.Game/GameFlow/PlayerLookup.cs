using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Game.Input;

namespace Parkour.Game.GameFlow;

/// <summary>Finds runners. Race bots carry the "Player" tag too, so "the player" means the one not steered by a bot.</summary>
public static class PlayerLookup
{
    public const string PlayerTag = "Player";

    /// <summary>True when the object (or an object above it) is a runner steered by a race bot.</summary>
    public static bool IsBot(GameObject go) => go.GetComponentInParent<CharacterInputReader>()?.isBot ?? false;

    /// <summary>The first active object tagged "Player" that is not a bot; null when there is none.</summary>
    public static GameObject? FindHumanRunner(Runtime runtime) => runtime.FindWithTag(PlayerTag, static go => !IsBot(go));
}
