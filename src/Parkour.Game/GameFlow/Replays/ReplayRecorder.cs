using Parkour.Engine.Core;
using Parkour.Engine.Platform;
using Parkour.Engine.Storage;
using Parkour.Game.GameFlow.TimeTrial;

namespace Parkour.Game.GameFlow.Replays;

/// <summary>
/// Records every attempt at a level: from the frame after the level scene loads until another scene loads or the run
/// ends, each frame's held controls as the host hands them over. The level's random numbers start from a seed of
/// their own, so an attempt plays the same however the player came to it. An attempt ends kept in the store.
/// </summary>
public sealed class ReplayRecorder
{
    /// <summary>The seed the random numbers restart from when a level loads.</summary>
    public const int LevelSeed = 12345;

    private readonly Runtime m_Runtime;
    private readonly IReadOnlyList<string> m_Controls;
    private readonly ReplayStore? m_Store;
    private readonly Func<IReadOnlyDictionary<string, string>> m_Files;
    private readonly Func<string?> m_Settings;
    private TapeFrame m_Last;
    private InputTape? m_Tape;
    private string m_Level = "";
    private string m_Skin = "";
    private ReplayResult m_Result;
    private string? m_AttemptSettings;

    /// <param name="controls">The control names, in the order of the held flags the host records.</param>
    /// <param name="files">The content files read so far, with their hashes.</param>
    /// <param name="settings">The settings in force as JSON, or null.</param>
    public ReplayRecorder(Runtime runtime, IReadOnlyList<string> controls, ReplayStore? store,
        Func<IReadOnlyDictionary<string, string>> files, Func<string?>? settings = null)
    {
        m_Runtime = runtime;
        m_Controls = controls;
        m_Store = store;
        m_Files = files;
        m_Settings = settings ?? (() => null);
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
        runtime.Reports.Raised += OnEvent;
        runtime.Singletons.Set(this);
    }

    /// <summary>The finish time of a level's kept best replay, in hundredths; null when none is kept.</summary>
    public int? BestCentiseconds(string level)
        => m_Store?.Best(level) is { Result.Finished: true } best ? (int)MathF.Round(best.Result.Time * 100f) : null;

    /// <summary>The runtime's recorder, or null for a run that records nothing.</summary>
    public static ReplayRecorder? Of(Runtime runtime) => runtime.Singletons.Get<ReplayRecorder>();

    /// <summary>
    /// The finish beat the level's best time: the attempt so far is its best replay, saved in the same unit as the
    /// best time and the ghost, so the three always tell of one run. False when nothing is being recorded.
    /// </summary>
    public bool AddBestTo(SaveUnit unit)
    {
        if (m_Tape == null || m_Store == null) return false;
        string best = ReplayStore.BestPathInDataFolder(m_Level);
        // A run too long to keep leaves no best replay: the old one is of a slower run.
        if (m_Tape.Overflowed || m_Tape.Count == 0)
        {
            unit.Remove(best);
            return false;
        }
        unit.Write(best, ReplayFile.Write(Snapshot(m_Tape)));
        return true;
    }

    /// <summary>The attempt under way, or the last one once it has ended (for "watch this run").</summary>
    public Replay? Latest { get; private set; }

    /// <summary>False turns recording off (a replay being watched is not an attempt of the player's).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The attempt under way as it stands (a copy later frames leave alone), else the last one; null before any.</summary>
    public Replay? SoFar()
    {
        if (m_Tape == null || m_Tape.Count == 0) return Latest;
        Replay run = Snapshot(m_Tape.Copy());
        if (!run.Result.Finished) run.Result = run.Result with { Score = GameController.Of(m_Runtime)?.CurrentScore ?? 0 };
        return run;
    }

    /// <summary>One frame's input, handed over by the host after its devices were read.</summary>
    public void Record(in TapeFrame frame)
    {
        m_Tape?.Add(frame);
        m_Last = frame;
    }

    /// <summary>The run is ending: the attempt under way is kept.</summary>
    public void Close() => EndAttempt();

    private void OnSceneLoaded(string scene)
    {
        EndAttempt();
        if (!SceneNames.IsPlayable(m_Runtime, scene)) return;
        m_Runtime.Random.Reseed(LevelSeed);
        // A practice is not an attempt: nothing of it is kept.
        if (!Enabled || PracticeRun.IsOn(m_Runtime)) return;
        m_Level = scene;
        m_Skin = GameController.Of(m_Runtime)?.characterName is { Length: > 0 } skin ? skin : PreferenceKeys.DefaultCharacter;
        m_Result = default;
        // The settings the attempt began with: its assists shape how it plays back.
        m_AttemptSettings = m_Settings();
        m_Tape = new InputTape(m_Controls) { Before = m_Last };
    }

    private void OnEvent(RunEvent e)
    {
        if (m_Tape == null) return;
        switch (e.Kind)
        {
            case RunEventKind.Death:
                if (PlayerLookup.FindHumanRunner(m_Runtime)?.Name == e.Detail) m_Result = m_Result with { Deaths = m_Result.Deaths + 1 };
                break;
            case RunEventKind.Time:
                if (m_Runtime.FindObjectOfType<LevelTimer>() is { } timer) m_Result = m_Result with { Time = timer.Centiseconds / 100f };
                break;
            case RunEventKind.Finish:
                m_Result = m_Result with { Finished = true, Score = GameController.Of(m_Runtime)?.CurrentScore ?? 0 };
                break;
        }
    }

    private void EndAttempt()
    {
        InputTape? tape = m_Tape;
        m_Tape = null;
        if (tape == null) return;
        if (!m_Result.Finished) m_Result = m_Result with { Score = GameController.Of(m_Runtime)?.CurrentScore ?? 0 };
        Latest = Snapshot(tape);
        if (tape.Overflowed)
        {
            m_Runtime.Log.Info($"Attempt at {m_Level} too long to keep as a replay");
            return;
        }
        if (tape.Count > 0) m_Store?.Keep(Latest);
    }

    private Replay Snapshot(InputTape tape) => new()
    {
        GameVersion = Replay.CurrentGameVersion(),
        Level = m_Level,
        Skin = m_Skin,
        Seed = LevelSeed,
        Files = new Dictionary<string, string>(m_Files(), StringComparer.Ordinal),
        Settings = m_AttemptSettings,
        Result = m_Result,
        Tape = tape,
    };
}
