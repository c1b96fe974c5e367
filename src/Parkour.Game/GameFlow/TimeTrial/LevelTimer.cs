using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Engine.Storage;
using Parkour.Engine.UI;
using Parkour.Game.Control;
using Parkour.Game.GameFlow.Race;
using Parkour.Game.Settings;

namespace Parkour.Game.GameFlow.TimeTrial;

/// <summary>
/// The level clock: counts the physics steps from the level start (from "Go!" in a race) until the human
/// player finishes, so a pause stops it and a replayed script reads the same time. Every counted step it
/// records the runner's pose and moves the ghost of the level's best run to the same step. At the finish it
/// reports the time and keeps it, with its recording, when it beats the best. A run with an assist on at any
/// moment is assisted: its time is shown and reported, never kept.
/// </summary>
[ExecutionOrder(ExecutionOrders.Late)]
public sealed class LevelTimer : Component
{
    /// <summary>The launch flag that keeps the ghost away for a run (`--no-ghost`).</summary>
    public const string NoGhostFlag = "no-ghost";
    public const string GhostTemplate = "TimeTrial/Ghost";

    /// <summary>Where the time is shown, m:ss.cc.</summary>
    public UIText? display;

    private readonly GhostRecording m_Recording = new();
    private MatchController? m_Race;
    private TimeTrialRecords? m_Records;
    private SettingsStore? m_Settings;
    private GameObject? m_Runner;
    private CharacterControllerBase? m_RunnerController;
    private IWornBody? m_RunnerBody;
    private SpriteRenderer? m_RunnerLook;
    private float m_LastX;
    private bool m_FacingLeft;
    private GhostRecording? m_Best;
    private GhostRunner? m_Ghost;
    private string m_Level = "";
    private int m_ShownCentiseconds = -1;

