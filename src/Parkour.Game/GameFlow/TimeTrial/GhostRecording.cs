using System.Text;
using Parkour.Engine.Numerics;

namespace Parkour.Game.GameFlow.TimeTrial;

/// <summary>
/// A run's poses, one per physics step from the level start, with the time it finished in. Room for the
/// longest run is taken up front so recording a step allocates nothing. Saved as a small versioned binary
/// file that carries its own checksum, so a torn or damaged file is refused, never half played.
/// </summary>
public sealed class GhostRecording
{
    /// <summary>Ten minutes of 50 steps a second: a run longer than that keeps no ghost.</summary>
    public const int MaximumSteps = 30000;
    public const int MaximumStates = 256;
    /// <summary>Version 2 names the level the run was made in; version 1 files (no name) still load.</summary>
    public const ushort Version = 2;
    public const int MaximumLevelNameLength = 256;
    private const uint Magic = 0x48474B50; // "PKGH"
    private const int BytesPerPose = 3 * sizeof(float) + 1 + sizeof(byte);

    /// <summary>A header, the state names and every pose, well within this.</summary>
    public const int MaximumFileBytes = 64 * 1024 + MaximumSteps * BytesPerPose;

    private readonly float[] m_Positions;
    private readonly bool[] m_FacingLeft;
    private readonly byte[] m_States;
    private readonly List<string> m_StateNames = new();
    private readonly Dictionary<string, byte> m_StateIndex = new(StringComparer.Ordinal);

    public GhostRecording() : this(MaximumSteps) { }

    private GhostRecording(int capacity)
    {
        m_Positions = new float[capacity * 3];
        m_FacingLeft = new bool[capacity];
        m_States = new byte[capacity];
    }

    public int Count { get; private set; }

    /// <summary>The finish time in hundredths of a second; 0 until the run finished.</summary>
    public int Centiseconds { get; set; }

    /// <summary>The level the run was made in; null in a file from before runs were named.</summary>
    public string? Level { get; set; }

    /// <summary>True once a pose did not fit: the run is too long (or too varied) to keep.</summary>
    public bool Overflowed { get; private set; }

    public void Add(in GhostPose pose)
    {
        if (Count >= m_FacingLeft.Length || !StateIndex(pose.State, out byte state))
        {
            Overflowed = true;
            return;
        }
        int i = Count * 3;
        m_Positions[i] = pose.Position.x;
        m_Positions[i + 1] = pose.Position.y;
        m_Positions[i + 2] = pose.Position.z;
        m_FacingLeft[Count] = pose.FacingLeft;
        m_States[Count] = state;
        Count++;
    }

    /// <summary>The pose of a step (1 is the first step of the run); past the end, the last one.</summary>
    public GhostPose PoseAt(int step)
    {
        int i = Math.Clamp(step - 1, 0, Count - 1);
        return new GhostPose(new Vec3(m_Positions[i * 3], m_Positions[i * 3 + 1], m_Positions[i * 3 + 2]),
            m_FacingLeft[i], m_StateNames[m_States[i]]);
    }

    private bool StateIndex(string name, out byte index)
    {
        if (m_StateIndex.TryGetValue(name, out index)) return true;
        if (m_StateNames.Count >= MaximumStates) return false;
        index = (byte)m_StateNames.Count;
        m_StateNames.Add(name);
        m_StateIndex[name] = index;
        return true;
    }

