using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Game.Input;

namespace Parkour.Game.GameFlow;

/// <summary>
/// The one object that lives for the whole run. It sits alone in the boot scene and hands over to the main
/// menu (or the scene the launch asked for). Its members are the game-wide face of five smaller jobs: what is
/// played (<see cref="PlayState"/>), the saved progress (<see cref="ProgressStore"/>), the character shop, the
/// sound switch and where the run goes first (<see cref="FirstSceneLoader"/>).
/// </summary>
public sealed class GameController : Component
{
    public const int LivesPerAttempt = PlayState.LivesPerAttempt;
    public const int LivesAfterRevive = PlayState.LivesAfterRevive;

    private PlayState m_Play = new();
    private ProgressStore? m_Progress;
    private CharacterShop? m_Shop;
    private SoundSwitch? m_Sound;
    private FirstSceneLoader? m_FirstScene;

    /// <summary>
    /// The controller of the game driven on this thread or async flow, for code that holds no runtime. Game
    /// code that has one asks <see cref="Of"/>.
    /// </summary>
    public static GameController? instance => Runtime.Current is { } current ? Of(current) : null;

    /// <summary>The runtime's controller, or null before the boot scene made it.</summary>
    public static GameController? Of(Runtime runtime) => runtime.Singletons.Get<GameController>();

    public int currentWorld { get => m_Play.World; set => m_Play.World = value; }
    public int currentWorldNumberOfLevels { get => m_Play.WorldNumberOfLevels; set => m_Play.WorldNumberOfLevels = value; }
    public int currentLevelId { get => m_Play.LevelId; set => m_Play.LevelId = value; }
    public int CurrentScore { get => m_Play.Score; set => m_Play.Score = value; }
    public int lifes { get => m_Play.Lives; set => m_Play.Lives = value; }
    public string characterName { get => m_Play.CharacterName; set => m_Play.CharacterName = value; }
    public bool Sound { get => Sounds.On; set => Sounds.On = value; }
    public int totalStars { get => Progress.TotalStars; set => Progress.TotalStars = value; }

    public PlayState Play => m_Play;
    public ProgressStore Progress => m_Progress ??= new ProgressStore(Runtime);
    public CharacterShop Shop => m_Shop ??= new CharacterShop(Progress, m_Play);
    public SoundSwitch Sounds => m_Sound ??= new SoundSwitch(Runtime);
    private FirstSceneLoader FirstScene => m_FirstScene ??= new FirstSceneLoader(Runtime, m_Play);

    protected override void Awake()
    {
        if (Of(Runtime) is { } first && first != this && first.IsAlive())
        {
            // A level or menu that carries one of its own would start the game over again on every load.
            Log.Error($"A second GameController (on '{GameObject.Name}' in '{Runtime.Scenes.ActiveSceneName}') was refused; the game has one already");
            Runtime.Destroy(this);
            return;
        }
        Runtime.Singletons.Set(this);
        Runtime.DontDestroyOnLoad(GameObject);
        FirstScene.Listen();
    }

    protected override void OnDestroy()
    {
        if (Of(Runtime) != this) return;
        Runtime.Singletons.Clear(this);
        FirstScene.StopListening();
    }

    protected override void Start()
    {
        // Registered once here so that every scene can ask for "Crouch" even without an on-screen button.
        Runtime.Controls.RegisterVirtualButton(GameControls.Crouch);
        Sounds.Load();
        Progress.Load();
        Shop.OwnDefault();
        RestoreSkin();
        FirstScene.LoadFirstScene();
    }

    // The player's last chosen skin, kept in their settings, when they still own it.
    private void RestoreSkin()
    {
        string skin = Settings.SettingsStore.Of(Runtime).Current.Skin;
        if (skin != characterName && OwnsCharacter(skin)) characterName = skin;
    }

    /// <summary>A level that cannot be played: the menu shows why (the reason was logged where it was found).</summary>
    public void ReturnToMenuWithError(string reason) => FirstScene.ReturnToMenuWithError(reason);

    /// <summary>The level of the player's own being played, or null for a shipped one.</summary>
    public string? CustomLevel => m_Play.CustomLevel;

    /// <summary>Sets the play state for a fresh attempt at a level of the player's own.</summary>
    public void ChooseCustomLevel(string name) => m_Play.ChooseCustomLevel(name);

    /// <summary>Sets the play state for a fresh attempt at a level, as choosing it in the menu does.</summary>
    public void ChooseLevel(int world, int numberOfLevels, int level) => m_Play.ChooseLevel(world, numberOfLevels, level);

    /// <summary>A new attempt: no stars yet, full lives.</summary>
    public void ResetAttempt() => m_Play.ResetAttempt();

    /// <summary>Scene name and score key of the level being played.</summary>
    public string CurrentLevelKey => m_Play.LevelKey;

    public void ChangeSound() => Sounds.Toggle();

    /// <summary>A death of the human player costs one life (none in practice); the count never goes below 0.</summary>
    public void TakeLife()
    {
        // Practice is for dying in.
        if (Replays.PracticeRun.IsOn(Runtime)) return;
        m_Play.TakeLife();
    }

    public bool CanContinue() => m_Play.CanContinue;

    /// <summary>Adds to the star total (a purchase passes a negative amount) and saves it.</summary>
    public void addStars(int a) => Progress.AddStars(a);

    public bool OwnsCharacter(string key) => Shop.Owns(key);

    /// <summary>Buys a character for stars, saved in one go; false (and nothing changes) when it cannot be.</summary>
    public bool BuyCharacter(string key, int price) => Shop.Buy(key, price);

    /// <summary>Plays as a character from the next level on; only an owned one can be chosen.</summary>
    public bool SelectCharacter(string key)
    {
        if (!Shop.Select(key)) return false;
        Settings.SettingsStore store = Settings.SettingsStore.Of(Runtime);
        if (store.Current.Skin != key) store.Change(s => s.Skin = key);
        return true;
    }

    /// <summary>Keeps the better of the stored and the given score of a level; true when the given one was written.</summary>
    public bool SaveBestScore(string levelKey, int score) => Progress.SaveBestScore(levelKey, score);

    /// <summary>The finish of an attempt: score into the total and maybe the new best, saved by the finish's unit. True when the best was set.</summary>
    public bool RecordFinish(string levelKey, int score) => Progress.RecordFinish(levelKey, score);

    public int GetBestScore(string levelKey) => Progress.GetBestScore(levelKey);
}
