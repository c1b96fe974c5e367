namespace Parkour.Engine;

/// <summary>Kinds of run events; the host adds "scene" and "error" itself.</summary>
public static class RunEventKind
{
    public const string Scene = "scene";
    public const string Death = "death";
    public const string Respawn = "respawn";
    public const string Star = "star";
    public const string Finish = "finish";
    public const string GameOver = "gameover";
    public const string Error = "error";
}

/// <summary>One thing that happened in a run, at a real-time second since the start.</summary>
public readonly record struct RunEvent(float Time, string Kind, string Detail);

/// <summary>
/// The game's facts for a run report. The game controller registers itself with
/// <c>runtime.Reports.Facts = this</c> and answers from its own fields.
/// </summary>
public interface IRunFacts
{
    /// <summary>The attempt's score (CurrentScore).</summary>
    int Score { get; }
    int TotalStars { get; }
    int Lifes { get; }

    /// <summary>Where the human player's runner stands; false when there is none in the scene.</summary>
    bool TryGetPlayerPosition(out Vec3 position);
}

/// <summary>
/// What tools and tests learn about a run. The game raises its events here:
/// <c>Runtime.Reports.Raise(RunEventKind.Death, runnerName)</c> on a death, <c>Respawn</c> on a respawn,
/// <c>Star</c> when the human player picks up a star, <c>Finish</c> when the human crosses the finish line
/// (detail: the score), <c>GameOver</c> when the game-over screen appears. Raising costs one list entry.
/// </summary>
public sealed class RunReport
{
    /// <summary>A run that logs an error every frame must not eat the memory; later events are counted, not kept.</summary>
    public const int MaximumEvents = 10000;

    private readonly List<RunEvent> m_Events = new();
    private readonly GameClock m_Clock;

    internal RunReport(GameClock clock) { m_Clock = clock; }

    public IRunFacts? Facts { get; set; }
    public IReadOnlyList<RunEvent> Events => m_Events;
    public int DroppedEvents { get; private set; }

    /// <summary>Heard as each event is raised (sounds and bursts answer stars, deaths and the finish).</summary>
    public event Action<RunEvent>? Raised;

    public void Raise(string kind, string detail = "")
    {
        var e = new RunEvent(m_Clock.RealTime, kind, detail);
        if (m_Events.Count >= MaximumEvents) DroppedEvents++;
        else m_Events.Add(e);
        Raised?.Invoke(e);
    }
}
