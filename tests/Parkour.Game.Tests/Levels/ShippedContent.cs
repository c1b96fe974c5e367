using System.Runtime.CompilerServices;
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Preferences;
using Parkour.Engine.UI;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Tests.Levels;

/// <summary>The repository's own content folder, found from this source file, so tests read what ships.</summary>
internal static class ShippedContent
{
    public static string Root { get; } = FindRoot();

    private static string FindRoot([CallerFilePath] string here = "")
        => ContentLibrary.FindContentRoot(Path.GetDirectoryName(here))
           ?? throw new DirectoryNotFoundException("no content folder above " + here);

    public static IEnumerable<string> SceneNames()
        => Directory.GetFiles(Path.Combine(Root, "scenes"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order();

    /// <summary>Every shipped level scene ("W" + world + "L" + level), for a theory over them all.</summary>
    public static TheoryData<string> LevelScenes()
    {
        var data = new TheoryData<string>();
        foreach (string scene in SceneNames())
            if (Parkour.Game.GameFlow.SceneNames.TryParseLevel(scene, out _, out _)) data.Add(scene);
        return data;
    }

    public static IEnumerable<string> TemplatePaths()
    {
        string folder = Path.Combine(Root, "templates");
        return Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(folder, f), null)!.Replace('\\', '/'))
            .Order();
    }

    /// <summary>A headless runtime that reads the shipped content, with a fresh in-memory store.</summary>
    public static GameFlowRun NewRun(MemoryPreferences? prefs = null) => new(prefs);
}

/// <summary>A run on the shipped content, booted the way the game boots.</summary>
internal sealed class GameFlowRun
{
    public const float Frame = 1f / 60f;

    /// <param name="contentRoot">Another content folder to play instead of the shipped one.</param>
    public GameFlowRun(MemoryPreferences? prefs, string? contentRoot = null)
    {
        Prefs = prefs ?? new MemoryPreferences();
        Runtime.Prefs = Prefs;
        Runtime.Log.AddSink(Log);
        ParkourGame.Install(Runtime);
        Runtime.Resources.AddSource(ParkourGame.OpenContent(Runtime, contentRoot ?? ShippedContent.Root));
    }

    public Runtime Runtime { get; } = new();
    public MemoryPreferences Prefs { get; }
    public LogCapture Log { get; } = new();

    public void Boot(string firstScene = SceneNames.MainMenu)
    {
        Runtime.Launch.FirstScene = firstScene;
        Assert.True(Runtime.Scenes.LoadSceneNow(SceneNames.Boot));
        Run(2);
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(Frame);
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Clicks a visible button by name as a player would, then lets the fade run its course.</summary>
    public void Click(string name)
    {
        UIButton? button = UIButton.FindClickable(Runtime, name);
        Assert.True(button != null, $"no clickable button '{name}' in {Runtime.Scenes.ActiveSceneName}");
        button.Click();
        Run(1);
        while (Runtime.Fader.IsLoading) Run(1);
    }
}
