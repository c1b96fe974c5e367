using System.Runtime.InteropServices;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Animation;

/// <summary>When an animation player moves its clip on by itself.</summary>
public enum AnimationUpdateMode { Frame, FixedStep, Manual }

/// <summary>
/// Plays named clips on its object and the children the clips name by path: looped or once, moved on each
/// frame, each physics step, or only when its owner calls <see cref="Step"/>. A channel that the playing clip
/// leaves out, on an object some clip has moved, returns to that object's first pose, so one clip's bend
/// never lingers in the next. With a blend time the pose eases from where it was into the new clip.
/// </summary>
public sealed class AnimationPlayer : Component
{
    public AnimationClip[] m_Clips = [];
    /// <summary>Played when the player starts, if set.</summary>
    public string m_DefaultClip = "";
    public AnimationUpdateMode m_UpdateMode = AnimationUpdateMode.Frame;
    /// <summary>Clip seconds per second of game time.</summary>
    public float m_Speed = 1f;
    /// <summary>Seconds to ease from the pose before a <see cref="Play(string)"/> into the new clip.</summary>
    public float m_BlendTime;

    private sealed class Target
    {
        public Transform Transform = null!;
        public Vec3 RestPosition, RestEuler, RestScale;
        public Vec3 FromPosition, FromScale;
        public Quat FromRotation;
        public bool Moves, Turns, Scales;
        // the pose being built this sample
        public Vec3 Position, Euler, Scale;
        // The turn this player last gave the object, and the object's version just after: while both hold, the
        // object still has exactly that turn and the same angles need no new rotation.
        public Vec3 SetEuler;
        public bool HasSetEuler;
        public int VersionAfterSet;
    }

    // A clip's curves with the objects they pose, in the clip's order, read straight from arrays each sample.
    private struct BoundTrack
    {
        public Target? Target; // null when the clip's path finds no object
        public AnimatedChannel Channel;
        public Curve Curve;
    }

    private sealed class BoundClip
    {
        public BoundTrack[] Tracks = [];
        public SpriteFrameTrack[] SpriteTracks = [];
        public SpriteRenderer?[] Sprites = [];
    }

    private readonly List<Target> m_Targets = new();
    private readonly Dictionary<Transform, int> m_TargetIndex = new();
    private readonly Dictionary<AnimationClip, BoundClip> m_Bound = new();

    private AnimationClip? m_Current;
    private BoundClip? m_CurrentBound;
    private bool m_Loop;
    private float m_Time;
    private float m_BlendElapsed;
    private float m_BlendLength;

    public AnimationClip? CurrentClip => m_Current;
    public string CurrentClipName => m_Current?.Name ?? "";
    /// <summary>Seconds into the current clip.</summary>
    public float Time => m_Time;
    /// <summary>True while a clip runs; a clip played once stops at its end and holds its last pose.</summary>
    public bool IsPlaying { get; private set; }
    public bool IsLooping => m_Loop;

    public bool HasClip(string name) => Find(name) != null;

    public AnimationClip? Find(string name)
    {
        foreach (AnimationClip c in m_Clips)
            if (c != null && c.Name == name) return c;
        return null;
    }

    protected internal override void Start()
    {
        if (m_Current == null && m_DefaultClip.Length > 0 && !Play(m_DefaultClip))
            Log.Error($"Animation '{m_DefaultClip}' not found on '{Name}'");
    }

    /// <summary>Starts a clip from its beginning, looped or not as the clip says. False when there is no clip of that name.</summary>
    public bool Play(string name)
    {
        AnimationClip? clip = Find(name);
        return clip != null && Play(clip, clip.Loop);
    }

    /// <summary>Starts a clip from its beginning in its own pose at once, with no cross-fade from the pose before.</summary>
    public bool PlayAtOnce(string name)
    {
        AnimationClip? clip = Find(name);
        return clip != null && Play(clip, clip.Loop, blend: false);
    }

