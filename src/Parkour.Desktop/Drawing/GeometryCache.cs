using Raylib_cs;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// The batch's CPU copies of meshes, by mesh. The primitive meshes are merged on a worker as soon as they are
/// made, while the window's first frame is still being prepared; any other mesh is merged when first drawn.
/// </summary>
internal sealed class GeometryCache
{
    private readonly Dictionary<uint, MeshGeometry> m_Made = new();
    private Task<(uint, MeshGeometry)[]>? m_Early;

    /// <summary>Starts merging these meshes on a worker (their CPU arrays are only read).</summary>
    public void StartEarly(Mesh[] meshes)
    {
        m_Early = Task.Run(() => meshes.Select(m => (m.VaoId, MeshGeometry.Of(m))).ToArray());
    }

    public MeshGeometry Of(Mesh mesh)
    {
        if (m_Early != null)
        {
            foreach ((uint vao, MeshGeometry g) in m_Early.GetAwaiter().GetResult()) m_Made[vao] = g;
            m_Early = null;
        }
        if (!m_Made.TryGetValue(mesh.VaoId, out MeshGeometry? made))
        {
            made = MeshGeometry.Of(mesh);
            m_Made[mesh.VaoId] = made;
        }
        return made;
    }
}
