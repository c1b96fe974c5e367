using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Rendering;

/// <summary>A strip of straight segments through its points: laser beams, chains.</summary>
public sealed class LineRenderer : Component
{
    private readonly List<Vec3> m_Points = new() { Vec3.zero, Vec3.zero };

    /// <summary>Points are world positions; otherwise they are local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public float Width { get; set; } = 0.1f;
    public Color Color { get; set; } = Color.red;
    /// <summary>Glowing lines (lasers) draw a soft halo around the core.</summary>
    public bool Glow { get; set; }
    /// <summary>Chains draw as links instead of a solid strip.</summary>
    public bool Dashed { get; set; }
    /// <summary>A material name kept for the look ("Laser"); drawing reads Glow and Dashed.</summary>
    public string? Material { get; set; }

    public int PositionCount
    {
        get => m_Points.Count;
        set
        {
            int n = Math.Max(0, value);
            while (m_Points.Count > n) m_Points.RemoveAt(m_Points.Count - 1);
            while (m_Points.Count < n) m_Points.Add(m_Points.Count > 0 ? m_Points[^1] : Vec3.zero);
        }
    }

    /// <summary>Sets a point; an index past the end is ignored, as a scene may ask before it set the count.</summary>
    public void SetPosition(int index, Vec3 position)
    {
        if (index >= 0 && index < m_Points.Count) m_Points[index] = position;
    }

    public Vec3 GetPosition(int index) => index >= 0 && index < m_Points.Count ? m_Points[index] : Vec3.zero;

    public void SetPositions(IReadOnlyList<Vec3> points)
    {
        m_Points.Clear();
        m_Points.AddRange(points);
    }

    /// <summary>A point in world space, whichever space the line is kept in.</summary>
    public Vec3 GetWorldPosition(int index)
        => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));
}
