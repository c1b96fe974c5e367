using BenchmarkDotNet.Attributes;
using Parkour.Bench.Scenes;
using Parkour.Engine.Core;
using Parkour.Game;
using Parkour.Game.GameFlow;
using Parkour.Game.LevelObjects;

namespace Parkour.Bench;

/// <summary>
/// One frame (one physics step and the frame phases) of a world-2 level, headless, with its level objects at work
/// around a runner standing at the start; and, in the corner level, one frame while the whole world turns.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WorldTwoBench
{
    private const float Frame = 1f / 60f;
    private Runtime m_Runtime = null!;

    [Params("W2L1", "W2L2", "W2L3")]
    public string Level { get; set; } = "W2L1";

    [GlobalSetup]
    public void Setup() => m_Runtime = Boot(Level);

    [Benchmark(Description = "One frame of the level")]
    public int PlayOneFrame()
    {
        m_Runtime.Frame(Frame);
        return m_Runtime.Clock.FrameCount;
    }

    internal static Runtime Boot(string level)
    {
        var rt = new Runtime();
        ParkourGame.Install(rt);
        rt.Resources.AddSource(ParkourGame.OpenContent(rt, ShippedContent.Root()));
        rt.Launch.FirstScene = level;
        rt.Launch.Headless = true;
        rt.Scenes.LoadSceneNow(SceneNames.Boot);
        // Past the load, the first frames' pools and the hammers' first cycles.
        for (int i = 0; i < 600; i++) rt.Frame(Frame);
        if (rt.Scenes.ActiveSceneName != level) throw new InvalidOperationException($"ended in {rt.Scenes.ActiveSceneName}");
        return rt;
    }
}

/// <summary>One frame of the corner level while the whole world turns: every collider of the level is re-posed.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WorldTurnBench
{
    private const float Frame = 1f / 60f;
    private Runtime m_Runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Runtime = WorldTwoBench.Boot("W2L3");
        WorldTurnPoint corner = m_Runtime.FindObjectOfType<WorldTurnPoint>() ?? throw new InvalidOperationException("no corner");
        WorldTurner turner = m_Runtime.FindObjectOfType<WorldTurner>()!;
        // A turn that never ends: every frame re-poses every collider of the level.
        turner.StartTurning(corner.Transform.Position, corner.Transform, 90f, 1e7f);
        for (int i = 0; i < 30; i++) m_Runtime.Frame(Frame);
        if (!turner.m_IsRotating) throw new InvalidOperationException("the world is not turning");
    }

    [Benchmark(Description = "One frame of W2L3 while the world turns")]
    public int TurnOneFrame()
    {
        m_Runtime.Frame(Frame);
        return m_Runtime.Clock.FrameCount;
    }
}
