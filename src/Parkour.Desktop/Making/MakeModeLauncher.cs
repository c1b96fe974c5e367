using Parkour.Desktop.Cli;
using Parkour.Desktop.Input;
using Parkour.Desktop.Window;
using Parkour.Engine.Core;
using Parkour.Game.Making;

namespace Parkour.Desktop.Making;

/// <summary>
/// The window's way into make mode from inside the game: resolves a level by name or path and opens make mode over
/// the running game, closing the one open before. Installed in the runtime as its <see cref="IMakeModeOpener"/>.
/// </summary>
internal sealed class MakeModeLauncher(Runtime runtime, WindowFrontEnd window, HotReload reload, string contentRoot, string dataFolder, InputBindings bindings)
    : IMakeModeOpener
{
    private MakeMode? m_Open;

    /// <summary>Make mode as it is open now, if it is.</summary>
    public MakeMode? Current => m_Open;

    public static MakeModeLauncher Install(Runtime runtime, WindowFrontEnd window, HotReload reload, string contentRoot, string dataFolder, InputBindings bindings)
    {
        var launcher = new MakeModeLauncher(runtime, window, reload, contentRoot, dataFolder, bindings);
        runtime.Singletons.Set<IMakeModeOpener>(launcher);
        return launcher;
    }

    public string? Open(string level)
    {
        MakeTarget target;
        try { target = MakeTarget.Resolve(level, contentRoot, dataFolder); }
        catch (CommandLineException e) { return e.Message.Replace("--make: ", "", StringComparison.Ordinal); }
        if (target.Source == MakeSource.File) return $"{level}: make mode opens a level of levels/ or of the game's from here; a file elsewhere opens with --make";
        if (!runtime.Scenes.HasScene(target.Name)) return $"{target.Name}: the level cannot be played (its file has a mistake)";
        Open(target, loadLevel: true);
        return null;
    }

    /// <summary>Opens make mode for a resolved level; <paramref name="loadLevel"/> false when the run starts in that level already.</summary>
    public void Open(MakeTarget target, bool loadLevel)
    {
        m_Open?.Close();
        m_Open = MakeMode.Open(runtime, window, reload, target, contentRoot, bindings, loadLevel);
    }
}
