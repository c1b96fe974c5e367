using Parkour.Engine.Numerics;
using Raylib_cs;
using ECamera = Parkour.Engine.Rendering.Camera;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// Draws the world's passes of a render list with the lit programs: solid items, then see-through ones far
/// first (they still write depth, so the overlapping parts of one capsule blend only once), then lines and
/// particles over them, then the world's text on the screen. Each item is drawn by its kind's drawer.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly DrawContext m_Context;

    public WorldRenderer(Assets assets) { m_Context = new DrawContext(assets); }

    public IReadOnlyList<IWorldDrawer> Drawers { get; } = WorldDrawers.Create();

    /// <summary>A world point in raylib's right-handed space.</summary>
    public static System.Numerics.Vector3 Mirror(Vec3 v) => DrawContext.Mirror(v);

    /// <summary>The view of a camera drawn from <paramref name="pos"/>.</summary>
    public static Camera3D ViewOf(ECamera? camera, Vec3 pos, float aspect)
    {
        Vec3 fwd = camera != null ? camera.Transform.Forward : Vec3.forward;
        Vec3 up = camera != null ? camera.Transform.Up : Vec3.up;
        float size = camera != null ? MathF.Max(0.01f, camera.OrthographicSize) : 5f;
        return new Camera3D
        {
            Position = DrawContext.Mirror(pos),
            Target = DrawContext.Mirror(pos + fwd),
            Up = DrawContext.Mirror(up),
            FovY = size * 2f,
            Projection = CameraProjection.Orthographic,
        };
    }

    public void Draw(RenderList list, Camera3D view, float time, int screenHeight)
    {
        ECamera? camera = list.Camera;
        if (camera == null) return;
        m_Context.BeginFrame();
        m_Context.Time = time;
        m_Context.View = view;
        m_Context.PixelsPerUnit = screenHeight / (2f * MathF.Max(0.01f, camera.OrthographicSize));

        Raylib.BeginMode3D(view);
        // Solid shapes need no blending (cheaper fills); sprites keep it for their see-through pixels.
        IReadOnlyList<RenderItem> opaque = list[RenderPass.Opaque];
        for (int i = 0; i < opaque.Count; i++)
        {
            var drawer = (IWorldDrawer)opaque[i].Kind;
            m_Context.SetBlending(drawer.BlendsWhenOpaque);
            drawer.Draw(opaque[i], m_Context);
        }
        m_Context.SetBlending(true);
        DrawPass(list, RenderPass.Translucent);
        m_Context.Flush();
        Rlgl.DisableDepthMask();
        DrawPass(list, RenderPass.Overlay);
        m_Context.Flush();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        DrawPass(list, RenderPass.WorldText);
    }

    private void DrawPass(RenderList list, RenderPass pass)
    {
        IReadOnlyList<RenderItem> items = list[pass];
        for (int i = 0; i < items.Count; i++) ((IWorldDrawer)items[i].Kind).Draw(items[i], m_Context);
    }

    public void Dispose() => m_Context.Dispose();
}
