using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Audio;

/// <summary>A sound file under content/ ("Music/Theme.ogg"), by path.</summary>
public sealed record AudioClip(string Path)
{
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);
}

/// <summary>
/// Plays one clip at a volume. It only holds what should be heard; the audio output reads every source each
/// frame and makes it so. A disabled source (sound switched off) is silent but keeps its playing state, so
/// switching sound back on resumes it.
/// </summary>
public sealed class AudioSource : Component
{
    private float m_Volume = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => m_Volume;
        set => m_Volume = float.IsNaN(value) ? 0f : GameMath.Clamp01(value);
    }

    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; }

    /// <summary>Asked to play and not stopped since.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Grows each time Play is called, so the output can restart a clip that is played again.</summary>
    public int PlayCount { get; private set; }

    /// <summary>True when the output could not play the clip (missing or unreadable file).</summary>
    public bool ClipFailed { get; set; }

    /// <summary>Whether it can be heard now: playing, enabled and on an active object.</summary>
    public bool IsAudible => IsPlaying && IsActiveAndEnabled && Clip != null;

    protected internal override void Awake()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Called by the output when a one-shot clip has played to its end.</summary>
    public void MarkFinished() => IsPlaying = false;
}
