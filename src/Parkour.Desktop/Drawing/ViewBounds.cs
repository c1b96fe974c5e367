using Parkour.Engine.Numerics;
using ECamera = Parkour.Engine.Rendering.Camera;

namespace Parkour.Desktop.Drawing;

/// <summary>The part of the world an orthographic camera shows, for skipping what lies off screen.</summary>
internal readonly struct ViewBounds
{
    private readonly Parkour.Engine.Scene.Transform m_Eye;
    // How far the drawn eye stands from the camera's own pose (its framing).
    private readonly Vec3 m_Shift;
    private readonly float m_HalfWidth, m_HalfHeight;

    private ViewBounds(Parkour.Engine.Scene.Transform eye, Vec3 shift, float halfWidth, float halfHeight)
    {
        m_Eye = eye;
        m_Shift = shift;
        m_HalfWidth = halfWidth;
        m_HalfHeight = halfHeight;
    }

    /// <summary>The view of a camera drawn from <paramref name="eye"/>.</summary>
    public static ViewBounds Of(ECamera camera, Vec3 eye, float aspect)
    {
        float half = MathF.Max(0.01f, camera.OrthographicSize);
        return new ViewBounds(camera.Transform, eye - camera.Transform.Position, half * aspect, half);
    }

    /// <summary>A sphere round a shape that holds it whatever its turn: half the diagonal of its scaled size.</summary>
    public static float Reach(Vec3 size, Vec3 scale)
        => 0.5f * new Vec3(size.x * scale.x, size.y * scale.y, size.z * scale.z).magnitude;

    /// <summary>True when a sphere at this world point reaches into the view (the camera may be turned or zoomed).</summary>
    public bool Sees(Vec3 centre, float radius)
    {
        Vec3 local = m_Eye.InverseTransformPoint(centre - m_Shift);
        Vec3 scale = m_Eye.LossyScale;
        // The eye's own scale shrinks local distances; measure the sphere in the same units.
        float r = radius / MathF.Max(1e-4f, MathF.Min(MathF.Abs(scale.x), MathF.Abs(scale.y)));
        return MathF.Abs(local.x) <= m_HalfWidth + r && MathF.Abs(local.y) <= m_HalfHeight + r;
    }
}
