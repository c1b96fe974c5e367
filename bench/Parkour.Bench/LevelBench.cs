using BenchmarkDotNet.Attributes;
using Parkour.Bench.Scenes;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Platform;
using Parkour.Game;
using Parkour.Game.GameFlow;

namespace Parkour.Bench;

/// <summary>
/// Whole shipped levels, headless: reading and building a level scene from its file, and five seconds of
/// play from boot (the player holds right and hops now and then) at 60 frames a second.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LevelBench
{
    private const float Frame = 1f / 60f;
    private string m_Content = "";

    [Params("W1L1", "W1L2")]
    public string Level { get; set; } = "W1L1";

    [GlobalSetup]
    public void Setup() => m_Content = ShippedContent.Root();

    [Benchmark(Description = "Load the level scene")]
    public int LoadScene()
    {
        Runtime rt = NewRuntime();
        var log = new LogCapture();
        rt.Log.AddSink(log);
        if (!rt.Scenes.LoadSceneNow(Level))
            throw new InvalidOperationException($"could not load {Level} from {m_Content}: {string.Join("; ", log.Errors)}");
        return rt.Objects.Count;
    }

    [Benchmark(Description = "Boot and play five seconds")]
    public float PlayFiveSeconds()
    {
        Runtime rt = NewRuntime();
        rt.Launch.FirstScene = Level;
        rt.Launch.Headless = true;
        rt.Devices.Add(new Runner());
        rt.Scenes.LoadSceneNow(SceneNames.Boot);
        for (int i = 0; i < 300; i++) rt.Frame(Frame);
        if (rt.Scenes.ActiveSceneName != Level) throw new InvalidOperationException($"ended in {rt.Scenes.ActiveSceneName}");
        return rt.FindWithTag("Player")?.Transform.Position.x ?? float.NaN;
    }

    private Runtime NewRuntime()
    {
        var rt = new Runtime();
        ParkourGame.Install(rt);
        rt.Resources.AddSource(ParkourGame.OpenContent(rt, m_Content));
        return rt;
    }

    // Holds right; a short hop every second.
    private sealed class Runner : IInputDevice
    {
        public void Poll(Runtime runtime)
        {
            runtime.Controls.SetAxis("Horizontal", 1f);
            runtime.Controls.SetButton("Right", true);
            runtime.Controls.SetButton("Jump", runtime.Clock.FrameCount % 60 < 8);
        }
    }
}
