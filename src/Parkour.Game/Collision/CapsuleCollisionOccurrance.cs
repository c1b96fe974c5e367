using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Collision;

/// <summary>One surface the capsule ran into during a move, and how much of the motion it took away.</summary>
public sealed class CapsuleCollisionOccurrance
{
    public Transform? m_Transform;
    public Vec3 m_Point;
    public Vec3 m_Normal;
    /// <summary>Displacement still to be made when the contact was found (per step).</summary>
    public Vec3 m_IncomingVelocity;
    /// <summary>Displacement left after sliding along the surface (per step).</summary>
    public Vec3 m_OutgoingVelocity;
    public Vec3 m_VelocityLoss;
    /// <summary>Velocity in units per second before this contact.</summary>
    public Vec2 m_IncomingVelocityPure;
    public Vec2 m_OutgoingVelocityPure;
    public Vec2 m_VelocityLossPure;
}
