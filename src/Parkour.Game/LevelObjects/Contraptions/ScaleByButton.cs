using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>Each start grows or shrinks the platform to its next local scale in the list at a set speed.</summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public sealed class ScaleByButton : PoseListMover
{
    public Vec3[] Scales = [];

    protected override int PoseCount => Scales.Length;

    public void StartScale() => StartMoving();

    protected override bool StepToward(Transform a_Platform, int a_Pose, float a_MaxStep)
    {
        Vec3 target = Scales[a_Pose];
        if (a_Platform.LocalScale == target) return true;
        a_Platform.LocalScale = Vec3.MoveTowards(a_Platform.LocalScale, target, a_MaxStep);
        return false;
    }
}
