using Parkour.Engine.Audio;
using Parkour.Engine.Core;
using Parkour.Engine.Platform;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;

namespace Parkour.Game.Presentation;

/// <summary>
/// The game's effect sounds: a star, a death, a checkpoint, the finish (whatever the run events name) and
/// every button click, played on a few voices of its own so quick sounds overlap. Lives with the game
/// controller for the whole run; nothing plays while the sound setting is off.
/// </summary>
public sealed class GameSounds : Component
{
    public SoundCue[] m_Cues = [];
    public AudioClip? m_ClickSound;
    public float m_ClickVolume = 0.6f;
    public int m_Voices = 4;

    private AudioSource[] m_Sources = [];
    private int m_Next;
    private Runtime? m_Heard;

    protected override void Awake()
    {
        m_Sources = new AudioSource[Math.Max(1, m_Voices)];
        for (int i = 0; i < m_Sources.Length; i++)
        {
            AudioSource source = Runtime.CreateObject("Voice " + (i + 1), Transform).AddComponent<AudioSource>();
            source.Loop = false;
            m_Sources[i] = source;
        }
    }

    protected override void OnEnable()
    {
        m_Heard = Runtime;
        m_Heard.Reports.Raised += OnRunEvent;
        m_Heard.ButtonClicked += OnClick;
    }

    protected override void OnDisable() => StopListening();
    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (m_Heard == null) return;
        m_Heard.Reports.Raised -= OnRunEvent;
        m_Heard.ButtonClicked -= OnClick;
        m_Heard = null;
    }

    private void OnRunEvent(RunEvent e)
    {
        foreach (SoundCue cue in m_Cues)
            if (cue.m_Event == e.Kind && cue.m_Clip != null) Play(cue.m_Clip, cue.m_Volume);
    }

    private void OnClick(UIButton button)
    {
        if (m_ClickSound != null) Play(m_ClickSound, m_ClickVolume);
    }

    /// <summary>Plays a clip once on the next voice; the oldest sound gives way when all are busy.</summary>
    public void Play(AudioClip clip, float volume)
    {
        if (!SoundSetting.IsOn(Runtime) || m_Sources.Length == 0) return;
        AudioSource voice = m_Sources[m_Next];
        m_Next = (m_Next + 1) % m_Sources.Length;
        voice.Clip = clip;
        voice.Volume = volume;
        voice.Enabled = true;
        voice.Play();
    }
}
