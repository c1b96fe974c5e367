using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;

namespace Parkour.Game.Collision;

/// <summary>
/// A scripted capsule motion: key poses in order, each reached over its own duration. Animated abilities build
/// one, test it against the level, and play it one physics step at a time; it can be shifted and turned whole
/// so it follows a moving ledge.
/// </summary>
public sealed class CapsuleMovementPath
{
    public readonly List<CapsuleMovementPathNode> m_PathNodes = new();
    public CapsuleMovementPathNode? m_CurrentPathNode;
    public int m_CurrentIndex;

    // Reused for the in-between pose and for the feasibility test, so playing a path allocates nothing.
    private readonly CapsuleMovementPathNode m_InterpolatedNode = new();
    private readonly CapsuleTransform m_TestCopy = new();
    private readonly Logger? m_Log;
    // Nodes of cleared paths, reused: a climb rebuilds its path every step it is considered.
    private readonly Stack<CapsuleMovementPathNode> m_FreeNodes = new();

    public CapsuleMovementPath(Logger? a_Log = null) => m_Log = a_Log;

    /// <summary>Starts the path afresh from the record: any earlier nodes are dropped.</summary>
    public CapsuleMovementPathNode CreateFirstNode(CapsuleTransform a_Transform)
    {
        // A path rebuilt without clearing would play its old nodes first while claiming index 0 is this pose.
        Clear();
        CapsuleMovementPathNode node = RentNode();
        node.m_Duration = 0f;
        node.m_ResizeMethod = CapsuleResizeMethod.FromCenter;
        node.m_RotateMethod = RotateMethod.FromCenter;
        node.CopyFromTransform(a_Transform);
        m_PathNodes.Add(node);
        m_CurrentPathNode = node;
        m_CurrentIndex = 0;
        return node;
    }

    /// <summary>Appends a copy of the last node for the caller to edit; on an empty path a detached node.</summary>
    public CapsuleMovementPathNode DuplicateAndAddLastNode()
    {
        if (m_PathNodes.Count == 0)
        {
            m_Log?.Error("Path is empty!");
            return new CapsuleMovementPathNode();
        }
        CapsuleMovementPathNode node = RentNode();
        node.CopyFromPathNode(m_PathNodes[^1]);
        m_PathNodes.Add(node);
        return node;
    }

    public void AddNode(CapsuleMovementPathNode a_Node) => m_PathNodes.Add(a_Node);

    public void Clear()
    {
        foreach (CapsuleMovementPathNode node in m_PathNodes) m_FreeNodes.Push(node);
        m_PathNodes.Clear();
        m_CurrentPathNode = null;
        m_CurrentIndex = 0;
    }

    public void IncrementCurrentNode()
    {
        m_CurrentIndex++;
        m_CurrentPathNode = m_CurrentIndex < m_PathNodes.Count ? m_PathNodes[m_CurrentIndex] : null;
    }

    public bool IsDone() => m_CurrentPathNode == null;

    private CapsuleMovementPathNode RentNode() => m_FreeNodes.Count > 0 ? m_FreeNodes.Pop() : new CapsuleMovementPathNode();

    public float GetTotalTime()
    {
        float total = 0f;
        foreach (CapsuleMovementPathNode node in m_PathNodes) total += node.m_Duration;
        return total;
    }

    /// <summary>Whether the pose a_Time seconds after the previous node was reached fits.</summary>
    public bool CanApplyMotion(CapsuleTransform a_Transform, float a_Time)
    {
        if (m_CurrentPathNode == null) return false;
        if (m_CurrentIndex == 0) return true;
        return PoseAt(a_Time).CanApplyEntireMovement(a_Transform);
    }

    public void ApplyMotion(CapsuleTransform a_Transform, float a_Time)
    {
        if (m_CurrentPathNode == null) return;
        PoseAt(a_Time).ApplyEntireMovement(a_Transform);
    }

    // Between two nodes the pose turns and resizes about the centre; a node's own methods count only when it is applied whole.
    private CapsuleMovementPathNode PoseAt(float a_Time)
    {
        CapsuleMovementPathNode current = m_CurrentPathNode!;
        if (m_CurrentIndex == 0 || current.m_Duration == 0f) return current;
        m_InterpolatedNode.m_Duration = 0f;
        m_InterpolatedNode.m_ResizeMethod = CapsuleResizeMethod.FromCenter;
        m_InterpolatedNode.m_RotateMethod = RotateMethod.FromCenter;
        m_InterpolatedNode.InterpolationBetweenTwoNodes(m_PathNodes[m_CurrentIndex - 1], current, a_Time / current.m_Duration);
        return m_InterpolatedNode;
    }

    public void ApplyFinalNode(CapsuleTransform a_Transform)
    {
        if (m_PathNodes.Count > 0) m_PathNodes[^1].ApplyEntireMovement(a_Transform);
    }

    /// <summary>Whether every node can be reached in turn from the record; tried on a copy.</summary>
    public bool IsPossible(CapsuleTransform a_Transform)
    {
        a_Transform.CopyInto(m_TestCopy);
        foreach (CapsuleMovementPathNode node in m_PathNodes)
        {
            if (!node.CanApplyEntireMovement(m_TestCopy)) return false;
            node.ApplyEntireMovement(m_TestCopy);
        }
        return true;
    }

    public void Move(Vec3 a_Difference)
    {
        foreach (CapsuleMovementPathNode node in m_PathNodes) node.m_Position += a_Difference;
    }

    public void Rotate(Quat a_Rotation, Vec3 a_Pivot)
    {
        foreach (CapsuleMovementPathNode node in m_PathNodes)
        {
            node.m_Position = a_Pivot + a_Rotation * (node.m_Position - a_Pivot);
            node.m_UpDirection = a_Rotation * node.m_UpDirection;
        }
    }
}
