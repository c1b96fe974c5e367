using Parkour.Engine.Audio;
using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Presentation;

/// <summary>
/// The player's abilities as they take over (a dash, a ledge grab), a loop for those that last (the jetpack
/// firing, the zipline ride) held while they run and stopped when they end or the game pauses. Race bots keep
/// their abilities quiet: only the player's are heard.
/// </summary>
public sealed class AbilitySounds : Component
{
    public AbilityModuleManager? m_AbilityManager;
    public AbilitySound[] m_Sounds = [];

    private AudioSource? m_Voice, m_LoopVoice;
    private AbilitySound? m_Running;
    private string m_RunningModule = "";

    protected override void Awake()
    {
        m_Voice = Runtime.CreateObject("Ability voice", Transform).AddComponent<AudioSource>();
        m_Voice.Loop = false;
        m_LoopVoice = Runtime.CreateObject("Ability loop", Transform).AddComponent<AudioSource>();
        m_LoopVoice.Loop = true;
    }

    protected override void OnDisable()
    {
        // a runner switched off mid-flight leaves no jetpack roaring
        m_LoopVoice?.Stop();
        m_Running = null;
        m_RunningModule = "";
    }

    // Asked each step: a module that takes over is heard in the step it starts.
    protected override void FixedUpdate()
    {
        string name = m_AbilityManager?.GetCurrentModule()?.m_ModuleName ?? "";
        if (name == m_RunningModule) return;
        AbilitySound? ended = m_Running;
        m_RunningModule = name;
        m_Running = Find(name);
        if (ended != null && ended.m_Loop) m_LoopVoice?.Stop();
        if (PlayerLookup.IsBot(GameObject)) return;
        if (ended != null) Play(m_Voice, ended.m_EndClip, ended.m_EndVolume);
        if (m_Running != null) Play(m_Running.m_Loop ? m_LoopVoice : m_Voice, m_Running.m_Clip, m_Running.m_Volume);
    }

    protected override void Update()
    {
        // A paused game holds its breath: a lasting sound waits with it.
        if (m_LoopVoice != null && m_LoopVoice.IsPlaying) m_LoopVoice.Enabled = SoundSetting.IsOn(Runtime) && Clock.TimeScale > 0f;
    }

    private AbilitySound? Find(string a_Module)
    {
        if (a_Module.Length == 0) return null;
        foreach (AbilitySound sound in m_Sounds)
            if (sound.m_Module == a_Module) return sound;
        return null;
    }

    private void Play(AudioSource? voice, AudioClip? clip, float volume)
    {
        if (voice == null || clip == null || !SoundSetting.IsOn(Runtime)) return;
        voice.Clip = clip;
        voice.Volume = volume;
        voice.Enabled = true;
        voice.Play();
    }
}
