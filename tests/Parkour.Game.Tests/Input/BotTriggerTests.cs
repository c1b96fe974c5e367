/*
 * Checks that trigger volumes steer a bot's CharacterInputReader through real physics contact and
 * leave the player's reader alone. OnFloor builds a level with a floor and one runner; the tests
 * add a volume, step frames so that contacts are reported, then read the reader's fields or the
 * runner's position. The hammer test has no runner: it calls the hammer directly and looks at the
 * direction volume it drives.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Input;
using Parkour.Game.Tests.Control;

namespace Parkour.Game.Tests.Input;

/// <summary>The race-track volumes, with real trigger reports, on a bot and on the player.</summary>
public class BotTriggerTests
{
    /// <summary>
    /// The floor's top lies at y = 0 and spans x from -50 to 50, so a bot can run well past a
    /// volume without falling off.
    /// </summary>
    private static (TemplateLevel level, GameObject runner) OnFloor(string template, float x = 0f)
    {
        var level = new TemplateLevel();
        level.Box(-50f, -1f, 50f, 0f);
        GameObject runner = level.Runner(template, TemplateLevel.StandingAt(x));
        return (level, runner);
    }

    [Fact]
    public void A_direction_volume_makes_a_started_bot_run_at_a_slightly_varied_speed()
    {
        var (level, bot) = OnFloor("Characters/Bot");
        level.Trigger(-1f, 0f, 1f, 3f).AddComponent<AI_InputDirection>().desiredInput = new Vec2(1f, 0f);
        var reader = bot.GetComponent<CharacterInputReader>()!;
        // Needed before any frame runs: a bot that has not started keeps a zero direction even
        // inside a volume.
        reader.started = true;

        var seen = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            level.Frames(1);
            seen.Add(reader.directionInput.x);
        }

        // The volume asks for x = 1, so each value read is the speed factor itself, between 0.88
        // and 1.
        Assert.All(seen, x => Assert.InRange(x, 0.88f, 1f));
        Assert.True(seen.Distinct().Count() > 1, "the factor is drawn afresh each step");
        level.Frames(30);
        // The volume ends at x = 1, so a position beyond 2 shows real movement and not just a
        // changed input.
        Assert.True(bot.Transform.Position.x > 2f, "the bot ran out of the volume");
    }

    [Fact]
    public void A_slide_volume_holds_a_bots_crouch_only_while_it_is_inside()
    {
        var (level, bot) = OnFloor("Characters/Bot", x: -3f);
        level.Trigger(-1f, 0f, 1f, 3f).AddComponent<A_SlideInput>();
        var reader = bot.GetComponent<CharacterInputReader>()!;
        var controller = bot.GetComponent<Parkour.Game.Control.GroundedCharacterController>()!;
        level.Frames(2);
        Assert.False(reader.crounch);

        // Moves the bot from x = -3 into the volume, which spans -1 to 1; the two frames after it
        // let the contact reach the reader.
        controller.SetPosition(TemplateLevel.StandingAt(0f));
        level.Frames(2);
        Assert.True(reader.crounch);

        controller.SetPosition(TemplateLevel.StandingAt(-3f));
        level.Frames(2);
        Assert.False(reader.crounch);
    }

    [Fact]
    public void The_players_runner_ignores_the_bot_volumes()
    {
        var (level, player) = OnFloor("Characters/Tovik");
        GameObject volume = level.Trigger(-1f, 0f, 1f, 3f);
        volume.AddComponent<AI_InputDirection>().desiredInput = new Vec2(1f, 0f);
        volume.AddComponent<A_SlideInput>();
        volume.AddComponent<AI_JumpInput>().id = 1;

        level.Frames(20);

        var reader = player.GetComponent<CharacterInputReader>()!;
        Assert.Equal(Vec2.zero, reader.getInput());
        Assert.False(reader.crounch);
        Assert.False(reader.jump);
        Assert.Equal(0f, player.Transform.Position.x, 3);
    }

    [Fact]
    public void A_hammer_opens_and_closes_its_direction_volume_by_its_facing()
    {
        var level = new TemplateLevel();
        var direction = level.Trigger(-1f, 0f, 1f, 3f).AddComponent<AI_InputDirection>();
        GameObject hammerObject = level.Runtime.CreateObject("Hammer");
        // A negative x scale makes the hammer face left, which is why Move below yields (-1, 0)
        // and not (1, 0).
        hammerObject.Transform.LocalScale = new Vec3(-1f, 1f, 1f);
        var hammer = hammerObject.AddComponent<AI_Hammer>();
        hammer.dir = direction;
        level.Frames(1);

        hammer.Move();
        Assert.Equal(new Vec2(-1f, 0f), direction.desiredInput);
        hammer.Stop();
        Assert.Equal(Vec2.zero, direction.desiredInput);
        Assert.False(hammer.move);
    }
}
