using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Collision;

/// <summary>What the ground probe found under the runner. Test <see cref="m_IsGrounded"/> before using the values.</summary>
public abstract class CGroundedInfo
{
    public bool m_IsGrounded;

    public abstract Vec3 GetPoint();
    public abstract Vec2 GetNormal();
    public abstract Vec2 GetWalkDirection(Vec2 a_Speed);
    /// <summary>The last ground found, even after the runner left it; null before any ground was found.</summary>
    public abstract Transform? GetGroundTransform();
}
