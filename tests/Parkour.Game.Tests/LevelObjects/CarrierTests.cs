/*
 * Slides a simulated raft under a standing runner and checks that both cover the same distance,
 * with no input given to the runner.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.Tests.Control;

namespace Parkour.Game.Tests.LevelObjects;

/// <summary>Simulated carriers move before the carry, so a runner standing on one goes with it.</summary>
public class CarrierTests
{
    [Fact]
    public void A_runner_on_a_sliding_dynamic_body_is_carried_with_it()
    {
        var level = new TemplateLevel();
        level.Box(-20f, -1f, 40f, 0f);
        GameObject raft = level.Runtime.CreateObject("Raft");
        // Half the raft's height of 0.5, so it rests exactly on the floor at y = 0.
        raft.Transform.Position = new Vec3(0f, 0.25f, 0f);
        raft.AddComponent<BoxCollider>().Size = new Vec3(3f, 0.5f, 2f);
        var body = raft.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // Leaves x as the only free movement, so the raft can neither sink, tip nor drift.
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ;
        body.Mass = 1000f;
        GameObject runner = level.Runner("Characters/Tovik", new Vec3(0f, 1.52f, 0f));
        // Lets the runner settle on the raft before the start positions are taken.
        level.Frames(10);
        float raftStart = raft.Transform.Position.x, runnerStart = runner.Transform.Position.x;

        body.Velocity = new Vec3(2f, 0f, 0f);
        level.Frames(50);
        float raftMoved = raft.Transform.Position.x - raftStart;
        // At 2 units a second, 50 steps of 0.02 s give about 2 units; the lower bound leaves room
        // for some slowing.
        Assert.InRange(raftMoved, 1.5f, 2.1f);
        Assert.Equal(raftMoved, runner.Transform.Position.x - runnerStart, 1);
    }
}
