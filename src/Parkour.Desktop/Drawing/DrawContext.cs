using System.Numerics;
using Parkour.Engine;
using Raylib_cs;
using EColor = Parkour.Engine.Color;

namespace Parkour.Desktop;

/// <summary>
/// What the world's drawers share on the GPU: the lit shader and its face paint, one material, the primitive
/// meshes. The game's world is left-handed (+z into the screen); raylib's is right-handed, so every pose is
/// mirrored in z on the way in and +x stays to the right on screen.
/// </summary>
internal sealed unsafe class DrawContext : IDisposable
{
    private static readonly Vector3 s_LightDir = Vector3.Normalize(new Vector3(0.35f, -0.75f, -0.55f));
    private static readonly Matrix4x4 s_Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
    public static readonly Matrix4x4 CylinderCenter = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    private readonly Shader m_Shader;
    private readonly bool m_ShaderValid;
    private readonly int m_UnlitLoc;
    private Material m_Material;

    public DrawContext(Assets assets)
    {
        Assets = assets;
        string frag = LitShader.Fragment;
        string sk = Environment.GetEnvironmentVariable("PSKIP") ?? "";
        if (sk.Contains("nopaint")) frag = frag.Replace("&& faceSize.x > 0.0", "&& faceSize.x > 1e9");
        if (sk.Contains("nofp")) frag = frag.Replace("if (abs(fragLocalNormal.z) > 0.5 && faceSize.x > 0.0) col = facePaint(col);", "");
        if (sk.Contains("norim")) frag = frag.Replace("pow(1.0 - max(n.z, 0.0), 3.0)", "(1.0 - max(n.z, 0.0))").Replace("alpha *= pow(max(n.z, 0.0), 1.6)", "alpha *= max(n.z, 0.0)");
        if (sk.Contains("notex")) frag = frag.Replace("texture(texture0, fragTexCoord) * colDiffuse", "colDiffuse");
        if (sk.Contains("flat")) frag = "#version 330\nuniform vec4 colDiffuse; out vec4 finalColor; void main(){ finalColor = colDiffuse; }";
        m_Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, frag);
        m_ShaderValid = Raylib.IsShaderValid(m_Shader);
        m_Material = Raylib.LoadMaterialDefault();
        if (m_ShaderValid)
        {
            m_Material.Shader = m_Shader;
            Vector3 light = s_LightDir;
            Raylib.SetShaderValue(m_Shader, Raylib.GetShaderLocation(m_Shader, "lightDir"), &light, ShaderUniformDataType.Vec3);
            m_UnlitLoc = Raylib.GetShaderLocation(m_Shader, "unlit");
        }
        Paint = new FacePaintUniforms(m_Shader, m_ShaderValid);
        WhiteTexture = m_Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        Cube = Raylib.GenMeshCube(1f, 1f, 1f);
        Sphere = Raylib.GenMeshSphere(0.5f, 18, 28);
        Cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 28);
        // Small round parts (a runner's limbs) look the same with far fewer faces, and software GL pays per face.
        SmallSphere = Raylib.GenMeshSphere(0.5f, 9, 14);
        SmallCylinder = Raylib.GenMeshCylinder(0.5f, 1f, 12);
        Quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        Star = StarMesh.Build();
    }

    public Assets Assets { get; }
    public FacePaintUniforms Paint { get; }
    public Texture2D WhiteTexture { get; }
    public Mesh Cube { get; }
    public Mesh Sphere { get; }
    public Mesh Cylinder { get; }
    public Mesh SmallSphere { get; }
    public CapsuleMeshes Capsules { get; } = new();
    public Mesh SmallCylinder { get; }
    public Mesh Quad { get; }
    public Mesh Star { get; }

    /// <summary>Game seconds of the frame being drawn (for sway).</summary>
    public float Time { get; set; }

    /// <summary>The camera of the frame being drawn, and screen pixels per world unit at its zoom.</summary>
    public Camera3D View { get; set; }
    public float PixelsPerUnit { get; set; }

    public static Vector3 Mirror(Vec3 v) => new(v.x, v.y, -v.z);

    // Equal-depth shapes: a higher sort order sits a hair nearer the camera, so it wins the depth test.
    public static Matrix4x4 SortNudge(int sortOrder) => Matrix4x4.CreateTranslation(0f, 0f, -0.002f * sortOrder);

    /// <summary>The texture the next draws use; the white one draws plain colour.</summary>
    public void UseTexture(Texture2D texture) => m_Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;

    public void DrawMesh(Mesh mesh, Matrix4x4 worldRow, EColor color, bool unlit = false)
    {
        Paint.Clear();
        DrawPainted(mesh, worldRow, color, unlit);
    }

    /// <summary>Draws with whatever face paint was set last.</summary>
    public void DrawPainted(Mesh mesh, Matrix4x4 worldRow, EColor color, bool unlit)
    {
        m_Material.Maps[(int)MaterialMapIndex.Albedo].Color = Palette.ToRaylib(color);
        if (m_ShaderValid)
        {
            float u = unlit ? 1f : 0f;
            Raylib.SetShaderValue(m_Shader, m_UnlitLoc, &u, ShaderUniformDataType.Float);
        }
        // A mirrored object turns its faces inside out: cull the other side for it.
        bool mirrored = worldRow.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(0);
        Raylib.DrawMesh(mesh, m_Material, Matrix4x4.Transpose(s_Mirror * worldRow * s_Mirror));
        if (mirrored) Rlgl.SetCullFace(1);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(Cube);
        Raylib.UnloadMesh(Sphere);
        Raylib.UnloadMesh(Cylinder);
        Raylib.UnloadMesh(SmallSphere);
        Raylib.UnloadMesh(SmallCylinder);
        Capsules.Dispose();
        Raylib.UnloadMesh(Quad);
        Raylib.UnloadMesh(Star);
        if (m_ShaderValid) Raylib.UnloadShader(m_Shader);
    }
}
