using System.Numerics;
using Raylib_cs;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// A capsule one unit tall whose width is a given share of its height, in one mesh: drawn in one call instead
/// of a cylinder and two balls. Meshes are made once per width share (to a hundredth) and kept.
/// </summary>
internal sealed unsafe class CapsuleMeshes : IDisposable
{
    // Slices around and rings per cap, coarse to fine.
    private static readonly (int slices, int capRings)[] s_Detail = [(8, 2), (12, 3), (14, 5)];
    private readonly Dictionary<int, Mesh> m_Made = new();

    /// <summary>The capsule whose diameter is <paramref name="widthShare"/> of its height (0…1), at a detail of 0…2.</summary>
    public Mesh For(float widthShare, int detail = 2)
    {
        int share = (int)MathF.Round(Math.Clamp(widthShare, 0.01f, 1f) * 100f);
        detail = Math.Clamp(detail, 0, s_Detail.Length - 1);
        int key = share * 4 + detail;
        if (!m_Made.TryGetValue(key, out Mesh mesh))
        {
            mesh = Build(share / 100f, s_Detail[detail].slices, s_Detail[detail].capRings);
            m_Made[key] = mesh;
        }
        return mesh;
    }

    private static Mesh Build(float diameter, int slices, int capRings)
    {
        float r = diameter * 0.5f, half = MathF.Max(0f, 0.5f - r);
        // Rings from the top pole down: the upper cap, then the lower cap; the two equators make the side.
        var rings = new List<(float lat, float y)>();
        for (int i = 0; i <= capRings; i++) rings.Add((MathF.PI / 2f * (1f - i / (float)capRings), half));
        for (int i = 0; i <= capRings; i++) rings.Add((-MathF.PI / 2f * (i / (float)capRings), -half));
        var tris = new List<(Vector3 p, Vector3 n)>();
        (Vector3, Vector3) At(int ring, int slice)
        {
            (float lat, float y) = rings[ring];
            float lon = MathF.Tau * slice / slices;
            var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            return (new Vector3(n.X * r, y + n.Y * r, n.Z * r), n);
        }
        for (int i = 0; i + 1 < rings.Count; i++)
            for (int j = 0; j < slices; j++)
            {
                var a = At(i, j);
                var b = At(i, j + 1);
                var c = At(i + 1, j);
                var d = At(i + 1, j + 1);
                // Counter-clockwise seen from outside.
                tris.Add(a); tris.Add(b); tris.Add(d);
                tris.Add(a); tris.Add(d); tris.Add(c);
            }

        var mesh = new Mesh { VertexCount = tris.Count, TriangleCount = tris.Count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 2 * sizeof(float)));
        for (int v = 0; v < tris.Count; v++)
        {
            (Vector3 p, Vector3 n) = tris[v];
            mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = n.X; mesh.Normals[v * 3 + 1] = n.Y; mesh.Normals[v * 3 + 2] = n.Z;
            mesh.TexCoords[v * 2] = 0.5f; mesh.TexCoords[v * 2 + 1] = 0.5f;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (Mesh m in m_Made.Values) Raylib.UnloadMesh(m);
        m_Made.Clear();
    }
}
