using Parkour.Engine.Numerics;

namespace Parkour.Engine.Animation;

/// <summary>What one curve of a clip drives on its object: a local position, rotation (degrees) or scale axis.</summary>
public enum AnimatedChannel { PositionX, PositionY, PositionZ, RotationX, RotationY, RotationZ, ScaleX, ScaleY, ScaleZ }

/// <summary>One keyframed curve of a clip for the object at <see cref="Path"/> (relative to the animated object; "" is itself).</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedChannel channel, Curve curve)
    {
        Path = path;
        Channel = channel;
        Curve = curve;
    }

    public string Path { get; }
    public AnimatedChannel Channel { get; }
    public Curve Curve { get; }
}

/// <summary>A flip-book for the sprite of the object at <see cref="Path"/>: texture paths shown at a fixed rate.</summary>
public sealed class SpriteFrameTrack
{
    public SpriteFrameTrack(string path, float framesPerSecond, string[] frames)
    {
        Path = path;
        FramesPerSecond = framesPerSecond;
        Frames = frames;
    }

    public string Path { get; }
    public float FramesPerSecond { get; }
    public IReadOnlyList<string> Frames { get; }

    public string FrameAt(float time, bool loop)
    {
        int i = (int)MathF.Floor(time * FramesPerSecond);
        int n = Frames.Count;
        i = loop ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);
        return Frames[i];
    }
}

/// <summary>
/// A named animation: keyframed curves for the object and its children by path, and sprite flip-books.
/// Immutable once made, so one clip can serve every object built from the same template.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, AnimationTrack[] tracks, SpriteFrameTrack[]? spriteTracks = null)
    {
        Name = name;
        Loop = loop;
        Tracks = tracks;
        SpriteTracks = spriteTracks ?? [];
        if (length <= 0f)
        {
            foreach (AnimationTrack t in tracks)
                if (t.Curve.length > 0) length = MathF.Max(length, t.Curve.keys[^1].time);
            foreach (SpriteFrameTrack s in SpriteTracks)
                if (s.FramesPerSecond > 0f) length = MathF.Max(length, s.Frames.Count / s.FramesPerSecond);
        }
        Length = length;
    }

    public string Name { get; }
    /// <summary>Seconds from start to end; a looping clip wraps here.</summary>
    public float Length { get; }
    /// <summary>How it plays when asked by name alone: round and round, or once and hold the last pose.</summary>
    public bool Loop { get; }
    public IReadOnlyList<AnimationTrack> Tracks { get; }
    public IReadOnlyList<SpriteFrameTrack> SpriteTracks { get; }
}
