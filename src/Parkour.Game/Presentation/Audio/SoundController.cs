using System.Collections;
using Parkour.Engine.Audio;
using Parkour.Engine.Scene;

namespace Parkour.Game.Presentation;

/// <summary>
/// A scene's own music: one of its tracks picked at random, faded in from silence by a fixed step each frame
/// up to 0.65. It follows the sound setting; with no tracks it stays silent and says so once.
/// </summary>
public sealed class SoundController : Component
{
    public const float TargetVolume = 0.65f;
    public const string NoMusic = "Scene music has no tracks; playing none";

    public AudioSource? manager;
    public AudioClip[] musics = [];
    /// <summary>Volume added each frame while fading in.</summary>
    public float m_FadeStep = 0.0001f;

    private readonly Random m_Random = new();

    protected override void Start()
    {
        manager ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        if (musics.Length == 0)
        {
            Log.Info(NoMusic);
            return;
        }
        manager.Clip = musics[m_Random.Next(musics.Length)];
        manager.Loop = true;
        manager.Volume = 0f;
        manager.Play();
        manager.Enabled = SoundSetting.IsOn(Runtime);
        StartCoroutine(FadeIn());
    }

    private IEnumerator FadeIn()
    {
        while (manager != null && manager.Volume < TargetVolume)
        {
            manager.Volume += m_FadeStep;
            yield return null;
        }
    }
}
