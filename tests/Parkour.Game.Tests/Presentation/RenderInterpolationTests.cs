/*
 * Checks where FixedUpdateRenderInterpolator draws an object between physics steps, in a bare
 * Runtime driven with chosen frame times. A Stepper moves its object by a known amount in each
 * step, so the last two step poses are known, and a shorter last frame stops part of the way into
 * the next step. The drawn pose is then compared with the one worked out from that share. With a
 * separate visual the result is read from its Transform; on the mover itself it is read from
 * DrawnPose, and the Transform must keep the physics pose.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Presentation;
using Interp = Parkour.Engine.Rendering.SpriteInterpolation;

namespace Parkour.Game.Tests.Presentation;

public class RenderInterpolationTests
{
    /// <summary>Moves its object by a fixed step and turn each physics step.</summary>
    private sealed class Stepper : Component
    {
        public Vec3 PerStep;
        public float DegreesPerStep;
        protected override void FixedUpdate()
        {
            Transform.Position += PerStep;
            Transform.Rotation = Quat.Euler(0f, 0f, DegreesPerStep) * Transform.Rotation;
        }
    }

    /// <summary>
    /// The mover stands still until a test sets PerStep or DegreesPerStep, so they must be set
    /// before the first frame that should move it. With onItself the interpolator goes on the
    /// mover, and the returned visual is the mover's own Transform.
    /// </summary>
    private static (Runtime rt, Stepper mover, Transform visual, FixedUpdateRenderInterpolator interp) Rig(Interp mode, Vec3 start, float startDegrees = 0f, bool onItself = false)
    {
        var rt = new Runtime();
        GameObject m = rt.CreateObject("Mover");
        m.Transform.Position = start;
        m.Transform.Rotation = Quat.Euler(0f, 0f, startDegrees);
        var mover = m.AddComponent<Stepper>();
        GameObject v = onItself ? m : rt.CreateObject("Visual");
        var interp = v.AddComponent<FixedUpdateRenderInterpolator>();
        interp.m_ActualMover = m.Transform;
        interp.m_SpriteInterpolation = mode;
        return (rt, mover, v.Transform, interp);
    }

    /// <summary>
    /// Brings an angle of 0 to 360 degrees into -180 to 180, so that 350 reads as -10.
    /// </summary>
    private static float Z(Quat q) { float z = q.eulerAngles.z; return z > 180f ? z - 360f : z; }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void Interpolated_visuals_sit_between_the_last_two_step_poses(float share)
    {
        var (rt, mover, visual, _) = Rig(Interp.Interpolate, new Vec3(5f, 2f, 0f), 20f);
        mover.PerStep = new Vec3(0.5f, 0f, 0f);
        mover.DegreesPerStep = 10f;
        rt.Frame(0.02f);
        rt.Frame(0.02f); // two steps taken: last pose x = 5.5 (30°), current x = 6 (40°)
        rt.Frame(0.02f * share); // part of the way into the next step
        // For a share of 0.25 this is 5.5 + 0.125 = 5.625, and the turn below is 30 + 2.5 = 32.5
        // degrees.
        Assert.Equal(5.5f + 0.5f * share, visual.Position.x, 4);
        Assert.Equal(2f, visual.Position.y, 4);
        Assert.Equal(30f + 10f * share, Z(visual.Rotation), 2);
    }

    [Fact]
    public void Extrapolated_visuals_run_ahead_along_the_last_step()
    {
        var (rt, mover, visual, _) = Rig(Interp.Extrapolate, Vec3.zero);
        mover.PerStep = new Vec3(0f, 0.5f, 0f);
        mover.DegreesPerStep = 10f;
        rt.Frame(0.02f);
        rt.Frame(0.02f);
        rt.Frame(0.01f);
        // Two steps end at y = 1 and 20 degrees; half a step further along the last one adds 0.25
        // and 5 degrees.
        Assert.Equal(1.25f, visual.Position.y, 4);
        Assert.Equal(25f, Z(visual.Rotation), 2);
    }

    [Theory]
    [InlineData(Interp.None)]
    [InlineData(Interp.Interpolate)]
    [InlineData(Interp.Extrapolate)]
    public void A_teleport_is_drawn_at_the_new_place_at_once(Interp mode)
    {
        var (rt, mover, visual, _) = Rig(mode, Vec3.zero);
        rt.Frame(0.02f);
        // Three units in a single step count as a teleport. Half a step later, plain interpolation
        // would show 1.5 and extrapolation 4.5, but each mode must show 3.
        mover.PerStep = new Vec3(3f, 0f, 0f);
        rt.Frame(0.02f);
        mover.PerStep = Vec3.zero;
        rt.Frame(0.01f);
        Assert.Equal(3f, visual.Position.x, 4);
    }

    [Fact]
    public void It_starts_from_the_movers_own_pose_not_from_the_origin()
    {
        // half a unit from the origin (no teleport) and turned: nothing sweeps or turns in on the first frames
        var (rt, _, visual, interp) = Rig(Interp.Interpolate, new Vec3(0.6f, 0f, 0f), 90f);
        rt.Frame(0.01f); // no step yet: half a step into the first
        Assert.Equal(0.6f, visual.Position.x, 4);
        Assert.Equal(90f, Z(visual.Rotation), 2);
        // Together with the frame before this makes 0.025 s, so the first physics step runs here
        // and 0.005 s is left over.
        rt.Frame(0.015f);
        Assert.Equal(0.6f, visual.Position.x, 4);
        Assert.Equal(90f, Z(interp.m_LastFixedUpdateRotation), 2);
    }

    [Fact]
    public void On_the_mover_itself_only_the_drawing_is_smoothed()
    {
        var (rt, mover, self, _) = Rig(Interp.Interpolate, Vec3.zero, onItself: true);
        mover.PerStep = new Vec3(0.5f, 0f, 0f);
        rt.Frame(0.02f);
        rt.Frame(0.02f);
        rt.Frame(0.01f);
        Assert.Equal(1f, self.Position.x, 4); // the physics pose is untouched
        DrawnPose drawn = self.GameObject.GetComponent<DrawnPose>()!;
        Assert.True(drawn.Active);
        // Half way between the step poses 0.5 and 1.
        Assert.Equal(0.75f, drawn.Position.x, 4);
    }

    [Fact]
    public void Without_a_mover_it_says_so_and_stops()
    {
        var rt = new Runtime();
        var log = new LogCapture();
        rt.Log.AddSink(log);
        var interp = rt.CreateObject("Visual").AddComponent<FixedUpdateRenderInterpolator>();
        rt.Frame(0.02f);
        rt.Frame(0.02f);
        // Two frames ran but there is just one message, because the component switches itself off
        // after the first.
        Assert.Equal([FixedUpdateRenderInterpolator.NoMover], log.Errors);
        Assert.False(interp.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spinning_level_object_is_drawn_between_its_step_turns_and_a_scenes_own_interpolator_is_kept(bool sceneChoseExtrapolation)
    {
        var rt = new Runtime();
        GameObject wheel = rt.CreateObject("Wheel");
        wheel.AddComponent<Parkour.Game.LevelObjects.Rotator>().m_MovementSpeed = 500f; // 10° a step
        if (sceneChoseExtrapolation)
        {
            var own = wheel.AddComponent<FixedUpdateRenderInterpolator>();
            own.m_ActualMover = wheel.Transform;
            own.m_SpriteInterpolation = Interp.Extrapolate;
        }
        rt.Frame(0.02f);
        rt.Frame(0.02f);
        rt.Frame(0.01f); // half a step on: turned 20°, last step from 10°

        // With false the test adds no interpolator, yet one must be there after these frames; with
        // true no second one may join the scene's own.
        Assert.Single(wheel.GetComponents<FixedUpdateRenderInterpolator>());
        Assert.Equal(20f, Z(wheel.Transform.Rotation), 2); // the turn the physics sees is untouched
        DrawnPose drawn = wheel.Transform.Drawn!;
        Assert.True(drawn.Active);
        // Half a step after the turn from 10 to 20 degrees, interpolation gives 15 and
        // extrapolation 25, so the angle also tells which mode was in force.
        Assert.Equal(sceneChoseExtrapolation ? 25f : 15f, Z(drawn.Rotation), 1);
    }
}
