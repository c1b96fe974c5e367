using Parkour.Engine.Audio;
using Parkour.Engine.Core;
using Parkour.Engine.Scene;

namespace Parkour.Game.Presentation;

/// <summary>
/// Menu and level music: a level plays its world's track from the content folder "Music" (a file named after the
/// world, "W2-....wav" for the levels "W2L1" to "W2L6"), another scene or a world without one of its own a track
/// picked at random; looped at a steady volume, heard only while the sound setting is on. With no tracks it stays
/// silent and says so once.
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
        AudioClip[] choice = WorldTracks(musics, Runtime.Scenes.ActiveSceneName);
        audioSource.Clip = choice[m_Random.Next(choice.Length)];
        audioSource.Loop = true;
        audioSource.Volume = MusicVolume;
        audioSource.Play();
        audioSource.Enabled = SoundSetting.IsOn(Runtime);
    }

    /// <summary>The tracks of the scene's world ("W3" of "W3L2"); all of them when the world has none.</summary>
    public static AudioClip[] WorldTracks(AudioClip[] a_Tracks, string a_Scene)
    {
        int levelMark = a_Scene.IndexOf('L', 1);
        if (a_Scene.Length < 2 || a_Scene[0] != 'W' || levelMark < 2) return a_Tracks;
        string prefix = a_Scene[..levelMark] + "-";
        AudioClip[] own = a_Tracks.Where(t => Path.GetFileName(t.Path).StartsWith(prefix, StringComparison.Ordinal)).ToArray();
        return own.Length > 0 ? own : a_Tracks;
    }
}
