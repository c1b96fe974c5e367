using Parkour.Engine.Scene;

namespace Parkour.Engine.Rendering;

/// <summary>
/// Keeps a particle burst on its object firing at a steady rate while switched on (jetpack exhaust, a smoking
/// chimney). Fractions of a particle carry over from frame to frame, so low rates still come out even.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private ParticleBurst? m_Burst;
    private float m_Owed;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 60f;
    public bool Emitting { get; set; }

    protected internal override void Awake() => m_Burst = GetComponent<ParticleBurst>();

    protected internal override void Update() => Advance(Clock.DeltaTime);

    /// <summary>Emits what the rate owes for the time passed; nothing, and nothing owed, while switched off.</summary>
    public void Advance(float a_Seconds)
    {
        if (!Emitting || m_Burst == null || Rate <= 0f || !(a_Seconds > 0f))
        {
            m_Owed = 0f;
            return;
        }
        m_Owed += Rate * a_Seconds;
        int whole = (int)m_Owed;
        if (whole <= 0) return;
        m_Owed -= whole;
        m_Burst.Emit(whole);
    }
}
