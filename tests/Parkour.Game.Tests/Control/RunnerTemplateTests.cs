/*
 * Runs the player and bot templates on levels made of plain boxes, to show that the shipped
 * content, and not just a hand-wired rig, moves as intended. Each test builds its boxes first,
 * places a runner on them, and in the moving tests lets a few frames settle it before giving
 * input. Results are read from the runner's own components, and several tests also require an
 * empty error log, which catches content that loads with errors yet still seems to work.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.Control;
using Parkour.Game.Input;
using Parkour.Game.Tests.Input;

namespace Parkour.Game.Tests.Control;

/// <summary>The shipped runner templates, built from the content folder and run on real level boxes.</summary>
public class RunnerTemplateTests
{
    // A capsule of length 1.5 and radius 0.25 stands with its centre 1 above the floor.
    private static readonly Vec3 StandingOnFloor = TemplateLevel.StandingAt(0f);

    [Theory]
    [InlineData("Characters/Tovik")]
    [InlineData("Characters/Bot")]
    public void A_runner_template_builds_without_errors_and_has_every_named_input(string template)
    {
        var level = new TemplateLevel();
        // The arguments are left, bottom, right and top, so the floor's surface lies at height 0,
        // the height StandingOnFloor is worked out for.
        level.Box(-20f, -1f, 20f, 0f);
        GameObject runner = level.Runner(template, StandingOnFloor);
        level.Frames(5);

        Assert.Empty(level.Log.Errors);
        var input = runner.GetComponent<PlayerInput>()!;
        // The name doubles as the failure message, so a failing run tells which input the template
        // lacks.
        foreach (string name in new[] { "Move", "Jump", "Crouch", "Sprint", "Dash", "Aim", "ClimbRelease" })
            Assert.True(input.DoesInputExist(name), name);
        Assert.NotNull(runner.Transform.Find("Modules"));
        Assert.True(runner.GetComponent<ControlledCapsuleCollider>()!.IsGrounded());
        Assert.Equal("Idle", runner.GetComponent<GroundedCharacterController>()!.GetCurrentSpriteState());
    }

    [Fact]
    public void The_player_and_the_bot_share_one_ability_list_with_its_priorities()
    {
        var level = new TemplateLevel();
        level.Box(-20f, -1f, 20f, 0f);
        // Flattens the manager's list into text such as "Landing:100 Dash:70", so a single
        // comparison covers names, priorities and order.
        string Abilities(string template) => string.Join(" ", level.Runner(template, StandingOnFloor).GetComponent<AbilityModuleManager>()!
            .m_AbilityModules.Select(m => $"{m.m_ModuleName}:{m.m_Priority}"));

        string player = Abilities("Characters/Tovik");
        Assert.Equal(player, Abilities("Characters/Bot"));
        // The trailing space closes the number: without it a priority of 700 would also match.
        Assert.StartsWith("Landing:100 Dash:70 ", player);
        Assert.Contains("LadderClimb:55 NetClimb:55 ", player);
        Assert.Empty(level.Log.Errors);
    }

    [Fact]
    public void The_player_runs_along_the_floor_jumps_and_lands()
    {
        var level = new TemplateLevel();
        level.Box(-20f, -1f, 60f, 0f);
        GameObject runner = level.Runner("Characters/Tovik", StandingOnFloor);
        var controller = runner.GetComponent<GroundedCharacterController>()!;
        var collider = runner.GetComponent<ControlledCapsuleCollider>()!;
        level.Frames(2);

        level.Pad.Horizontal = 1f;
        // Fifty frames are one second, enough to reach the limit. The speed then hovers there: a
        // step that starts just below 18 still gets the full walk force and overshoots, and
        // friction brings it back. The upper bound leaves 1.7 for that overshoot.
        level.Frames(50);
        Assert.True(collider.IsGrounded());
        Assert.InRange(collider.GetVelocity().x, 17.9f, 19.7f); // walk force up to the apply limit (18), friction above it
        Assert.Equal(1f, runner.Transform.Position.y, 1);
        Assert.Equal("Run", controller.GetCurrentSpriteState());

        level.Pad.Hold("Jump");
        // One frame records the press, the next jumps and the third carries the runner clear of
        // the ground. The sideways speed makes the state JumpSide, not JumpStraight.
        level.Frames(3);
        Assert.False(collider.IsGrounded());
        Assert.Equal("JumpSide", controller.GetCurrentSpriteState());

        float apex = 0f;
        // Contact counts as a landing only when the runner is not moving up. The flight lasts
        // about 2 × 32 / 50 = 1.28 s, or 64 frames, so 120 is a generous cap; if it runs out, the
        // grounded check below fails.
        for (int i = 0; i < 120 && !(collider.IsGrounded() && collider.GetVelocity().y <= 0f); i++)
        {
            level.Frames(1);
            apex = MathF.Max(apex, runner.Transform.Position.y);
        }
        Assert.True(collider.IsGrounded());
        // The rise is about 10.24 and the centre starts at 1, so the peak is expected near 11.2.
        Assert.InRange(apex, 10f, 12f); // held jump: about 32² / (2 × 50) above the start
        Assert.Equal(1f, runner.Transform.Position.y, 1);
        Assert.Empty(level.Log.Errors);
    }

    [Fact]
    public void The_player_stops_at_a_wall()
    {
        var level = new TemplateLevel();
        level.Box(-20f, -1f, 20f, 0f);
        level.Box(3f, 0f, 4f, 5f);
        GameObject runner = level.Runner("Characters/Tovik", StandingOnFloor);
        level.Pad.Horizontal = 1f;
        level.Frames(80);

        // The wall's face is at x = 3 and the capsule's radius is 0.25, so the centre should stop
        // near 2.75. The range allows a small gap before the wall but almost no overlap with it.
        Assert.InRange(runner.Transform.Position.x, 2.6f, 2.76f);
        Assert.Equal(0f, runner.GetComponent<ControlledCapsuleCollider>()!.GetVelocity().x, 2);
    }

    [Fact]
    public void A_bot_is_translucent_and_reads_jump_from_its_reader()
    {
        var level = new TemplateLevel();
        level.Box(-20f, -1f, 20f, 0f);
        GameObject bot = level.Runner("Characters/Bot", StandingOnFloor);
        level.Frames(2);

        Assert.All(bot.GetComponentsInChildren<SpriteRenderer>(), s => Assert.Equal(0.32f, s.Color.a, 3));
        level.Pad.Hold("Jump"); // the player's controls do nothing to a bot
        level.Pad.Horizontal = 1f;
        level.Frames(10);
        // Both controls are held for ten frames, so an unchanged x rules out the stick and being
        // grounded rules out the jump.
        Assert.Equal(0f, bot.Transform.Position.x, 3);
        Assert.True(bot.GetComponent<ControlledCapsuleCollider>()!.IsGrounded());
    }

    [Fact]
    public void A_bot_staying_one_second_in_a_jump_volume_presses_four_times()
    {
        var level = new TemplateLevel();
        level.Box(-20f, -1f, 20f, 0f);
        // Tall enough that the bot's jumps stay inside.
        level.Trigger(-2f, 0f, 2f, 20f).AddComponent<AI_JumpInput>().id = 4;

        // Starts four units left of the volume, whose near edge is at x = -2, so the zero count
        // below shows that presses depend on being inside.
        GameObject bot = level.Runner("Characters/Bot", new Vec3(-6f, 1.02f, 0f));
        bot.GetComponent<CharacterInputReader>()!.started = true; // the race is on
        var probe = ButtonProbe.On(bot, "Jump");
        level.Frames(2);
        Assert.Equal(0, probe.Presses);

        // Moving the bot straight into the middle makes the stay exactly the 50 frames that
        // follow, with no walking time at the edges.
        bot.GetComponent<GroundedCharacterController>()!.SetPosition(StandingOnFloor);
        level.Frames(50);
        // Takes the bot out again and keeps counting for 20 frames, so a press that came after
        // leaving would push the total past four.
        bot.GetComponent<GroundedCharacterController>()!.SetPosition(new Vec3(-6f, 1.02f, 0f));
        level.Frames(20);

        Assert.Equal(4, probe.Presses);
    }
}
