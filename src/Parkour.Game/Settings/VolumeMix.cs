using Parkour.Engine.Audio;
using Parkour.Game.Presentation;

namespace Parkour.Game.Settings;

/// <summary>The player's two volumes: music for the tracks of the music folder, effects for every other sound.</summary>
public static class VolumeMix
{
    public static bool IsMusic(AudioClip clip) => clip.Path.StartsWith(AudioManager.MusicFolder + "/", StringComparison.Ordinal);

    /// <summary>What a source's own volume is multiplied by, 0…1.</summary>
    public static float GainOf(PlayerSettings s, AudioClip clip)
        => (IsMusic(clip) ? s.MusicVolume : s.EffectsVolume) / (float)PlayerSettings.MaximumVolume;
}
