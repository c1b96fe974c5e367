using Parkour.Engine.Numerics;

namespace Parkour.Game.Collision;

/// <summary>One key pose of a scripted capsule motion, and how long reaching it from the previous pose takes.</summary>
public sealed class CapsuleMovementPathNode
{
    /// <summary>Seconds from the previous pose to this one; 0 means at once.</summary>
    public float m_Duration;
    public Vec3 m_Position;
    public Vec3 m_UpDirection;
    public float m_Length;
    public CapsuleResizeMethod m_ResizeMethod;
    public RotateMethod m_RotateMethod;

    public void CopyFromTransform(CapsuleTransform a_Transform)
    {
        m_Position = a_Transform.GetPosition();
        m_UpDirection = a_Transform.GetUpDirection();
        m_Length = a_Transform.GetLength();
    }

    public void CopyFromPathNode(CapsuleMovementPathNode a_PathNode)
    {
        m_Duration = a_PathNode.m_Duration;
        m_Position = a_PathNode.m_Position;
        m_UpDirection = a_PathNode.m_UpDirection;
        m_Length = a_PathNode.m_Length;
        m_ResizeMethod = a_PathNode.m_ResizeMethod;
        m_RotateMethod = a_PathNode.m_RotateMethod;
    }

    /// <summary>Sets this node's pose between two others; its duration and methods stay as they are.</summary>
    public void InterpolationBetweenTwoNodes(CapsuleMovementPathNode a_PathNode1, CapsuleMovementPathNode a_PathNode2, float a_Factor)
    {
        float f = GameMath.Clamp01(a_Factor);
        m_Position = Vec3.Lerp(a_PathNode1.m_Position, a_PathNode2.m_Position, f);
        m_UpDirection = Vec3.Lerp(a_PathNode1.m_UpDirection, a_PathNode2.m_UpDirection, f).normalized;
        m_Length = a_PathNode1.m_Length + (a_PathNode2.m_Length - a_PathNode1.m_Length) * f;
    }

    /// <summary>Whether the record could take this pose; only the parts that differ are tested.</summary>
    public bool CanApplyEntireMovement(CapsuleTransform a_Transform)
    {
        if (a_Transform.GetPosition() != m_Position && !a_Transform.CanMove(m_Position - a_Transform.GetPosition(), true)) return false;
        if (a_Transform.GetUpDirection() != m_UpDirection && !a_Transform.CanRotate(m_UpDirection, m_RotateMethod)) return false;
        if (a_Transform.GetLength() != m_Length && !a_Transform.CanBeResized(m_Length, m_ResizeMethod)) return false;
        return true;
    }

    /// <summary>Puts the record in this pose without testing; only the parts that differ are changed.</summary>
    public void ApplyEntireMovement(CapsuleTransform a_Transform)
    {
        if (a_Transform.GetPosition() != m_Position) a_Transform.SetPosition(m_Position);
        if (a_Transform.GetUpDirection() != m_UpDirection) a_Transform.Rotate(m_UpDirection, m_RotateMethod);
        if (a_Transform.GetLength() != m_Length) a_Transform.SetLength(m_Length, m_ResizeMethod, CapsuleResizeMethod.None);
    }
}
