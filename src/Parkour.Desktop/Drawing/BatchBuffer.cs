using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// The vertices and triangles of a <see cref="MeshBatch"/>, filled on the CPU: each shape's corners put into the
/// world with their normals, its colour and whether it is lit, and its triangles numbered on from the shapes
/// before it. Indices are 16-bit, so the buffer holds at most <see cref="MaxVertices"/> corners.
/// </summary>
internal sealed unsafe class BatchBuffer : IDisposable
{
    public const int MaxVertices = ushort.MaxValue;
    public const int MaxIndices = MaxVertices * 3;

    public BatchBuffer()
    {
        Positions = (float*)NativeMemory.AllocZeroed((nuint)(MaxVertices * 3 * sizeof(float)));
        Normals = (float*)NativeMemory.AllocZeroed((nuint)(MaxVertices * 3 * sizeof(float)));
        TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(MaxVertices * 2 * sizeof(float)));
        Colors = (byte*)NativeMemory.AllocZeroed((nuint)(MaxVertices * 4));
        Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(MaxIndices * sizeof(ushort)));
    }

    public float* Positions { get; }
    public float* Normals { get; }
    /// <summary>u is 1 for an unlit corner, 0 for a lit one.</summary>
    public float* TexCoords { get; }
    public byte* Colors { get; }
    public ushort* Indices { get; }

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>
    /// Adds a shape drawn with <paramref name="world"/> (row vectors); false when it does not fit and the buffer
    /// must be drawn and emptied first. A mirrored matrix turns the triangles inside out, so they are wound the
    /// other way to survive face culling.
    /// </summary>
    public bool TryAdd(MeshGeometry g, Matrix4x4 world, Color color, bool unlit)
    {
        if (VertexCount + g.Positions.Length > MaxVertices || IndexCount + g.Indices.Length > MaxIndices) return false;
        Matrix4x4.Invert(world, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        float u = unlit ? 1f : 0f;
        float* pos = Positions + VertexCount * 3, nrm = Normals + VertexCount * 3, uv = TexCoords + VertexCount * 2;
        byte* col = Colors + VertexCount * 4;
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

        ushort* idx = Indices + IndexCount;
        int first = VertexCount;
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
        VertexCount += g.Positions.Length;
        IndexCount += src.Length;
        return true;
    }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    public void Dispose()
    {
        NativeMemory.Free(Positions);
        NativeMemory.Free(Normals);
        NativeMemory.Free(TexCoords);
        NativeMemory.Free(Colors);
        NativeMemory.Free(Indices);
    }
}
