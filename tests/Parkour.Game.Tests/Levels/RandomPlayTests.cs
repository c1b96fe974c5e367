using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Platform;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;
using Parkour.Game.Tests.Input;

namespace Parkour.Game.Tests.Levels;

/// <summary>
/// Every shipped level played for minutes of game time by a careless player (seeded random input): no runner
/// ever ends a frame outside the level's space (leaving it is a death), and none hangs still in mid-air.
/// A finish or a game over starts the level again, so the whole time is spent playing.
/// </summary>
public class RandomPlayTests
{
    private const float PlaySeconds = 120f;
    private const float StillInAirSeconds = 2f;

    // Levels are independent games: they are played side by side, so the test takes as long as the longest.
    [Fact]
    public void A_careless_player_never_leaves_any_level_alive_nor_hangs_in_mid_air()
    {
        string[] levels = ShippedContent.SceneNames().Where(s => SceneNames.TryParseLevel(s, out _, out _)).ToArray();
        Assert.NotEmpty(levels);
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, scene =>
        {
            try { Play(scene); }
            catch (Exception e) { failures.Add(e.Message); }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Order()));
    }

    private static void Play(string scene)
    {
        // The same input for a level on every run: the seed comes from the level's name (string hashes change between runs).
        var seed = new Random(scene.Aggregate(0x5eed, (h, c) => h * 31 + c));
        GameFlowRun run = ShippedContent.NewRun();
        var pad = new ScriptedPad();
        run.Runtime.Devices.Add(pad);
        run.Boot(scene);
        var player = new CarelessPlayer(pad, new Random(seed.Next()));
        var watch = new Dictionary<CharacterControllerBase, (Vec3 at, float since)>();

        int frames = (int)(PlaySeconds / GameFlowRun.Frame);
        int framesUnbounded = 0;
        int eventsSeen = 0, deaths = 0;
        bool over = false;
        LevelBounds? bounds = null;
        var runners = new List<CharacterControllerBase>();
        // Runners seen outside the space at the end of a frame, with the deaths counted then: the space is
        // checked at the start of each physics step, so a runner that left it in the last one dies in the next.
        var outside = new Dictionary<CharacterControllerBase, (int deaths, int frame, Vec3 at)>();
        for (int frame = 0; frame < frames; frame++)
        {
            float now = frame * GameFlowRun.Frame;
            player.Act(now);
            run.Run(1);
            Runtime rt = run.Runtime;
            if (rt.Fader.IsLoading || rt.Scenes.ActiveSceneName != scene) continue;

            if (!bounds.IsAlive()) bounds = rt.FindObjectOfType<LevelBounds>();
            if (bounds == null || !bounds.HasSpace)
            {
                // The level's objects start in the frame after it loads.
                Assert.True(++framesUnbounded < 3, $"{scene} has no level space");
                continue;
            }
            framesUnbounded = 0;
            IReadOnlyList<RunEvent> events = rt.Reports.Events;
            for (; eventsSeen < events.Count; eventsSeen++)
            {
                if (events[eventsSeen].Kind == RunEventKind.Death) deaths++;
                over |= events[eventsSeen].Kind is RunEventKind.Finish or RunEventKind.GameOver;
            }
            rt.FindObjectsOfType(runners);
            foreach (CharacterControllerBase runner in runners)
            {
                Vec3 p = runner.Transform.Position;
                Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y), $"{scene}: {runner.GameObject.Name} lost at {p} at {now:0.00} s");
                if (outside.TryGetValue(runner, out var left))
                {
                    if (deaths > left.deaths) outside.Remove(runner);
                    else Assert.True(frame - left.frame < 3, $"{scene}: {runner.GameObject.Name} left the level at {left.at} ({bounds.Min}…{bounds.Max}) and lives on at {now:0.00} s");
                }
                else if (!bounds.Contains(p)) outside[runner] = (deaths, frame, p);
                if (!watch.TryGetValue(runner, out var seen) || (seen.at - p).sqrMagnitude > 1e-6f || Supported(runner))
                    watch[runner] = (p, now);
                else
                    Assert.True(now - seen.since < StillInAirSeconds, $"{scene}: {runner.GameObject.Name} hangs still in mid-air at {p} since {seen.since:0.00} s");
            }
            // Screens are looked for now and then: a search walks every component.
            if (over || frame % 30 == 0 && (rt.FindObjectOfType<GameOverCanvas>() != null || rt.FindObjectOfType<EndLevelUI>() != null))
            {
                over = false;
                bounds = null;
                outside.Clear();
                GameController.instance!.ResetAttempt();
                rt.Clock.TimeScale = 1f;
                rt.Scenes.LoadScene(scene);
                watch.Clear();
            }
        }
        Assert.DoesNotContain(run.Log.Errors, e => e.Contains("refused", StringComparison.Ordinal) || e.Contains("lost its place", StringComparison.Ordinal));
    }

    /// <summary>Standing, hanging on, pressed against or otherwise touching something: a reason to keep still.</summary>
    private static bool Supported(CharacterControllerBase runner)
    {
        if (runner.IsMovementLocked() || runner.Runtime.Clock.TimeScale == 0f) return true;
        if (runner.GetCollider() is not ControlledCapsuleCollider capsule) return true;
        if (capsule.IsGrounded()) return true;
        float reach = capsule.GetRadius() + 0.1f;
        return runner.Runtime.Physics.CheckCapsule(capsule.GetDownCenter(false), capsule.GetUpCenter(false), reach,
            capsule.GetLayerMask(), QueryTriggers.Collide);
    }

    /// <summary>Mostly runs right, sometimes back; jumps, crouches, sprints and dashes at random moments.</summary>
    private sealed class CarelessPlayer(ScriptedPad pad, Random random)
    {
        private static readonly string[] s_Buttons = ["Jump", "Crouch", "Sprint", "Dash"];
        private static readonly double[] s_Odds = [0.5, 0.12, 0.3, 0.1];
        private float m_NextChange;

        public void Act(float now)
        {
            if (now < m_NextChange) return;
            m_NextChange = now + 0.1f + (float)random.NextDouble() * 0.9f;
            double way = random.NextDouble();
            pad.Horizontal = way < 0.6 ? 1f : way < 0.85 ? -1f : 0f;
            for (int i = 0; i < s_Buttons.Length; i++)
            {
                if (random.NextDouble() < s_Odds[i]) pad.Hold(s_Buttons[i]);
                else pad.Release(s_Buttons[i]);
            }
        }
    }
}
