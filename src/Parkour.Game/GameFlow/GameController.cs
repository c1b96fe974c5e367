using Parkour.Engine;

namespace Parkour.Game.GameFlow;

/// <summary>
/// The one object that lives for the whole run: which world and level is played, the attempt's score, the
/// lives, the selected character, the sound setting and the star total. It owns the saved progress.
/// It sits alone in the boot scene and hands over to the main menu (or the scene the launch asked for).
/// </summary>
public sealed class GameController : Component
{
    public const int LivesPerAttempt = 3;
    public const int LivesAfterRevive = 2;

    /// <summary>
    /// The live controller of the game running on this thread or async flow; menus, screens and level objects
    /// reach the play state through it.
    /// </summary>
    public static GameController? instance => Runtime.Current?.Singletons.Get<GameController>();

    public int currentWorld;
    public int currentWorldNumberOfLevels;
    public int currentLevelId;
    public int CurrentScore;
    public bool Sound;
    public int lifes;
    public string characterName = "";
    public int totalStars;

    private IPreferences Prefs => Runtime.Prefs;

    private string? m_PendingNotice;

    protected override void Awake()
    {
        if (instance is { } first && first != this && first.IsAlive())
        {
            // A level or menu that carries one of its own would start the game over again on every load.
            Log.Error($"A second GameController (on '{GameObject.Name}' in '{Runtime.Scenes.ActiveSceneName}') was refused; the game has one already");
            Runtime.Destroy(this);
            return;
        }
        Runtime.Singletons.Set(this);
        Runtime.DontDestroyOnLoad(GameObject);
        Runtime.Scenes.SceneLoadFailed += OnSceneLoadFailed;
        Runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        Runtime.Singletons.Clear(this);
        Runtime.Scenes.SceneLoadFailed -= OnSceneLoadFailed;
        Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    protected override void Start()
    {
        // Registered once here so that every scene can ask for "Crouch" even without an on-screen button.
        Runtime.Controls.RegisterVirtualButton("Crouch");
        Sound = Prefs.GetInt(PreferenceKeys.Sound, 1) == 1;
        totalStars = Prefs.GetInt(PreferenceKeys.Total, 0);
        // The default character is owned on every start, also after the store was cleared.
        Prefs.SetInt(PreferenceKeys.DefaultCharacter, 1);
        Prefs.Save();
        characterName = PreferenceKeys.DefaultCharacter;
        LoadFirstScene();
    }

    private void LoadFirstScene()
    {
        string first = string.IsNullOrEmpty(Runtime.Launch.FirstScene) ? SceneNames.MainMenu : Runtime.Launch.FirstScene;
        if (first == SceneNames.Boot)
        {
            Log.Error($"\"{SceneNames.Boot}\" starts the game and cannot be its first scene; going to \"{SceneNames.MainMenu}\"");
            first = SceneNames.MainMenu;
        }
        if (SceneNames.TryParseLevel(first, out int world, out int level))
            ChooseLevel(world, SceneNames.LevelCount(Runtime.Scenes, world), level);
        Runtime.Scenes.LoadScene(first);
    }

    /// <summary>
    /// A level that cannot be played (its file is broken, its runner cannot be made): the menu shows why, and
    /// play goes on from there. The reason was logged where it was found.
    /// </summary>
    public void ReturnToMenuWithError(string reason)
    {
        m_PendingNotice = reason;
        if (Runtime.Scenes.ActiveSceneName == SceneNames.MainMenu && !Runtime.Scenes.LoadPending) ShowPendingNotice();
        else Runtime.Scenes.LoadScene(SceneNames.MainMenu);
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
        GameObject? notice = Runtime.Instantiate(LoadErrorNotice.Template, Vec3.zero, Quat.identity);
        notice?.GetComponent<LoadErrorNotice>()?.Show(reason);
    }

    /// <summary>Sets the play state for a fresh attempt at a level, as choosing it in the menu does.</summary>
    public void ChooseLevel(int world, int numberOfLevels, int level)
    {
        currentWorld = world;
        currentWorldNumberOfLevels = numberOfLevels;
        currentLevelId = level;
        ResetAttempt();
    }

    /// <summary>A new attempt: no stars yet, full lives.</summary>
    public void ResetAttempt()
    {
        CurrentScore = 0;
        lifes = LivesPerAttempt;
    }

    /// <summary>Scene name and score key of the level being played.</summary>
    public string CurrentLevelKey => PreferenceKeys.Level(currentWorld, currentLevelId);

    public void ChangeSound()
    {
        Sound = !Sound;
        Prefs.SetInt(PreferenceKeys.Sound, Sound ? 1 : 0);
        Prefs.Save();
        foreach (AudioSource source in Runtime.FindObjectsOfType<AudioSource>())
            source.Enabled = Sound;
    }

    /// <summary>A death of the human player costs one life; the count never goes below 0.</summary>
    public void TakeLife()
    {
        // Practice is for dying in.
        if (Replays.PracticeRun.IsOn(Runtime)) return;
        if (lifes > 0) lifes--;
    }

    public bool CanContinue() => lifes > 0;

    /// <summary>Adds to the star total (a purchase passes a negative amount) and saves it.</summary>
    public void addStars(int a)
    {
        AddToTotal(a);
        Prefs.Save();
    }

    public bool OwnsCharacter(string key) => key.Length > 0 && Prefs.GetInt(key, 0) != 0;

    /// <summary>
    /// Buys a character for stars: the lower total and the ownership are written together and saved once,
    /// so an interrupted save never takes the stars without the character. False when the stars are too few
    /// (or it is owned already), and then nothing changes.
    /// </summary>
    public bool BuyCharacter(string key, int price)
    {
        if (key.Length == 0 || price < 0 || OwnsCharacter(key) || totalStars < price) return false;
        totalStars -= price;
        Prefs.SetInt(PreferenceKeys.Total, totalStars);
        Prefs.SetInt(key, 1);
        Prefs.Save();
        return true;
    }

    /// <summary>Plays as a character from the next level on; only an owned one can be chosen.</summary>
    public bool SelectCharacter(string key)
    {
        if (!OwnsCharacter(key)) return false;
        characterName = key;
        return true;
    }

    /// <summary>
    /// Keeps the better of the stored and the given score of a level; true when the given one was written.
    /// </summary>
    public bool SaveBestScore(string levelKey, int score)
    {
        if (!KeepBetterBest(levelKey, score)) return false;
        Prefs.Save();
        return true;
    }

    /// <summary>
    /// The finish of an attempt: the score joins the star total and may be the level's new best. Both go in
    /// one save, so a kill at any moment keeps both or neither. True when the best was written.
    /// </summary>
    public bool RecordFinish(string levelKey, int score)
    {
        AddToTotal(score);
        bool best = KeepBetterBest(levelKey, score);
        Prefs.Save();
        return best;
    }

    // The total never wraps past the largest number, and no purchase leaves it below nothing.
    private void AddToTotal(int a)
    {
        totalStars = (int)Math.Clamp((long)totalStars + a, 0L, int.MaxValue);
        Prefs.SetInt(PreferenceKeys.Total, totalStars);
    }

    private bool KeepBetterBest(string levelKey, int score)
    {
        if (Prefs.GetInt(levelKey, 0) >= score) return false;
        Prefs.SetInt(levelKey, score);
        return true;
    }

    public int GetBestScore(string levelKey) => Prefs.GetInt(levelKey, 0);
}
