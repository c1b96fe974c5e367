/*
 * Checks the hazards of a level: hammer, axe, laser, arrow, spikes and gun. Timing tests build one
 * hazard in a bare Runtime, attach listeners before the first frame, and then sample its state at
 * moments chosen between two expected events. Tests that need a body use a level with a runner or
 * a race bot and judge by where it ends up, the lives left or the death lines in the log. Most
 * expected values follow from distances, speeds and delays set in the test, so changing one of
 * these also moves the moments at which the state must be sampled.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.LevelObjects;
using Parkour.Game.Tests.Control;
using Parkour.Game.Tests.Levels;

namespace Parkour.Game.Tests.LevelObjects;

public class HazardTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// Rest lies 4 units above the hit point, which stays at the origin. The fall takes 4 / 20 =
    /// 0.2 s and the lift 4 / 10 = 0.4 s; with the two waits of 0.2 s a cycle lasts about 1.2 s.
    /// The waits in the tests below are measured against that.
    /// </summary>
    private static Hammer MakeHammer(Runtime rt, out Transform head)
    {
        GameObject rest = rt.CreateObject("Rest");
        rest.Transform.Position = new Vec3(0f, 4f, 0f);
        GameObject hit = rt.CreateObject("Hit");
        head = rt.CreateObject("Head").Transform;
        head.Position = rest.Transform.Position;
        var hammer = rt.CreateObject("Hammer").AddComponent<Hammer>();
        hammer.hammer = head.GameObject;
        hammer.RestPos = rest.Transform;
        hammer.HitPos = hit.Transform;
        hammer.RestSpeed = 10f;
        hammer.HitSpeed = 20f;
        hammer.RestDelay = 0.2f;
        hammer.HitDelay = 0.2f;
        return hammer;
    }

    [Fact]
    public void A_stopped_hammer_can_be_started_again_and_raises_lift_and_strike()
    {
        var rt = new Runtime();
        Hammer hammer = MakeHammer(rt, out Transform head);
        int lifts = 0, strikes = 0;
        hammer.OnLift.AddListener(() => lifts++);
        hammer.OnStrike.AddListener(() => strikes++);
        rt.RunFor(2f, Step);
        Assert.True(strikes >= 2 && lifts >= 2, $"{lifts} lifts, {strikes} strikes");

        // Stopped during a rest wait: the cycle ends there, and must not block the next start.
        hammer.StopMoving();
        // A stop does not cut the cycle short, so 1.5 s, more than one cycle of 1.2 s, is allowed
        // for it to run out before the coroutine is expected to have ended.
        rt.RunFor(1.5f, Step);
        Assert.False(hammer.CoroutineRunning);
        // Counted after the cycle has ended, so a last strike on the way out does not upset the
        // later comparisons.
        int before = strikes;
        rt.RunFor(1f, Step);
        Assert.Equal(before, strikes);

        hammer.StartMoving();
        rt.RunFor(1.5f, Step);
        Assert.Equal(before + 1, strikes); // one strike, then the scheduled stop ends it
        // The origin is the hit position: the stopped hammer comes to rest down, not up.
        Assert.Equal(Vec3.zero, head.Position);
        Assert.False(hammer.CoroutineRunning);
        // Starting once more shows that a run ended by its own scheduled stop leaves the hammer as
        // ready to start as one ended by StopMoving.
        hammer.StartMoving();
        rt.RunFor(1.5f, Step);
        Assert.Equal(before + 2, strikes);
    }

    [Fact]
    public void The_hammer_binds_a_bots_direction_to_its_lift_and_strike()
    {
        var rt = new Runtime();
        Hammer hammer = MakeHammer(rt, out _);
        var ai = rt.CreateObject("AI").AddComponent<Parkour.Game.Input.AI_Hammer>();
        // The listeners go on before the first frame because that frame already raises the lift,
        // as the check right after it shows.
        hammer.OnLift.AddListener(ai.Move);
        hammer.OnStrike.AddListener(ai.Stop);
        rt.Frame(Step);
        Assert.True(ai.move);
        rt.RunFor(0.5f, Step); // rest wait 0.2 s then 0.2 s down at 20 u/s
        Assert.False(ai.move);
    }

    [Fact]
    public void With_a_go_window_the_way_closes_before_the_head_falls()
    {
        var rt = new Runtime();
        Hammer hammer = MakeHammer(rt, out _);
        // The longer wait keeps the head up for 0.6 s, of which the bot may use the first 0.2 s.
        // The sample about 0.3 s in falls between the closing of the way and the strike, so it is
        // the window and not OnStrike that has closed it.
        hammer.HitDelay = 0.6f;
        var ai = rt.CreateObject("AI").AddComponent<Parkour.Game.Input.AI_Hammer>();
        ai.dir = ai.GameObject.AddComponent<Parkour.Game.Input.AI_InputDirection>();
        ai.goWindow = 0.2f;
        hammer.OnLift.AddListener(ai.Move);
        hammer.OnStrike.AddListener(ai.Stop);
        var openAtLift = new List<bool>();
        // Added after ai.Move, so that it reads the flag once Move has had its turn at the same
        // lift.
        hammer.OnLift.AddListener(() => openAtLift.Add(ai.move));
        rt.Frame(Step);
        Assert.True(ai.move);
        Assert.Equal(1f, ai.dir.desiredInput.x);
        rt.RunFor(0.3f, Step); // the head still waits up there, but a bot arriving now would not clear it
        Assert.False(ai.move);
        Assert.Equal(0f, ai.dir.desiredInput.x);
        // With the wait of 0.6 s a cycle lasts about 1.4 s, so 2 s more are enough for at least
        // one further lift.
        rt.RunFor(2f, Step); // each lift opens it again
        Assert.True(openAtLift.Count >= 2 && openAtLift.All(open => open), string.Join(",", openAtLift));
    }

    [Fact]
    public void An_axe_with_one_orientation_hangs_still()
    {
        var rt = new Runtime();
        GameObject blade = rt.CreateObject("Blade");
        var axe = rt.CreateObject("Axe").AddComponent<SwayingAxe>();
        axe.toBeRotated = [blade];
        axe.rotations = [new SwayingStructure { euler = new Vec3(0f, 0f, 40f), Speed = 90f }];
        // At 90 degrees a second, 40 degrees take about 0.44 s, so half a second is enough to
        // reach the pose. The index then has no second entry to move on to and must stay at 0.
        rt.RunFor(0.5f, Step);
        Assert.Equal(0, axe.index);
        Assert.Equal(40f, blade.Transform.EulerAngles.z, 2);
    }

    [Fact]
    public void An_axe_swings_through_its_list_and_back()
    {
        var rt = new Runtime();
        GameObject blade = rt.CreateObject("Blade");
        var axe = rt.CreateObject("Axe").AddComponent<SwayingAxe>();
        axe.toBeRotated = [blade];
        // From 300 to 0 degrees is 60 the short way round, as is 0 to 60, so a leg takes 0.2 s at
        // 300 degrees a second. The 150 frames, 3 s, leave time for far more than the six visits
        // compared.
        axe.rotations =
        [
            new SwayingStructure { euler = new Vec3(0f, 0f, 300f), Speed = 300f },
            new SwayingStructure { euler = new Vec3(0f, 0f, 0f), Speed = 300f },
            new SwayingStructure { euler = new Vec3(0f, 0f, 60f), Speed = 300f },
        ];
        var visited = new List<int>();
        for (int i = 0; i < 150; i++)
        {
            rt.Frame(Step);
            // The index is read after the frame, by which time it has already left 0, so the list
            // begins with 1.
            if (visited.Count == 0 || visited[^1] != axe.index) visited.Add(axe.index);
        }
        Assert.Equal([1, 2, 1, 0, 1, 2], visited.Take(6));
    }

    [Fact]
    public void A_laser_without_targets_does_nothing_and_one_with_several_sweeps_through_them_all()
    {
        var rt = new Runtime();
        // Its target list is left as created, and running it must neither throw nor move the
        // index.
        var idle = rt.CreateObject("Idle").AddComponent<Laser>();
        rt.RunFor(0.2f, Step);
        Assert.Equal(0, idle.targetIndex);

        Transform[] targets = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            targets[i] = rt.CreateObject("T" + i).Transform;
            targets[i].Position = new Vec3(2f * i, -5f, 0f);
        }
        GameObject go = rt.CreateObject("Laser");
        go.Transform.Position = new Vec3(0f, 5f, 0f);
        LineRenderer beam = go.AddComponent<LineRenderer>();
        var laser = go.AddComponent<Laser>();
        laser.targets = targets;
        laser.moveSpeed = 10f;
        laser.laserMaterial = "Laser";
        // A set keeps which targets were aimed at but not their order, so this checks coverage
        // alone. The targets span 4 units, and at speed 10 the 4 s simulated are enough to cross
        // them several times.
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++) { rt.Frame(Step); seen.Add(laser.targetIndex); }
        Assert.Equal([0, 1, 2], seen.Order());
        Assert.Equal("Laser", beam.Material); // its look went to the beam at start
    }

    /// <summary>
    /// Laser and aim lie 3 units to either side of the runner's place, so the beam runs straight
    /// through it. The wall stands halfway between laser and runner, and removing it is the one
    /// change between the two halves of the test.
    /// </summary>
    [Fact]
    public void A_laser_puts_the_runner_back_without_costing_a_life_and_a_wall_shields_it()
    {
        var level = new TriggerLevel();
        Runtime rt = level.Runtime;
        GameObject laserObject = rt.CreateObject("Laser");
        laserObject.Transform.Position = TriggerLevel.Clear + new Vec3(-3f, 0f, 0f);
        GameObject aim = rt.CreateObject("Aim");
        aim.Transform.Position = TriggerLevel.Clear + new Vec3(3f, 0f, 0f);
        var laser = laserObject.AddComponent<Laser>();
        laser.targets = [aim.Transform];
        laser.lineRenderer = laserObject.AddComponent<LineRenderer>();
        GameObject wall = rt.CreateObject("Wall");
        wall.Transform.Position = TriggerLevel.Clear + new Vec3(-1.5f, 0f, 0f);
        BoxCollider shield = wall.AddComponent<BoxCollider>();
        shield.Size = new Vec3(0.2f, 4f, 4f);

        level.PutDown(level.Player, TriggerLevel.Clear);
        Assert.True((level.Player.Transform.Position - TriggerLevel.Clear).magnitude < 0.2f);
        // The wall is 0.2 thick, so its near face is 0.1 to the left of its centre, and point 1 of
        // the line, the beam's end, must lie there. This shows that the runner was spared by the
        // wall and not by a beam that was switched off.
        Assert.Equal(wall.Transform.Position.x - 0.1f, laser.lineRenderer.GetPosition(1).x, 2);

        rt.DestroyImmediate(wall);
        level.Run.Run(3);
        // The runner is back at the first start point, and the life count of 3 shows that this did
        // not go through a costly death.
        Assert.True((level.Player.Transform.Position - TriggerLevel.StartPoints[0]).magnitude < 0.2f);
        Assert.Equal(3, level.Game.lifes);
    }

    [Theory]
    // Arrow speeds far above a runner's width per step, and the grazing angles where a point test misses.
    [InlineData(60f, 0f, 0.24f)]
    [InlineData(60f, 0f, -0.24f)]
    [InlineData(120f, 0f, 0.7f)]
    [InlineData(120f, 30f, 0f)]
    [InlineData(240f, 60f, 0f)]
    public void An_arrow_at_full_speed_strikes_the_runner_in_its_path(float speed, float angle, float offset)
    {
        var level = new TemplateLevel();
        level.Box(-40f, -1f, 40f, 0f);
        GameObject runner = level.Runner("Characters/Tovik", TemplateLevel.StandingAt(0f));
        level.Frames(3);
        Vec3 chest = runner.Transform.Position + new Vec3(0f, offset, 0f);
        // The negative angle tilts the flight downwards, so the arrow comes from the upper left.
        // At 60 degrees it starts about 13 units above the chest; tilted the other way, it would
        // start beneath the floor.
        Vec3 dir = Quat.AngleAxis(-angle, Vec3.forward) * Vec3.right;
        Arrow arrow = ShootArrow(level.Runtime, chest - dir * 15f, dir * speed);
        // Ten frames are 0.2 s, so 60 units a second is 1.2 units a frame and 240 is 4.8. The
        // slowest arrow covers its 15 units in 0.25 s, well within the 0.6 s given.
        level.Frames(30);
        Assert.True(arrow.Spent, $"the arrow at {arrow.Transform.Position} went by");
        // Spent alone could also mean that the arrow ended on the floor, so it must have stopped
        // near the point it was aimed at.
        Assert.True(Vec3.Distance(arrow.Transform.Position, chest) < 0.8f, $"struck at {arrow.Transform.Position}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(75f)] // nearly along the thin wall's face
    public void An_arrow_at_full_speed_stops_at_a_thin_wall(float angle)
    {
        var level = new TemplateLevel();
        level.Box(5f, -10f, 5.05f, 10f, "Thin wall");
        Vec3 dir = Quat.AngleAxis(angle, Vec3.forward) * Vec3.right;
        // At 300 units a second a frame covers 6 units, while the wall is 0.05 thick, so a check
        // of end positions alone would step over it. At 75 degrees the arrow climbs from about y
        // -9.7 and meets the face near y 3.7, still within the wall's height.
        Arrow arrow = ShootArrow(level.Runtime, new Vec3(4f, 0f, 0f) - dir * 10f, dir * 300f);
        level.Frames(10);
        Assert.True(arrow.Spent);
        Assert.True(arrow.Transform.Position.x <= 5f, $"through the wall to {arrow.Transform.Position}");
    }

    /// <summary>
    /// Sets the arrow up before its first frame. The lifetime of 5 s outlasts the tests that use
    /// it, so Spent cannot come from age, and the zero ignore time makes collisions count from the
    /// outset.
    /// </summary>
    private static Arrow ShootArrow(Runtime rt, Vec3 from, Vec3 impulse)
    {
        GameObject go = rt.CreateObject("Arrow");
        go.Transform.Position = from;
        var arrow = go.AddComponent<Arrow>();
        arrow.velocity = impulse;
        arrow.destructionTime = 5f;
        arrow.ignoreCollisionTime = 0f;
        return arrow;
    }

    [Fact]
    public void A_spike_row_fires_in_order_and_pulls_back_after_the_wait()
    {
        var rt = new Runtime();
        GameObject row = rt.CreateObject("Row");
        var spikes = new List<Spikes>();
        for (int i = 0; i < 3; i++)
        {
            GameObject s = rt.CreateObject("Spike " + i, row.Transform);
            s.Transform.Position = new Vec3(i, 0f, 0f);
            // The target is a child of the spike it guides and would travel along with it, so the
            // later check for a height of exactly 1 also shows that the spike does not chase a
            // goal that moves away.
            GameObject target = rt.CreateObject("Out", s.Transform);
            target.Transform.Position = new Vec3(i, 1f, 0f);
            var spike = s.AddComponent<Spikes>();
            spike.target = target.Transform;
            spike.speed = 100f;
            // The spike's own return, after 10 s, lies far beyond this test, so a return seen here
            // must come from the controller.
            spike.returnTime = 10f;
            spike.moveAgainTime = 1f;
            spikes.Add(spike);
        }
        var controller = row.AddComponent<SpikesController>();
        controller.delay = 0.2f;
        controller.returnCenterTime = 0.5f;
        rt.Frame(Step);
        // With a delay of 0.2 s the spikes start at about 0, 0.2 and 0.4 s. The samples at 0.1,
        // 0.3 and 0.5 s fall midway between, so a frame more or less does not change the result.
        controller.StartMoving();
        rt.RunFor(0.1f, Step);
        Assert.Equal([true, false, false], spikes.Select(s => s.move));
        rt.RunFor(0.2f, Step);
        Assert.Equal([true, true, false], spikes.Select(s => s.move));
        rt.RunFor(0.2f, Step);
        Assert.All(spikes, s => Assert.Equal(1f, s.Transform.Position.y, 3));
        rt.RunFor(0.7f, Step); // 0.2 after the third, then the 0.5 wait: the first comes back
        Assert.True(spikes[0].returnToZero);
        // The third spike is still out when the first is on its way back, so the returns are
        // spaced in the same order as the shots.
        Assert.False(spikes[2].returnToZero);
    }

    [Fact]
    public void A_second_shot_of_a_spike_leaves_the_first_shot_s_return_in_place()
    {
        var rt = new Runtime();
        GameObject s = rt.CreateObject("Spike");
        GameObject target = rt.CreateObject("Out", s.Transform);
        target.Transform.Position = new Vec3(0f, 1f, 0f);
        var spike = s.AddComponent<Spikes>();
        spike.target = target.Transform;
        spike.speed = 100f;
        spike.returnTime = 1f;
        spike.moveAgainTime = 1f;
        rt.Frame(Step);
        // The shots start at 0 and 0.5 s, so their returns fall due at about 1.0 and 1.5 s and
        // their rests end at about 2.0 and 2.5 s. The samples at 1.1, 1.6 and 2.7 s come after the
        // first return, after the second, and after both rests.
        spike.startMoving();
        rt.RunFor(0.5f, Step);
        spike.startMoving(); // a second sequence, overlapping the first
        rt.RunFor(0.6f, Step);
        Assert.True(spike.returnToZero, "the first shot's return was cancelled by the second");
        Assert.Equal(0f, spike.Transform.Position.y, 3);
        rt.RunFor(0.5f, Step); // the second shot's own return comes too, and the rest after it
        Assert.True(spike.returnToZero);
        rt.RunFor(1.1f, Step);
        Assert.False(spike.returnToZero);
        Assert.False(spike.move);
    }
}

/// <summary>
/// Runs a race bot at the complete hammer template, with its bot stop, instead of a hammer put
/// together in code. The bot stays where it is put until its reader's started flag is set. Passing
/// means getting beyond the hammer at x 0 with no "Death by" line in the log, so both are checked.
/// </summary>
public class HammerBotTests
{
    [Fact]
    public void A_race_bot_waits_in_front_of_the_hammer_and_runs_under_it_once_it_is_up()
    {
        var level = new TemplateLevel();
        level.Box(-20f, -1f, 30f, 0f);
        level.Runtime.Instantiate("LevelObjects/Hazards/Hammer", Vec3.zero, Quat.identity);
        GameObject bot = level.Runner("Characters/Bot", TemplateLevel.StandingAt(-12f));
        level.Frames(50); // the hammer has struck at 0.9 s and lies on the floor until about 2.4 s
        // The bot waits 12 units away while the hammer strikes, then is set down just in front of
        // it at a known point of the cycle, about 1 s in.
        bot.GetComponent<Parkour.Game.Control.CharacterControllerBase>()!.SetPosition(TemplateLevel.StandingAt(-2.6f));
        bot.GetComponent<Parkour.Game.Input.CharacterInputReader>()!.started = true;
        // This brings the time to about 2.2 s, just before the lift at 2.4 s, so the bot must
        // still be held. The 60 frames after it go on to about 3.4 s and cover the way through.
        level.Frames(60);
        Assert.InRange(bot.Transform.Position.x, -3.5f, -1.6f); // held in front of the down hammer
        level.Frames(60);
        Assert.True(bot.Transform.Position.x > 2f, $"the bot never passed: {bot.Transform.Position}");
        Assert.DoesNotContain(level.Log.Infos, l => l.StartsWith("Death by"));
    }

    // Bots running in at full speed at every point of the hammer's cycle (about 2.4 s, here in 0.2 s
    // steps): a late one must wait for the next lift, never run under the falling head.
    [Theory]
    [InlineData(0)] [InlineData(10)] [InlineData(20)] [InlineData(30)] [InlineData(40)] [InlineData(50)]
    [InlineData(60)] [InlineData(70)] [InlineData(80)] [InlineData(90)] [InlineData(100)] [InlineData(110)]
    public void A_race_bot_running_in_at_any_moment_of_the_cycle_passes_alive(int framesBeforeSetOff)
    {
        var level = new TemplateLevel();
        level.Box(-40f, -1f, 30f, 0f);
        level.Runtime.Instantiate("LevelObjects/Hazards/Hammer", Vec3.zero, Quat.identity);
        // The level's run cue ends where the hammer's bot stop begins.
        level.Trigger(-40f, 0f, -4.6f, 4f).AddComponent<Parkour.Game.Input.AI_InputDirection>().desiredInput = new Vec2(1f, 0f);
        // Starting 30 units out gives the bot the room to reach full speed before the hammer.
        GameObject bot = level.Runner("Characters/Bot", TemplateLevel.StandingAt(-30f));
        // Holding the bot back by 0 to 110 frames shifts its arrival by up to 2.2 s against the
        // cycle while the run itself stays the same.
        level.Frames(framesBeforeSetOff);
        bot.GetComponent<Parkour.Game.Input.CharacterInputReader>()!.started = true;
        level.Frames(300);
        Assert.DoesNotContain(level.Log.Infos, l => l.StartsWith("Death by"));
        Assert.True(bot.Transform.Position.x > 3f, $"the bot never passed: {bot.Transform.Position}");
    }

}

/// <summary>
/// Checks when the gun template fires, by counting the arrows in the scene. Inactive arrows are
/// included where spent ones must be seen too, as these are kept for later shots.
/// </summary>
public class GunTests
{
    [Fact]
    public void A_gun_fires_on_its_delay_and_reuses_its_spent_arrows()
    {
        var level = new TemplateLevel();
        level.Box(-30f, -1f, -29f, 10f, "Wall"); // arrows end here or run out of time
        var gun = level.Runtime.Instantiate("LevelObjects/Hazards/Gun", new Vec3(0f, 1f, 0f), Quat.identity)!.GetComponent<FiringGun>()!;
        gun.ShotDelay = 0.3f;
        level.Runtime.RunFor(5f, 1f / 60f); // about 16 shots
        // An arrow meets the wall about 2.1 s after it is fired, so no more than 8 are ever out at once.
        Arrow[] all = level.Runtime.FindObjectsOfType<Arrow>(includeInactive: true);
        // An arrow is out for 2.1 s and a shot follows every 0.3 s, so about 7 are needed at a
        // time. Without reuse the count would near the 16 shots fired; fewer than 6 would mean the
        // gun had not kept firing.
        Assert.InRange(all.Length, 6, 8);
        Assert.Empty(level.Log.Errors);
    }

    [Fact]
    public void A_gun_fired_by_trigger_never_fires_by_itself()
    {
        var level = new TemplateLevel();
        var gun = level.Runtime.Instantiate("LevelObjects/Hazards/Gun", new Vec3(0f, 1f, 0f), Quat.identity)!.GetComponent<FiringGun>()!;
        // Set before the first frame, so the gun has had no chance to fire on its delay.
        gun.shotByTrigger = true;
        level.Frames(100);
        // Inactive arrows are counted as well, or one that had been fired and spent in the
        // meantime would go unnoticed.
        Assert.Empty(level.Runtime.FindObjectsOfType<Arrow>(includeInactive: true));
        gun.Shot();
        Assert.Single(level.Runtime.FindObjectsOfType<Arrow>());
    }
}
