using System.Numerics;
using Parkour.Engine;
using Raylib_cs;
using ECamera = Parkour.Engine.Camera;
using EColor = Parkour.Engine.Color;

namespace Parkour.Desktop;

/// <summary>
/// Draws the scene's shapes, sprites, lines and particles with the lit shader. The game's world is
/// left-handed (+z into the screen); raylib's is right-handed, so every pose is mirrored in z on the way in
/// and +x stays to the right on screen.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly Vector3 s_LightDir = Vector3.Normalize(new Vector3(0.35f, -0.75f, -0.55f));
    private static readonly Matrix4x4 s_Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
    private static readonly Matrix4x4 s_CylinderCenter = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
    private static readonly Matrix4x4 s_QuadFacing = Matrix4x4.CreateRotationX(MathF.PI / 2f);

    private readonly Assets m_Assets;
    private readonly Shader m_Shader;
    private readonly bool m_ShaderValid;
    private readonly int m_UnlitLoc;
    private readonly FacePaintUniforms m_Paint;
    private Material m_Material;
    private readonly Texture2D m_WhiteTexture;
    private readonly Mesh m_Cube, m_Sphere, m_Cylinder, m_Quad, m_Star;
    private float m_Time;

    private readonly List<DrawItem> m_Opaque = new();
    private readonly List<DrawItem> m_Translucent = new();
    // Drawables found each frame, into lists kept from frame to frame.
    private readonly List<ShapeRenderer> m_Shapes = new();
    private readonly List<SpriteRenderer> m_Sprites = new();
    private readonly List<LineRenderer> m_Lines = new();
    private readonly List<ParticleBurst> m_Bursts = new();
    private readonly DashArrowDrawer m_DashArrows = new();

    private readonly record struct DrawItem(Component Source, float Depth, int SortOrder);

    public WorldRenderer(Assets assets)
    {
        m_Assets = assets;
        m_Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        m_ShaderValid = Raylib.IsShaderValid(m_Shader);
        m_Material = Raylib.LoadMaterialDefault();
        if (m_ShaderValid)
        {
            m_Material.Shader = m_Shader;
            Vector3 light = s_LightDir;
            Raylib.SetShaderValue(m_Shader, Raylib.GetShaderLocation(m_Shader, "lightDir"), &light, ShaderUniformDataType.Vec3);
            m_UnlitLoc = Raylib.GetShaderLocation(m_Shader, "unlit");
        }
        m_Paint = new FacePaintUniforms(m_Shader, m_ShaderValid);
        m_WhiteTexture = m_Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        m_Cube = Raylib.GenMeshCube(1f, 1f, 1f);
        m_Sphere = Raylib.GenMeshSphere(0.5f, 18, 28);
        m_Cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 28);
        m_Quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        m_Star = StarMesh.Build();
    }

    public static Camera3D ViewOf(ECamera? camera, float aspect)
    {
        Vec3 pos = camera != null ? camera.Transform.Position : new Vec3(0f, 0f, -10f);
        Vec3 fwd = camera != null ? camera.Transform.Forward : Vec3.forward;
        Vec3 up = camera != null ? camera.Transform.Up : Vec3.up;
        float size = camera != null ? MathF.Max(0.01f, camera.OrthographicSize) : 5f;
        return new Camera3D
        {
            Position = Mirror(pos),
            Target = Mirror(pos + fwd),
            Up = Mirror(up),
            FovY = size * 2f,
            Projection = CameraProjection.Orthographic,
        };
    }

    public static Vector3 Mirror(Vec3 v) => new(v.x, v.y, -v.z);

    public void Draw(Runtime runtime, Camera3D view, ViewBounds bounds)
    {
        m_Time = runtime.Clock.Time;
        Collect(runtime, bounds);
        Raylib.BeginMode3D(view);
        // Solid shapes need no blending (cheaper fills); sprites keep it for their see-through pixels.
        foreach (DrawItem item in m_Opaque)
        {
            if (item.Source is ShapeRenderer) Rlgl.DisableColorBlend();
            else Rlgl.EnableColorBlend();
            DrawItemNow(item);
        }
        Rlgl.EnableColorBlend();
        // Translucent shapes still write depth, so the overlapping parts of one capsule blend only once.
        foreach (DrawItem item in m_Translucent) DrawItemNow(item);
        Rlgl.DisableDepthMask();
        foreach (LineRenderer line in Found(runtime, m_Lines))
            if (line.Enabled) DrawLine(line);
        foreach (ParticleBurst burst in Found(runtime, m_Bursts))
            if (burst.Enabled) DrawParticles(burst);
        m_DashArrows.Draw(runtime);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private static List<T> Found<T>(Runtime runtime, List<T> into) where T : class
    {
        runtime.FindObjectsOfType(into);
        return into;
    }

    private void Collect(Runtime runtime, ViewBounds bounds)
    {
        m_Opaque.Clear();
        m_Translucent.Clear();
        // Only what the camera can see: every draw costs, and a level is many screens long.
        foreach (ShapeRenderer s in Found(runtime, m_Shapes))
        {
            if (!s.Enabled) continue;
            Vec3 centre = s.Transform.TransformPoint(s.Offset);
            if (bounds.Sees(centre, ViewBounds.Reach(s.Size, s.Transform.LossyScale)))
                Add(s, centre.z, s.SortOrder, s.Color.a);
        }
        foreach (SpriteRenderer s in Found(runtime, m_Sprites))
        {
            if (!s.Enabled) continue;
            Vec3 centre = s.Transform.TransformPoint(s.Offset);
            if (bounds.Sees(centre, ViewBounds.Reach(new Vec3(s.Size.x, s.Size.y, 0f), s.Transform.LossyScale)))
                Add(s, centre.z, s.SortOrder, s.Color.a);
        }
        // Far first, so nearer translucent things blend over farther ones; equal depth by sort order.
        m_Translucent.Sort((a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.SortOrder.CompareTo(b.SortOrder));
    }

    private void Add(Component c, float depth, int sortOrder, float alpha)
    {
        if (alpha <= 0.003f) return;
        (alpha >= 0.999f ? m_Opaque : m_Translucent).Add(new DrawItem(c, depth, sortOrder));
    }

    private void DrawItemNow(DrawItem item)
    {
        switch (item.Source)
        {
            case ShapeRenderer s: DrawShape(s); break;
            case SpriteRenderer s: DrawSprite(s); break;
        }
    }

    private static Matrix4x4 ObjectMatrix(Parkour.Engine.Transform t)
    {
        Vec3 scale = t.LossyScale;
        Quat q = t.Rotation;
        Vec3 p = t.Position;
        return Matrix4x4.CreateScale(scale.x, scale.y, scale.z)
             * Matrix4x4.CreateFromQuaternion(new Quaternion(q.x, q.y, q.z, q.w))
             * Matrix4x4.CreateTranslation(p.x, p.y, p.z);
    }

    // Equal-depth shapes: a higher sort order sits a hair nearer the camera, so it wins the depth test.
    private static Matrix4x4 SortNudge(int sortOrder) => Matrix4x4.CreateTranslation(0f, 0f, -0.002f * sortOrder);

    private void DrawMesh(Mesh mesh, Matrix4x4 worldRow, EColor color, bool unlit = false)
    {
        m_Paint.Clear();
        DrawPainted(mesh, worldRow, color, unlit);
    }

    // Draws with whatever face paint was set last.
    private void DrawPainted(Mesh mesh, Matrix4x4 worldRow, EColor color, bool unlit)
    {
        m_Material.Maps[(int)MaterialMapIndex.Albedo].Color = Palette.ToRaylib(color);
        if (m_ShaderValid)
        {
            float u = unlit ? 1f : 0f;
            Raylib.SetShaderValue(m_Shader, m_UnlitLoc, &u, ShaderUniformDataType.Float);
        }
        Raylib.DrawMesh(mesh, m_Material, Matrix4x4.Transpose(s_Mirror * worldRow * s_Mirror));
    }

    private void DrawShape(ShapeRenderer s)
    {
        Matrix4x4 obj = ObjectMatrix(s.Transform) * SortNudge(s.SortOrder);
        Vec3 size = s.Size, off = s.Offset;
        Matrix4x4 offset = Matrix4x4.CreateTranslation(off.x, off.y, off.z);
        if (s.Sway != 0f)
        {
            float phase = MathF.Tau * m_Time / MathF.Max(0.05f, s.SwayPeriod);
            offset = Matrix4x4.CreateRotationY(s.Sway * MathF.Sin(phase) * MathF.PI / 180f) * offset;
        }
        bool unlit = s.Unlit;
        m_Paint.SetSoftEdge(s.SoftEdge);
        switch (s.Shape)
        {
            case Shape.Box:
            case Shape.Quad:
            {
                Vec3 scale = s.Transform.LossyScale;
                m_Paint.Set(s.Paint, new Vector2(MathF.Abs(size.x * scale.x), MathF.Abs(size.y * scale.y)));
                DrawPainted(m_Cube, Matrix4x4.CreateScale(size.x, size.y, s.Shape == Shape.Quad ? 0.02f : size.z) * offset * obj, s.Color, unlit);
                break;
            }
            case Shape.Sphere:
                DrawMesh(m_Sphere, Matrix4x4.CreateScale(size.x, size.y, size.z) * offset * obj, s.Color, unlit);
                break;
            case Shape.Star:
                DrawMesh(m_Star, Matrix4x4.CreateScale(size.x, size.y, size.z) * offset * obj, s.Color, unlit);
                break;
            case Shape.Cylinder:
                DrawMesh(m_Cylinder, s_CylinderCenter * Matrix4x4.CreateScale(size.x, size.y, size.x) * offset * obj, s.Color, unlit);
                break;
            case Shape.Capsule:
            {
                float d = size.x, body = MathF.Max(0f, size.y - d);
                // The body is a hair wider than the caps so it wins the depth test where they meet.
                DrawMesh(m_Cylinder, s_CylinderCenter * Matrix4x4.CreateScale(d * 1.004f, body, d * 1.004f) * offset * obj, s.Color, unlit);
                Matrix4x4 ball = Matrix4x4.CreateScale(d);
                DrawMesh(m_Sphere, ball * Matrix4x4.CreateTranslation(0f, body * 0.5f, 0f) * offset * obj, s.Color, unlit);
                DrawMesh(m_Sphere, ball * Matrix4x4.CreateTranslation(0f, -body * 0.5f, 0f) * offset * obj, s.Color, unlit);
                break;
            }
        }
        m_Paint.SetSoftEdge(false);
    }

    private void DrawSprite(SpriteRenderer s)
    {
        Matrix4x4 obj = ObjectMatrix(s.Transform) * SortNudge(s.SortOrder);
        Vec3 off = s.Offset;
        Texture2D? tex = s.Sprite != null ? m_Assets.Texture(s.Sprite) : null;
        float flip = s.FlipX ? -1f : 1f;
        // The plane's texture rows run against world up once it is stood on end: flip them back.
        Matrix4x4 local = Matrix4x4.CreateScale(s.Size.x * flip, 1f, -s.Size.y) * s_QuadFacing * Matrix4x4.CreateTranslation(off.x, off.y, off.z);
        if (tex.HasValue)
        {
            m_Material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex.Value;
            Rlgl.DisableBackfaceCulling();
            DrawMesh(m_Quad, local * obj, s.Color, unlit: true);
            Rlgl.EnableBackfaceCulling();
            m_Material.Maps[(int)MaterialMapIndex.Albedo].Texture = m_WhiteTexture;
        }
        else DrawMesh(m_Cube, Matrix4x4.CreateScale(s.Size.x, s.Size.y, 0.02f) * Matrix4x4.CreateTranslation(off.x, off.y, off.z) * obj, s.Color);
    }

    private void DrawLine(LineRenderer line)
    {
        int n = line.PositionCount;
        for (int i = 0; i + 1 < n; i++)
        {
            Vec3 a = line.GetWorldPosition(i), b = line.GetWorldPosition(i + 1);
            if (line.Dashed) DrawChain(a, b, line.Width, line.Color);
            else
            {
                if (line.Glow) DrawSegment(a, b, line.Width * 3f, line.Color.WithAlpha(line.Color.a * 0.25f), true);
                DrawSegment(a, b, line.Width, line.Color, line.Glow);
                if (line.Glow) DrawSegment(a, b, line.Width * 0.4f, EColor.Lerp(line.Color, EColor.white, 0.7f), true);
            }
        }
    }

    private void DrawSegment(Vec3 a, Vec3 b, float width, EColor color, bool unlit)
    {
        Vec3 d = b - a;
        float len = d.magnitude;
        if (len < 1e-5f || width <= 0f) return;
        Quat q = Quat.FromToRotation(Vec3.up, d / len);
        Vec3 mid = (a + b) * 0.5f;
        Matrix4x4 m = s_CylinderCenter * Matrix4x4.CreateScale(width, len, width)
                    * Matrix4x4.CreateFromQuaternion(new Quaternion(q.x, q.y, q.z, q.w))
                    * Matrix4x4.CreateTranslation(mid.x, mid.y, mid.z);
        DrawMesh(m_Cylinder, m, color, unlit);
    }

    private void DrawChain(Vec3 a, Vec3 b, float width, EColor color)
    {
        Vec3 d = b - a;
        float len = d.magnitude;
        float pitch = MathF.Max(width * 1.6f, 0.02f);
        int links = Math.Max(1, (int)(len / pitch));
        for (int i = 0; i <= links; i++)
        {
            Vec3 p = a + d * (i / (float)links);
            DrawMesh(m_Sphere, Matrix4x4.CreateScale(width * 1.1f) * Matrix4x4.CreateTranslation(p.x, p.y, p.z), color);
        }
    }

    private void DrawParticles(ParticleBurst burst)
    {
        foreach (ref readonly Particle p in burst.Particles)
        {
            float f = ParticleBurst.LifeFraction(p);
            float size = burst.StartSize + (burst.EndSize - burst.StartSize) * f;
            EColor c = EColor.Lerp(burst.StartColor, burst.EndColor, f);
            DrawMesh(m_Sphere, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.position.x, p.position.y, p.position.z), c, unlit: true);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(m_Cube);
        Raylib.UnloadMesh(m_Sphere);
        Raylib.UnloadMesh(m_Cylinder);
        Raylib.UnloadMesh(m_Quad);
        Raylib.UnloadMesh(m_Star);
        if (m_ShaderValid) Raylib.UnloadShader(m_Shader);
    }
}
