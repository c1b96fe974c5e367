using Parkour.Engine.Audio;

namespace Parkour.Game.Presentation;

/// <summary>
/// What a runner's ability module sounds like: a clip when it takes over (held in a loop for as long as it runs,
/// when it is a loop), and optionally one when it gives way (climbing out of water).
/// </summary>
public sealed class AbilitySound
{
    public string m_Module = "";
    public AudioClip? m_Clip;
    public float m_Volume = 0.5f;
    public bool m_Loop;
    public AudioClip? m_EndClip;
    public float m_EndVolume = 0.5f;
}
