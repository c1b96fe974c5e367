using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;

namespace Parkour.Game.GameFlow.Replays;

/// <summary>
/// Small crosses in the level where the player died in the level's kept replays, so the hard part shows itself
/// (in practice and behind the end screen).
/// </summary>
public sealed class DeathMarkers : Component
{
    /// <summary>Half the width of a cross, in world units.</summary>
    public float m_Size = 0.3f;
    public Color m_Color = new(0.95f, 0.25f, 0.2f, 0.9f);

    // Just in front of the runners' plane, so a cross is never hidden in the runner or the ground's face.
    private const float InFront = -0.6f;

    public int Count { get; private set; }

    public void Show(IReadOnlyList<Vec3> places)
    {
        foreach (Vec3 p in places)
        {
            Vec3 at = new(p.x, p.y, InFront);
            Stroke(at + new Vec3(-m_Size, -m_Size, 0f), at + new Vec3(m_Size, m_Size, 0f));
            Stroke(at + new Vec3(-m_Size, m_Size, 0f), at + new Vec3(m_Size, -m_Size, 0f));
            Count++;
        }
    }

    private void Stroke(Vec3 from, Vec3 to)
    {
        GameObject stroke = Runtime.CreateObject("Death Mark", Transform);
        var line = stroke.AddComponent<LineRenderer>();
        line.Width = m_Size * 0.3f;
        line.Color = m_Color;
        line.SetPositions([from, to]);
    }
}
