using System.Numerics;
using Parkour.Engine.Numerics;
using Raylib_cs;
using EColor = Parkour.Engine.Numerics.Color;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// What the world's drawers share on the GPU: the lit programs and the face paint, one material, the primitive
/// meshes and the batch that gathers plain shapes into one draw. The game's world is left-handed (+z into the
/// screen); raylib's is right-handed, so every pose is mirrored in z on the way in and +x stays to the right on
/// screen.
/// </summary>
internal sealed unsafe class DrawContext : IDisposable
{
    private static readonly Vector3 s_LightDir = Vector3.Normalize(new Vector3(0.35f, -0.75f, -0.55f));
    private static readonly Matrix4x4 s_Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
    public static readonly Matrix4x4 CylinderCenter = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    // Built the first time they are needed: compiling a program is a good part of the first frame's wait.
    private LitProgram? m_Plain;
    private MeshBatch? m_Batch;
    private readonly GeometryCache m_Geometry = new();
    private readonly Dictionary<int, (LitProgram program, FacePaintUniforms uniforms)> m_Painted = new();
    private Material m_Material;
    private readonly Mesh[] m_Spheres, m_Cylinders;
    private bool m_SoftEdge, m_Blending = true;
    private int m_Frames, m_BuildsLeft;

    public DrawContext(Assets assets)
    {
        Assets = assets;
        m_Material = Raylib.LoadMaterialDefault();
        WhiteTexture = m_Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        Cube = Raylib.GenMeshCube(1f, 1f, 1f);
        // Round parts come in three levels of detail, chosen by how big they are on the screen: a runner's
        // limb or a dust grain looks the same with far fewer faces, and software GL pays for every face.
        m_Spheres = [Raylib.GenMeshSphere(0.5f, 5, 8), Raylib.GenMeshSphere(0.5f, 9, 14), Raylib.GenMeshSphere(0.5f, 18, 28)];
        m_Cylinders = [Raylib.GenMeshCylinder(0.5f, 1f, 8), Raylib.GenMeshCylinder(0.5f, 1f, 12), Raylib.GenMeshCylinder(0.5f, 1f, 28)];
        Quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        Star = StarMesh.Build();
        m_Geometry.StartEarly([.. m_Spheres, .. m_Cylinders, Cube, Star]);
        AnyPaint();
    }

    public Assets Assets { get; }
    public FacePaint Paint { get; } = new();
    public Texture2D WhiteTexture { get; }
    public Mesh Cube { get; }
    public CapsuleMeshes Capsules { get; } = new();
    public Mesh Quad { get; }
    public Mesh Star { get; }

    /// <summary>Game seconds of the frame being drawn (for sway).</summary>
    public float Time { get; set; }

    /// <summary>The camera of the frame being drawn, and screen pixels per world unit at its zoom.</summary>
    public Camera3D View { get; set; }
    public float PixelsPerUnit { get; set; }

    /// <summary>How finely a round part this many world units across is drawn: 0 coarse, 1 medium, 2 fine.</summary>
    public int DetailFor(float worldSize)
    {
        float pixels = worldSize * PixelsPerUnit;
        return pixels < 16f ? 0 : pixels < 96f ? 1 : 2;
    }

    /// <summary>A ball one unit across, fine enough for this many world units on the screen.</summary>
    public Mesh SphereFor(float worldSize) => m_Spheres[DetailFor(worldSize)];

    /// <summary>A tube one unit across and tall, fine enough for this many world units across on the screen.</summary>
    public Mesh CylinderFor(float worldSize) => m_Cylinders[DetailFor(worldSize)];

    public static Vector3 Mirror(Vec3 v) => new(v.x, v.y, -v.z);

    // Equal-depth shapes: a higher sort order sits a hair nearer the camera, so it wins the depth test.
    public static Matrix4x4 SortNudge(int sortOrder) => Matrix4x4.CreateTranslation(0f, 0f, -0.002f * sortOrder);