    /// <summary>Physics steps counted since the start.</summary>
    public int Steps { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>The clock waits while a screen holds the run (game over, until a revived runner is let go).</summary>
    public bool Held { get; set; }

    public int Centiseconds => LevelTimeText.Centiseconds(Steps, Clock.FixedDeltaTime);

    /// <summary>The level's best before this run's finish, in hundredths; null when there was none.</summary>
    public int? PreviousBest { get; private set; }

    /// <summary>This run's finish beat the best and was kept.</summary>
    public bool IsNewBest { get; private set; }

    /// <summary>An assist was on at some moment of this run, so its time is not a best.</summary>
    public bool Assisted { get; private set; }

    /// <summary>The ghost figure of the best run, when one plays.</summary>
    public GhostRunner? Ghost => m_Ghost;

    protected override void Start()
    {
        m_Race = Runtime.FindObjectOfType<MatchController>();
        m_Records = TimeTrialRecords.Of(Runtime);
        m_Settings = SettingsStore.Of(Runtime);
        NoteAssists();
        string scene = Runtime.Scenes.ActiveSceneName;
        m_Level = SceneNames.ProgressKey(Runtime, scene) ?? "";
        ShowTime();
        if (m_Level.Length > 0 && m_Records.GhostEnabled && !Runtime.Launch.Flags.Contains(NoGhostFlag)) LoadGhost();
    }

    protected override void FixedUpdate()
    {
        if (Finished || Held || (m_Race != null && !m_Race.started)) return;
        Steps++;
        NoteAssists();
        Record();
        if (m_Ghost != null) m_Ghost.Show(m_Best!, Steps);
    }

    protected override void Update() => ShowTime();

    /// <summary>
    /// The human player crossed the finish: the clock stops and the time is reported. A time that beats the
    /// best joins the finish's unit of saves with its recording; it counts as a new best once the unit is saved.
    /// </summary>
    public void Finish(SaveUnit unit)
    {
        if (Finished) return;
        Finished = true;
        ShowTime();
        int time = Centiseconds;
        string text = LevelTimeText.Format(time);
        Runtime.Reports.Raise(RunEventKind.Time, text);
        // A practice keeps no time and no run.
        if (Replays.PracticeRun.IsOn(Runtime)) return;
        if (m_Level.Length == 0 || m_Records == null || time <= 0) return;
        PreviousBest = m_Records.BestCentiseconds(m_Level);
        NoteAssists();
        if (Assisted || (PreviousBest is { } best && best <= time)) return;
        m_Recording.Centiseconds = time;
        m_Recording.Level = m_Level;
        string file = GhostRecording.FileNameOf(m_Level);
        // A run too long to keep leaves no ghost: the old one raced another time.
        if (m_Recording.Overflowed) unit.Remove(file);
        else unit.Write(file, m_Recording.Serialize());
        if (!m_Records.OfferTime(m_Level, time, unit)) return;
        // The run's replay is the level's best replay from now on, saved with its time and ghost.
        Replays.ReplayRecorder.Of(Runtime)?.AddBestTo(unit);
        unit.OnSaved(() =>
        {
            IsNewBest = true;
            Runtime.Reports.Raise(RunEventKind.NewBest, text);
        });
    }

    // The pause panel's settings can switch an assist on in the middle of a run.
    private void NoteAssists()
    {
        if (!Assisted && m_Settings != null && AssistRules.IsAssisted(m_Settings.Current)) Assisted = true;
    }

    /// <summary>The clock counts again from 0 (a practice begun in the middle of a run).</summary>
    public void StartAgain()
    {
        Steps = 0;
        Finished = false;
    }

    private void Record()
    {
        if (m_Runner == null || !m_Runner.IsAlive())
        {
            m_Runner = PlayerLookup.FindHumanRunner(Runtime);
            m_RunnerController = m_Runner?.GetComponent<CharacterControllerBase>();
            m_RunnerBody = m_Runner?.GetComponentInChildren<IWornBody>();
            m_RunnerLook = m_Runner?.GetComponentInChildren<SpriteRenderer>();
            if (m_Runner == null) return;
            m_LastX = m_Runner.Transform.Position.x;
            m_Ghost?.Dress(m_Runner);
        }
        Vec3 p = m_Runner.Transform.Position;
        // The ghost faces the way the runner's figure was drawn (its body's pivot is mirrored to face left);
        // without a figure, the way it last moved.
        if (m_RunnerBody?.Body != null) m_FacingLeft = m_RunnerBody.Transform.LocalScale.x < 0f;
        else if (m_RunnerLook != null) m_FacingLeft = m_RunnerLook.FlipX;
        else if (p.x < m_LastX - 1e-4f) m_FacingLeft = true;
        else if (p.x > m_LastX + 1e-4f) m_FacingLeft = false;
        m_LastX = p.x;
        m_Recording.Add(new GhostPose(p, m_FacingLeft, m_RunnerController?.GetCurrentSpriteState() ?? ""));
    }

    /// <summary>How far past the level's geometry a recorded pose may lie (a fall into a death volume, a launch arc).</summary>
    public const float GhostBoundsMargin = 50f;

    /// <summary>
    /// A box every pose of a real run lies in: the level's colliders, widened to a cube round their middle so it
    /// still holds them after the level turns about an upright axis, and a margin more.
    /// </summary>
    private (Vec3 min, Vec3 max) LevelBounds()
    {
        Vec3 min = new(float.MaxValue, float.MaxValue, float.MaxValue), max = -min;
        foreach (Collider c in Runtime.FindObjectsOfType<Collider>(includeInactive: true))
        {
            (Vec3 a, Vec3 b) = c.Bounds;
            min = Vec3.Min(min, a);
            max = Vec3.Max(max, b);
        }
        if (min.x > max.x) return (min, max);
        Vec3 middle = (min + max) * 0.5f;
        float reach = (max - middle).magnitude + GhostBoundsMargin;
        var half = new Vec3(reach, reach, reach);
        return (middle - half, middle + half);
    }

    private void LoadGhost()
    {
        string file = GhostRecording.FileNameOf(m_Level);
        byte[]? bytes = Runtime.Files.Read(file, GhostRecording.MaximumFileBytes, out string? problem);
        if (bytes == null && problem == null) return;
        GhostRecording? best = bytes == null ? null : GhostRecording.Parse(bytes, out problem);
        if (best != null)
        {
            (Vec3 min, Vec3 max) = LevelBounds();
            problem = best.MisfitFor(m_Level, min, max);
            // The best replay is the best run: a ghost of any other run is not its ghost. (Older ghosts, kept before
            // replays were, play on until a new best brings its replay.)
            if (problem == null && Replays.ReplayRecorder.Of(Runtime)?.BestCentiseconds(Runtime.Scenes.ActiveSceneName) is int run && run != best.Centiseconds)
                problem = $"is a run of {LevelTimeText.Format(best.Centiseconds)}, not the best replay's {LevelTimeText.Format(run)}";
        }
        if (best == null || problem != null)
        {
            // A broken recording costs the ghost, never the level; set aside, it leaves room for the next best.
            string? aside = Runtime.Files.SetAside(file);
            string kept = aside != null ? $"; kept as '{aside}'" : "";
            Log.Info($"Ghost of {m_Level} ignored: '{Runtime.Files.Describe(file)}' {problem}{kept}");
            return;
        }
        GameObject? figure = Runtime.Instantiate(GhostTemplate, best.PoseAt(1).Position, Quat.identity);
        m_Ghost = figure?.GetComponent<GhostRunner>();
        if (m_Ghost == null) return;
        m_Best = best;
        m_Ghost.Show(best, 1);
    }

    private void ShowTime()
    {
        if (display == null) return;
        int cs = Centiseconds;
        if (cs == m_ShownCentiseconds) return;
        m_ShownCentiseconds = cs;
        // A new time shows most frames: it is written into the text's own characters, not a new string.
        Span<char> text = stackalloc char[LevelTimeText.MaxLength];
        display.SetChars(text[..LevelTimeText.Write(cs, text)]);
    }
}
