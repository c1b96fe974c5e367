using System.Numerics;
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Game.GameFlow;
using Parkour.Game.Making;
using Raylib_cs;

namespace Parkour.Desktop.Making;

/// <summary>
/// Hot reload in the window: while a level is open, its file and every content file read for it are watched; a
/// save builds the level again within half a second of the last write. A file with a mistake keeps the last good
/// level running and shows the mistake over the game until the file is mended.
/// </summary>
internal sealed class HotReload
{
    private readonly Runtime m_Runtime;
    private readonly ContentLibrary m_Game;
    private readonly Func<double> m_Now;
    private readonly FileWatch m_Watch = new();
    private readonly LevelReload m_Reload;
    private string? m_Level;

    /// <param name="now">A steady clock in seconds (real time: the game's clock stops when it is paused).</param>
    public HotReload(Runtime runtime, ContentLibrary game, Func<double> now)
    {
        m_Runtime = runtime;
        m_Game = game;
        m_Now = now;
        m_Reload = new LevelReload(runtime);
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
        runtime.FrameEnded += Tick;
    }

    /// <summary>The mistake shown over the game, or null.</summary>
    public string? Problem => m_Reload.Problem;
    public int Reloads => m_Reload.Reloads;
    public IReadOnlyCollection<string> Watched => m_Watch.Files;

    /// <summary>After every save noticed, whether the files read or not (make mode checks the level again then).</summary>
    public event Action? FilesChanged;

    private ContentLibrary LibraryOf(string scene) => OwnLibraryOf(scene) ?? m_Game;

    private ContentLibrary? OwnLibraryOf(string scene)
        => CustomLevels.Of(m_Runtime)?.LibraryOf(scene)
           ?? m_Runtime.Resources.Sources.OfType<OneLevelSource>().FirstOrDefault(s => s.HasScene(scene))?.Library;

    private void OnSceneLoaded(string scene)
    {
        if (!SceneNames.IsPlayable(m_Runtime, scene) && OwnLibraryOf(scene) == null)
        {
            m_Level = null;
            m_Watch.Clear();
            return;
        }
        if (m_Level != scene) m_Watch.Clear();
        m_Level = scene;
        m_Watch.Watch(m_Game.FilePathsRead);
        ContentLibrary own = LibraryOf(scene);
        if (own != m_Game) m_Watch.Watch(own.FilePathsRead);
    }

    private void Tick()
    {
        if (m_Level == null || !m_Watch.Changed(m_Now())) return;
        string scene = m_Level;
        ContentLibrary own = LibraryOf(scene);
        m_Game.ClearCache();
        if (own != m_Game) own.ClearCache();
        m_Reload.Reload(scene, own.Problem(scene));
        if (m_Reload.Problem == null) m_Runtime.Log.Info($"{scene} built again from its files");
        // A mended file may read templates it did not read before: those are watched too.
        m_Watch.Watch(m_Game.FilePathsRead);
        if (own != m_Game) m_Watch.Watch(own.FilePathsRead);
        FilesChanged?.Invoke();
    }

    /// <summary>The mistake over the top of the game, in a panel that wraps long lines.</summary>
    public void DrawOverlay(int w, int h, Font font)
    {
        if (Problem is not string problem) return;
        const int margin = 20, size = 20;
        var lines = new List<string>();
        string rest = problem + "  (the last good version keeps running)";
        float width = w - 4 * margin;
        while (rest.Length > 0)
        {
            int cut = rest.Length;
            while (cut > 1 && Raylib.MeasureTextEx(font, rest[..cut], size, 0).X > width)
            {
                int space = rest.LastIndexOf(' ', cut - 1);
                cut = space > 0 ? space : cut - 1;
            }
            lines.Add(rest[..cut].TrimEnd());
            rest = rest[cut..].TrimStart();
        }
        int height = lines.Count * (size + 6) + 2 * margin;
        Raylib.DrawRectangle(margin, margin, w - 2 * margin, height, new Raylib_cs.Color(120, 20, 24, 240));
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawTextEx(font, lines[i], new Vector2(2 * margin, 2 * margin - 6 + i * (size + 6)), size, 0, new Raylib_cs.Color(255, 255, 255, 255));
    }
}
