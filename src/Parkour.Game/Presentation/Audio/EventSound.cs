using Parkour.Engine.Audio;
using Parkour.Engine.Scene;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Presentation;

/// <summary>
/// A level object's sound, played when content wires one of its events to <see cref="Play"/> (a hammer's strike, a
/// gun's shot). Heard from near the player only, fading out with distance, so a level full of hammers is not a
/// din; with no hearing distance it is heard everywhere (the race countdown).
/// </summary>
public sealed class EventSound : Component
{
    public AudioClip? m_Clip;
    public float m_Volume = 0.6f;
    /// <summary>Beyond this distance (units) from the player it is not heard; 0: heard at any distance.</summary>
    public float m_HearingDistance = 14f;

    private AudioSource? m_Voice;

    protected override void Awake()
    {
        m_Voice = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        m_Voice.Loop = false;
    }

    public void Play()
    {
        if (m_Voice == null || m_Clip == null || !SoundSetting.IsOn(Runtime)) return;
        float volume = m_Volume * Nearness();
        if (volume <= 0f) return;
        m_Voice.Clip = m_Clip;
        m_Voice.Volume = volume;
        m_Voice.Enabled = true;
        m_Voice.Play();
    }

    /// <summary>1 at the player, falling to 0 at the hearing distance.</summary>
    private float Nearness()
    {
        if (m_HearingDistance <= 0f) return 1f;
        GameObject? player = PlayerLookup.FindHumanRunner(Runtime);
        if (player == null) return 0f;
        float distance = (player.Transform.Position - Transform.Position).magnitude;
        return MathF.Max(0f, 1f - distance / m_HearingDistance);
    }
}
