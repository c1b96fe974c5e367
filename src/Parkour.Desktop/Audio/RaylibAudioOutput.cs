using Parkour.Desktop.Hosting;
using Parkour.Engine.Audio;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Scene;
using Raylib_cs;

namespace Parkour.Desktop.Audio;

/// <summary>
/// Plays the scene's audio sources through the sound device as streams. Without a device it stays silent
/// after one info line; a clip that cannot be loaded is reported once and that source stays silent. While the
/// device is still opening nothing plays: a source that is playing by then starts when the device is there.
/// Each source is heard at its own volume times the player's music or effects volume.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private sealed class Stream
    {
        /// <summary>
        /// A field, not a property: Music is a struct, and Sync writes its Looping flag in place.
        /// </summary>
        public Music Music;
        /// <summary>
        /// The source's play count last acted on; a different count on the source means a new start
        /// is due.
        /// </summary>
        public int PlayCount;
        public bool Started;
        public bool Paused;
    }

    private readonly string? m_ContentRoot;
    private readonly Logger m_Log;
    private readonly SoundDevice m_Device;
    private bool m_DeviceSettled;
    private readonly Dictionary<AudioSource, Stream> m_Streams = new();
    /// <summary>
    /// Clip paths already logged, so two sources sharing a missing clip give one error line.
    /// </summary>
    private readonly HashSet<string> m_Reported = new();
    private readonly List<AudioSource> m_Gone = new();
    private readonly List<AudioSource> m_Quiet = new();

    public RaylibAudioOutput(string? contentRoot, Logger log, SoundDevice device)
    {
        m_ContentRoot = contentRoot;
        m_Log = log;
        m_Device = device;
    }

    public bool Available => m_Device.Ready;

    /// <summary>The player's settings whose volumes apply; none: every source at its own volume.</summary>
    public Parkour.Game.Settings.SettingsStore? Settings { get; set; }

    public IReadOnlyList<AudioClip> LoadClips(string folder) => SilentAudioOutput.ListClips(m_ContentRoot, folder);

    public void Update(Runtime runtime)
    {
        if (!m_DeviceSettled)
        {
            // The flag stays false here, so the next call asks again.
            if (!m_Device.Settled) return;
            m_DeviceSettled = true;
            if (!Available) m_Log.Info("No sound device; the game runs silent");
        }
        if (!Available) return;
        ComponentRegistry<AudioSource> live = runtime.Registry<AudioSource>();
        foreach (AudioSource src in live) Sync(src);
        // A stream whose source was switched off or deactivated still has to be paused or stopped.
        m_Quiet.Clear();
        foreach (AudioSource src in m_Streams.Keys)
            if (src.IsAlive() && !live.Contains(src)) m_Quiet.Add(src);
        foreach (AudioSource src in m_Quiet) Sync(src);
        m_Gone.Clear();
        foreach (AudioSource src in m_Streams.Keys)
            if (!src.IsAlive()) m_Gone.Add(src);
        foreach (AudioSource src in m_Gone)
        {
            Raylib.UnloadMusicStream(m_Streams[src].Music);
            m_Streams.Remove(src);
        }
    }

    private void Sync(AudioSource src)
    {
        if (src.Clip == null || src.ClipFailed) return;
        if (!m_Streams.TryGetValue(src, out Stream? s))
        {
            if (!src.IsPlaying) return;
            string? file = GameContent.Resolve(m_ContentRoot, src.Clip.Path);
            Music music = file != null && File.Exists(file) ? Raylib.LoadMusicStream(file) : default;
            if (!Raylib.IsMusicValid(music))
            {
                src.ClipFailed = true;
                if (m_Reported.Add(src.Clip.Path)) m_Log.Error($"Audio clip '{src.Clip.Path}' not found; it stays silent");
                return;
            }
            s = new Stream { Music = music, PlayCount = src.PlayCount - 1 };
            m_Streams[src] = s;
        }
        s.Music.Looping = src.Loop;
        if (!src.IsPlaying)
        {
            if (s.Started) Raylib.StopMusicStream(s.Music);
            s.Started = false;
            return;
        }
        if (s.PlayCount != src.PlayCount)
        {
            s.PlayCount = src.PlayCount;
            Raylib.StopMusicStream(s.Music);
            Raylib.PlayMusicStream(s.Music);
            s.Started = true;
            s.Paused = false;
        }
        bool audible = src.IsAudible;
        if (!audible && !s.Paused) { Raylib.PauseMusicStream(s.Music); s.Paused = true; }
        else if (audible && s.Paused) { Raylib.ResumeMusicStream(s.Music); s.Paused = false; }
        float gain = Settings != null ? Parkour.Game.Settings.VolumeMix.GainOf(Settings.Current, src.Clip) : 1f;
        Raylib.SetMusicVolume(s.Music, src.Volume * gain);
        Raylib.UpdateMusicStream(s.Music);
        if (!src.Loop && s.Started && !s.Paused && !Raylib.IsMusicStreamPlaying(s.Music))
        {
            s.Started = false;
            src.MarkFinished();
        }
    }

    public void Dispose()
    {
        foreach (Stream s in m_Streams.Values) Raylib.UnloadMusicStream(s.Music);
        m_Streams.Clear();
    }
}
