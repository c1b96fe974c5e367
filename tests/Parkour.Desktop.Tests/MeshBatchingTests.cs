using System.Numerics;
using System.Runtime.InteropServices;
using Parkour.Desktop.Drawing;
using Raylib_cs;

namespace Parkour.Desktop.Tests;

/// <summary>Plain shapes gathered into one draw, worked out on the CPU: merged corners, world poses, winding.</summary>
public unsafe class MeshBatchingTests
{
    private static readonly Vector3[] s_SquareCorners =
        [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 0, 0), new(1, 1, 0), new(0, 1, 0)];

    /// <summary>A mesh as the generators make them: every triangle with its own three corners, no indices.</summary>
    private static MeshGeometry Geometry(Vector3[] corners, Func<int, Vector3> normal)
    {
        var mesh = new Mesh { VertexCount = corners.Length, TriangleCount = corners.Length / 3 };
        mesh.Vertices = (float*)NativeMemory.Alloc((nuint)(corners.Length * 3 * sizeof(float)));
        mesh.Normals = (float*)NativeMemory.Alloc((nuint)(corners.Length * 3 * sizeof(float)));
        try
        {
            for (int i = 0; i < corners.Length; i++)
            {
                Vector3 n = normal(i);
                mesh.Vertices[i * 3] = corners[i].X; mesh.Vertices[i * 3 + 1] = corners[i].Y; mesh.Vertices[i * 3 + 2] = corners[i].Z;
                mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            }
            return MeshGeometry.Of(mesh);
        }
        finally
        {
            NativeMemory.Free(mesh.Vertices);
            NativeMemory.Free(mesh.Normals);
        }
    }

    // A unit square in the xy plane as two triangles that repeat their shared corners, facing -z.
    private static MeshGeometry Square() => Geometry(s_SquareCorners, _ => -Vector3.UnitZ);

    [Fact]
    public void Corners_shared_by_triangles_are_merged_and_the_triangles_keep_their_order()
    {
        MeshGeometry g = Square();
        Assert.Equal(4, g.Positions.Length);
        Assert.Equal(s_SquareCorners, g.Indices.Select(i => g.Positions[i]).ToArray());

        // Facets: the same corners with each triangle's own normal stay apart, or the edge would look rounded.
        MeshGeometry facets = Geometry(s_SquareCorners, i => i < 3 ? -Vector3.UnitZ : Vector3.Normalize(new Vector3(0.3f, 0f, -1f)));
        Assert.Equal(6, facets.Positions.Length);
    }

    [Fact]
    public void Shapes_are_placed_in_the_world_and_a_mirrored_one_is_wound_the_other_way()
    {
        MeshGeometry g = Square();
        using var buffer = new BatchBuffer();
        Matrix4x4 moved = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        Matrix4x4 mirrored = Matrix4x4.CreateScale(-1f, 1f, 1f);
        Assert.True(buffer.TryAdd(g, moved, new Color(10, 20, 30, 255), unlit: false));
        Assert.True(buffer.TryAdd(g, mirrored, Color.White, unlit: true));

        Assert.Equal(8, buffer.VertexCount);
        Assert.Equal(12, buffer.IndexCount);
        // The second corner of the first shape: (1, 0, 0) scaled and moved, lit, in its colour.
        Assert.Equal(12f, buffer.Positions[3]);
        Assert.Equal(0f, buffer.TexCoords[2]);
        Assert.Equal(10, buffer.Colors[4]);
        // Normals stay unit length under the stretch.
        Assert.Equal(-1f, buffer.Normals[2], 5);
        // The mirrored shape numbers on from the first and swaps each triangle's last two corners.
        ushort[] first = Enumerable.Range(0, 6).Select(i => buffer.Indices[i]).ToArray();
        ushort[] second = Enumerable.Range(6, 6).Select(i => buffer.Indices[i]).ToArray();
        Assert.Equal(g.Indices, first);
        Assert.Equal(new[] { g.Indices[0], g.Indices[2], g.Indices[1], g.Indices[3], g.Indices[5], g.Indices[4] }.Select(i => (ushort)(i + 4)), second);
        Assert.Equal(1f, buffer.TexCoords[4 * 2]);
    }

    [Fact]
    public void A_full_buffer_refuses_a_shape_until_it_is_emptied()
    {
        MeshGeometry g = Square();
        using var buffer = new BatchBuffer();
        int fits = BatchBuffer.MaxVertices / g.Positions.Length;
        for (int i = 0; i < fits; i++) Assert.True(buffer.TryAdd(g, Matrix4x4.Identity, Color.White, false));
        Assert.False(buffer.TryAdd(g, Matrix4x4.Identity, Color.White, false));
        Assert.Equal(fits * g.Positions.Length, buffer.VertexCount);
        buffer.Clear();
        Assert.True(buffer.TryAdd(g, Matrix4x4.Identity, Color.White, false));
    }
}
