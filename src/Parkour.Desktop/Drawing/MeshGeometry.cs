using System.Numerics;
using Raylib_cs;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// A mesh's triangles kept on the CPU for batching, with corners that share a position and a normal merged:
/// the generated balls and tubes repeat every corner for each of its triangles, several times over.
/// </summary>
internal sealed class MeshGeometry
{
    private MeshGeometry(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }

    public static unsafe MeshGeometry Of(Mesh mesh)
    {
        int corners = mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
        var merged = new Dictionary<(Vector3, Vector3), ushort>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new ushort[corners];
        for (int c = 0; c < corners; c++)
        {
            int v = mesh.Indices != null ? mesh.Indices[c] : c;
            var p = new Vector3(mesh.Vertices[v * 3], mesh.Vertices[v * 3 + 1], mesh.Vertices[v * 3 + 2]);
            Vector3 n = mesh.Normals != null ? new Vector3(mesh.Normals[v * 3], mesh.Normals[v * 3 + 1], mesh.Normals[v * 3 + 2]) : Vector3.UnitZ;
            if (!merged.TryGetValue((p, n), out ushort index))
            {
                index = (ushort)positions.Count;
                merged[(p, n)] = index;
                positions.Add(p);
                normals.Add(n);
            }
            indices[c] = index;
        }
        return new MeshGeometry(positions.ToArray(), normals.ToArray(), indices);
    }
}
