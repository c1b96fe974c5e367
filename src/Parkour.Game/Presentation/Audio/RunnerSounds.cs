using Parkour.Engine.Audio;
using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.Control;

namespace Parkour.Game.Presentation;

/// <summary>The runner's own sounds: a hop when it jumps, a thud when it lands from a fall fast enough to feel.</summary>
public sealed class RunnerSounds : Component
{
    public GroundedCharacterController? m_CharacterController;
    public ControlledCapsuleCollider? m_Collider;
    public AudioClip? m_JumpSound;
    public float m_JumpVolume = 0.5f;
    public AudioClip? m_LandSound;
    public float m_LandVolume = 0.6f;
    /// <summary>Downward speed (units/s) a landing needs to be heard.</summary>
    public float m_LandSpeed = 9f;

    private AudioSource? m_JumpVoice, m_LandVoice;
    private bool m_WasGrounded = true;
    private float m_FallSpeed;

    protected override void Awake()
    {
        m_JumpVoice = Voice("Jump voice");
        m_LandVoice = Voice("Land voice");
    }

    private AudioSource Voice(string name)
    {
        AudioSource source = Runtime.CreateObject(name, Transform).AddComponent<AudioSource>();
        source.Loop = false;
        return source;
    }

    protected override void OnEnable() => m_CharacterController?.OnJump.AddListener(OnJump);
    protected override void OnDisable() => m_CharacterController?.OnJump.RemoveListener(OnJump);

    private void OnJump() => Play(m_JumpVoice, m_JumpSound, m_JumpVolume);

    protected override void FixedUpdate()
    {
        if (m_Collider == null) return;
        bool grounded = m_Collider.IsGrounded();
        if (grounded && !m_WasGrounded && m_FallSpeed >= m_LandSpeed) Play(m_LandVoice, m_LandSound, m_LandVolume);
        // the speed of the step before touching down; the landing step has already stopped the fall
        m_FallSpeed = MathF.Max(0f, -m_Collider.GetVelocity().y);
        m_WasGrounded = grounded;
    }

    private static void Play(AudioSource? voice, AudioClip? clip, float volume)
    {
        if (voice == null || clip == null || !SoundSetting.IsOn(voice.Runtime)) return;
        voice.Clip = clip;
        voice.Volume = volume;
        voice.Enabled = true;
        voice.Play();
    }
}
