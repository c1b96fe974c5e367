using Parkour.Engine;
using Parkour.Game.Collision;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Presentation;

/// <summary>
/// The runner's own sounds: a hop when it jumps, a thud when it lands from a fall fast enough to feel, and the
/// player's abilities as they take over (a dash, a ledge grab), a loop for those that last (the jetpack firing,
/// the zipline ride) stopped when they end. Race bots keep their abilities quiet: only the player's are heard.
/// </summary>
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
    public AbilityModuleManager? m_AbilityManager;
    public AbilitySound[] m_AbilitySounds = [];

    private AudioSource? m_JumpVoice, m_LandVoice, m_AbilityVoice, m_LoopVoice;
    private AbilitySound? m_Running;
    private string m_RunningModule = "";
    private bool m_WasGrounded = true;
    private float m_FallSpeed;

    protected override void Awake()
    {
        m_JumpVoice = Voice("Jump voice");
        m_LandVoice = Voice("Land voice");
        m_AbilityVoice = Voice("Ability voice");
        m_LoopVoice = Voice("Ability loop");
        m_LoopVoice.Loop = true;
    }

    private AudioSource Voice(string name)
    {
        AudioSource source = Runtime.CreateObject(name, Transform).AddComponent<AudioSource>();
        source.Loop = false;
        return source;
    }

    protected override void OnEnable() => m_CharacterController?.OnJump.AddListener(OnJump);
    protected override void OnDisable()
    {
        m_CharacterController?.OnJump.RemoveListener(OnJump);
        // a runner switched off mid-flight leaves no jetpack roaring
        m_LoopVoice?.Stop();
        m_Running = null;
        m_RunningModule = "";
    }

    private void OnJump() => Play(m_JumpVoice, m_JumpSound, m_JumpVolume);

    protected override void FixedUpdate()
    {
        HearAbility();
        if (m_Collider == null) return;
        bool grounded = m_Collider.IsGrounded();
        if (grounded && !m_WasGrounded && m_FallSpeed >= m_LandSpeed) Play(m_LandVoice, m_LandSound, m_LandVolume);
        // the speed of the step before touching down; the landing step has already stopped the fall
        m_FallSpeed = MathF.Max(0f, -m_Collider.GetVelocity().y);
        m_WasGrounded = grounded;
    }

    protected override void Update()
    {
        // A paused game holds its breath: a lasting sound waits with it.
        if (m_LoopVoice != null && m_LoopVoice.IsPlaying) m_LoopVoice.Enabled = SoundSetting.IsOn && Clock.TimeScale > 0f;
    }

    private void HearAbility()
    {
        AbilityModule? module = m_AbilityManager?.GetCurrentModule();
        string name = module?.m_ModuleName ?? "";
        if (name == m_RunningModule) return;
        AbilitySound? ended = m_Running;
        m_RunningModule = name;
        m_Running = Find(name);
        if (ended != null && ended.m_Loop) m_LoopVoice?.Stop();
        if (PlayerLookup.IsBot(GameObject)) return;
        if (ended != null) Play(m_AbilityVoice, ended.m_EndClip, ended.m_EndVolume);
        if (m_Running != null) Play(m_Running.m_Loop ? m_LoopVoice : m_AbilityVoice, m_Running.m_Clip, m_Running.m_Volume);
    }

    private AbilitySound? Find(string a_Module)
    {
        if (a_Module.Length == 0) return null;
        foreach (AbilitySound sound in m_AbilitySounds)
            if (sound.m_Module == a_Module) return sound;
        return null;
    }

    private static void Play(AudioSource? voice, AudioClip? clip, float volume)
    {
        if (voice == null || clip == null || !SoundSetting.IsOn) return;
        voice.Clip = clip;
        voice.Volume = volume;
        voice.Enabled = true;
        voice.Play();
    }
}