    /// <summary>Starts a clip from its beginning, looped or played once as asked.</summary>
    public bool Play(string name, bool loop)
    {
        AnimationClip? clip = Find(name);
        return clip != null && Play(clip, loop);
    }

    public bool Play(AnimationClip clip, bool loop) => Play(clip, loop, blend: true);

    private bool Play(AnimationClip clip, bool loop, bool blend)
    {
        BoundClip bound = Bind(clip);
        blend = blend && m_BlendTime > 0f && m_Current != null;
        m_Current = clip;
        m_CurrentBound = bound;
        m_Loop = loop;
        m_Time = 0f;
        IsPlaying = true;
        m_BlendElapsed = 0f;
        m_BlendLength = blend ? m_BlendTime : 0f;
        if (blend)
            foreach (Target t in m_Targets)
            {
                t.FromPosition = t.Transform.LocalPosition;
                t.FromRotation = t.Transform.LocalRotation;
                t.FromScale = t.Transform.LocalScale;
            }
        Sample();
        return true;
    }

    /// <summary>Stops moving the clip on; the pose stays where it is.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Moves the current clip on by <paramref name="deltaTime"/> seconds (times the speed) and poses the objects.</summary>
    public void Step(float deltaTime)
    {
        if (m_Current == null || !IsPlaying) return;
        float dt = deltaTime * m_Speed;
        m_Time += dt;
        m_BlendElapsed += dt;
        float length = m_Current.Length;
        if (m_Loop)
        {
            if (length > 0f && m_Time >= length) m_Time = GameMath.Repeat(m_Time, length);
        }
        else if (m_Time >= length)
        {
            m_Time = length;
            IsPlaying = false;
        }
        Sample();
    }

    /// <summary>Jumps to a time in the current clip and poses the objects there.</summary>
    public void SetTime(float time)
    {
        if (m_Current == null) return;
        m_Time = m_Loop && m_Current.Length > 0f ? GameMath.Repeat(time, m_Current.Length) : GameMath.Clamp(time, 0f, m_Current.Length);
        Sample();
    }

    protected internal override void Update()
    {
        if (m_UpdateMode == AnimationUpdateMode.Frame) Step(Clock.DeltaTime);
    }

    protected internal override void FixedUpdate()
    {
        if (m_UpdateMode == AnimationUpdateMode.FixedStep) Step(Clock.FixedDeltaTime);
    }

    private void Sample()
    {
        BoundClip bound = m_CurrentBound!;
        Span<Target> targets = CollectionsMarshal.AsSpan(m_Targets);
        foreach (Target t in targets)
        {
            t.Position = t.RestPosition;
            t.Euler = t.RestEuler;
            t.Scale = t.RestScale;
        }
        float time = m_Time;
        foreach (ref readonly BoundTrack track in bound.Tracks.AsSpan())
        {
            Target? t = track.Target;
            if (t == null) continue;
            float v = track.Curve.Evaluate(time);
            switch (track.Channel)
            {
                case AnimatedChannel.PositionX: t.Position.x = v; break;
                case AnimatedChannel.PositionY: t.Position.y = v; break;
                case AnimatedChannel.PositionZ: t.Position.z = v; break;
                case AnimatedChannel.RotationX: t.Euler.x = v; break;
                case AnimatedChannel.RotationY: t.Euler.y = v; break;
                case AnimatedChannel.RotationZ: t.Euler.z = v; break;
                case AnimatedChannel.ScaleX: t.Scale.x = v; break;
                case AnimatedChannel.ScaleY: t.Scale.y = v; break;
                case AnimatedChannel.ScaleZ: t.Scale.z = v; break;
            }
        }
        float w = m_BlendLength > 0f && m_BlendElapsed < m_BlendLength ? m_BlendElapsed / m_BlendLength : 1f;
        foreach (Target t in targets)
        {
            Transform tr = t.Transform;
            if (!tr.IsAlive()) continue;
            if (w >= 1f)
            {
                if (t.Moves) tr.LocalPosition = t.Position;
                if (t.Turns && !StillTurned(t, tr))
                {
                    tr.LocalRotation = Quat.Euler(t.Euler);
                    t.SetEuler = t.Euler;
                    t.HasSetEuler = true;
                }
                if (t.Scales) tr.LocalScale = t.Scale;
            }
            else
            {
                if (t.Moves) tr.LocalPosition = Vec3.Lerp(t.FromPosition, t.Position, w);
                if (t.Turns) tr.LocalRotation = Quat.Slerp(t.FromRotation, Quat.Euler(t.Euler), w);
                if (t.Scales) tr.LocalScale = Vec3.Lerp(t.FromScale, t.Scale, w);
                t.HasSetEuler = false;
            }
            t.VersionAfterSet = tr.Version;
        }
        SpriteFrameTrack[] sprites = bound.SpriteTracks;
        for (int i = 0; i < sprites.Length; i++)
        {
            SpriteRenderer? r = bound.Sprites[i];
            if (r != null && sprites[i].Frames.Count > 0) r.Sprite = sprites[i].FrameAt(time, m_Loop);
        }
    }

