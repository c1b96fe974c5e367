using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;

namespace Parkour.Game.LevelObjects;

/// <summary>The runner a level object serves: the human's, never a race bot, looked up again once it is gone.</summary>
internal static class HumanRunner
{
    public static CharacterControllerBase? Resolve(Runtime runtime, CharacterControllerBase? known)
    {
        if (known.IsAlive()) return known;
        return PlayerLookup.FindHumanRunner(runtime)?.GetComponent<CharacterControllerBase>();
    }

    /// <summary>True when the object (or one above it) belongs to that runner.</summary>
    public static bool Is(GameObject? obj, CharacterControllerBase? runner)
        => obj != null && runner != null && obj.GetComponentInParent<CharacterControllerBase>() == runner;
}
