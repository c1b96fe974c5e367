/*
 * Checks the visible body of the runner: where it stands, which way it faces and tilts, which clip
 * it plays and which skin it wears. The movement tests build a Body, which puts a shipped runner
 * on a floor, steer it through Level.Pad, advance frames and read the Visual pivot or the clip
 * name. Clip choice is tested by calling StartAnimation directly, so no movement is needed to
 * reach a state. The skin tests at the end go through one list of names and compare the looks with
 * each other and with the runners that wear them.
 */
using Parkour.Engine.Animation;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.Presentation;
using Parkour.Game.Tests.Control;

namespace Parkour.Game.Tests.Presentation;

public class SpriteAnimatorTests
{
    /// <summary>The shipped runner on a floor, with its body's pivot, animator and player at hand.</summary>
    private sealed class Body
    {
        public readonly TemplateLevel Level = new();
        public readonly GameObject Runner;
        public readonly SpriteAnimator Animator;
        public readonly AnimationPlayer Player;
        public readonly Transform Hook;
        public readonly ControlledCapsuleCollider Capsule;

        /// <summary>
        /// Floor and extra geometry are built before the runner, so they are there from its first
        /// step. The template must have a child named Visual, and an animator and a player on
        /// itself or below, as the fields are used without null checks.
        /// </summary>
        public Body(Vec3 at, Action<TemplateLevel>? build = null, string template = "Characters/Tovik")
        {
            Level.Box(-30f, -1f, 30f, 0f, "Floor");
            build?.Invoke(Level);
            Runner = Level.Runner(template, at);
            Animator = Runner.GetComponentInChildren<SpriteAnimator>()!;
            Player = Runner.GetComponentInChildren<AnimationPlayer>()!;
            Hook = Runner.Transform.Find("Visual")!;
            Capsule = Runner.GetComponent<ControlledCapsuleCollider>()!;
        }

        /// <summary>
        /// The pivot is mirrored through its x scale: 1 faces right, -1 faces left.
        /// </summary>
        public float Facing => Hook.LocalScale.x;
        public float Tilt => Signed(Hook.Rotation.eulerAngles.z);
    }

    /// <summary>
    /// Turns 0 to 360 degrees into a signed tilt, so a lean of 350 reads as -10; exactly 180 stays
    /// 180.
    /// </summary>
    private static float Signed(float d) => d > 180f ? d - 360f : d;

    [Fact]
    public void Running_left_mirrors_the_body_and_stopping_keeps_it_facing_left()
    {
        var b = new Body(TemplateLevel.StandingAt(0f));
        b.Level.Frames(10);
        Assert.Equal(1f, b.Facing);
        b.Level.Pad.Horizontal = -1f;
        b.Level.Frames(40);
        Assert.Equal(-1f, b.Facing);
        Assert.Equal("Run", b.Animator.PlayingClip);
        b.Level.Pad.Horizontal = 0f;
        b.Level.Frames(120); // brakes to a standstill
        // The speed is checked before facing and clip, so that both are known to belong to a
        // standstill and not to the braking before it.
        Assert.Equal(0f, b.Capsule.GetVelocity().x, 3);
        Assert.Equal(-1f, b.Facing);
        Assert.Equal("Idle", b.Animator.PlayingClip);
        Assert.Empty(b.Level.Log.Errors);
    }

    [Fact]
    public void The_body_stands_on_the_capsules_feet()
    {
        var b = new Body(TemplateLevel.StandingAt(2f));
        b.Level.Frames(30);
        // The pivot follows the centre of the capsule's lower sphere, not its lowest point, which
        // is why the sole check further down takes off the radius.
        Vec3 down = b.Capsule.GetDownCenter(false);
        Assert.Equal(down.x, b.Hook.Position.x, 3);
        Assert.Equal(down.y, b.Hook.Position.y, 3);
        // the figure's soles sit at the bottom of the capsule (its lower sphere's foot)
        float sole = b.Runner.Transform.Find("Visual")!.Find("Body")!.Position.y;
        Assert.Equal(down.y - b.Capsule.GetRadius(), sole, 2);
    }

