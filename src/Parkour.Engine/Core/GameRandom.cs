namespace Parkour.Engine.Core;

/// <summary>Random numbers for game rules; seedable so that tests and recorded runs repeat.</summary>
public sealed class GameRandom
{
    private Random m_Random;

    public GameRandom(int seed) { m_Random = new Random(seed); }

    public void Reseed(int seed) => m_Random = new Random(seed);

    /// <summary>A float in min…max inclusive.</summary>
    public float Range(float min, float max) => min + (float)m_Random.NextDouble() * (max - min);

    /// <summary>An int in min…max-1.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : m_Random.Next(min, maxExclusive);

    public float Value => (float)m_Random.NextDouble();
}
