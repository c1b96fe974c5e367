using Parkour.Engine.Numerics;
using Raylib_cs;
using ECamera = Parkour.Engine.Rendering.Camera;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// Draws the world's passes of a render list with the lit programs: solid items, then see-through ones far
/// first (they still write depth, so the overlapping parts of one capsule blend only once), then lines and
/// particles over them, then the world's text on the screen. Each item is drawn by its kind's drawer. The meshes
/// and programs are made when the first world is drawn: the menus show none, so the first frame does not wait for them.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly Assets m_Assets;
    private DrawContext? m_Context;

    public WorldRenderer(Assets assets) { m_Assets = assets; }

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
        if (camera == null || IsEmpty(list)) return;
        DrawContext context = m_Context ??= new DrawContext(m_Assets);
        context.BeginFrame();
        context.Time = time;
        context.View = view;
        context.PixelsPerUnit = screenHeight / (2f * MathF.Max(0.01f, camera.OrthographicSize));

        Raylib.BeginMode3D(view);
        // Solid shapes need no blending (cheaper fills); sprites keep it for their see-through pixels.
        IReadOnlyList<RenderItem> opaque = list[RenderPass.Opaque];
        for (int i = 0; i < opaque.Count; i++)
        {
            var drawer = (IWorldDrawer)opaque[i].Kind;
            context.SetBlending(drawer.BlendsWhenOpaque);
            drawer.Draw(opaque[i], context);
        }
        context.SetBlending(true);
        DrawPass(list, RenderPass.Translucent, context);
        context.Flush();
        Rlgl.DisableDepthMask();
        DrawPass(list, RenderPass.Overlay, context);
        context.Flush();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        DrawPass(list, RenderPass.WorldText, context);
    }

    private static bool IsEmpty(RenderList list)
    {
        foreach (RenderPass pass in s_Passes)
            if (list[pass].Count > 0) return false;
        return true;
    }

    private static readonly RenderPass[] s_Passes = [RenderPass.Opaque, RenderPass.Translucent, RenderPass.Overlay, RenderPass.WorldText];

    private static void DrawPass(RenderList list, RenderPass pass, DrawContext context)
    {
        IReadOnlyList<RenderItem> items = list[pass];
        for (int i = 0; i < items.Count; i++) ((IWorldDrawer)items[i].Kind).Draw(items[i], context);
    }

    public void Dispose() => m_Context?.Dispose();
}
