using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Platform;
using Parkour.Engine.Scene;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Making;

/// <summary>
/// The human runner's road through a level as it is played: its place at the end of every frame, in pieces broken
/// where it died (a respawn is no road), and the places of its deaths.
/// </summary>
public sealed class RunnerTrack
{
    private readonly Runtime m_Runtime;
    private readonly string m_Level;
    private readonly List<List<Vec2>> m_Pieces = new();
    private readonly List<Vec2> m_Deaths = new();
    private bool m_BreakNext = true;

    /// <param name="level">The scene whose road is kept; frames of any other (the boot scene) are not.</param>
    public RunnerTrack(Runtime runtime, string level)
    {
        m_Runtime = runtime;
        m_Level = level;
        runtime.FrameEnded += Take;
        runtime.Reports.Raised += OnEvent;
    }

    public IReadOnlyList<IReadOnlyList<Vec2>> Pieces => m_Pieces;
    public IReadOnlyList<Vec2> Deaths => m_Deaths;

    /// <summary>The road so far, apart from the runtime (which it no longer keeps alive).</summary>
    public RunnerRoad Road() => new([.. m_Pieces.Select(p => (IReadOnlyList<Vec2>)p.ToArray())], [.. m_Deaths]);

    private void Take()
    {
        if (m_Runtime.Scenes.ActiveSceneName != m_Level) return;
        if (PlayerLookup.FindHumanRunner(m_Runtime) is not { } runner) return;
        Vec3 p = runner.Transform.Position;
        var at = new Vec2(p.x, p.y);
        if (m_BreakNext || m_Pieces.Count == 0)
        {
            m_Pieces.Add(new List<Vec2>());
            m_BreakNext = false;
        }
        List<Vec2> piece = m_Pieces[^1];
        if (piece.Count == 0 || piece[^1] != at) piece.Add(at);
    }

    private void OnEvent(RunEvent e)
    {
        if (e.Kind != RunEventKind.Death) return;
        GameObject? runner = PlayerLookup.FindHumanRunner(m_Runtime);
        if (runner == null || runner.Name != e.Detail) return;
        Vec3 p = runner.Transform.Position;
        m_Deaths.Add(new Vec2(p.x, p.y));
        m_BreakNext = true;
    }
}

/// <summary>A runner's road as it was kept: its pieces between deaths and the places of the deaths.</summary>
public sealed record RunnerRoad(IReadOnlyList<IReadOnlyList<Vec2>> Pieces, IReadOnlyList<Vec2> Deaths);