    [Fact]
    public void On_a_slope_rising_to_the_right_the_body_tilts_by_30_degrees_step_by_step()
    {
        var b = new Body(new Vec3(0f, 3f, 0f), level =>
        {
            GameObject slope = level.Runtime.CreateObject("Slope");
            slope.Transform.Position = new Vec3(0f, 0f, 0f);
            slope.Transform.Rotation = Quat.Euler(0f, 0f, 30f);
            // Turned by 30 degrees and 2 thick, the box has its top at 1 / cos 30° ≈ 1.15 above x
            // = 0. That is higher than the floor, so the runner dropped from y = 3 lands on the
            // slope.
            slope.AddComponent<BoxCollider>().Size = new Vec3(20f, 2f, 2f);
        });
        b.Level.Frames(90); // lands and settles
        Assert.True(b.Capsule.IsGrounded());
        Assert.Equal(30f, b.Tilt, 0);
        // from upright, a tenth of the way per frame
        b.Animator.m_LastZRot = 0f;
        b.Level.Frames(1);
        // The first frame covers a tenth of the 30 degrees still missing, which is 3. The second
        // covers a tenth of the remaining 27, which gives 3 + 2.7 = 5.7.
        Assert.Equal(3f, b.Tilt, 1);
        b.Level.Frames(1);
        Assert.Equal(5.7f, b.Tilt, 1);
    }

    [Theory]
    [InlineData(true, 1f, 1f)]    // wall on the right: side normal points left, the body faces it
    [InlineData(false, -1f, -1f)] // wall on the left
    public void Against_a_wall_the_body_faces_the_wall(bool wallOnRight, float facing, float directionX)
    {
        // The wall's face is 0.26 from the runner's middle line, near enough to touch the capsule
        // without steering into it.
        float x = wallOnRight ? 0.26f : -0.26f;
        var b = new Body(new Vec3(0f, 4f, 0f), level =>
        {
            if (wallOnRight) level.Box(x, 0f, x + 2f, 10f, "Wall");
            else level.Box(x - 2f, 0f, x, 10f, "Wall");
        });
        b.Level.Pad.Horizontal = wallOnRight ? -0.01f : 0.01f; // a stick that points away would turn it, were it not for the wall
        b.Level.Frames(8); // falling beside the wall
        // The body must still be in the air here, or the ground and not the wall could decide the
        // facing. The drop from y = 4 and the few frames see to that.
        Assert.False(b.Capsule.IsGrounded());
        Assert.True(b.Capsule.IsPartiallyTouchingWall());
        Assert.Equal(facing, b.Facing);
        // The direction the animator remembers must point at the wall too, not just the mirrored
        // scale.
        Assert.Equal(directionX, b.Animator.m_LastGoodDirection.x, 2);
    }

    [Fact]
    public void A_respawn_far_away_shows_the_body_there_at_once()
    {
        var b = new Body(TemplateLevel.StandingAt(0f));
        b.Level.Frames(20);
        b.Runner.GetComponent<Parkour.Game.Control.GroundedCharacterController>()!.SpawnAndResetAtPosition(TemplateLevel.StandingAt(10f));
        // A whole step first, so that the new place becomes the current step pose. Blending the
        // old and the new place half a step later would show about x = 5 and not 10.
        b.Level.Runtime.Frame(0.02f);
        b.Level.Runtime.Frame(0.01f); // half way into the next step
        Assert.Equal(10f, b.Hook.Position.x, 2);
    }

    [Fact]
    public void Between_physics_steps_the_body_is_drawn_between_their_poses()
    {
        var b = new Body(TemplateLevel.StandingAt(0f));
        b.Level.Pad.Horizontal = 1f;
        b.Level.Frames(30);
        float last = b.Animator.m_LastFixedUpdatePosition.x, current = b.Animator.m_CurrentFixedUpdatePosition.x;
        // Guards the check below: if the runner hardly moved, the last and current poses would be
        // the same and any blend would pass.
        Assert.True(current - last > 0.05f);
        b.Level.Runtime.Frame(0.005f); // a quarter of a step: no physics step runs
        // The quarter holds only if Frames ends exactly on a physics step, with no time left over.
        Assert.Equal(last + (current - last) * 0.25f, b.Hook.Position.x, 3);
    }

