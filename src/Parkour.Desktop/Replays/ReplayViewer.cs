using System.Globalization;
using System.Numerics;
using Parkour.Desktop.Input;
using Parkour.Engine.Core;
using Parkour.Engine.Platform;
using Parkour.Game;
using Parkour.Game.GameFlow.Replays;
using Parkour.Game.Input;
using Raylib_cs;

namespace Parkour.Desktop.Replays;

/// <summary>
/// Watching a replay in the window: play and pause, one physics step back or forward, slower or faster, a bar with
/// the run's stars, deaths and checkpoints marked that seeks where it is clicked, and "take over", which hands the
/// runner to the player from that moment as a practice run. Seeking back plays the replay again from its start,
/// unseen: a level plays headless far faster than it is watched.
/// </summary>
internal sealed class ReplayViewer
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    /// <summary>A moment of the run shown on the bar: after how many recorded frames, what happened.</summary>
    public readonly record struct Mark(int Position, string Kind, string Detail);

    private static readonly string[] s_MarkedKinds = [RunEventKind.Star, RunEventKind.Death, RunEventKind.Checkpoint, RunEventKind.Finish];

    private readonly Replay m_Replay;
    private readonly string? m_ContentRoot;
    private readonly InputBindings m_Bindings;
    private readonly Action<ReplayRun> m_Show;
    private readonly string? m_DataDir;
    private readonly List<Mark> m_Marks = new();
    private readonly List<int> m_StepsAt = new();
    private readonly bool[] m_WasHeld;
    private ReplayRun m_Run;
    private double m_Owed;
    private bool m_DrawnThisFrame;

    /// <param name="show">Gives a new run what it is drawn with.</param>
    /// <param name="dataDir">The player's data folder, for a replay of a level of their own.</param>
    public ReplayViewer(Replay replay, string? contentRoot, InputBindings bindings, Action<ReplayRun> show, string? dataDir = null)
    {
        m_DataDir = dataDir;
        m_Replay = replay;
        m_ContentRoot = contentRoot;
        m_Bindings = bindings;
        m_Show = show;
        m_WasHeld = new bool[bindings.Controls.Count];
        ReadMarks();
        m_Run = NewRun();
        m_Run.PlayTo(0);
    }

    public ReplayRun Run => m_Run;
    public IReadOnlyList<Mark> Marks => m_Marks;
    public int Position => m_Run.Input.Played;
    public int Length => m_Replay.Tape.Count;
    public bool Playing { get; set; } = true;
    public int SpeedIndex { get; private set; } = 2;
    public float Speed => Speeds[SpeedIndex];

    /// <summary>The player left the viewer.</summary>
    public bool Left { get; private set; }

    /// <summary>The physics steps run after a number of recorded frames, as the first, unseen playing counted them.</summary>
    public int StepsAt(int position) => m_StepsAt[Math.Clamp(position, 0, m_StepsAt.Count - 1)];

    // ---- what the player does ----

    public void TogglePlaying()
    {
        if (m_Run.TakenOver) return;
        if (!Playing && Position >= Length) Seek(0);
        Playing = !Playing;
    }

    public void ChangeSpeed(int by) => SpeedIndex = Math.Clamp(SpeedIndex + by, 0, Speeds.Length - 1);

    /// <summary>Pauses, and plays on to the frame in which the next physics step runs.</summary>
    public void StepForward()
    {
        Playing = false;
        int steps = StepsAt(Position);
        int p = Position;
        while (p < Length && StepsAt(p) <= steps) p++;
        Seek(p);
    }

    /// <summary>Pauses, and goes back to the frame in which the last physics step before this one ran.</summary>
    public void StepBack()
    {
        Playing = false;
        int steps = StepsAt(Position);
        int p = Position;
        while (p > 0 && StepsAt(p) >= steps) p--;
        // The first frame of that step: the frames before it that ran no step show the same moment.
        while (p > 0 && StepsAt(p - 1) == StepsAt(p)) p--;
        Seek(p);
    }

    /// <summary>Shows the run after <paramref name="position"/> recorded frames: played on, or played again from the start.</summary>
    public void Seek(int position)
    {
        if (m_Run.TakenOver) return;
        position = Math.Clamp(position, 0, Length);
        m_Owed = 0;
        if (position < Position)
        {
            m_Run = NewRun();
        }
        m_Run.PlayTo(position);
    }

    /// <summary>Pauses at the next star, death, checkpoint or finish of the run.</summary>
    public void SeekNextMark()
    {
        Playing = false;
        foreach (Mark m in m_Marks)
            if (m.Position > Position)
            {
                Seek(m.Position);
                return;
            }
    }

    /// <summary>From here on the player runs: the replay stops, and what follows is practice.</summary>
    public void TakeOver(Action<ControlMixer> addDevices)
    {
        Playing = false;
        m_Run.TakeOver(addDevices);
        // The practice's clock counts from the moment taken over.
        PracticeRun.BeginHere(m_Run.Runtime);
    }

    // ---- each frame of the window ----

    /// <summary>Reads the player's controls, then plays as many recorded frames as the real time and the speed owe.</summary>
    /// <param name="clock">The viewer's own clock, which a script of its keys counts by.</param>
    public void Update(float realSeconds, ControlMixer controls, Runtime clock, Action<ControlMixer> addDevices)
    {
        m_DrawnThisFrame = false;
        if (m_Run.TakenOver)
        {
            m_Run.Runtime.Frame(realSeconds);
            m_DrawnThisFrame = true;
            if (m_Run.Runtime.Scenes.ActiveSceneName != m_Replay.Level) Left = true;
            return;
        }
        controls.ReadControls(clock);
        if (Pressed(controls, GameControls.Cancel)) Left = true;
        bool jump = Pressed(controls, GameControls.Jump);
        if (jump) TogglePlaying();
        if (Pressed(controls, GameControls.Right)) StepForward();
        if (Pressed(controls, GameControls.Left)) StepBack();
        if (Pressed(controls, GameControls.Up)) ChangeSpeed(1);
        if (Pressed(controls, GameControls.Down)) ChangeSpeed(-1);
        if (Pressed(controls, GameControls.Dash)) SeekNextMark();
        // Space and pad A confirm as well as jump: a press that is a jump plays or pauses, and only takes over when it is not.
        if (Pressed(controls, GameControls.Submit) && !jump) TakeOver(addDevices);
        for (int i = 0; i < m_WasHeld.Length; i++) m_WasHeld[i] = controls.IsHeld(m_Bindings.Controls[i].Name);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && BarPosition(Raylib.GetMousePosition()) is int clicked) Seek(clicked);

        if (!Playing || m_Run.TakenOver) return;
        m_Owed += realSeconds * Speed;
        IRenderer? renderer = m_Run.Runtime.Renderer;
        while (Position < Length && m_Owed >= m_Replay.Tape[Position].Delta)
        {
            m_Owed -= m_Replay.Tape[Position].Delta;
            // Only the last frame played is drawn.
            bool last = Position + 1 >= Length || m_Owed < m_Replay.Tape[Position + 1].Delta;
            m_Run.Runtime.Renderer = last ? renderer : null;
            m_Run.Step();
            m_Run.Runtime.Renderer = renderer;
            m_DrawnThisFrame |= last;
        }
        if (Position >= Length) Playing = false;
    }

    /// <summary>Draws the run as it stands when no frame of it was played (and so drawn) this frame.</summary>
    public void DrawIfStill()
    {
        if (!m_DrawnThisFrame) m_Run.Runtime.Renderer?.Render(m_Run.Runtime);
    }

    private bool Pressed(ControlMixer controls, string control)
    {
        int i = m_Bindings.IndexOf(control);
        return i >= 0 && controls.IsHeld(control) && !m_WasHeld[i];
    }

    // ---- the bar ----

    private const int BarMargin = 24, BarHeight = 10, PanelHeight = 64;

    private static (float X, float Y, float Width) BarRect(int w, int h) => (BarMargin, h - PanelHeight + 14, w - 2 * BarMargin);

    private int? BarPosition(Vector2 mouse)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        (float x, float y, float width) = BarRect(w, h);
        if (mouse.Y < y - 10 || mouse.Y > y + BarHeight + 10 || mouse.X < x || mouse.X > x + width) return null;
        return (int)MathF.Round((mouse.X - x) / width * Length);
    }

    /// <summary>The viewer's panel along the bottom of the window: the bar, its marks, the time and what the keys do.</summary>
    public void DrawOverlay(int w, int h, Font font)
    {
        if (m_Run.TakenOver) return;
        Raylib.DrawRectangle(0, h - PanelHeight, w, PanelHeight, new Raylib_cs.Color(16, 18, 24, 235));
        (float x, float y, float width) = BarRect(w, h);
        Raylib.DrawRectangle((int)x, (int)y, (int)width, BarHeight, new Raylib_cs.Color(70, 76, 90, 255));
        float done = Length == 0 ? 0f : Position / (float)Length;
        Raylib.DrawRectangle((int)x, (int)y, (int)(width * done), BarHeight, new Raylib_cs.Color(90, 170, 250, 255));
        foreach (Mark m in m_Marks)
        {
            float mx = x + width * (Length == 0 ? 0f : m.Position / (float)Length);
            Raylib_cs.Color c = m.Kind switch
            {
                RunEventKind.Star => new Raylib_cs.Color(255, 214, 64, 255),
                RunEventKind.Death => new Raylib_cs.Color(240, 80, 70, 255),
                RunEventKind.Finish => new Raylib_cs.Color(120, 230, 120, 255),
                _ => new Raylib_cs.Color(220, 220, 230, 255),
            };
            Raylib.DrawRectangle((int)mx - 1, (int)y - 4, 3, BarHeight + 8, c);
        }
        float seconds = 0f;
        for (int i = 0; i < Position; i++) seconds += m_Replay.Tape[i].Delta;
        string state = m_Run.Input.Finished ? "end" : Playing ? "playing" : "paused";
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{m_Replay.Level}  {state}  {Speed:0.##}x   {seconds:0.00} / {m_Replay.Tape.Seconds:0.00} s   step {m_Run.Runtime.Clock.FixedStepCount}");
        string keys = $"{KeyOf(GameControls.Jump)} play/pause   {KeyOf(GameControls.Left)}/{KeyOf(GameControls.Right)} step   "
            + $"{KeyOf(GameControls.Down)}/{KeyOf(GameControls.Up)} speed   {KeyOf(GameControls.Dash)} next mark   {KeyOf(GameControls.Submit)} take over   {KeyOf(GameControls.Cancel)} leave";
        Raylib.DrawTextEx(font, line, new Vector2(x, y + 18), 20, 0, new Raylib_cs.Color(240, 242, 246, 255));
        Vector2 size = Raylib.MeasureTextEx(font, keys, 18, 0);
        Raylib.DrawTextEx(font, keys, new Vector2(x + width - size.X, y + 20), 18, 0, new Raylib_cs.Color(200, 206, 216, 255));
    }

    private string KeyOf(string control)
    {
        int i = m_Bindings.IndexOf(control);
        return i >= 0 && m_Bindings.Controls[i].Keys.Count > 0 ? KeyNames.DisplayName(m_Bindings.Controls[i].Keys[0]) : control;
    }

    // ---- runs ----

    private ReplayRun NewRun()
    {
        ReplayRun run = ReplayRun.Start(m_Replay, m_ContentRoot, m_Bindings, m_DataDir);
        m_Show(run);
        return run;
    }

    /// <summary>Plays the whole replay once, unseen, to learn where its moments fall and how many steps each frame ran.</summary>
    private void ReadMarks()
    {
        ReplayRun run = ReplayRun.Start(m_Replay, m_ContentRoot, m_Bindings, m_DataDir);
        run.PlayTo(0);
        run.Runtime.Reports.Raised += e =>
        {
            if (Array.IndexOf(s_MarkedKinds, e.Kind) >= 0) m_Marks.Add(new Mark(run.Input.Played, e.Kind, e.Detail));
        };
        m_StepsAt.Add(run.Runtime.Clock.FixedStepCount);
        while (!run.Input.Finished)
        {
            run.Step();
            m_StepsAt.Add(run.Runtime.Clock.FixedStepCount);
        }
    }
}
