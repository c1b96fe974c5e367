/*
 * Runs a simulated runner with a scripted pad through small courses and checks the jetpack's lock,
 * firing moment, thrust, fuel and visuals. Most tests start from Unlocked, which frees and resets
 * the pack; then they press or release Jump, step frames and read the module or the course. A
 * press has no effect until frames are stepped, so the order of pad calls and Frames calls is part
 * of each test. One frame stands for 0.02 s, which turns rates per second into the frame counts
 * used here.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Abilities;
using Parkour.Game.Control;

namespace Parkour.Game.Tests.Abilities;

/// <summary>The shipped runner's jetpack: when it fires, its thrust cap, its fuel, and its look.</summary>
public class JetpackTests
{
    private const string Jetpack = "Jetpack";

    /// <summary>
    /// Standing runner with a free pack. ResetState runs after tune, so a changed setting such as
    /// m_MaxFuel is already in place when the module resets.
    /// </summary>
    private static AbilityCourse Unlocked(Action<JetpackModule>? tune = null)
    {
        var course = new AbilityCourse().Floor();
        course.PlayerAt(0f);
        JetpackModule jetpack = course.Module<JetpackModule>(Jetpack);
        jetpack.SetLocked(false);
        tune?.Invoke(jetpack);
        jetpack.ResetState();
        return course;
    }

    [Fact]
    public void It_comes_locked_and_a_level_volume_hands_it_out()
    {
        var course = new AbilityCourse().Floor();
        var give = course.Level.Trigger(3f, 0f, 4f, 3f).AddComponent<AbilityUnlockTrigger>();
        give.m_List = new AbilityUnlockList { m_List = [new AbilityUnlockItem { m_AbilityName = Jetpack, m_Lock = false }] };
        course.PlayerAt(0f);
        JetpackModule jetpack = course.Module<JetpackModule>(Jetpack);
        Assert.True(jetpack.IsLocked());

        // 60 frames are 1.2 s, well past the 25 to 40 frames after which an unlocked pack fires,
        // so silence here comes from the lock.
        course.Pad.Hold("Jump");
        course.Frames(60);
        Assert.DoesNotContain(Jetpack, course.AbilityEvents());

        course.Pad.Release("Jump");
        course.Pad.Horizontal = 1f;
        // The volume sits around x = 3 to 4, so stopping beyond 4.5 means the runner has gone
        // through it.
        course.FramesUntil(() => course.Position.x > 4.5f);
        Assert.False(jetpack.IsLocked());
    }

    [Fact]
    public void Held_jump_fires_only_in_the_air_and_only_once_the_jump_has_stopped_rising()
    {
        AbilityCourse course = Unlocked();
        course.Pad.Hold("Jump");
        course.Frames(2);
        Assert.Null(course.Running); // the ground jump comes first

        int rising = course.FramesUntil(() => course.Running != null, 120);
        Assert.True(course.Velocity.y >= 0f && course.Velocity.y < 5f, $"fired at vy {course.Velocity.y}");
        // 32 / 50 s is 0.64 s, or 32 steps. The range leaves room for the two frames already run
        // and for firing slightly before the top.
        Assert.InRange(rising, 25, 40); // about 32 / 50 s of rising at 50 steps a second
        Assert.Contains(Jetpack, course.AbilityEvents());
    }

    [Fact]
    public void The_thrust_catches_a_fall_and_never_pushes_past_the_cap()
    {
        // The loop below flies for 100 frames, or 2 s, longer than the 1.6 s a normal tank lasts.
        AbilityCourse course = Unlocked(j => j.m_UnlimitedFuel = true);
        // A press in the air is the double jump's; this is about the thrust alone.
        course.Module<AbilityModule>("DoubleJump").SetLocked(true);
        course.Controller.SetPosition(new Vec3(0f, 20f, 0f));
        course.Collider.SetVelocity(new Vec2(0f, -15f));
        course.Pad.Hold("Jump");
        course.Frames(2);
        Assert.Equal(Jetpack, course.RunningName);
        // Raised to the minimum (0), then one step of thrust (95) and gravity (50).
        Assert.Equal((95f - 50f) * 0.02f, course.Velocity.y, 2);

        float highest = 0f;
        // The net gain is 0.9 a step, so about ten steps reach the cap of 9 and the rest try to
        // pass it. The lower bound of 7.5 shows that the thrust really got near the cap.
        for (int i = 0; i < 100; i++)
        {
            course.Frames(1);
            highest = MathF.Max(highest, course.Velocity.y);
        }
        Assert.True(highest <= 9f + 1e-3f, $"rose at {highest}");
        Assert.True(highest > 7.5f);
    }

    [Fact]
    public void Fuel_runs_out_mid_flight_and_comes_back_on_the_ground()
    {
        AbilityCourse course = Unlocked();
        JetpackModule jetpack = course.Module<JetpackModule>(Jetpack);
        course.Pad.Hold("Jump");
        course.FramesUntil(() => course.Running != null, 120);
        // The returned frame count is the flight time: a 1.6 s tank gives about 80 frames, and the
        // range allows 75 to 85.
        int flying = course.FramesUntil(() => course.Running == null, 200);

        Assert.Equal(0f, jetpack.m_Fuel, 4);
        Assert.InRange(flying * 0.02f, 1.5f, 1.7f); // a 1.6 s tank at one unit a second
        // Jump is still held here, so these frames also check that an empty tank does not restart
        // the pack.
        course.Frames(20);
        Assert.True(course.Velocity.y < 0f, "with an empty tank the runner falls");
        Assert.Null(course.Running);

        course.Pad.Release("Jump");
        course.FramesUntil(() => course.Collider.IsGrounded(), 300);
        // Read at landing, so the next 50 frames (1 s) measure ground refilling alone. The sum
        // holds while the tank has room for 1.2 more; the 100 frames after that fill the rest.
        float before = jetpack.m_Fuel;
        course.Frames(50);
        Assert.Equal(before + 1.2f, jetpack.m_Fuel, 1); // 1.2 a second
        course.Frames(100);
        Assert.Equal(1f, jetpack.GetFuelAs01Factor());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_tank_of_no_size_counts_as_empty(float maxFuel)
    {
        // A bare ratio would be NaN for 0 / 0 and 1 for -2 / -2, so the expected factor of 0 needs
        // its own handling of such sizes.
        AbilityCourse course = Unlocked(j => j.m_MaxFuel = maxFuel);
        JetpackModule jetpack = course.Module<JetpackModule>(Jetpack);
        course.Pad.Hold("Jump");
        course.Frames(120);

        Assert.DoesNotContain(Jetpack, course.AbilityEvents());
        Assert.Equal(0f, jetpack.GetFuelAs01Factor());
        var scaler = jetpack.Transform.Find("FuelBar")!.Find("Scaler")!;
        // The fuel factor goes into the bar's x scale alone; y and z stay at 1 even when it is
        // empty.
        Assert.Equal(new Vec3(0f, 1f, 1f), scaler.LocalScale);
    }

    [Fact]
    public void The_look_shows_the_pack_once_unlocked_the_flame_exactly_while_firing_and_a_bar_that_fades_after_refilling()
    {
        var course = new AbilityCourse().Floor();
        course.PlayerAt(0f);
        JetpackModule jetpack = course.Module<JetpackModule>(Jetpack);
        Transform gear = jetpack.Transform;
        var visuals = gear.GameObject.GetComponent<JetpackVisuals>()!;
        var flame = visuals.m_JetpackParticles!;
        var fill = visuals.m_UIBarFill!;
        Assert.False(visuals.m_JetpackModel!.GameObject.ActiveSelf);
        Assert.False(visuals.m_UITransform!.GameObject.ActiveSelf);

        jetpack.SetLocked(false);
        // The visuals follow the module's state when a frame runs, so each change is given a frame
        // before it is checked.
        course.Frames(1);
        Assert.True(visuals.m_JetpackModel.GameObject.ActiveSelf);
        Assert.Equal(0f, fill.Color.a); // a full tank, full since long ago: no bar

        course.Pad.Hold("Jump");
        course.FramesUntil(() => course.Running != null, 120);
        course.Frames(1);
        Assert.True(flame.Emitting);
        Assert.True(flame.GetComponent<ParticleBurst>()!.Count > 0);
        Assert.Equal(1f, fill.Color.a);
        Assert.True(visuals.m_UIBarScaler!.LocalScale.x < 1f);

        course.Pad.Release("Jump");
        course.Frames(2);
        Assert.False(flame.Emitting);

        course.FramesUntil(() => jetpack.GetFuelAs01Factor() == 1f, 400);
        course.Frames(1);
        Assert.True(fill.Color.a > 0.9f, "the bar shows as the tank fills");
        // With the frame above this makes 14 frames, or 0.28 s of a 0.5 s fade, leaving an alpha
        // of about 0.44. Thirteen more reach 0.54 s, past the end of the fade.
        course.Frames(13);
        Assert.InRange(fill.Color.a, 0.4f, 0.6f); // halfway through the half-second fade
        course.Frames(13);
        Assert.Equal(0f, fill.Color.a);
        Assert.Equal(0f, visuals.m_UIBarOutline!.Color.a);
    }
}
