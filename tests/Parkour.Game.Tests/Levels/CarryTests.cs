using Parkour.Engine.Numerics;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;
using Parkour.Game.Tests.Input;

namespace Parkour.Game.Tests.Levels;

/// <summary>
/// Whatever carries the runner (a turning wheel it stands on or hangs from, a ledge it climbs) moves it no further in
/// one frame than the wheel's rim, the runner's own speed and a re-grab allow. A re-grab turns the hanging capsule
/// about its top, which swings its centre by up to its own height.
/// </summary>
public class CarryTests
{
    private const string Level = "W1L2";
    private static readonly Vec3 s_Wheel = new(114f, 17.5f, 0f);
    // The wheel's rim moves under 2 units a second, the fastest runner (a dash) under 60, a re-grab 2.
    private const float MostInOneFrame = 62f / 60f + 2f;

    [Fact]
    public void Playing_on_the_turning_wheel_never_flings_the_runner()
    {
        var flings = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, 16, seed =>
        {
            var random = new Random(seed * 7919 + 1);
            GameFlowRun run = ShippedContent.NewRun();
            var pad = new ScriptedPad();
            run.Runtime.Devices.Add(pad);
            run.Boot(Level);
            CharacterControllerBase runner = PlayerLookup.FindHumanRunner(run.Runtime)!.GetComponent<CharacterControllerBase>()!;
            float nextChange = 0f;
            int respawns = 0;
            Vec3 last = runner.Transform.Position;
            for (int frame = 0; frame < 60 * 40; frame++)
            {
                // Put down around the wheel every few seconds, at another place of its turn.
                if (frame % 240 == 0)
                {
                    double angle = random.NextDouble() * Math.PI * 2, reach = 3 + random.NextDouble() * 3;
                    runner.SpawnAndResetAtPosition(s_Wheel + new Vec3((float)(Math.Cos(angle) * reach), (float)(Math.Sin(angle) * reach), 0f));
                }
                float now = frame * GameFlowRun.Frame;
                if (now >= nextChange)
                {
                    nextChange = now + 0.05f + (float)random.NextDouble() * 0.6f;
                    double way = random.NextDouble();
                    pad.Horizontal = way < 0.4 ? 1f : way < 0.8 ? -1f : 0f;
                    pad.Vertical = random.NextDouble() < 0.3 ? 1f : 0f;
                    if (random.NextDouble() < 0.4) pad.Hold("Jump"); else pad.Release("Jump");
                }
                run.Run(1);
                Vec3 at = runner.Transform.Position;
                int respawned = run.Runtime.Reports.Events.Count(e => e.Kind == RunEventKind.Respawn);
                // A put-down inside an arm is pushed out over the next steps: not a carry.
                if (frame % 240 > 3 && respawned == respawns && (at - last).magnitude > MostInOneFrame)
                    flings.Add($"seed {seed} frame {frame}: {last} to {at} ({runner.GetAbilityModuleManager()?.GetCurrentModule()?.GetName() ?? "no module"})");
                respawns = respawned;
                last = at;
            }
        });
        Assert.True(flings.IsEmpty, string.Join("\n", flings.Order().Take(20)));
    }
}
