using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Rendering;

/// <summary>One live particle of a burst, in world space.</summary>
public struct Particle
{
    public Vec3 position;
    public Vec3 velocity;
    public float age;
    public float lifetime;
}

/// <summary>
/// A particle emitter that fires bursts on request: dust at the feet, sparks, jetpack exhaust. Particles leave
/// the object's position in a cone around its forward axis, fall with gravity, and shrink and fade over their
/// life. Visual only: it keeps its own random numbers so it never shifts the game's.
/// </summary>
public sealed class ParticleBurst : Component
{
    private Particle[] m_Particles = new Particle[64];
    private readonly Random m_Random = new(7);

    public Color StartColor { get; set; } = new(0.85f, 0.80f, 0.72f, 0.9f);
    public Color EndColor { get; set; } = new(0.85f, 0.80f, 0.72f, 0f);
    public float StartSpeed { get; set; } = 2f;
    /// <summary>Speeds vary between StartSpeed × (1 − SpeedVariation) and StartSpeed.</summary>
    public float SpeedVariation { get; set; } = 0.5f;
    public float Lifetime { get; set; } = 0.5f;
    public float StartSize { get; set; } = 0.15f;
    public float EndSize { get; set; } = 0.02f;
    /// <summary>Downward acceleration in units/s².</summary>
    public float Gravity { get; set; } = 2f;
    /// <summary>Half-angle of the emission cone, degrees.</summary>
    public float SpreadAngle { get; set; } = 35f;
    public int MaxParticles { get; set; } = 256;

    public int Count { get; private set; }
    public ReadOnlySpan<Particle> Particles => m_Particles.AsSpan(0, Count);

    /// <summary>Fires a number of particles at once; beyond MaxParticles live ones the extra are dropped.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || Lifetime <= 0f) return;
        Vec3 origin = Transform.Position;
        Vec3 forward = Transform.Forward;
        Vec3 side = Vec3.Cross(forward, MathF.Abs(forward.z) < 0.99f ? Vec3.forward : Vec3.up).normalized;
        Vec3 side2 = Vec3.Cross(forward, side).normalized;
        float spread = SpreadAngle * MathF.PI / 180f;
        for (int i = 0; i < count && Count < MaxParticles; i++)
        {
            if (Count == m_Particles.Length) Array.Resize(ref m_Particles, Math.Min(MaxParticles, m_Particles.Length * 2));
            float a = (float)m_Random.NextDouble() * spread;
            float turn = (float)m_Random.NextDouble() * MathF.Tau;
            Vec3 dir = forward * MathF.Cos(a) + (side * MathF.Cos(turn) + side2 * MathF.Sin(turn)) * MathF.Sin(a);
            float speed = StartSpeed * (1f - SpeedVariation * (float)m_Random.NextDouble());
            m_Particles[Count++] = new Particle
            {
                position = origin,
                velocity = dir * speed,
                lifetime = Lifetime * (0.75f + 0.25f * (float)m_Random.NextDouble()),
            };
        }
    }

    public void Clear() => Count = 0;

    protected internal override void Update() => Simulate(Clock.DeltaTime);

    /// <summary>Moves every particle on and drops the ones whose life is over.</summary>
    public void Simulate(float dt)
    {
        var g = new Vec3(0f, -Gravity * dt, 0f);
        int live = 0;
        for (int i = 0; i < Count; i++)
        {
            Particle p = m_Particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity += g;
            p.position += p.velocity * dt;
            m_Particles[live++] = p;
        }
        Count = live;
    }

    /// <summary>How far through its life a particle is, 0…1.</summary>
    public static float LifeFraction(in Particle p) => p.lifetime <= 0f ? 1f : GameMath.Clamp01(p.age / p.lifetime);
}
