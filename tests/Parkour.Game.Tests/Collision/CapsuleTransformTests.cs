/*
 * Pins down how a capsule's pose record derives its geometry, resizes, turns and stays in step
 * with its runner. The first tests build bare records without a scene, so only the arithmetic is
 * at stake. Later ones start a runner through CollisionScene and use either the live record, whose
 * changes are written to the runner's Transform, or a copy, which stays detached until
 * ApplyCapsuleTransform adopts it. Position also flows back from the Transform into the record, on
 * GetCapsuleTransform or during a frame. The last tests ask for the centres at default length,
 * which can depend on the last resize and on obstacles.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Collision;

public class CapsuleTransformTests
{
    /// <summary>
    /// Off the origin on both axes, so a result that forgets to add the position cannot pass by
    /// luck.
    /// </summary>
    private static readonly Vec3 s_Start = new(2f, 3f, 0f);

    [Fact]
    public void Derived_geometry_follows_a_tilted_axis()
    {
        Vec3 up = new Vec3(1f, 1f, 0f).normalized;
        // Length 2 makes half the length exactly 1, so each sphere centre lies one unit vector,
        // about (0.707, 0.707), from the position.
        var capsule = new CapsuleTransform { m_Position = s_Start, m_UpDirection = up, m_Length = 2f };

        VecAssert.Near(s_Start + up, capsule.GetUpCenter(false));
        VecAssert.Near(s_Start - up, capsule.GetDownCenter(false));
        // Right is up turned a quarter clockwise in the XY plane: (0.707, 0.707) gives (0.707,
        // -0.707).
        VecAssert.Near(new Vec3(up.y, -up.x, 0f), capsule.GetRightDirection());
        VecAssert.Near(up, capsule.GetRotation() * Vec3.up);
        // Forward must come through unchanged, which pins the rotation to the viewing axis;
        // matching up alone would still allow a spin about the capsule's own axis.
        VecAssert.Near(Vec3.forward, capsule.GetRotation() * Vec3.forward);
    }

    /// <summary>
    /// The recorded method is the restore argument, unless that is None, in which case the resize
    /// method itself is recorded. The last row shows that restore is recorded even when the method
    /// is None.
    /// </summary>
    [Theory]
    [InlineData(CapsuleResizeMethod.FromBottom, CapsuleResizeMethod.None, CapsuleResizeMethod.FromBottom)]
    [InlineData(CapsuleResizeMethod.FromTop, CapsuleResizeMethod.FromCenter, CapsuleResizeMethod.FromCenter)]
    [InlineData(CapsuleResizeMethod.FromCenter, CapsuleResizeMethod.None, CapsuleResizeMethod.FromCenter)]
    [InlineData(CapsuleResizeMethod.None, CapsuleResizeMethod.FromTop, CapsuleResizeMethod.FromTop)]
    public void SetLength_keeps_the_chosen_end_and_records_the_way_back(CapsuleResizeMethod method, CapsuleResizeMethod restore, CapsuleResizeMethod expectedRestore)
    {
        var capsule = new CapsuleTransform { m_Position = s_Start, m_UpDirection = Vec3.up, m_Length = 1.5f };
        // Read before the resize: with length 1.5 around y = 3 the centres start at y = 3.75 and y
        // = 2.25.
        Vec3 up = capsule.GetUpCenter(false), down = capsule.GetDownCenter(false);

        capsule.SetLength(0.5f, method, restore);

        Assert.Equal(0.5f, capsule.GetLength());
        Assert.Equal(expectedRestore, capsule.m_LastResizeMethod);
        switch (method)
        {
            // The anchored end stays at y = 2.25, so at length 0.5 the position has to drop from 3
            // to 2.5.
            case CapsuleResizeMethod.FromBottom: VecAssert.Near(down, capsule.GetDownCenter(false)); break;
            case CapsuleResizeMethod.FromTop: VecAssert.Near(up, capsule.GetUpCenter(false)); break;
            // Covers FromCenter and also None, which still changes the length and does so about
            // the centre.
            default: VecAssert.Near(s_Start, capsule.GetPosition()); break;
        }
    }

    [Theory]
    [InlineData(RotateMethod.FromBottom)]
    [InlineData(RotateMethod.FromTop)]
    [InlineData(RotateMethod.FromCenter)]
    public void Rotate_swings_about_its_pivot(RotateMethod method)
    {
        var capsule = new CapsuleTransform { m_Position = s_Start, m_UpDirection = Vec3.up, m_Length = 1.5f };
        // The pivot has to be read before the turn, since a turn about either end also moves the
        // position.
        Vec3 pivot = method switch
        {
            RotateMethod.FromBottom => capsule.GetDownCenter(false),
            RotateMethod.FromTop => capsule.GetUpCenter(false),
            _ => capsule.GetPosition(),
        };
        Vec3 newUp = new Vec3(-1f, 1f, 0f).normalized;

        capsule.Rotate(newUp, method);

        VecAssert.Near(newUp, capsule.GetUpDirection());
        Vec3 after = method switch
        {
            RotateMethod.FromBottom => capsule.GetDownCenter(false),
            RotateMethod.FromTop => capsule.GetUpCenter(false),
            _ => capsule.GetPosition(),
        };
        // The end is recomputed from a shifted position and a new direction, so rounding needs an
        // explicit tolerance.
        VecAssert.Near(pivot, after, 1e-5f);
    }

    [Fact]
    public void Live_record_writes_the_scene_object_and_copies_never_do()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(s_Start);
        Transform runner = collider.Transform;
        CapsuleTransform copy = collider.GetCapsuleTransformCopy();
        Assert.True(copy.m_IsCopy);

        // Runs the copy through one mutator after another, with values far from the starting pose,
        // so a write leaking through to the runner would show in the asserts below.
        copy.SetPosition(new Vec3(9f, 9f, 0f));
        copy.Move(Vec3.one);
        copy.SetUpDirection(Vec3.right);
        copy.Rotate(Vec3.left, RotateMethod.FromBottom);
        copy.SetUpCenter(Vec3.zero);
        copy.SetDownCenter(Vec3.zero);
        copy.SetLength(0.5f, CapsuleResizeMethod.FromTop, CapsuleResizeMethod.None);
        VecAssert.Near(s_Start, runner.Position);
        VecAssert.Near(Vec3.up, runner.Up);
        Assert.Equal(1.5f, collider.GetLength());

        // Adopting the copy writes its pose, position and rotation, to the runner.
        collider.ApplyCapsuleTransform(copy);
        VecAssert.Near(copy.GetPosition(), runner.Position);
        VecAssert.Near(copy.GetUpDirection(), runner.Up);
        Assert.Equal(0.5f, collider.GetLength());
        // Adopting a copy must not turn the live record into one, or the changes below would stop
        // reaching the runner.
        Assert.False(collider.GetCapsuleTransform().m_IsCopy);

        CapsuleTransform live = collider.GetCapsuleTransform();
        // Turning about the centre leaves the position alone, so the copy's position still serves
        // as the base for the move checked below.
        live.Rotate(Vec3.up, RotateMethod.FromCenter);
        VecAssert.Near(Vec3.up, runner.Up);
        live.Move(new Vec3(1f, 0f, 0f));
        VecAssert.Near(copy.GetPosition() + new Vec3(1f, 0f, 0f), runner.Position);
    }

    [Theory]
    [InlineData("crouch from the bottom")]
    [InlineData("shrink from the top")]
    [InlineData("turn about the feet")]
    [InlineData("turn about the head")]
    [InlineData("head to a point")]
    [InlineData("feet to a point")]
    public void Live_changes_reach_the_runner_and_survive_the_next_pull(string change)
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(s_Start);
        CapsuleTransform live = collider.GetCapsuleTransform();
        Vec3 tilted = new Vec3(1f, 1f, 0f).normalized;
        switch (change)
        {
            case "crouch from the bottom": live.SetLength(0.5f, CapsuleResizeMethod.FromBottom, CapsuleResizeMethod.None); break;
            case "shrink from the top": live.SetLength(0.5f, CapsuleResizeMethod.FromTop, CapsuleResizeMethod.None); break;
            case "turn about the feet": live.Rotate(tilted, RotateMethod.FromBottom); break;
            case "turn about the head": live.Rotate(tilted, RotateMethod.FromTop); break;
            case "head to a point": live.SetUpCenter(new Vec3(4f, 4f, 0f)); break;
            case "feet to a point": live.SetDownCenter(new Vec3(4f, 4f, 0f)); break;
        }
        // The expected pose is taken from the record itself. A crouch from the bottom, for
        // example, ends at y = 2.5 and a shrink from the top at y = 3.5.
        Vec3 changed = live.GetPosition();
        Vec3 changedUp = live.GetUpDirection();
        // Guards against a case that changes nothing, such as a name the switch does not match,
        // which would let the remaining asserts pass emptily.
        Assert.NotEqual(s_Start, changed);

        // The Transform is checked before GetCapsuleTransform is called again, because that call
        // pulls the runner's position into the record. A change that had not reached the runner
        // would be overwritten there.
        VecAssert.Near(changed, collider.Transform.Position);
        VecAssert.Near(changedUp, collider.Transform.Up);
        VecAssert.Near(changed, collider.GetCapsuleTransform().GetPosition());
    }

    [Fact]
    public void Outside_moves_of_the_runner_are_pulled_in_but_not_its_turns()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(s_Start);
        collider.Transform.Position = new Vec3(5f, 5f, 0f);
        // A quarter turn would point up to the left if it were pulled in; the record must keep its
        // own up direction.
        collider.Transform.Rotation = Quat.AngleAxis(90f, Vec3.forward);

        CapsuleTransform live = collider.GetCapsuleTransform();

        VecAssert.Near(new Vec3(5f, 5f, 0f), live.GetPosition());
        VecAssert.Near(Vec3.up, live.GetUpDirection());
    }

    [Fact]
    public void A_frame_pulls_in_an_outside_move_before_anyone_asks()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(s_Start);
        collider.Transform.Position = new Vec3(5f, 5f, 0f);

        scene.Frame();

        // Reads LiveCapsuleTransform because GetCapsuleTransform would pull the move in by itself
        // and hide whether the frame had done so.
        VecAssert.Near(new Vec3(5f, 5f, 0f), collider.LiveCapsuleTransform.GetPosition());
    }

    [Fact]
    public void Default_length_centres_equal_the_current_ones_at_the_default_length()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(s_Start);
        scene.AddRect(-10f, s_Start.y + 0.76f, 10f, s_Start.y + 5f); // ceiling touching the head
        CapsuleTransform live = collider.GetCapsuleTransform();
        // Marks a resize from the bottom although the length is still the default, so the equality
        // must hold even with a way back recorded and a block at the head.
        live.m_LastResizeMethod = CapsuleResizeMethod.FromBottom;

        Assert.Equal(live.GetUpCenter(false), live.GetUpCenter(true));
        Assert.Equal(live.GetDownCenter(false), live.GetDownCenter(true));
    }

    [Theory]
    [InlineData(CapsuleResizeMethod.FromBottom, false)]
    [InlineData(CapsuleResizeMethod.FromBottom, true)]
    [InlineData(CapsuleResizeMethod.FromTop, false)]
    [InlineData(CapsuleResizeMethod.FromTop, true)]
    public void Default_length_centres_after_a_resize_stand_up_only_into_free_space(CapsuleResizeMethod method, bool blocked)
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(s_Start);
        CapsuleTransform live = collider.GetCapsuleTransform();
        // From the bottom this leaves the centres at y = 2.25 and 2.75; from the top, at y = 3.25
        // and 3.75.
        live.SetLength(0.5f, method, CapsuleResizeMethod.None);
        Vec3 down = live.GetDownCenter(false), up = live.GetUpCenter(false);
        if (blocked)
        {
            // Something where the missing part of the capsule would stand up into.
            float y = method == CapsuleResizeMethod.FromBottom ? up.y + 0.6f : down.y - 0.6f;
            // From the bottom the slab spans y = 3.25 to 3.45: clear of the short capsule, which
            // tops out at 3, but in the way of a head centre at 3.75. From the top it mirrors this
            // at 2.55 to 2.75.
            scene.AddRect(-10f, y - 0.1f, 10f, y + 0.1f);
        }

        // Only the end that the resize moved may go back, by the full 1.5 from the anchored end.
        // When blocked, both centres stay where they are.
        Vec3 expectedUp = method == CapsuleResizeMethod.FromBottom && !blocked ? down + Vec3.up * 1.5f : up;
        Vec3 expectedDown = method == CapsuleResizeMethod.FromTop && !blocked ? up - Vec3.up * 1.5f : down;
        VecAssert.Near(expectedUp, live.GetUpCenter(true));
        VecAssert.Near(expectedDown, live.GetDownCenter(true));
    }

    [Fact]
    public void Centre_resize_restores_about_the_centre_without_a_test()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(s_Start);
        scene.AddRect(-10f, s_Start.y + 0.3f, 10f, s_Start.y + 5f); // would block standing up
        CapsuleTransform live = collider.GetCapsuleTransform();
        // The short capsule spans y = 2.5 to 3.5, so the block from 3.3 upwards already overlaps
        // it.
        live.SetLength(0.5f, CapsuleResizeMethod.FromCenter, CapsuleResizeMethod.None);

        // The full length comes back around the centre, at y = 3.75 and 2.25, despite the block.
        // Centres obtained after such a resize may therefore overlap the level.
        VecAssert.Near(s_Start + Vec3.up * 0.75f, live.GetUpCenter(true));
        VecAssert.Near(s_Start - Vec3.up * 0.75f, live.GetDownCenter(true));
    }
}
