using Parkour.Engine.Numerics;

namespace Parkour.Engine.Core;

/// <summary>
/// The clocks components read. Inside a physics step, Time and DeltaTime report the step clock,
/// so movement code reads the same values whether it runs per frame or per step.
/// </summary>
public sealed class GameClock
{
    private float m_TimeScale = 1f;
    private float m_GameSpeed = 1f;

    public float FrameTime { get; internal set; }
    public float FrameDeltaTime { get; internal set; }
    public float FixedTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest stretch of game time one frame may cover, so a stall cannot run away.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public float RealTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public int FixedStepCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    public float Time => InFixedStep ? FixedTime : FrameTime;
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Share of the current physics step that has passed by this frame, 0…1: where smoothed drawing stands.</summary>
    public float StepFraction => FixedDeltaTime <= 0f ? 1f : GameMath.Clamp01((FrameTime - FixedTime) / FixedDeltaTime);

    /// <summary>How fast game time runs; 0 stops physics steps and game-time waits.</summary>
    public float TimeScale
    {
        get => m_TimeScale;
        set => m_TimeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>
    /// A second factor on game time beside <see cref="TimeScale"/>, for a player who wants the game slower: a pause
    /// sets the time scale and leaves this alone. Real-time work (fades, menus) does not feel it. 1 = as designed.
    /// </summary>
    public float GameSpeed
    {
        get => m_GameSpeed;
        set => m_GameSpeed = value > 0f && value <= 1f ? value : 1f;
    }
}
