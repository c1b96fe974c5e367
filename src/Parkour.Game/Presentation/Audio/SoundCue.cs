using Parkour.Engine.Audio;

namespace Parkour.Game.Presentation;

/// <summary>A sound answering one kind of run event ("star", "death", "finish", ...).</summary>
public sealed class SoundCue
{
    public string m_Event = "";
    public AudioClip? m_Clip;
    public float m_Volume = 0.8f;
}