    [Fact]
    public void At_sixty_frames_over_fifty_steps_the_running_body_moves_evenly_every_frame()
    {
        // Starts far to the left, because the floor ends at x = 30 and the runner needs room to
        // reach full speed and then run for another half second.
        var b = new Body(TemplateLevel.StandingAt(-20f));
        b.Level.Pad.Horizontal = 1f;
        b.Level.Frames(60); // up to full speed
        var moves = new List<float>();
        float last = b.Hook.Position.x;
        for (int i = 0; i < 30; i++)
        {
            // At 60 frames for 50 steps a second, each frame covers 5/6 of a step, so an even run
            // moves the body by 5/6 of a step's distance each time.
            b.Level.Runtime.Frame(1f / 60f);
            moves.Add(b.Hook.Position.x - last);
            last = b.Hook.Position.x;
        }
        // without smoothing every sixth frame would stand still and others would jump a whole step
        Assert.All(moves, m => Assert.InRange(m, moves.Average() * 0.9f, moves.Average() * 1.1f));
    }

    [Theory]
    [InlineData("WallStick", "WallSlide")]  // the template's own table
    [InlineData("SuperJump", "JumpSide")]   // a near name
    [InlineData("Teleporting", "Idle")]     // nothing near: the body's default clip
    public void A_state_without_a_clip_shows_a_near_one_and_says_so_once(string state, string shown)
    {
        var b = new Body(TemplateLevel.StandingAt(0f));
        b.Level.Frames(2);
        // A standing runner may already show Idle, so Run is started first; otherwise the case
        // that falls back to Idle could pass without any change of clip.
        b.Animator.StartAnimation("Run");
        b.Animator.StartAnimation(state);
        // The same state is asked for a second time to show that the message is logged once. No
        // frame runs in between, so the runner's own state cannot replace the clip before it is
        // read.
        b.Animator.StartAnimation(state);
        Assert.Equal(shown, b.Player.CurrentClipName);
        Assert.Single(b.Level.Log.Infos, l => l.Contains($"no clip for '{state}'"));
        Assert.Empty(b.Level.Log.Errors);
    }

    [Fact]
    public void A_prefix_picks_the_prefixed_clip_and_never_the_bare_one()
    {
        var rt = new Runtime();
        GameObject body = rt.CreateObject("Body");
        var player = body.AddComponent<AnimationPlayer>();
        var pose = new AnimationTrack("", AnimatedChannel.RotationZ, Curve.Constant(0f, 1f, 5f));
        player.m_Clips = [new AnimationClip("Idle", 1f, true, [pose]), new AnimationClip("WetIdle", 1f, true, [pose]), new AnimationClip("Run", 1f, true, [pose])];
        var animator = body.AddComponent<SpriteAnimator>();
        animator.m_SpriteAnimator = player;
        animator.m_Prefix = "Wet";
        animator.m_FallbackClip = "Idle";
        // The prefix goes in front of the asked name, so Idle becomes WetIdle although a bare Idle
        // clip exists.
        animator.StartAnimation("Idle");
        Assert.Equal("WetIdle", player.CurrentClipName);
        animator.StartAnimation("Run"); // no "WetRun": the prefixed fallback, not the bare "Run"
        Assert.Equal("WetIdle", player.CurrentClipName);
    }

    [Fact]
    public void Without_its_character_it_says_so_once_and_stops()
    {
        var rt = new Runtime();
        var log = new LogCapture();
        rt.Log.AddSink(log);
        var animator = rt.CreateObject("Body").AddComponent<SpriteAnimator>();
        // Five frames give the component the chance to repeat its message; the single error below
        // shows that it switched itself off.
        for (int i = 0; i < 5; i++) rt.Frame(0.02f);
        Assert.Equal([SpriteAnimator.SetUpError], log.Errors);
        Assert.False(animator.Enabled);
    }

