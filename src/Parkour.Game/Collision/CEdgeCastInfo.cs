using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Collision;

/// <summary>A ledge beside the head that the runner could hang from. Test <see cref="m_HasHitEdge"/> before using the values.</summary>
public abstract class CEdgeCastInfo
{
    public bool m_HasHitEdge;

    public abstract Vec3 GetUpDirection();
    public abstract Vec3 GetProposedHeadPoint();
    public abstract Vec3 GetWallNormal();
    public abstract Vec3 GetEdgeNormal();
    public abstract Vec3 GetEdgePoint();
    public abstract Transform? GetEdgeTransform();
}