    public byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            // A run that names no level is written as version 1, which has no room for a name.
            w.Write(Level == null ? (ushort)1 : Version);
            if (Level != null) w.Write(Level);
            w.Write(Centiseconds);
            w.Write((ushort)m_StateNames.Count);
            foreach (string name in m_StateNames) w.Write(name);
            w.Write(Count);
            for (int i = 0; i < Count; i++)
            {
                w.Write(m_Positions[i * 3]);
                w.Write(m_Positions[i * 3 + 1]);
                w.Write(m_Positions[i * 3 + 2]);
                w.Write(m_FacingLeft[i]);
                w.Write(m_States[i]);
            }
        }
        uint sum = Checksum(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        buffer.Write(BitConverter.GetBytes(sum));
        return buffer.ToArray();
    }

    /// <summary>Reads a saved recording; null with the reason when it is not a whole, sound one.</summary>
    public static GhostRecording? Parse(byte[] bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length < 4 + 4 + 2 + 4 + 2 + 4 + 4 || bytes.Length > MaximumFileBytes)
        {
            problem = $"not a recording ({bytes.Length} bytes)";
            return null;
        }
        uint stored = BitConverter.ToUInt32(bytes, bytes.Length - 4);
        if (Checksum(bytes.AsSpan(0, bytes.Length - 4)) != stored)
        {
            problem = "truncated or damaged (checksum does not match)";
            return null;
        }
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length - 4), Encoding.UTF8);
            if (r.ReadUInt32() != Magic) { problem = "not a recording"; return null; }
            ushort version = r.ReadUInt16();
            if (version is < 1 or > Version) { problem = $"version {version}, not 1 to {Version}"; return null; }
            string? level = null;
            if (version >= 2)
            {
                level = r.ReadString();
                if (level.Length is 0 or > MaximumLevelNameLength) { problem = "no level named"; return null; }
            }
            int centiseconds = r.ReadInt32();
            int stateCount = r.ReadUInt16();
            if (stateCount > MaximumStates) { problem = "too many states"; return null; }
            var names = new string[stateCount];
            for (int i = 0; i < stateCount; i++) names[i] = r.ReadString();
            int count = r.ReadInt32();
            if (count < 1 || count > MaximumSteps || centiseconds <= 0 || stateCount == 0)
            {
                problem = $"{count} steps, {centiseconds} hundredths: not a finished run";
                return null;
            }
            if (r.BaseStream.Length - r.BaseStream.Position != (long)count * BytesPerPose)
            {
                problem = "the poses do not fill the file";
                return null;
            }
            var ghost = new GhostRecording(count) { Centiseconds = centiseconds, Level = level };
            foreach (string name in names)
                if (!ghost.StateIndex(name, out _) ) { problem = "a state named twice"; return null; }
            if (ghost.m_StateNames.Count != stateCount) { problem = "a state named twice"; return null; }
            for (int i = 0; i < count; i++)
            {
                float x = r.ReadSingle(), y = r.ReadSingle(), z = r.ReadSingle();
                bool left = r.ReadBoolean();
                byte state = r.ReadByte();
                if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z) || state >= stateCount)
                {
                    problem = $"step {i + 1} is not a pose";
                    return null;
                }
                ghost.m_Positions[i * 3] = x;
                ghost.m_Positions[i * 3 + 1] = y;
                ghost.m_Positions[i * 3 + 2] = z;
                ghost.m_FacingLeft[i] = left;
                ghost.m_States[i] = state;
            }
            ghost.Count = count;
            return ghost;
        }
        catch (Exception e)
        {
            // Whatever a damaged file trips over, it only costs the ghost.
            problem = "malformed: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// Why the run cannot be this level's (made in another level, or a pose outside the given box, which a
    /// real run never leaves); null when it can.
    /// </summary>
    public string? MisfitFor(string level, Vec3 min, Vec3 max)
    {
        if (Level != null && Level != level) return $"a run of {Level}, not {level}";
        for (int i = 0; i < Count; i++)
        {
            float x = m_Positions[i * 3], y = m_Positions[i * 3 + 1], z = m_Positions[i * 3 + 2];
            if (x < min.x || y < min.y || z < min.z || x > max.x || y > max.y || z > max.z)
                return $"step {i + 1} lies outside the level";
        }
        return null;
    }

    // FNV-1a: enough to tell a torn or flipped file from a whole one.
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (byte b in bytes) h = (h ^ b) * 16777619;
        return h;
    }

    /// <summary>The data file that keeps a level's best run.</summary>
    public static string FileNameOf(string level) => "ghost-" + level + ".bin";
}
