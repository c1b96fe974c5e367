using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.GameFlow;

/// <summary>
/// Where the run goes from the boot scene (the menu, or the scene the launch asked for), and back to the
/// menu with the reason shown when a level cannot be played.
/// </summary>
public sealed class FirstSceneLoader(Runtime a_Runtime, PlayState a_Play)
{
    private string? m_PendingNotice;

    public void Listen()
    {
        a_Runtime.Scenes.SceneLoadFailed += OnSceneLoadFailed;
        a_Runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public void StopListening()
    {
        a_Runtime.Scenes.SceneLoadFailed -= OnSceneLoadFailed;
        a_Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    public void LoadFirstScene()
    {
        string first = string.IsNullOrEmpty(a_Runtime.Launch.FirstScene) ? SceneNames.MainMenu : a_Runtime.Launch.FirstScene;
        if (first == SceneNames.Boot)
        {
            a_Runtime.Log.Error($"\"{SceneNames.Boot}\" starts the game and cannot be its first scene; going to \"{SceneNames.MainMenu}\"");
            first = SceneNames.MainMenu;
        }
        if (SceneNames.TryParseLevel(first, out int world, out int level))
            a_Play.ChooseLevel(world, SceneNames.LevelCount(a_Runtime.Scenes, world), level);
        else if (SceneNames.IsCustomLevel(a_Runtime, first)) a_Play.ChooseCustomLevel(first);
        a_Runtime.Scenes.LoadScene(first);
    }

    /// <summary>The menu shows why a level cannot be played, and play goes on from there.</summary>
    public void ReturnToMenuWithError(string reason)
    {
        m_PendingNotice = reason;
        if (a_Runtime.Scenes.ActiveSceneName == SceneNames.MainMenu && !a_Runtime.Scenes.LoadPending) ShowPendingNotice();
        else a_Runtime.Scenes.LoadScene(SceneNames.MainMenu);
    }

    private void OnSceneLoadFailed(string scene, string reason)
    {
        // Without a menu there is nowhere to go back to; the line is in the log.
        if (scene == SceneNames.MainMenu) return;
        ReturnToMenuWithError(reason);
    }

    private void OnSceneLoaded(string scene)
    {
        if (scene == SceneNames.MainMenu) ShowPendingNotice();
    }

    private void ShowPendingNotice()
    {
        string? reason = m_PendingNotice;
        m_PendingNotice = null;
        if (reason == null) return;
        GameObject? notice = a_Runtime.Instantiate(LoadErrorNotice.Template, Vec3.zero, Quat.identity);
        notice?.GetComponent<LoadErrorNotice>()?.Show(reason);
    }
}
