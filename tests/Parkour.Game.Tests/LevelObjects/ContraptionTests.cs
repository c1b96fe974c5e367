/*
 * Checks the level objects that a button drives: the button itself, a platform on a path, a
 * turner, a grower and a dispenser. The button tests build a small level with a floor, get a
 * trigger with a movable cap from Button, and press it with bodies or by direct calls. The others
 * use a bare Runtime, set the fields before the first frame, start the object by hand and advance
 * time in fixed steps. Results are read from counters, indices and transforms, so the time that
 * passes between two calls decides what a test proves.
 */
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.LevelObjects;
using Parkour.Game.Tests.Control;

namespace Parkour.Game.Tests.LevelObjects;

public class ContraptionTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// The trigger reaches one unit to either side of x and 0.3 up from the floor. The cap starts
    /// at the trigger's own position and has 0.1 to sink, which at speed 2 takes 0.05 s, so a few
    /// frames are enough for it to arrive.
    /// </summary>
    private static InGameButton Button(TemplateLevel level, float x)
    {
        GameObject go = level.Trigger(x - 1f, 0f, x + 1f, 0.3f);
        go.Name = "Button";
        GameObject cap = level.Runtime.CreateObject("Cap");
        cap.Transform.Position = go.Transform.Position;
        var button = go.AddComponent<InGameButton>();
        button.Toggle = cap;
        button.Offset = new Vec3(0f, -0.1f, 0f);
        button.Speed = 2f;
        button.CanBeReleased = true;
        return button;
    }

    [Fact]
    public void A_button_with_two_bodies_on_it_stays_down_until_both_have_left()
    {
        var level = new TemplateLevel();
        level.Box(-20f, -1f, 20f, 0f);
        InGameButton button = Button(level, 0f);
        int pressed = 0, released = 0;
        button.OnPressed.AddListener(() => pressed++);
        button.OnReleased.AddListener(() => released++);
        GameObject runner = level.Runner("Characters/Tovik", TemplateLevel.StandingAt(0f));
        GameObject crate = level.Runtime.CreateObject("Crate");
        // Half the crate's height is 0.25, so it rests exactly on the floor, and it spans x 0.35
        // to 0.85, inside the trigger's -1 to 1. Being kinematic, it is not pushed away by the
        // runner or by gravity.
        crate.Transform.Position = new Vec3(0.6f, 0.25f, 0f);
        crate.AddComponent<BoxCollider>().Size = new Vec3(0.5f, 0.5f, 0.5f);
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        level.Frames(20);
        Assert.True(button.IsPressed);
        Assert.Equal(1, pressed);
        Assert.Equal(2, button.BodiesOn);

        // At x 8 the runner is well past the trigger's right edge at 1, so the crate is the one
        // body left.
        runner.GetComponent<Parkour.Game.Control.CharacterControllerBase>()!.SetPosition(TemplateLevel.StandingAt(8f));
        level.Frames(20);
        Assert.True(button.IsPressed); // the crate still holds it
        Assert.Equal(0, released);

        // The crate is destroyed while still on the button instead of being moved off, so the
        // button has to notice a body that vanishes in place.
        level.Runtime.DestroyImmediate(crate);
        level.Frames(20);
        Assert.False(button.IsPressed);
        Assert.Equal(1, released);
    }

    [Fact]
    public void A_press_is_reported_by_the_buttons_name_and_without_release_the_cap_stays_down()
    {
        var level = new TemplateLevel();
        level.Box(-20f, -1f, 20f, 0f);
        InGameButton button = Button(level, 0f);
        button.CanBeReleased = false;
        // Pressed and Released are called directly, with no body on the trigger, so the result
        // depends on CanBeReleased alone.
        button.Pressed();
        level.Frames(10);
        Assert.Contains(level.Runtime.Reports.Events, e => e.Kind == RunEventKind.Pressed && e.Detail == "Button");
        button.Released();
        level.Frames(10);
        Assert.Equal(-0.1f, button.Toggle!.Transform.Position.y - button.StartPosition.y, 3);
    }

    /// <summary>
    /// Builds a path of points one unit apart along x, and a mover that is already running, so no
    /// button is needed. At speed 10 a leg of one unit takes 0.1 s, or five frames. With 0 or 1
    /// points there is no leg to travel.
    /// </summary>
    private static (Runtime rt, MoveByButton mover) PathOf(int points, bool loop)
    {
        var rt = new Runtime();
        GameObject platform = rt.CreateObject("Lift");
        var path = new Transform[points];
        for (int i = 0; i < points; i++)
        {
            path[i] = rt.CreateObject("P" + i).Transform;
            path[i].Position = new Vec3(i, 0f, 0f);
        }
        var mover = rt.CreateObject("Mover").AddComponent<MoveByButton>();
        mover.Platform = platform;
        mover.Path = path;
        mover.Direction = 1;
        mover.Speed = 10f;
        mover.GoToFirstWhenEnd = loop;
        mover.Moving = true;
        mover.StartAtIndexZero = true;
        return (rt, mover);
    }

    [Theory]
    [InlineData(false, new[] { 0, 1, 2, 1, 0, 1, 2 })]
    [InlineData(true, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    public void A_button_path_goes_back_and_forth_or_round(bool loop, int[] expected)
    {
        var (rt, mover) = PathOf(3, loop);
        var targets = new List<int> { 0 };
        // Notes a target when it differs from the last one noted, so the list holds the order of
        // visits and not one entry per frame. The limit of 200 frames, 4 s, ends the loop if the
        // target stops changing; the comparison below then fails.
        for (int i = 0; i < 200 && targets.Count < expected.Length; i++)
        {
            rt.Frame(Step);
            if (mover.TargetIndex != targets[^1]) targets.Add(mover.TargetIndex);
        }
        Assert.Equal(expected, targets);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_button_path_with_fewer_than_two_points_stays_still(int points)
    {
        var (rt, mover) = PathOf(points, false);
        Vec3 before = mover.Platform!.Transform.Position;
        rt.RunFor(0.5f, Step);
        Assert.Equal(before, mover.Platform.Transform.Position);
    }

    [Fact]
    public void A_turner_steps_one_pose_per_start_and_then_alternates_the_last_two()
    {
        var rt = new Runtime();
        GameObject block = rt.CreateObject("Block");
        var turner = block.AddComponent<RotateByButton>();
        turner.Rotations = [Vec3.zero, new Vec3(0f, 0f, 90f), new Vec3(0f, 0f, 180f)];
        // A quarter turn at 900 degrees a second takes 0.1 s, so the 0.4 s after each start is
        // ample for the turn to end.
        turner.speed = 900f;
        var visited = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            // Read before the start, the index names the pose this start will turn to. The fifth
            // start therefore goes to pose 2, which is why the block ends at 180 degrees.
            visited.Add(turner.IndexTarget);
            turner.StartRotate();
            rt.RunFor(0.4f, Step);
            Assert.False(turner.Moving);
        }
        Assert.Equal([0, 1, 2, 1, 2], visited);
        Assert.Equal(180f, block.Transform.EulerAngles.z, 1);
    }

    [Fact]
    public void Empty_pose_lists_leave_the_block_as_it_is()
    {
        var rt = new Runtime();
        GameObject block = rt.CreateObject("Block");
        // Neither component is given any poses, and both sit on the same block, so one run covers
        // rotation and scale.
        var turner = block.AddComponent<RotateByButton>();
        var grower = block.AddComponent<ScaleByButton>();
        rt.Frame(Step);
        turner.StartRotate();
        grower.StartScale();
        rt.RunFor(0.2f, Step);
        Assert.Equal(Quat.identity, block.Transform.Rotation);
        Assert.Equal(Vec3.one, block.Transform.LocalScale);
        Assert.False(turner.Moving || grower.Moving);
    }

    [Fact]
    public void A_dispenser_releases_a_third_copy_only_after_one_is_gone_and_the_delay_has_passed()
    {
        var rt = new Runtime();
        var dispenser = rt.CreateObject("Dispenser").AddComponent<ReleaseObjectWithButton>();
        // The template marks its root with CrateMark, so the living copies can be counted in the
        // scene apart from the dispenser's own list.
        dispenser.ToBeInstantiated = new CodeTemplate("Crate", root => root.AddComponent<CrateMark>());
        dispenser.MaxOfInstances = 2;
        dispenser.Delay = 1f;
        rt.Frame(Step);
        dispenser.Pressed();
        // Waiting 1.1 s outlasts the delay of 1 s, so the next press is held back by the limit of
        // two and not by the delay.
        rt.RunFor(1.1f, Step);
        dispenser.Pressed();
        rt.RunFor(1.1f, Step);
        dispenser.Pressed(); // two are out: none
        Assert.Equal(2, dispenser.Instances!.Count);

        rt.DestroyImmediate(dispenser.Instances[0]);
        dispenser.Pressed(); // one gone, delay passed: the third
        Assert.Equal(2, dispenser.Instances.Count);
        rt.DestroyImmediate(dispenser.Instances[0]);
        dispenser.Pressed(); // one gone, but the third came out just now
        // The press makes no copy, yet the list must have dropped the destroyed one: two entries
        // less one gives one, and the scene agrees.
        Assert.Single(dispenser.Instances);
        Assert.Single(rt.FindObjectsOfType<CrateMark>());
    }

    private sealed class CrateMark : Component { }
}
