/*
 * Moves its object along legs between nodes, working out the position afresh each physics step
 * from the time since the leg began. Enabling fixes the origin of the offsets and picks the
 * starting leg; a level start picks that leg again but keeps the origin.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>
/// Travels through way-points (offsets from where it was enabled), each leg taking its node's duration, in a loop
/// or jumping back to the first after the last. Time is the physics-step clock.
/// </summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public class RunnerDemoPathMover : Component
{
    public sealed class Node
    {
        public Vec3 m_Position;
        public float m_Duration;
    }

    private const float c_MinDuration = 0.0001f;

    public Node[] m_Nodes = [];
    public float m_StartFactor;
    public bool m_ResetAfterLastNode;
    public bool m_UseRotationForMovement;
    public float m_NodeStartTime;
    public int m_CurrentNode;
    public Vec3 m_StartPosition;
    private LevelStartHook m_LevelStart;

    protected override void OnEnable()
    {
        m_StartPosition = Transform.Position;
        m_LevelStart.Subscribe(Runtime, ResetStart);
        ResetStart();
    }

    protected override void OnDisable() => m_LevelStart.Unsubscribe();

    public void ResetStart()
    {
        float total = 0f;
        foreach (Node n in m_Nodes) total += n.m_Duration;
        // Finds the leg that lies this far into the summed durations. With durations 2, 3, 1 and
        // factor 0.5, t is 3; node 0 uses up 2, leaving 1, which is less than 3, so node 1 starts.
        float t = total * GameMath.Clamp01(m_StartFactor);
        for (int i = 0; i < m_Nodes.Length; i++)
        {
            if (t >= m_Nodes[i].m_Duration)
            {
                m_CurrentNode = i;
                t -= m_Nodes[i].m_Duration;
                continue;
            }
            StartNode(i);
            // Backdating the start puts the platform partway along the leg, 1 s into it in that
            // example.
            m_NodeStartTime -= t;
            return;
        }
    }

    public void StartNode(int a_Node)
    {
        m_CurrentNode = a_Node;
        m_NodeStartTime = Clock.FixedTime;
    }

    public Node GetNextNode() => m_Nodes[m_CurrentNode + 1 >= m_Nodes.Length ? 0 : m_CurrentNode + 1];

    protected override void FixedUpdate()
    {
        if (m_Nodes.Length < 2) return;
        if (m_CurrentNode < 0 || m_CurrentNode >= m_Nodes.Length) m_CurrentNode = 0;
        float now = Clock.FixedTime;
        if (now - m_NodeStartTime >= m_Nodes[m_CurrentNode].m_Duration)
        {
            int next = m_CurrentNode + 1;
            if (next >= m_Nodes.Length) next = 0;
            else if (m_ResetAfterLastNode && next == m_Nodes.Length - 1) next = 0;
            StartNode(next);
        }
        // The floor keeps a zero duration from dividing 0 by 0, which would make the position NaN.
        float f = (now - m_NodeStartTime) / MathF.Max(m_Nodes[m_CurrentNode].m_Duration, c_MinDuration);
        Vec3 offset = Vec3.Lerp(m_Nodes[m_CurrentNode].m_Position, GetNextNode().m_Position, f);
        if (m_UseRotationForMovement) offset = Transform.Rotation * offset;
        Transform.Position = m_StartPosition + offset;
    }
}
