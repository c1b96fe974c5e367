using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Collision;

/// <summary>What the side probe found beside the runner, and how many wall rays touch it.</summary>
public abstract class CSideCastInfo
{
    public bool m_HasHitSide;
    public int m_WallCastCount;
    public CastHit m_MostValidHit;
    public float m_Distance;

    public abstract Vec2 GetSideNormal();
    public abstract Vec3 GetSidePoint();
    public abstract float GetDistance();
    /// <summary>The scene object of the last side hit; null before anything was found beside the runner.</summary>
    public abstract Transform? GetWallTransform();
}
