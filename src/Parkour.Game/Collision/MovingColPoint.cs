using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Collision;

/// <summary>A contact on a moving object: a marker planted on it, and where it and the runner stood at planting.</summary>
public sealed class MovingColPoint
{
    /// <summary>The marker, a child of the touched object so that it follows its motion.</summary>
    public Transform? m_Transform;
    public Vec3 m_PrevPoint;
    public Quat m_PrevRot;
    public Vec3 m_Normal;
    /// <summary>Contact point minus the runner's capsule centre at planting.</summary>
    public Vec3 m_PointRelativeToThis;
}
