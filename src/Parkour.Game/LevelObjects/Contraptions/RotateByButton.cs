using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>Each start turns the platform to its next orientation in the list (Euler degrees) at a set speed.</summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public sealed class RotateByButton : PoseListMover
{
    public Vec3[] Rotations = [];

    protected override int PoseCount => Rotations.Length;

    public void StartRotate() => StartMoving();

    /// <summary>A turn already started runs to its pose.</summary>
    public void StopRotate() { }

    protected override bool StepToward(Transform a_Platform, int a_Pose, float a_MaxStep)
    {
        Quat target = Quat.Euler(Rotations[a_Pose]);
        if (a_Platform.Rotation != target)
        {
            a_Platform.Rotation = Quat.RotateTowards(a_Platform.Rotation, target, a_MaxStep);
            return false;
        }
        a_Platform.Rotation = target;
        return true;
    }
}
