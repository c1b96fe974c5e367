/*
 * Checks controllers where a normal step is altered or cannot run: movement locked, a collider or
 * input missing, a lock applied at level start, a bot's faded sprites and hover braking. Most
 * tests use a RunnerRig. The ones for the missing collider and the hover craft build their object
 * by hand inside a batch, so that its references are set before the batch closes. Set-up failures
 * are expected as log lines, not exceptions.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Control;

namespace Parkour.Game.Tests.Control;

/// <summary>The controller's step order around locking, its set-up failures, and the hover controller.</summary>
public class ControllerBaseTests
{
    [Fact]
    public void A_locked_runner_keeps_its_velocity_but_does_not_move_probe_or_switch_modules()
    {
        // Placed in mid-air, away from the floor, so that both gravity and the velocity set below
        // would show if a step still ran.
        var rig = new RunnerRig(new Vec3(0f, 5f, 0f), modules: [ScriptedModule.Template("any", 1)]);
        var module = (ScriptedModule)rig.Manager!.GetModuleWithName("any")!;
        rig.Frames();
        rig.Collider.SetVelocity(new Vec2(3f, 4f));
        rig.Controller.LockMovement(true);
        // Made applicable only after the lock, so any start or question during the ten frames
        // would mean that selection still runs.
        module.Applicable = true;
        Vec3 before = rig.Position;
        int askedBefore = module.ApplicableAsked;

        rig.Frames(10);

        Assert.Equal(before, rig.Position);
        Assert.Equal(new Vec2(3f, 4f), rig.Velocity);
        Assert.Equal(0, module.Starts);
        Assert.Equal(askedBefore, module.ApplicableAsked);

        rig.Controller.LockMovement(false);
        // The module has applied since before the lock was lifted, so the first free step picks
        // it.
        rig.Frames();
        Assert.Same(module, rig.Manager.GetCurrentModule());
    }

    [Fact]
    public void Without_a_collider_the_runner_reports_it_and_its_modules_are_never_made()
    {
        var runtime = new Runtime();
        var log = new LogCapture();
        runtime.Log.AddSink(log);
        GameObject runner;
        // The controller is given its manager before the batch ends, which leaves the collider as
        // the only missing reference.
        using (runtime.BeginBatch())
        {
            runner = runtime.CreateObject("Runner");
            var controller = runner.AddComponent<GroundedCharacterController>();
            var manager = runner.AddComponent<AbilityModuleManager>();
            manager.m_AbilitySlots = [new AbilitySlot { m_AbilityModuleTemplate = ScriptedModule.Template("any", 1) }];
            controller.m_AbilityManager = manager;
        }
        runtime.Frame(0.02f);

        Assert.Contains("Controlled collider not set up", log.Errors);
        // The manager itself is complete, so the missing child shows that module creation depends
        // on the controller's collider.
        Assert.Null(runner.Transform.Find("Modules"));
        Assert.Equal(Vec3.zero, runner.Transform.Position);
    }

    [Fact]
    public void A_module_without_a_controller_or_without_inputs_says_so_by_name()
    {
        var rig = new RunnerRig(Vec3.zero, modules: [ScriptedModule.Template("Dash", 1)]);
        var dash = (ScriptedModule)rig.Manager!.GetModuleWithName("Dash")!;

        // Made in the rig's runtime so that its errors reach the same log.
        GameObject loose = rig.Runtime.CreateObject("Loose");
        var orphan = loose.AddComponent<ScriptedModule>();
        orphan.m_ModuleName = "Orphan";
        orphan.InitModule(null);
        Assert.Null(orphan.GetButtonInput("Jump"));

        // dash keeps its controller and loses only the input, which must give a different message
        // from the orphan's.
        rig.Controller.m_PlayerInput = null;
        Assert.Null(dash.GetDirInput("Move"));
        Assert.False(dash.DoesInputExist("Move"));

        // Four calls but three lines: the orphan's two calls give one each, while the two on dash
        // give one between them.
        Assert.Equal(
            ["Character controller not found for Orphan!", "Character controller not found for Orphan!", "Player input not found for Dash!"],
            rig.Log.Errors);
    }

    [Fact]
    public void A_level_start_lock_applies_its_list_before_the_first_frame()
    {
        var rig = new RunnerRig(Vec3.zero, modules: [ScriptedModule.Template("Jetpack", 1)]);
        var lockAtStart = rig.Runtime.CreateObject("Level").AddComponent<LevelStartAbilityLock>();
        lockAtStart.m_Character = rig.Controller;
        // The list finds its module by name, so the runner's modules must exist before it is
        // applied. The lock holding after one frame shows that they do.
        lockAtStart.m_List = new AbilityUnlockList { m_List = [new AbilityUnlockItem { m_AbilityName = "Jetpack", m_Lock = true }] };

        rig.Frames();

        Assert.True(rig.Manager!.GetModuleWithName("Jetpack")!.IsLocked());
    }

    [Theory]
    [InlineData(true, 0.32f)]
    [InlineData(false, 1f)]
    public void A_bot_fades_the_sprites_of_its_active_objects_even_those_switched_off(bool bot, float expectedAlpha)
    {
        var rig = new RunnerRig(Vec3.zero, bot: bot);
        SpriteRenderer Sprite(string name, bool objectActive, bool enabled)
        {
            GameObject child = rig.Runtime.CreateObject(name, rig.Runner.Transform);
            var sprite = child.AddComponent<SpriteRenderer>();
            sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
            sprite.Enabled = enabled;
            // There are two ways to be hidden: the sprite's Enabled flag and the object's active
            // state. Only the second exempts a sprite from fading.
            child.SetActive(objectActive);
            return sprite;
        }
        SpriteRenderer shown = Sprite("Body", true, true);
        SpriteRenderer switchedOff = Sprite("Blink", true, false); // switched on later, e.g. for an effect
        SpriteRenderer hidden = Sprite("Spare", false, true);

        rig.Frames();

        Assert.Equal(expectedAlpha, shown.Color.a, 3);
        Assert.Equal(expectedAlpha, switchedOff.Color.a, 3);
        Assert.Equal(1f, hidden.Color.a, 3);
        // Fading may change alpha only; the tint must come through untouched.
        Assert.Equal((0.2f, 0.4f, 0.6f), (shown.Color.r, shown.Color.g, shown.Color.b));
    }

    [Fact]
    public void Hovering_with_a_neutral_stick_brakes_evenly_and_stops_exactly()
    {
        var runtime = new Runtime();
        FlatFloorCollider collider;
        using (runtime.BeginBatch())
        {
            GameObject craft = runtime.CreateObject("Hover");
            craft.Transform.Position = new Vec3(0f, 10f, 0f);
            collider = craft.AddComponent<FlatFloorCollider>();
            var hover = craft.AddComponent<HoverCharacterController>();
            hover.m_ControlledCollider = collider;
            hover.m_StoppingPower = 10f;
        }
        // One frame at rest completes start-up before the craft is given any speed.
        runtime.Frame(0.02f);
        collider.SetVelocity(new Vec2(2f, 0f));

        var speeds = new List<float>();
        // Braking takes 10 x 0.02 = 0.2 off the speed in a step, so 2 reaches zero after about ten
        // steps. The other two show that it stays there.
        for (int i = 0; i < 12; i++)
        {
            runtime.Frame(0.02f);
            speeds.Add(collider.GetVelocity().x);
        }

        Assert.Equal(1.8f, speeds[0], 4);
        Assert.Equal(1.6f, speeds[1], 4);
        // Taking off a fixed amount could carry the speed past zero and make the craft jitter, so
        // no sample may be negative.
        Assert.All(speeds, s => Assert.True(s >= 0f));
        // Compared without a tolerance: the last step must land on zero itself, not on a rounding
        // remainder.
        Assert.Equal(0f, speeds[^1]);
        Assert.Equal(0f, collider.GetVelocity().y); // no gravity
    }
}