    /// <summary>The texture the next draws use; the white one draws plain colour.</summary>
    public void UseTexture(Texture2D texture)
    {
        if (texture.Id == m_Material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id) return;
        m_Batch?.Flush();
        m_Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    /// <summary>Soft edges fade a shape towards its outline; they are drawn one by one.</summary>
    public void SetSoftEdge(bool on) => m_SoftEdge = on;

    /// <summary>Blending for the draws that follow; what was gathered so far is drawn as it was asked for.</summary>
    public void SetBlending(bool on)
    {
        if (on == m_Blending) return;
        m_Batch?.Flush();
        m_Blending = on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    /// <summary>Draws whatever is gathered: before another kind of drawing, and at the end of every pass.</summary>
    public void Flush() => m_Batch?.Flush();

    public void DrawMesh(Mesh mesh, Matrix4x4 worldRow, EColor color, bool unlit = false)
    {
        Paint.Clear();
        DrawPainted(mesh, worldRow, color, unlit);
    }

    /// <summary>Draws with whatever face paint was set last.</summary>
    public void DrawPainted(Mesh mesh, Matrix4x4 worldRow, EColor color, bool unlit)
    {
        Matrix4x4 drawn = s_Mirror * worldRow * s_Mirror;
        bool plainTexture = m_Material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id == WhiteTexture.Id;
        if (!Paint.IsPainted && !m_SoftEdge && plainTexture)
        {
            m_Batch ??= new MeshBatch(new LitProgram(LitShader.BatchedVertex, LitShader.Batched, s_LightDir), m_Geometry);
            if (m_Batch.Usable)
            {
                m_Batch.Add(mesh, drawn, Palette.ToRaylib(color), unlit);
                return;
            }
        }
        m_Batch?.Flush();
        LitProgram program = Plain;
        // Paint goes on untextured faces only (boxes are): the painted programs read no texture.
        if (Paint.Paint is { } paint && plainTexture)
        {
            (program, FacePaintUniforms uniforms) = PaintedProgram(PaintFeatures.Of(paint, m_SoftEdge));
            uniforms.Set(paint, Paint.FaceSize);
            if (!program.Valid) program = Plain;
        }
        program.Prepare(unlit, m_SoftEdge);
        if (program.Valid) m_Material.Shader = program.Shader;
        m_Material.Maps[(int)MaterialMapIndex.Albedo].Color = Palette.ToRaylib(color);
        // A mirrored object turns its faces inside out: cull the other side for it.
        bool mirrored = worldRow.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(0);
        Raylib.DrawMesh(mesh, m_Material, Matrix4x4.Transpose(drawn));
        if (mirrored) Rlgl.SetCullFace(1);
    }

    // Textured and soft-edged draws, and any painted one whose program did not build.
    private LitProgram Plain => m_Plain ??= new LitProgram(LitShader.Vertex, LitShader.Plain, s_LightDir);

    /// <summary>Call once a frame before drawing: programs for new paint features may be built again.</summary>
    public void BeginFrame()
    {
        m_BuildsLeft = m_Frames++ == 0 ? 0 : 1;
    }

    // A program for the paint features of a surface is built the first time one is drawn, but only one a frame
    // and none in the first: until then the program for any paint draws it (the same picture, a little slower),
    // so a level's first frame and the frames after it never wait for several programs at once.
    private (LitProgram, FacePaintUniforms) PaintedProgram(int features)
    {
        if (m_Painted.TryGetValue(features, out var made)) return made;
        if (m_BuildsLeft == 0) return AnyPaint();
        m_BuildsLeft--;
        return m_Painted[features] = Build(features);
    }

    private (LitProgram, FacePaintUniforms) AnyPaint()
    {
        if (!m_Painted.TryGetValue(PaintFeatures.Any, out var any)) m_Painted[PaintFeatures.Any] = any = Build(PaintFeatures.Any);
        return any;
    }

    private static (LitProgram, FacePaintUniforms) Build(int features)
    {
        var program = new LitProgram(LitShader.Vertex, LitShader.Painted(features), s_LightDir);
        return (program, new FacePaintUniforms(program.Shader, program.Valid));
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(Cube);
        foreach (Mesh m in m_Spheres) Raylib.UnloadMesh(m);
        foreach (Mesh m in m_Cylinders) Raylib.UnloadMesh(m);
        Capsules.Dispose();
        Raylib.UnloadMesh(Quad);
        Raylib.UnloadMesh(Star);
        m_Batch?.Dispose();
        foreach ((LitProgram program, _) in m_Painted.Values) program.Dispose();
        m_Plain?.Dispose();
    }
}
