/*
 * Advances the game by one frame, using the time the host passes in. Components enter the phase
 * lists on Add, according to the hooks found for their type, and leave them on Remove. Frame moves
 * the clocks first, then runs fixed steps until they catch up with game time, then the per-frame
 * phases. Starts are flushed before each phase that may need them, because a phase list skips
 * components that have not started.
 */
using Parkour.Engine.Platform;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Core;

/// <summary>
/// The frame: poll devices, run the owed physics steps, per-frame work, delayed calls and routines, late work,
/// end-of-frame destruction and scene loads, then drawing. Each phase walks only the components with that hook.
/// </summary>
internal sealed class FrameLoop
{
    private readonly Runtime m_Runtime;
    private readonly Lifecycle m_Lifecycle;
    private readonly SceneObjects m_Objects;
    private readonly ComponentKinds m_Kinds = new();
    private readonly PhaseList m_FixedUpdate = new(FrameHooks.FixedUpdate);
    private readonly PhaseList m_Update = new(FrameHooks.Update);
    private readonly PhaseList m_LateUpdate = new(FrameHooks.LateUpdate);
    /// <summary>
    /// Summed as doubles so that rounding builds up more slowly than in the float copies given to
    /// the clock.
    /// </summary>
    private double m_FrameTime, m_FixedTime, m_RealTime;

    public FrameLoop(Runtime runtime, Lifecycle lifecycle, SceneObjects objects)
    {
        m_Runtime = runtime;
        m_Lifecycle = lifecycle;
        m_Objects = objects;
    }

    private GameClock Clock => m_Runtime.Clock;

    public void Add(Component c)
    {
        (int order, FrameHooks hooks) = m_Kinds.Of(c.GetType());
        // Set before the lists are touched, since they insert by Order.
        c.Order = order;
        if ((hooks & FrameHooks.FixedUpdate) != 0) m_FixedUpdate.Add(c);
        if ((hooks & FrameHooks.Update) != 0) m_Update.Add(c);
        if ((hooks & FrameHooks.LateUpdate) != 0) m_LateUpdate.Add(c);
    }

    public void Remove(Component c)
    {
        (_, FrameHooks hooks) = m_Kinds.Of(c.GetType());
        if ((hooks & FrameHooks.FixedUpdate) != 0) m_FixedUpdate.Remove(c);
        if ((hooks & FrameHooks.Update) != 0) m_Update.Remove(c);
        if ((hooks & FrameHooks.LateUpdate) != 0) m_LateUpdate.Remove(c);
    }

    public void Frame(float realDeltaSeconds)
    {
        Runtime rt = m_Runtime;
        float real = MathF.Max(0f, realDeltaSeconds);
        Clock.FrameCount++;
        Clock.UnscaledDeltaTime = real;
        m_RealTime += real;
        Clock.RealTime = (float)m_RealTime;

        rt.Controls.BeginFrame();
        rt.Input.BeginFrame();
        foreach (IInputDevice d in rt.Devices) d.Poll(rt);

        m_Lifecycle.FlushStarts();
        // The cap applies before the scales: a 1 s stall at half GameSpeed gives 1/3 × 0.5, about
        // 0.167 s.
        float scaled = MathF.Min(real, Clock.MaximumDeltaTime) * Clock.TimeScale * Clock.GameSpeed;
        m_FrameTime += scaled;
        Clock.FrameDeltaTime = scaled;
        Clock.FrameTime = (float)m_FrameTime;

        double step = Clock.FixedDeltaTime;
        // With a 0.02 step, a first frame of 0.05 runs two steps and leaves 0.01 for later frames.
        // The 1e-7 keeps rounding from delaying a step that is just due; a step of zero or less
        // would never end the loop.
        while (step > 0 && m_FixedTime + step <= m_FrameTime + 1e-7)
        {
            m_FixedTime += step;
            FixedStep();
        }

        m_Lifecycle.FlushStarts();
        m_Update.Run(rt.Log);
        rt.Scheduler.RunDelayedCalls();
        rt.Scheduler.RunRoutines();
        m_LateUpdate.Run(rt.Log);
        rt.RaiseFrameEnded();
        m_Objects.DestroyDue();
        rt.Scenes.ApplyPending();
        rt.Renderer?.Render(rt);
    }

    public void RunFor(float seconds, float frameSeconds)
    {
        // Rounds to whole frames: 1 s in 0.03 s frames runs 33.
        int frames = (int)MathF.Round(seconds / frameSeconds);
        for (int i = 0; i < frames; i++) Frame(frameSeconds);
    }

    private Action? m_Simulate;

    private void Simulate() => m_Runtime.Physics.Simulate(Clock.FixedDeltaTime);

    private void FixedStep()
    {
        Clock.InFixedStep = true;
        Clock.FixedTime = (float)m_FixedTime;
        Clock.FixedStepCount++;
        // Phase lists catch hook exceptions, but one from Simulate escapes; the flag must still
        // drop, or Time would keep reporting the step clock.
        try
        {
            m_Lifecycle.FlushStarts();
            // Rigid bodies move at their place in the step's order, so simulated carriers have moved before the carry.
            m_FixedUpdate.Run(m_Runtime.Log, m_Runtime.Physics.SimulationOrder, m_Simulate ??= Simulate);
            m_Runtime.Physics.ReportContacts();
        }
        finally { Clock.InFixedStep = false; }
        m_Runtime.Scheduler.RunAfterFixedStep();
    }
}
