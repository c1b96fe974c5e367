using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Collision;

/// <summary>
/// A kinematic collider that controllers and abilities drive with one velocity per physics step,
/// and that reports the runner's contact context: ground, walls and ledges.
/// </summary>
public abstract class ControlledCollider : Component
{
    /// <summary>
    /// Layers that block the runner and that the probes see. A new collider sees every layer but 31,
    /// where a runner goes when it would otherwise sit on "Default".
    /// </summary>
    public int m_LayerMask = ~(1 << 31);
    protected Vec2 m_Velocity;
    protected Vec2 m_PrevVelocity;
    protected bool m_CollisionsActive = true;

    public virtual void SetPosition(Vec3 a_Position) => Transform.Position = a_Position;
    public virtual void SetRotation(Quat a_Rotation) => Transform.Rotation = a_Rotation;
    public abstract void UpdateWithVelocity(Vec2 a_Velocity);
    public abstract void UpdateContextInfo();
    public abstract bool IsGrounded();
    public abstract CGroundedInfo GetGroundedInfo();
    public abstract bool IsCompletelyTouchingWall();
    public abstract bool IsPartiallyTouchingWall();
    public abstract CSideCastInfo GetSideCastInfo();
    public abstract bool IsTouchingEdge();
    public abstract CEdgeCastInfo GetEdgeCastInfo();
    public abstract void AddColPoint(Transform a_Parent, Vec3 a_Point, Vec3 a_Normal);
    public abstract void ClearColPoints();
    public virtual bool CanAlignWithNormal(Vec3 a_Normal, RotateMethod a_Method) => false;
    public virtual void RotateToAlignWithNormal(Vec3 a_Normal, RotateMethod a_Method) { }

    public Vec2 GetVelocity() => m_Velocity;
    /// <summary>Replaces the velocity without moving (abilities zero it or hand over their own).</summary>
    public void SetVelocity(Vec2 a_Velocity) => m_Velocity = a_Velocity;
    public Vec2 GetPreviousVelocity() => m_PrevVelocity;
    /// <summary>
    /// Respawns and teleports: no motion is left behind, not even the last step's, which the landing roll
    /// would otherwise read as a hard fall on the first step at the new place.
    /// </summary>
    public void ClearMotion()
    {
        m_Velocity = Vec2.zero;
        m_PrevVelocity = Vec2.zero;
    }
    public int GetLayerMask() => m_LayerMask;
    /// <summary>For scene events: switch sweeping on or off.</summary>
    public void ToggleCollisionsActive() => m_CollisionsActive = !m_CollisionsActive;
    public bool AreCollisionsActive() => m_CollisionsActive;
}
