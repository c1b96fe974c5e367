using Parkour.Engine.Core;

namespace Parkour.Engine.Platform;

/// <summary>One thing that happened in a run, at a real-time second since the start.</summary>
public readonly record struct RunEvent(float Time, string Kind, string Detail);

/// <summary>
/// A named fact of a run, read when the report is written: a number, a text, a point (Vec2), a list of texts, an
/// ordered list of named facts (an object), or null.
/// </summary>
public readonly record struct RunFact(string Name, Func<object?> Read);

/// <summary>
/// What tools and tests learn about a run: the events the game raises, in order, and the facts it declares.
/// The host raises <see cref="SceneEvent"/> and <see cref="ErrorEvent"/> itself; the game names the rest.
/// Raising costs one list entry.
/// </summary>
public sealed class RunReport
{
    /// <summary>A scene finished loading; detail: its name.</summary>
    public const string SceneEvent = "scene";
    /// <summary>An error line was logged; detail: its text.</summary>
    public const string ErrorEvent = "error";

    /// <summary>A run that logs an error every frame must not eat the memory; later events are counted, not kept.</summary>
    public const int MaximumEvents = 10000;

    // Room for every kept event is taken once, with the report: each ability a runner starts is an event, and a run
    // must not allocate as it plays.
    private readonly List<RunEvent> m_Events = new(MaximumEvents);
    private readonly List<RunFact> m_Facts = new();
    private readonly GameClock m_Clock;

    internal RunReport(GameClock clock) { m_Clock = clock; }

    public IReadOnlyList<RunEvent> Events => m_Events;
    public int DroppedEvents { get; private set; }

    /// <summary>The declared facts, in the order they were first declared.</summary>
    public IReadOnlyList<RunFact> Facts => m_Facts;

    /// <summary>Heard as each event is raised (sounds and bursts answer stars, deaths and the finish).</summary>
    public event Action<RunEvent>? Raised;

    public void Raise(string kind, string detail = "")
    {
        var e = new RunEvent(m_Clock.RealTime, kind, detail);
        if (m_Events.Count >= MaximumEvents) DroppedEvents++;
        else m_Events.Add(e);
        Raised?.Invoke(e);
    }

    /// <summary>Declares a fact, or gives a declared one a new reader in its old place.</summary>
    public void SetFact(string name, Func<object?> read)
    {
        int i = m_Facts.FindIndex(f => f.Name == name);
        if (i >= 0) m_Facts[i] = new RunFact(name, read);
        else m_Facts.Add(new RunFact(name, read));
    }

    /// <summary>The current value of a declared fact; null when it is unknown or not declared.</summary>
    public object? ReadFact(string name)
    {
        foreach (RunFact f in m_Facts)
            if (f.Name == name) return f.Read();
        return null;
    }
}
