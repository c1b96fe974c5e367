using System.Numerics;
using Raylib_cs;

namespace Parkour.Desktop;

/// <summary>
/// Plain shapes gathered into one draw: each shape's triangles are put into the world here and sent with the
/// others when the batch is flushed. Software GL pays dearly per draw call (a runner's body alone is a dozen
/// parts, a dust puff a dozen balls), and much less per vertex.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    // Indices are 16-bit: one batch holds at most this many vertices, then it is drawn and starts again.
    private const int MaxVertices = ushort.MaxValue;
    private const int MaxIndices = MaxVertices * 3;

    private readonly Dictionary<uint, MeshGeometry> m_Geometry = new();
    private readonly Material m_Material;
    private readonly bool m_Valid;
    private Mesh m_Mesh;
    private int m_Vertices, m_Indices;

    public MeshBatch(Shader shader, bool shaderValid)
    {
        m_Valid = shaderValid;
        m_Material = Raylib.LoadMaterialDefault();
        if (shaderValid) m_Material.Shader = shader;
        m_Material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        m_Mesh = new Mesh { VertexCount = MaxVertices, TriangleCount = MaxIndices / 3 };
        m_Mesh.Vertices = (float*)Raylib.MemAlloc((uint)(MaxVertices * 3 * sizeof(float)));
        m_Mesh.Normals = (float*)Raylib.MemAlloc((uint)(MaxVertices * 3 * sizeof(float)));
        m_Mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(MaxVertices * 2 * sizeof(float)));
        m_Mesh.Colors = (byte*)Raylib.MemAlloc((uint)(MaxVertices * 4));
        m_Mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(MaxIndices * sizeof(ushort)));
        Raylib.UploadMesh(ref m_Mesh, true);
    }

    /// <summary>False without the batch shader: shapes are then drawn one by one.</summary>
    public bool Usable => m_Valid;

    /// <summary>
    /// Adds a mesh drawn with <paramref name="world"/> (row vectors, already in drawing space). A mirrored
    /// matrix turns the triangles inside out, so they are wound the other way to survive face culling.
    /// </summary>
    public void Add(Mesh mesh, Matrix4x4 world, Color color, bool unlit)
    {
        MeshGeometry g = GeometryOf(mesh);
        if (g.Positions.Length > MaxVertices) return;
        if (m_Vertices + g.Positions.Length > MaxVertices || m_Indices + g.Indices.Length > MaxIndices) Flush();

        Matrix4x4.Invert(world, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        float u = unlit ? 1f : 0f;
        float* pos = m_Mesh.Vertices + m_Vertices * 3, nrm = m_Mesh.Normals + m_Vertices * 3, uv = m_Mesh.TexCoords + m_Vertices * 2;
        byte* col = m_Mesh.Colors + m_Vertices * 4;
        for (int i = 0; i < g.Positions.Length; i++)
        {
            Vector3 p = Vector3.Transform(g.Positions[i], world);
            Vector3 n = Vector3.TransformNormal(g.Normals[i], normalMatrix);
            float len = n.Length();
            if (len > 1e-12f) n /= len;
            pos[0] = p.X; pos[1] = p.Y; pos[2] = p.Z; pos += 3;
            nrm[0] = n.X; nrm[1] = n.Y; nrm[2] = n.Z; nrm += 3;
            uv[0] = u; uv[1] = 0f; uv += 2;
            col[0] = color.R; col[1] = color.G; col[2] = color.B; col[3] = color.A; col += 4;
        }

        ushort* idx = m_Mesh.Indices + m_Indices;
        int first = m_Vertices;
        ushort[] src = g.Indices;
        if (world.GetDeterminant() >= 0f)
            for (int i = 0; i < src.Length; i++) idx[i] = (ushort)(first + src[i]);
        else
            for (int i = 0; i < src.Length; i += 3)
            {
                idx[i] = (ushort)(first + src[i]);
                idx[i + 1] = (ushort)(first + src[i + 2]);
                idx[i + 2] = (ushort)(first + src[i + 1]);
            }
        m_Vertices += g.Positions.Length;
        m_Indices += src.Length;
    }

    /// <summary>Draws what was gathered, in the order it was added.</summary>
    public void Flush()
    {
        if (m_Indices == 0) return;
        Raylib.UpdateMeshBuffer(m_Mesh, 0, m_Mesh.Vertices, m_Vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m_Mesh, 1, m_Mesh.TexCoords, m_Vertices * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m_Mesh, 2, m_Mesh.Normals, m_Vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m_Mesh, 3, m_Mesh.Colors, m_Vertices * 4, 0);
        Raylib.UpdateMeshBuffer(m_Mesh, 6, m_Mesh.Indices, m_Indices * sizeof(ushort), 0);
        Mesh drawn = m_Mesh;
        drawn.VertexCount = m_Vertices;
        drawn.TriangleCount = m_Indices / 3;
        Raylib.DrawMesh(drawn, m_Material, Matrix4x4.Identity);
        m_Vertices = 0;
        m_Indices = 0;
    }

    private MeshGeometry GeometryOf(Mesh mesh)
    {
        if (!m_Geometry.TryGetValue(mesh.VaoId, out MeshGeometry? g))
        {
            g = MeshGeometry.Of(mesh);
            m_Geometry[mesh.VaoId] = g;
        }
        return g;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(m_Mesh);
    }
}
