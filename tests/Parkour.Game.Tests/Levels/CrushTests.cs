using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Tests.Levels;

public class CrushTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// Drops a block over a standing runner for the given number of physics steps, then takes it away.
    /// Returns whether the runner was put back at the respawn point.
    /// </summary>
    private static bool CrushedFor(int steps, float squishTime)
    {
        var level = new TriggerLevel();
        GameObject player = level.Player;
        OnSquishRespawner respawner = player.GetComponent<OnSquishRespawner>()!;
        respawner.m_SquishTime = squishTime;
        level.PutDown(player, TriggerLevel.Clear, frames: 5);

        GameObject block = level.Runtime.CreateObject("Crusher");
        block.Transform.Position = TriggerLevel.Clear;
        block.AddComponent<BoxCollider>().Size = new Vec3(2f, 3f, 2f);
        for (int i = 0; i < steps; i++) level.Runtime.Frame(Step);
        level.Runtime.DestroyImmediate(block);
        for (int i = 0; i < 10; i++) level.Runtime.Frame(Step);

        Assert.Equal(3, level.Game.lifes); // a crush costs no life
        float fromStart = (player.Transform.Position - TriggerLevel.StartPoints[0]).magnitude;
        float fromClear = (player.Transform.Position - TriggerLevel.Clear).magnitude;
        Assert.True(fromStart < 0.1f || fromClear < 0.1f, $"runner ended at {player.Transform.Position}");
        return fromStart < 0.1f;
    }

    // Crushed in steps 0…n: the crush has lasted n steps.
    [Theory]
    [InlineData(6, 0.1f, false)] // exactly the squish time
    [InlineData(7, 0.1f, true)]  // one step longer
    [InlineData(1, 0f, false)]   // a single crushed step has lasted no time
    [InlineData(2, 0f, true)]
    public void A_crush_respawns_only_once_it_has_lasted_longer_than_the_squish_time(int steps, float squishTime, bool respawned)
        => Assert.Equal(respawned, CrushedFor(steps, squishTime));

    [Fact]
    public void A_runner_that_is_free_again_starts_a_new_crush_from_zero()
    {
        var level = new TriggerLevel();
        GameObject player = level.Player;
        OnSquishRespawner respawner = player.GetComponent<OnSquishRespawner>()!;
        respawner.m_SquishTime = 0.1f;
        level.PutDown(player, TriggerLevel.Clear, frames: 5);

        for (int round = 0; round < 3; round++)
        {
            GameObject block = level.Runtime.CreateObject("Crusher");
            block.Transform.Position = TriggerLevel.Clear;
            block.AddComponent<BoxCollider>().Size = new Vec3(2f, 3f, 2f);
            for (int i = 0; i < 4; i++) level.Runtime.Frame(Step);
            Assert.True(respawner.m_IsSquishing);
            level.Runtime.DestroyImmediate(block);
            level.Runtime.Frame(Step); // the guard sees the runner free
            level.Runtime.Frame(Step); // and the respawner hears of it
            Assert.False(respawner.m_IsSquishing);
        }
        Assert.True((player.Transform.Position - TriggerLevel.Clear).magnitude < 0.1f);
    }
}
