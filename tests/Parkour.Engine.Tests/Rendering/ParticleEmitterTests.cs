using Parkour.Engine.Core;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Tests.Rendering;

/// <summary>A steady stream from a burst: the rate over time while switched on, nothing while off.</summary>
public class ParticleEmitterTests
{
    private static (Runtime rt, ParticleBurst burst, ParticleEmitter emitter) Exhaust(float rate)
    {
        var rt = new Runtime();
        GameObject go = rt.CreateObject("Exhaust");
        ParticleBurst burst = go.AddComponent<ParticleBurst>();
        burst.Lifetime = 10f; // nothing dies while counted
        burst.MaxParticles = 1000;
        ParticleEmitter emitter = go.AddComponent<ParticleEmitter>();
        emitter.Rate = rate;
        return (rt, burst, emitter);
    }

    [Theory]
    [InlineData(50f, 50)]
    [InlineData(7f, 7)] // a fraction of a particle a frame still adds up
    public void Switched_on_it_emits_its_rate_per_second_across_frames(float rate, int perSecond)
    {
        var (rt, burst, emitter) = Exhaust(rate);
        emitter.Emitting = true;
        for (int i = 0; i < 50; i++) rt.Frame(0.02f);
        Assert.InRange(burst.Count, perSecond - 1, perSecond);
    }

    [Fact]
    public void Switched_off_it_emits_nothing_and_owes_nothing_when_switched_on_again()
    {
        var (rt, burst, emitter) = Exhaust(30f);
        emitter.Emitting = true;
        rt.Frame(0.02f); // 0.6 of a particle owed
        emitter.Emitting = false;
        for (int i = 0; i < 20; i++) rt.Frame(0.02f);
        Assert.Equal(0, burst.Count);

        emitter.Emitting = true;
        rt.Frame(0.02f);
        Assert.Equal(0, burst.Count); // the old fraction was dropped with the stop
        rt.Frame(0.02f);
        Assert.Equal(1, burst.Count);
    }
}
