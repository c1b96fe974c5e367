namespace Parkour.Game.GameFlow.Replays;

/// <summary>
/// What the player held in each frame of an attempt: the real seconds the frame covered, the real-time clock when
/// it began, which controls of the binding table were held and where the pad's sticks stood. Played back frame for
/// frame, it gives the same run again, because the game is the same for the same input.
/// </summary>
public sealed class InputTape
{
    /// <summary>Thirty minutes at 60 frames a second: an attempt longer than that keeps no replay.</summary>
    public const int MaximumFrames = 30 * 60 * 60;

    /// <summary>Controls a tape can name: one bit each in a frame.</summary>
    public const int MaximumControls = 64;

    /// <summary>The pad axes a frame keeps (both sticks and both triggers).</summary>
    public const int PadAxes = 6;

    private TapeFrame[] m_Frames;

    /// <param name="controls">The binding table's control names, in the order of the held bits.</param>
    public InputTape(IReadOnlyList<string> controls, int capacity = 60 * 60 * 5)
    {
        if (controls.Count > MaximumControls) throw new ArgumentException($"a tape keeps at most {MaximumControls} controls", nameof(controls));
        Controls = controls;
        m_Frames = new TapeFrame[Math.Clamp(capacity, 1, MaximumFrames)];
    }

    public IReadOnlyList<string> Controls { get; }

    /// <summary>What was held in the frame before the first one: a control held then was not pressed at the start.</summary>
    public TapeFrame Before { get; set; }

    public int Count { get; private set; }

    /// <summary>True once a frame did not fit: the attempt is too long to keep.</summary>
    public bool Overflowed { get; private set; }

    public ref readonly TapeFrame this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref m_Frames[index];
        }
    }

    public void Add(in TapeFrame frame)
    {
        if (Count >= MaximumFrames)
        {
            Overflowed = true;
            return;
        }
        // Grows by doubling: a long attempt allocates a few times, never per frame.
        if (Count == m_Frames.Length) Array.Resize(ref m_Frames, Math.Min(MaximumFrames, m_Frames.Length * 2));
        m_Frames[Count++] = frame;
    }

    /// <summary>A tape of the frames so far that later frames added here do not change.</summary>
    public InputTape Copy()
    {
        var copy = new InputTape(Controls, Math.Max(1, Count)) { Before = Before };
        for (int i = 0; i < Count; i++) copy.Add(m_Frames[i]);
        copy.Overflowed = Overflowed;
        return copy;
    }

    /// <summary>The real-time seconds the whole tape covers.</summary>
    public float Seconds
    {
        get
        {
            double s = 0;
            for (int i = 0; i < Count; i++) s += m_Frames[i].Delta;
            return (float)s;
        }
    }
}

/// <summary>One frame of a tape. The pad axes are kept inline so a frame is one plain value.</summary>
public struct TapeFrame : IEquatable<TapeFrame>
{
    public float Delta;
    public float RealTime;
    public ulong Held;
    public PadAxisValues Pad;

    public readonly bool IsHeld(int control) => (Held & (1UL << control)) != 0;

    public readonly bool Equals(TapeFrame other)
    {
        if (Delta != other.Delta || RealTime != other.RealTime || Held != other.Held) return false;
        for (int a = 0; a < InputTape.PadAxes; a++)
            if (Pad[a] != other.Pad[a]) return false;
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is TapeFrame other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Delta, RealTime, Held);
}

[System.Runtime.CompilerServices.InlineArray(InputTape.PadAxes)]
public struct PadAxisValues
{
    private float m_First;
}