    /// <summary>
    /// Each name is used in two template paths, Characters/Looks/ for the body alone and
    /// Characters/ for the whole runner, so a name added here needs both.
    /// </summary>
    private static readonly string[] s_Looks = ["Tovik", "Spiderman", "DeadPool", "IronMan", "Bot"];
    public static TheoryData<string> Looks() => new(s_Looks);

    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_skin_has_a_clip_for_every_state_and_wears_its_own_look(string look)
    {
        var level = new TemplateLevel();
        // This is a body without a runner. The test advances no frames and plays the clips
        // directly, since the animator would otherwise report that its character is missing.
        GameObject body = level.Runner("Characters/Looks/" + look, Vec3.zero);
        var player = body.GetComponent<AnimationPlayer>()!;
        var animator = body.GetComponent<SpriteAnimator>()!;
        Assert.NotEmpty(animator.m_Animations);
        // Checked both ways: each state in the body's own table must have a clip, and each state
        // in the list below must be in that table. An entry dropped from the table would slip past
        // the first check alone.
        foreach (SpriteAnimation state in animator.m_Animations)
            Assert.True(player.HasClip(state.m_Name), $"{look} has no clip '{state.m_Name}'");
        foreach (string state in new[] { "Idle", "Run", "JumpStraight", "JumpSide", "FallUpStraight", "FallUpSide", "FallStraight", "FallSide",
                     "CrouchIdle", "Crouch", "Sliding", "Sprint", "BrakeRun", "FrontRoll", "WallSlide", "WallRun", "LedgeHang", "LedgeHangSideReach",
                     "ClimbUp", "Climb", "ClimbIdle", "Zipline", "Swim", "SwimIdle", "Jetpack", "Dash", "DoubleJump", "EdgeJump", "WallJump", "DropDown" })
            Assert.Contains(animator.m_Animations, a => a.m_Name == state);
        // every clip poses the body without a missing part
        foreach (AnimationClip clip in player.m_Clips) { player.Play(clip.Name); player.Step(clip.Length * 0.5f); }
        Assert.Empty(level.Log.Errors);
        Assert.NotEmpty(body.GetComponent<RunnerLook>()!.m_Wear);
    }

    [Fact]
    public void Skins_differ_in_look()
    {
        var level = new TemplateLevel();
        // Joins the name and colour of each shape in the order they are found. Sizes and positions
        // are left out, so two skins that differ only in those would count as the same.
        string Signature(string look)
        {
            GameObject body = level.Runner("Characters/Looks/" + look, Vec3.zero);
            return string.Join(",", body.GetComponentsInChildren<ShapeRenderer>().Select(s => s.GameObject.Name + s.Color));
        }
        var looks = s_Looks.Select(Signature).ToList();
        // Two equal signatures would collapse into one and make the distinct count smaller than
        // the number of looks.
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_runner_template_wears_its_own_look_and_animates(string skin)
    {
        var level = new TemplateLevel();
        level.Box(-10f, -1f, 10f, 0f, "Floor");
        GameObject runner = level.Runner("Characters/" + skin, TemplateLevel.StandingAt(0f));
        // Placed at x = 50, well off the floor and away from the runner. It serves only as the
        // reference for what the runner's body should wear.
        GameObject look = level.Runner("Characters/Looks/" + skin, new Vec3(50f, 0f, 0f));
        look.GetComponent<SpriteAnimator>()!.Enabled = false; // a body on its own has no runner to follow
        level.Frames(20);
        GameObject body = runner.Transform.Find("Visual")!.Find("Body")!.GameObject;
        Assert.Equal(look.GetComponent<RunnerLook>()!.m_Wear, body.GetComponent<RunnerLook>()!.m_Wear);
        Assert.Equal("Idle", body.GetComponent<SpriteAnimator>()!.PlayingClip);
        Assert.Empty(level.Log.Errors);
    }
}
