using Parkour.Engine;

namespace Parkour.Game.Presentation;

/// <summary>
/// Menu and level music: one track picked at random from the content folder "Music", looped at a steady
/// volume, heard only while the sound setting is on. With no tracks it stays silent and says so once.
/// </summary>
public sealed class AudioManager : Component
{
    public const string MusicFolder = "Music";
    public const float MusicVolume = 0.7f;
    public const string NoMusic = "No music tracks in 'Music'; playing none";

    public AudioClip[] musics = [];
    public AudioSource? audioSource;

    // Its own numbers: which track plays must not shift the game's random sequence.
    private readonly Random m_Random = new();

    protected override void Start()
    {
        musics = Runtime.Audio.LoadClips(MusicFolder).ToArray();
        audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        if (musics.Length == 0)
        {
            Log.Info(NoMusic);
            return;
        }
        audioSource.Clip = musics[m_Random.Next(musics.Length)];
        audioSource.Loop = true;
        audioSource.Volume = MusicVolume;
        audioSource.Play();
        audioSource.Enabled = SoundSetting.IsOn(Runtime);
    }
}
