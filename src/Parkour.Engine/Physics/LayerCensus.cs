namespace Parkour.Engine.Physics;

/// <summary>
/// How many colliders of the world are on each layer, kept up to every join, leave and layer switch, so a query whose
/// mask holds none of them can answer "nothing" without a look (most levels have no water, ladders or cables).
/// </summary>
internal sealed class LayerCensus
{
    private readonly int[] m_Counts = new int[32];
    private uint m_Occupied;

    /// <summary>Whether any collider is on a layer of the mask.</summary>
    public bool AnyIn(int layerMask) => (m_Occupied & (uint)layerMask) != 0;

    public void Add(int layer)
    {
        if (m_Counts[layer]++ == 0) m_Occupied |= 1u << layer;
    }

    public void Remove(int layer)
    {
        if (--m_Counts[layer] == 0) m_Occupied &= ~(1u << layer);
    }
}
