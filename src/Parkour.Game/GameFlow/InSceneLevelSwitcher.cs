using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Control;

namespace Parkour.Game.GameFlow;

/// <summary>
/// Where runners appear and reappear in a level. It keeps one respawn index into the level's start points,
/// shared by the player and the race bots, puts every runner at start point 0 when the level begins and
/// puts a runner back at the current point whenever something kills it.
/// </summary>
public sealed class InSceneLevelSwitcher : Component
{
    /// <summary>Raised once the runners stand at the level start (not on respawns); resettable objects listen.</summary>
    public readonly GameEvent OnLevelStart = new();

    public CharacterControllerBase? m_Character;
    public InSceneLevel[] m_Levels = [];
    public int m_ButtonSize;
    public int m_ButtonsPerRow;
    public Transform? m_Camera;
    public int m_CurrentIndex;

    /// <summary>The level's switcher, or null when the scene has none. A switcher of an unloaded scene is not returned.</summary>
    public static InSceneLevelSwitcher? Get(Runtime runtime)
    {
        InSceneLevelSwitcher? cached = runtime.Singletons.Get<InSceneLevelSwitcher>();
        if (cached.IsAlive()) return cached;
        InSceneLevelSwitcher? found = runtime.FindObjectOfType<InSceneLevelSwitcher>();
        if (found != null) runtime.Singletons.Set(found);
        return found;
    }

    protected override void OnDestroy() => Runtime.Singletons.Clear(this);

    protected override void Start()
    {
        // Every level is bounded; its designer need not remember a kill floor.
        if (Runtime.FindObjectOfType<LevelBounds>() == null) GameObject.AddComponent<LevelBounds>();
        if (!m_Camera.IsAlive()) m_Camera = Runtime.FindObjectOfType<Camera>()?.Transform;
        CharacterControllerBase[] characters = Runtime.FindObjectsOfType<CharacterControllerBase>();
        // The camera snaps to the player, never to a bot.
        if (!m_Character.IsAlive())
            m_Character = Array.Find(characters, c => !IsBot(c)) ?? (characters.Length > 0 ? characters[0] : null);
        // A practice may start at a later start point; bots always start at the first.
        int practiceStart = Replays.PracticeRun.StartPoint(Runtime);
        if (practiceStart >= m_Levels.Length || !m_Levels[practiceStart].IsAlive()) practiceStart = 0;
        foreach (CharacterControllerBase c in characters) StartLevel(IsBot(c) ? 0 : practiceStart, c);
        m_CurrentIndex = practiceStart;
        CorrectCamera();
        OnLevelStart.Invoke();
    }

    public void StartLevel(int a_Index, CharacterControllerBase? c)
    {
        if (a_Index < 0 || a_Index >= m_Levels.Length || !m_Levels[a_Index].IsAlive()) return;
        c?.SpawnAndResetAtPosition(m_Levels[a_Index].GetSpawnPosition());
        m_CurrentIndex = a_Index;
    }

    public void Respawn(CharacterControllerBase? c)
    {
        if (!c.IsAlive()) return;
        StartLevel(m_CurrentIndex, c);
        Runtime.Reports.Raise(RunEventKind.Respawn, c!.GameObject.Name);
        if (!IsBot(c)) CorrectCamera();
    }

    public void SetIndex(int a_Index) => m_CurrentIndex = a_Index;

    /// <summary>Puts the camera on the player in the side plane; its depth stays.</summary>
    public void CorrectCamera()
    {
        if (!m_Camera.IsAlive() || !m_Character.IsAlive()) return;
        Vec3 difference = m_Character!.Transform.Position - m_Camera!.Position;
        difference.z = 0f;
        m_Camera.Position += difference;
    }

    private static bool IsBot(CharacterControllerBase c) => c.inputReader?.isBot ?? PlayerLookup.IsBot(c.GameObject);
}
