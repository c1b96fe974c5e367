/*
 * Puts a runner on the one-way planks of the shipped levels and checks that holding down and jump
 * takes it below them. LevelsWithPlanks picks the scenes by searching their JSON text, and the
 * theory boots one run per scene. A single runner and pad serve all planks of a scene in turn, so
 * the input has to be neutral again before the next plank.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;
using Parkour.Game.LevelObjects;
using Parkour.Game.Tests.Input;

namespace Parkour.Game.Tests.Levels;

/// <summary>Every one-way plank of the shipped levels is built one way, and down and jump drop a runner through it.</summary>
public class OneWayFloorTests
{
    public static TheoryData<string> LevelsWithPlanks()
    {
        var data = new TheoryData<string>();
        foreach (string scene in ShippedContent.SceneNames())
        {
            if (!SceneNames.TryParseLevel(scene, out _, out _)) continue;
            if (File.ReadAllText(Path.Combine(ShippedContent.Root, "scenes", scene + ".json")).Contains("OneWayPlatform", StringComparison.Ordinal))
                data.Add(scene);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsWithPlanks))]
    public void Down_and_jump_on_every_plank_drops_the_runner_through_it(string scene)
    {
        var run = ShippedContent.NewRun();
        var pad = new ScriptedPad();
        run.Runtime.Devices.Add(pad);
        run.Boot(scene);
        // Objects start in the frame after a load, so let them settle before looking them up.
        run.Run(2);
        CharacterControllerBase runner = PlayerLookup.FindHumanRunner(run.Runtime)!.GetComponent<CharacterControllerBase>()!;
        OneWayPlatform[] platforms = run.Runtime.FindObjectsOfType<OneWayPlatform>();
        Assert.NotEmpty(platforms);

        foreach (OneWayPlatform platform in platforms)
        {
            Collider plank = platform.m_PlatformCollider!;
            // The pass volume sits on the plank or below it: the rule every module finds planks by.
            Assert.True(platform.Transform == plank.Transform || platform.Transform.IsChildOf(plank.Transform),
                $"{scene}: the pass volume '{platform.Name}' is not on or under its plank '{plank.Name}'");

            (Vec3 min, Vec3 max) = plank.Bounds;
            // Centred over the plank and a little above its top: for x from 2 to 6 and a top at 3,
            // the runner starts at (4, 4.05, 0) and has 20 frames to land.
            runner.SpawnAndResetAtPosition(new Vec3((min.x + max.x) * 0.5f, max.y + 1.05f, 0f));
            run.Run(20);
            Assert.True(runner.GetCollider()!.IsGrounded(), $"{scene}: a runner put on '{plank.Name}' does not stand on it");

            pad.Vertical = -1f;
            pad.Hold("Jump");
            // The lowest height over the 40 frames is kept, so what the runner does after dropping
            // through does not matter.
            float lowest = float.MaxValue;
            for (int i = 0; i < 40; i++)
            {
                run.Run(1);
                lowest = MathF.Min(lowest, runner.Transform.Position.y);
            }
            // Left held, these would drop the runner through the next plank before its standing
            // check.
            pad.Vertical = 0f;
            pad.Release("Jump");
            // Measured against the underside, so sinking partway into the plank does not count as
            // passing through.
            Assert.True(lowest < min.y, $"{scene}: down and jump on '{plank.Name}' (bottom {min.y}) got no lower than {lowest}");
        }
    }
}
