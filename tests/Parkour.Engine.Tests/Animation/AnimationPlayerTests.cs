/*
 * Tests AnimationPlayer on small rigs built in code and on clips read from JSON content. Play
 * picks a clip and sets its first pose, and Step moves the time on and writes the sampled values
 * to the objects that the tracks name by path. Most tests step by hand so that each expected angle
 * or position can be worked out from the keys. The last ones load templates and check both the
 * resulting curves and the single error line a malformed clip gives.
 */
using Parkour.Engine.Animation;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Engine.Tests.Content;

namespace Parkour.Engine.Tests.Animation;

public class AnimationPlayerTests
{
    // An arm that swings 0° → 90° over one second, and a hand below it that slides out and back.
    private static (Runtime rt, AnimationPlayer player, Transform arm, Transform hand) Rig(AnimationUpdateMode mode = AnimationUpdateMode.Manual)
    {
        var rt = new Runtime();
        GameObject body = rt.CreateObject("Body");
        Transform arm = rt.CreateObject("Arm", body.Transform).Transform;
        Transform hand = rt.CreateObject("Hand", arm).Transform;
        hand.LocalPosition = new Vec3(0f, -1f, 0f);
        var player = body.AddComponent<AnimationPlayer>();
        player.m_UpdateMode = mode;
        player.m_Clips =
        [
            new AnimationClip("Swing", 1f, loop: true,
            [
                new AnimationTrack("Arm", AnimatedChannel.RotationZ, Curve.Linear(0f, 0f, 1f, 90f)),
                new AnimationTrack("Arm/Hand", AnimatedChannel.PositionX, new Curve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, -2f, 0f))),
            ]),
            new AnimationClip("Rest", 0f, loop: false, [new AnimationTrack("", AnimatedChannel.ScaleY, Curve.Linear(0f, 1f, 0.5f, 0.5f))]),
        ];
        return (rt, player, arm, hand);
    }

    /// <summary>
    /// Euler angles may come back between 0 and 360; this maps them to the range from -180 to 180,
    /// so 350 reads as -10 and a tiny negative turn does not look like a full one.
    /// </summary>
    private static float ZAngle(Transform t)
    {
        float z = t.LocalEulerAngles.z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>
    /// The hand at 0.25 s is halfway between (0, 0), leaving with slope 2, and (0.5, 1), arriving
    /// with slope 0. The cubic gives 0.5 * 1 from the values and 0.125 * 0.5 * 2 from the slope,
    /// together 0.625. The way back mirrors it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]      // first key
    [InlineData(0.25f, 22.5f, 0.625f)] // between keys: the line for the arm, the ease for the hand
    [InlineData(0.5f, 45f, 1f)]   // a key in the middle
    [InlineData(0.75f, 67.5f, 0.625f)]
    public void Samples_every_channel_at_and_between_keys(float time, float armDegrees, float handX)
    {
        var (_, player, arm, hand) = Rig();
        Assert.True(player.Play("Swing"));
        player.Step(time);
        Assert.Equal(armDegrees, ZAngle(arm), 3);
        Assert.Equal(handX, hand.LocalPosition.x, 3);
        Assert.Equal(-1f, hand.LocalPosition.y, 5); // a channel the clip leaves alone keeps its pose
    }

    [Fact]
    public void A_loop_wraps_and_a_once_clip_holds_its_last_pose_and_stops()
    {
        var (_, player, arm, _) = Rig();
        player.Play("Swing");
        // 1.25 s on a one second loop leaves 0.25 s, a quarter of the way to 90 degrees.
        player.Step(1.25f);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.25f, player.Time, 4);
        Assert.Equal(22.5f, ZAngle(arm), 2);

        // The argument overrides the clip's own loop flag. Two steps of 0.6 s make 1.2 s, which is
        // held at the clip's end of 1 s.
        player.Play("Swing", loop: false);
        player.Step(0.6f);
        player.Step(0.6f);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, player.Time);
        Assert.Equal(90f, ZAngle(arm), 2);
        player.Step(5f); // nothing moves once it has stopped
        Assert.Equal(90f, ZAngle(arm), 2);
    }

    [Fact]
    public void Starting_another_clip_puts_what_it_leaves_out_back_to_the_first_pose()
    {
        var (_, player, arm, hand) = Rig();
        player.Play("Swing");
        player.Step(0.5f);
        // Rest moves nothing but Body's scale. Without the reset the arm would stay at the 45
        // degrees it had reached in Swing.
        player.Play("Rest");
        Assert.Equal(0f, ZAngle(arm), 3);
        Assert.Equal(0f, hand.LocalPosition.x, 5);
        Assert.Equal(1f, player.Transform.LocalScale.y, 5);
    }

    [Fact]
    public void A_blend_eases_from_the_previous_pose()
    {
        var (_, player, arm, _) = Rig();
        // The arm goes from 45 degrees to its first pose at 0: unchanged when the blend starts,
        // 22.5 after half of the 0.2 s, and 0 when it is over.
        player.m_BlendTime = 0.2f;
        player.Play("Swing");
        player.Step(0.5f); // 45°
        player.Play("Rest");
        Assert.Equal(45f, ZAngle(arm), 2);
        player.Step(0.1f);
        Assert.Equal(22.5f, ZAngle(arm), 1);
        player.Step(0.1f);
        Assert.Equal(0f, ZAngle(arm), 2);

        // Played at once, the new clip's pose stands from its first frame, blend time or not.
        player.Play("Swing");
        player.Step(0.5f);
        // The blend time is still 0.2 s here, so the arm standing at 0 without any step shows that
        // the blend was skipped.
        Assert.True(player.PlayAtOnce("Rest"));
        Assert.Equal(0f, ZAngle(arm), 2);
        // An unknown name is refused by PlayAtOnce just as by Play.
        Assert.False(player.PlayAtOnce("No such clip"));
    }

    [Theory]
    [InlineData(AnimationUpdateMode.Manual, 0f)]
    [InlineData(AnimationUpdateMode.FixedStep, 0.2f)]  // ten 0.02 s physics steps
    [InlineData(AnimationUpdateMode.Frame, 0.2f)]
    public void Moves_on_by_itself_only_when_told_to(AnimationUpdateMode mode, float expectedTime)
    {
        var (rt, player, _, _) = Rig(mode);
        player.Play("Swing");
        // Ten frames of 0.02 s make 0.2 s. In Manual mode the frames must leave the time at 0, or
        // a caller that also steps the player would move it twice.
        for (int i = 0; i < 10; i++) rt.Frame(0.02f);
        Assert.Equal(expectedTime, player.Time, 3);
        if (mode == AnimationUpdateMode.Manual)
        {
            // stepped by hand, as a mover does once per physics step
            for (int i = 0; i < 10; i++) player.Step(rt.Clock.FixedDeltaTime);
            Assert.Equal(0.2f, player.Time, 3);
        }
    }

    [Fact]
    public void A_held_turn_is_given_back_after_something_else_turns_or_moves_the_object()
    {
        var (_, player, arm, hand) = Rig();
        // Constant curves give the same value at every step, so the value alone gives no sign that
        // the bone has been turned by something else in between.
        player.m_Clips = [new AnimationClip("Hold", 1f, true,
        [
            new AnimationTrack("Arm", AnimatedChannel.RotationZ, Curve.Constant(0f, 1f, 30f)),
            new AnimationTrack("Arm/Hand", AnimatedChannel.RotationX, Curve.Constant(0f, 1f, 10f)),
        ])];
        player.Play("Hold");
        // Normalised because the comparison with the arm's rotation is exact, without a tolerance.
        Quat held = Quat.Euler(0f, 0f, 30f).normalized;
        Assert.Equal(held, arm.LocalRotation);

        arm.LocalRotation = Quat.identity; // a look or a module turns the bone between frames
        // The clip drives only the hand's X turn, but the foreign 45 degrees about Z must go as
        // well.
        hand.LocalRotation = Quat.Euler(0f, 0f, 45f);
        player.Step(0.1f);
        Assert.Equal(held, arm.LocalRotation);
        Assert.Equal(10f, hand.LocalEulerAngles.x, 3);
        Assert.Equal(0f, hand.LocalEulerAngles.z, 3);

        // Turned away and back to the clip's own turn in between: the clip's pose holds either way.
        arm.LocalRotation = Quat.Euler(0f, 0f, 5f);
        // The arm ends where the clip wants it, though it was written twice in between; the next
        // step must not disturb it.
        arm.LocalRotation = held;
        player.Step(0.1f);
        Assert.Equal(held, arm.LocalRotation);
    }

    [Fact]
    public void Flip_book_shows_the_frame_of_the_moment()
    {
        var rt = new Runtime();
        GameObject go = rt.CreateObject("Face");
        var sprite = go.AddComponent<SpriteRenderer>();
        var player = go.AddComponent<AnimationPlayer>();
        // The length is given as 0 and comes from the frames: 3 frames at 4 per second last 0.75
        // s.
        player.m_Clips = [new AnimationClip("Blink", 0f, true, [], [new SpriteFrameTrack("", 4f, ["a.png", "b.png", "c.png"])])];
        player.Play("Blink");
        Assert.Equal(0.75f, player.CurrentClip!.Length);
        Assert.Equal("a.png", sprite.Sprite);
        // 0.3 s * 4 = 1.2, so the second frame is showing.
        player.Step(0.3f);
        Assert.Equal("b.png", sprite.Sprite);
        player.Step(0.5f); // 0.8 wraps to 0.05
        Assert.Equal("a.png", sprite.Sprite);
    }

    [Fact]
    public void An_unknown_clip_is_refused_and_a_missing_child_is_reported_once()
    {
        var (rt, player, _, _) = Rig();
        var log = new LogCapture();
        rt.Log.AddSink(log);
        // A refused clip must leave the player without a current clip.
        Assert.False(player.Play("Dance"));
        Assert.Null(player.CurrentClip);

        // The clip names a child the rig does not have. It still plays, and playing it a second
        // time must not log the same line again.
        player.m_Clips = [new AnimationClip("Wave", 1f, true, [new AnimationTrack("Arm/Finger", AnimatedChannel.RotationZ, Curve.Linear(0f, 0f, 1f, 10f))])];
        Assert.True(player.Play("Wave"));
        player.Step(0.5f);
        player.Play("Wave");
        Assert.Equal("Animation 'Wave' on 'Body': no object 'Arm/Finger'", Assert.Single(log.Errors));
    }

    [Fact]
    public void Clips_load_from_content_and_round_their_points_when_smooth()
    {
        using var content = new TempContent();
        // Shows the ways to write a channel: a bare list of points, an object with "keys", and a
        // single number for a constant. Drop leaves out both length and loop, so their defaults
        // are tested too.
        content.Template("Props/Flag", """
            { "components": [ { "type": "AnimationPlayer", "m_DefaultClip": "Wave", "m_Clips": [
                { "name": "Wave", "length": 1, "loop": true, "smooth": true,
                  "tracks": { "Cloth": { "rotation": [[0, 0], [0.25, 10], [0.75, -10], [1, 0]], "scale.y": [[0, 1], [1, 2]] },
                              ".": { "position.y": 3 } } },
                { "name": "Drop", "tracks": { "Cloth": { "position.y": { "keys": [[0, 0], [2, -1]] } } },
                  "sprites": { "Cloth": { "fps": 2, "frames": ["sprites/flag1.png", "sprites/flag2.png"] } } }
              ] } ],
              "children": [ { "name": "Cloth", "components": [ { "type": "SpriteRenderer" } ] } ] }
            """);
        var rig = new ContentRig(content.Root);
        GameObject flag = rig.Runtime.Instantiate("Props/Flag", Vec3.zero, Quat.identity)!;
        Assert.Empty(rig.Capture.Errors);
        var player = flag.GetComponent<AnimationPlayer>()!;
        // The default clip is not started by Instantiate; it takes a frame.
        rig.Runtime.Frame(0.02f); // the default clip starts
        Assert.Equal("Wave", player.CurrentClipName);
        Assert.True(player.IsLooping);
        AnimationClip wave = player.Find("Wave")!;
        // Two channels on Cloth and one on the object itself, each a track of its own.
        Assert.Equal(3, wave.Tracks.Count);
        // rounded: each key's slope runs from the key before to the key after, across the loop's seam too
        Curve rot = wave.Tracks[0].Curve;
        Assert.Equal(10f, rot.Evaluate(0.25f), 4);
        // The first key's neighbour before it lies across the seam: -10 at 0.75 counts as -0.25,
        // so the slope to 10 at 0.25 is 20 / 0.5 = 40. The last key is the same point of the loop
        // and gets the same slope. The second key runs from 0 at 0 to -10 at 0.75, which is -40 /
        // 3.
        Assert.Equal(40f, rot.keys[0].outTangent, 3);
        Assert.Equal(-40f / 3f, rot.keys[1].inTangent, 3);
        Assert.Equal(40f, rot.keys[3].inTangent, 3);

        AnimationClip drop = player.Find("Drop")!;
        Assert.False(drop.Loop);
        // With no length given, the last key at 2 s decides, being later than the end of the two
        // sprite frames at 1 s.
        Assert.Equal(2f, drop.Length);
        player.Play("Drop");
        // 0.6 s at 2 frames per second is 1.2, so the second picture is up.
        player.Step(0.6f);
        Assert.Equal("sprites/flag2.png", flag.Transform.Find("Cloth")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite);
    }

    /// <summary>
    /// Pairs of a clip's JSON and the part of the error line that must name the place and the
    /// reason. The last clip has an unknown key and also no tracks, and the unknown key is the one
    /// reported.
    /// </summary>
    public static TheoryData<string, string> BrokenClips => new()
    {
        { """{ "tracks": { ".": { "rotation": 1 } } }""", "(AnimationPlayer).m_Clips[0]: a clip needs \"name\"" },
        { """{ "name": "A", "tracks": { "Sleeve": { "rotation": 1 } } }""", "(AnimationPlayer).m_Clips[0].tracks 'Sleeve': no object 'Sleeve' under" },
        { """{ "name": "A", "tracks": { ".": { "rotaton": 1 } } }""", "(AnimationPlayer).m_Clips[0].tracks '.'.rotaton: unknown channel 'rotaton'" },
        { """{ "name": "A", "tracks": { ".": { "rotation": [[0, "up"]] } } }""", "(AnimationPlayer).m_Clips[0].tracks '.'.rotation[0]: expected a point [time, value]" },
        { """{ "name": "A", "loop": "yes", "tracks": { ".": { "rotation": 1 } } }""", "(AnimationPlayer).m_Clips[0].loop: expected true or false" },
        { """{ "name": "A" }""", "(AnimationPlayer).m_Clips[0]: clip 'A' animates nothing" },
        { """{ "name": "A", "sprites": { ".": { "fps": 0, "frames": ["a.png"] } } }""", "(AnimationPlayer).m_Clips[0].sprites '.'.fps: frames per second must be above 0" },
        { """{ "name": "A", "speed": 2, "tracks": {} }""", "(AnimationPlayer).m_Clips[0]: unknown key \"speed\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void A_broken_clip_is_one_line_naming_file_and_place(string clip, string expected)
    {
        using var content = new TempContent();
        // With two dollar signs only {{clip}} is filled in, and the single braces stay part of the
        // JSON.
        content.Template("Props/Bad", $$"""{ "components": [ { "type": "AnimationPlayer", "m_Clips": [ {{clip}} ] } ] }""");
        var rig = new ContentRig(content.Root);
        // One bad clip makes the whole template fail to load, and Single below allows no follow-up
        // errors.
        Assert.Null(rig.Library.LoadTemplate("Props/Bad"));
        string line = Assert.Single(rig.Capture.Errors);
        // The line opens with the file and the component's index, so the author of the content can
        // find the spot without a stack trace.
        Assert.StartsWith("content/templates/Props/Bad.json: components[0] ", line);
        Assert.Contains(expected, line);
    }
}
