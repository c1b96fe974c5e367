using BenchmarkDotNet.Attributes;
using Parkour.Bench.Scenes;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;

namespace Parkour.Bench;

/// <summary>
/// One <see cref="ControlledCapsuleCollider.UpdateWithVelocity"/> with its context refresh, in a level of about
/// three hundred boxes: a runner walking along the floor, one sliding into the corner of floor and wall, and
/// one falling beside a wall.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CapsuleStepBench
{
    public enum Motion { Walking, SlidingIntoCorner, Falling }

    private ControlledCapsuleCollider m_Runner = null!;
    private Vec2 m_Velocity;

    [Params(Motion.Walking, Motion.SlidingIntoCorner, Motion.Falling)]
    public Motion Case { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime();
        BoxLevel.Build(runtime);
        Vec3 start = Case switch
        {
            Motion.Walking => new Vec3(50f, BoxLevel.FloorTop + 1.01f, 0f),
            Motion.SlidingIntoCorner => new Vec3(BoxLevel.RightWallFace - 1f, BoxLevel.FloorTop + 1.01f, 0f),
            _ => new Vec3(BoxLevel.RightWallFace - 0.27f, 18f, 0f),
        };
        using (runtime.BeginBatch())
        {
            GameObject go = runtime.CreateObject("Runner");
            go.Layer = 31;
            go.Transform.Position = start;
            m_Runner = go.AddComponent<ControlledCapsuleCollider>();
        }
        m_Velocity = Case switch
        {
            Motion.Walking => new Vec2(8f, -1f),
            Motion.SlidingIntoCorner => new Vec2(8f, -5f),
            _ => new Vec2(0f, -15f),
        };
        // Warm up: buffers grow to their working size.
        for (int i = 0; i < 500; i++) Step();
        if (Case != Motion.Falling && !m_Runner.IsGrounded()) throw new InvalidOperationException("the runner fell off the level");
        if (Case == Motion.SlidingIntoCorner && m_Runner.GetCollisionInfo().Count == 0) throw new InvalidOperationException("the runner is not in the corner");
    }

    [Benchmark]
    public void Step()
    {
        m_Runner.UpdateWithVelocity(m_Velocity);
        Vec3 position = m_Runner.GetCapsuleTransform().GetPosition();
        switch (Case)
        {
            case Motion.Walking:
                // Turn round before the ends of the floor.
                if (position.x > 150f && m_Velocity.x > 0f || position.x < 50f && m_Velocity.x < 0f) m_Velocity.x = -m_Velocity.x;
                break;
            case Motion.Falling:
                if (position.y < 3f) m_Runner.SetPosition(new Vec3(position.x, 18f, 0f));
                break;
        }
    }
}
