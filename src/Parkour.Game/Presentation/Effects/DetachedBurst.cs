using Parkour.Engine.Core;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;

namespace Parkour.Game.Presentation;

/// <summary>
/// A burst that outlives its owner: fired, it leaves its parent (a star being picked up), bursts where it is
/// and goes once its particles have faded.
/// </summary>
public sealed class DetachedBurst : Component
{
    public ParticleBurst? m_Burst;
    public int m_Count = 24;

    public void Fire()
    {
        if (m_Burst == null) return;
        Transform.SetParent(null, worldPositionStays: true);
        m_Burst.Emit(m_Count);
        Runtime.Destroy(GameObject, m_Burst.Lifetime + 0.1f);
    }
}
