using Parkour.Engine.Core;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Presentation;

/// <summary>The player's sound switch, as every music and effect player reads it.</summary>
public static class SoundSetting
{
    /// <summary>On unless the game controller says it is off (a scene played on its own has sound).</summary>
    public static bool IsOn(Runtime runtime) => GameController.Of(runtime)?.Sound ?? true;
}
