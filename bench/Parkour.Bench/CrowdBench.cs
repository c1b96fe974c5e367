using BenchmarkDotNet.Attributes;
using Parkour.Bench.Scenes;
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game;
using Parkour.Game.Input;

namespace Parkour.Bench;

/// <summary>
/// One frame (one physics step and the frame phases) of thirty race bots running back and forth together on a floor:
/// all from one spot, their capsules on top of each other as at a race start, or each four metres from the next.
/// Runners have nothing to do with each other, so the two should cost the same.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CrowdBench
{
    private const int Runners = 30;
    private const float Step = 0.02f;
    private Runtime m_Runtime = null!;
    private readonly List<CharacterInputReader> m_Readers = new();
    private int m_Frame;

    [Params(true, false)]
    public bool Together { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Runtime = new Runtime();
        ParkourGame.Install(m_Runtime);
        m_Runtime.Resources.AddSource(new ContentLibrary(ShippedContent.Root(), m_Runtime.Log, m_Runtime.Layers,
            ParkourGame.ComponentAssemblies));
        for (int i = -40; i < 80; i++)
        {
            GameObject tile = m_Runtime.CreateObject("Floor");
            tile.Transform.Position = new Vec3(i * 2f + 1f, -0.5f, 0f);
            tile.AddComponent<BoxCollider>().Size = new Vec3(2f, 1f, 2f);
        }
        for (int i = 0; i < Runners; i++)
        {
            float x = Together ? 0f : i * 4f;
            GameObject bot = m_Runtime.Instantiate("Characters/Bot", new Vec3(x, 1.02f, 0f), Quat.identity)
                ?? throw new InvalidOperationException("no bot template");
            CharacterInputReader reader = bot.GetComponent<CharacterInputReader>()!;
            reader.started = true;
            m_Readers.Add(reader);
        }
        // Warm up: pools fill and every runner has run over all its ground once.
        for (int i = 0; i < 1000; i++) OneFrame();
    }

    [Benchmark]
    public void OneFrame()
    {
        m_Frame++;
        // Two seconds each way: about thirty metres, on the floor (each lap ends a little further on, so now and
        // then the crowd runs onto ground it has not stood on before, whose first visit allocates once).
        var direction = new Vec2((m_Frame / 100) % 2 == 0 ? 1f : -1f, 0f);
        foreach (CharacterInputReader reader in m_Readers) reader.directionInput = direction;
        m_Runtime.Frame(Step);
    }
}
