using Parkour.Engine.Core;

namespace Parkour.Engine.Audio;

/// <summary>Where sound goes: the desktop's sound device, or nowhere.</summary>
public interface IAudioOutput
{
    /// <summary>False when no sound device could be opened; the game then runs silent.</summary>
    bool Available { get; }

    /// <summary>Every sound file (WAV or OGG) in a content folder ("Music"), in name order.</summary>
    IReadOnlyList<AudioClip> LoadClips(string folder);

    /// <summary>Brings what is heard in line with the scene's audio sources; called once per frame.</summary>
    void Update(Runtime runtime);
}

/// <summary>
/// The headless output: plays nothing, but lists clips from the content folder so that music pickers work the
/// same with and without a sound device.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private static readonly string[] s_Extensions = { ".wav", ".ogg" };
    private readonly string? m_ContentRoot;

    public SilentAudioOutput(string? contentRoot = null) { m_ContentRoot = contentRoot; }

    public bool Available => false;

    public IReadOnlyList<AudioClip> LoadClips(string folder) => ListClips(m_ContentRoot, folder);

    public void Update(Runtime runtime) { }

    /// <summary>The clips in a folder under a content root; none when the root or folder does not exist.</summary>
    public static IReadOnlyList<AudioClip> ListClips(string? contentRoot, string folder)
    {
        if (contentRoot == null) return Array.Empty<AudioClip>();
        string dir = Path.Combine(contentRoot, folder);
        if (!Directory.Exists(dir)) return Array.Empty<AudioClip>();
        return Directory.EnumerateFiles(dir)
            .Where(f => s_Extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => new AudioClip(Path.GetRelativePath(contentRoot, f).Replace('\\', '/')))
            .ToArray();
    }
}
