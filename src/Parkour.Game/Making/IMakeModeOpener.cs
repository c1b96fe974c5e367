using Parkour.Engine.Core;

namespace Parkour.Game.Making;

/// <summary>
/// Opens make mode for a level from inside the game (a menu's "make" button): the window's host provides it, a
/// headless run has none. Reach it with <see cref="Of"/>.
/// </summary>
public interface IMakeModeOpener
{
    /// <summary>Loads the level (a name of levels/ or a shipped one, or a level file's path) in make mode; the problem when it cannot be, else null.</summary>
    string? Open(string level);

    public static IMakeModeOpener? Of(Runtime runtime) => runtime.Singletons.Get<IMakeModeOpener>();
}
