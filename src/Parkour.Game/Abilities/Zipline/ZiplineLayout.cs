using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;

namespace Parkour.Game.Abilities;

/// <summary>
/// Lays a zipline out from its span: puts its end where the designer says, stretches the cable (its trigger and its
/// drawing) between the ends, and keeps the handle on the cable, under the rider's hands while somebody rides.
/// </summary>
public sealed class ZiplineLayout : Component
{
    // A ride step this recent still counts as riding, for the handle.
    private const float RideMemory = 0.1f;

    /// <summary>Where the end lies, relative to the start.</summary>
    public Vec2 m_Span = new(10f, -2f);
    public Transform? m_Cable;
    public Transform? m_Handle;

    private Zipline? m_Zipline;

    protected override void Awake()
    {
        m_Zipline = GetComponent<Zipline>();
        if (m_Zipline?.start == null || m_Zipline.end == null) return;
        m_Zipline.end.Position = m_Zipline.start.Position + (Vec3)m_Span;
        if (m_Cable == null) return;

        float length = m_Span.magnitude;
        Vec3 a = m_Zipline.start.Position, b = m_Zipline.end.Position;
        m_Cable.Position = (a + b) * 0.5f;
        m_Cable.Rotation = Quat.AngleAxis(MathF.Atan2(m_Span.y, m_Span.x) * 180f / MathF.PI, Vec3.forward);
        if (m_Cable.GameObject.GetComponent<BoxCollider>() is { } trigger) trigger.Size = new Vec3(length, 0.12f, 1f);
        if (m_Cable.GameObject.GetComponent<ShapeRenderer>() is { } drawn) drawn.Size = new Vec3(length, drawn.Size.y, drawn.Size.z);
    }

    protected override void Update()
    {
        Zipline? zipline = m_Zipline;
        if (m_Handle == null || zipline?.start == null) return;
        bool ridden = Clock.FixedTime - zipline.m_LastRideTime <= RideMemory;
        m_Handle.Position = ridden ? zipline.m_RiderGrip : zipline.start.Position;
    }
}
