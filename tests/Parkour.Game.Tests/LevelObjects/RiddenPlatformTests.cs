/*
 * Puts a runner from the shipped templates on moving platforms and checks, without any input, that
 * it is carried along. One test follows the runner's offset from a path mover frame by frame; the
 * other moves the runner onto and off a seesaw and watches the plank's angle. Both rely on
 * TemplateLevel to build the ground and the runner and to advance the frames.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.LevelObjects;
using Parkour.Game.Tests.Control;

namespace Parkour.Game.Tests.LevelObjects;

/// <summary>The shipped runner riding the platforms: it stays on them through every turn of their path.</summary>
public class RiddenPlatformTests
{
    /// <summary>
    /// The box is 0.5 high and centred on the object, so its top lies 0.25 above the given
    /// position.
    /// </summary>
    private static GameObject Platform(TemplateLevel level, Vec3 at, float width)
    {
        GameObject go = level.Runtime.CreateObject("Platform");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vec3(width, 0.5f, 2f);
        return go;
    }

    [Fact]
    public void A_runner_rides_a_path_mover_through_each_of_its_nodes()
    {
        var level = new TemplateLevel();
        level.Box(-40f, -20f, 40f, -19f); // far below: a fall is plain to see
        GameObject platform = Platform(level, new Vec3(0f, 0f, 0f), 3f);
        var path = platform.AddComponent<RunnerDemoPathMover>();
        // Right, up, back left: each corner a sharp change of direction under the runner.
        path.m_Nodes =
        [
            new() { m_Position = Vec3.zero, m_Duration = 0.8f },
            new() { m_Position = new Vec3(4f, 0f, 0f), m_Duration = 0.8f },
            new() { m_Position = new Vec3(4f, 3f, 0f), m_Duration = 0.8f },
        ];
        // With the platform's top at 0.25, this height leaves 1.02 between the surface and the
        // runner's position.
        GameObject runner = level.Runner("Characters/Tovik", new Vec3(0f, 1.27f, 0f));
        level.Frames(5);

        var nodesSeen = new HashSet<int>();
        // 240 frames of 0.02 s are 4.8 s, or six legs of 0.8 s, enough to pass each of the three
        // nodes.
        for (int i = 0; i < 240; i++)
        {
            level.Runtime.Frame(0.02f);
            nodesSeen.Add(path.m_CurrentNode);
            Vec3 offset = runner.Transform.Position - platform.Transform.Position;
            // Half the platform's width is 1.5, so 1.6 sideways means the runner is off the edge.
            // The height band lies around the starting offset of 1.27 and catches both sinking in
            // and being thrown up.
            Assert.True(MathF.Abs(offset.x) < 1.6f && offset.y > 0.6f && offset.y < 1.6f,
                $"step {i} at node {path.m_CurrentNode}: the runner is {offset} from the platform");
        }
        Assert.Equal([0, 1, 2], nodesSeen.Order());
    }

    [Fact]
    public void A_seesaw_tips_under_the_runner_and_stops_where_it_is_when_the_runner_leaves()
    {
        var level = new TemplateLevel();
        // The two grounds leave a gap from x = −3 to 8, with the seesaw between them, so the plank
        // is what holds the runner up there.
        level.Box(-40f, -1f, -3f, 0f);
        level.Box(8f, -1f, 40f, 0f);
        GameObject seesaw = level.Runtime.Instantiate("LevelObjects/Physical/Seesaw", new Vec3(2f, -0.2f, 0f), Quat.identity)!;
        Transform plank = seesaw.Transform.Find("Plank")!;
        GameObject runner = level.Runner("Characters/Tovik", TemplateLevel.StandingAt(-6f));
        level.Frames(10);
        Assert.Equal(0f, plank.EulerAngles.z, 2);

        runner.GetComponent<Parkour.Game.Control.CharacterControllerBase>()!.SetPosition(new Vec3(1f, 1.2f, 0f));
        level.Frames(20);
        // Read as a signed angle, the target of 345° is −15°. The range asks for at least 2° of
        // tilt and allows 0.1° of slack at the target.
        float tipped = GameMath.DeltaAngle(0f, plank.EulerAngles.z);
        Assert.InRange(tipped, -15.1f, -2f); // tipping toward its target of 345°
        Assert.True(runner.Transform.Position.y > 0.5f, "the runner fell through the plank");

        runner.GetComponent<Parkour.Game.Control.CharacterControllerBase>()!.SetPosition(TemplateLevel.StandingAt(12f));
        // Five frames let the departure take effect before the angle is noted; thirty more would
        // show any further tilting or a swing back.
        level.Frames(5);
        float leftAt = plank.EulerAngles.z;
        level.Frames(30);
        Assert.Equal(leftAt, plank.EulerAngles.z, 2);
    }
}
