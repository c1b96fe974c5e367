using System.Numerics;
using Raylib_cs;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// Plain shapes gathered into one draw: each shape's triangles are put into the world on the CPU (see
/// <see cref="BatchBuffer"/>) and sent with the others when the batch is flushed. Software GL pays dearly per
/// draw call (a runner's body alone is a dozen parts, a dust puff a dozen balls), and much less per vertex.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    private readonly GeometryCache m_Geometry;
    private readonly BatchBuffer m_Buffer = new();
    private readonly LitProgram m_Program;
    private readonly Material m_Material;
    private Mesh m_Mesh;

    /// <param name="program">The batched program; the batch owns it.</param>
    public MeshBatch(LitProgram program, GeometryCache geometry)
    {
        m_Geometry = geometry;
        m_Program = program;
        Usable = program.Valid;
        m_Material = Raylib.LoadMaterialDefault();
        if (program.Valid) m_Material.Shader = program.Shader;
        m_Material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        // The GPU buffers are made as large as the CPU ones and refilled in part at every flush.
        m_Mesh = new Mesh
        {
            VertexCount = BatchBuffer.MaxVertices,
            TriangleCount = BatchBuffer.MaxIndices / 3,
            Vertices = m_Buffer.Positions,
            Normals = m_Buffer.Normals,
            TexCoords = m_Buffer.TexCoords,
            Colors = m_Buffer.Colors,
            Indices = m_Buffer.Indices,
        };
        Raylib.UploadMesh(ref m_Mesh, true);
    }

    /// <summary>False without the batch shader: shapes are then drawn one by one.</summary>
    public bool Usable { get; }

    /// <summary>Adds a mesh drawn with <paramref name="world"/> (row vectors, already in drawing space).</summary>
    public void Add(Mesh mesh, Matrix4x4 world, Color color, bool unlit)
    {
        MeshGeometry g = m_Geometry.Of(mesh);
        if (m_Buffer.TryAdd(g, world, color, unlit)) return;
        Flush();
        m_Buffer.TryAdd(g, world, color, unlit);
    }

    /// <summary>Draws what was gathered, in the order it was added.</summary>
    public void Flush()
    {
        int vertices = m_Buffer.VertexCount, indices = m_Buffer.IndexCount;
        if (indices == 0) return;
        Raylib.UpdateMeshBuffer(m_Mesh, 0, m_Buffer.Positions, vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m_Mesh, 1, m_Buffer.TexCoords, vertices * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m_Mesh, 2, m_Buffer.Normals, vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m_Mesh, 3, m_Buffer.Colors, vertices * 4, 0);
        Raylib.UpdateMeshBuffer(m_Mesh, 6, m_Buffer.Indices, indices * sizeof(ushort), 0);
        Mesh drawn = m_Mesh;
        drawn.VertexCount = vertices;
        drawn.TriangleCount = indices / 3;
        Raylib.DrawMesh(drawn, m_Material, Matrix4x4.Identity);
        m_Buffer.Clear();
    }

    public void Dispose()
    {
        // The CPU side belongs to the buffer: raylib frees only the GPU side.
        m_Mesh.Vertices = null;
        m_Mesh.Normals = null;
        m_Mesh.TexCoords = null;
        m_Mesh.Colors = null;
        m_Mesh.Indices = null;
        Raylib.UnloadMesh(m_Mesh);
        m_Buffer.Dispose();
        m_Program.Dispose();
    }
}
