using System.Numerics;
using Raylib_cs;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// A chunky five-pointed star, one unit across: faceted front and back that rise to a ridge at the centre,
/// so each arm catches the light on one side and falls into shade on the other.
/// </summary>
internal static unsafe class StarMesh
{
    private const int Points = 5;
    private const float Outer = 0.5f, Inner = 0.22f, Rim = 0.07f, Ridge = 0.2f;

    public static Mesh Build()
    {
        var tris = new List<(Vector3 a, Vector3 b, Vector3 c)>();
        int n = Points * 2;
        Vector3 Corner(int i, float z)
        {
            float angle = MathF.PI / 2f + i * MathF.Tau / n;
            float r = i % 2 == 0 ? Outer : Inner;
            return new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, z);
        }
        var front = new Vector3(0f, 0f, Ridge);
        var back = new Vector3(0f, 0f, -Ridge);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            tris.Add((front, Corner(i, Rim), Corner(j, Rim)));
            tris.Add((back, Corner(j, -Rim), Corner(i, -Rim)));
            tris.Add((Corner(i, Rim), Corner(i, -Rim), Corner(j, -Rim)));
            tris.Add((Corner(i, Rim), Corner(j, -Rim), Corner(j, Rim)));
        }

        var mesh = new Mesh { VertexCount = tris.Count * 3, TriangleCount = tris.Count };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 2 * sizeof(float)));
        int v = 0;
        foreach ((Vector3 a, Vector3 b, Vector3 c) in tris)
        {
            // Flat normals: facets, not a blob. Wound counter-clockwise seen from outside.
            Vector3 normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            foreach (Vector3 p in new[] { a, b, c })
            {
                mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
                mesh.Normals[v * 3] = normal.X; mesh.Normals[v * 3 + 1] = normal.Y; mesh.Normals[v * 3 + 2] = normal.Z;
                mesh.TexCoords[v * 2] = 0.5f; mesh.TexCoords[v * 2 + 1] = 0.5f;
                v++;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