    // Finds the clip's objects once; the first clip to touch an object records the pose it returns to.
    private BoundClip Bind(AnimationClip clip)
    {
        if (m_Bound.TryGetValue(clip, out BoundClip? bound)) return bound;
        bound = new BoundClip
        {
            Tracks = new BoundTrack[clip.Tracks.Count],
            SpriteTracks = clip.SpriteTracks.ToArray(),
            Sprites = new SpriteRenderer?[clip.SpriteTracks.Count],
        };
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            AnimationTrack track = clip.Tracks[i];
            bound.Tracks[i] = new BoundTrack { Channel = track.Channel, Curve = track.Curve };
            Transform? tr = FindPath(track.Path);
            if (tr == null)
            {
                Log.Error($"Animation '{clip.Name}' on '{Name}': no object '{track.Path}'");
                continue;
            }
            Target t = m_Targets[TargetFor(tr)];
            switch (track.Channel)
            {
                case AnimatedChannel.PositionX or AnimatedChannel.PositionY or AnimatedChannel.PositionZ: t.Moves = true; break;
                case AnimatedChannel.RotationX or AnimatedChannel.RotationY or AnimatedChannel.RotationZ: t.Turns = true; break;
                default: t.Scales = true; break;
            }
            bound.Tracks[i].Target = t;
        }
        for (int i = 0; i < clip.SpriteTracks.Count; i++)
        {
            SpriteFrameTrack track = clip.SpriteTracks[i];
            SpriteRenderer? r = FindPath(track.Path)?.GameObject.GetComponent<SpriteRenderer>();
            if (r == null) Log.Error($"Animation '{clip.Name}' on '{Name}': no sprite at '{track.Path}'");
            bound.Sprites[i] = r;
        }
        m_Bound[clip] = bound;
        return bound;
    }

    private int TargetFor(Transform tr)
    {
        if (m_TargetIndex.TryGetValue(tr, out int i)) return i;
        Vec3 euler = tr.LocalEulerAngles;
        var t = new Target
        {
            Transform = tr,
            RestPosition = tr.LocalPosition,
            RestEuler = new Vec3(Signed(euler.x), Signed(euler.y), Signed(euler.z)),
            RestScale = tr.LocalScale,
            FromPosition = tr.LocalPosition,
            FromRotation = tr.LocalRotation,
            FromScale = tr.LocalScale,
        };
        m_Targets.Add(t);
        m_TargetIndex[tr] = m_Targets.Count - 1;
        return m_Targets.Count - 1;
    }

    // Setting the same turn again would store the same rotation; only colliders below would hear of it.
    private static bool StillTurned(Target t, Transform tr)
        => t.HasSetEuler && tr.Version == t.VersionAfterSet && tr.CollidersBelow == 0
        && BitExact.Same(t.Euler, t.SetEuler);

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private Transform? FindPath(string path)
    {
        Transform? t = Transform;
        if (path.Length == 0 || path == ".") return t;
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }
}
