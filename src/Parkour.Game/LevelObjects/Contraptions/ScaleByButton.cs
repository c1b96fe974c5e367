using Parkour.Engine;

namespace Parkour.Game.LevelObjects;

/// <summary>Each start grows or shrinks the platform to its next local scale in the list at a set speed.</summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public sealed class ScaleByButton : Component
{
    public Vec3[] Scales = [];
    public GameObject? platform;
    public int IndexTarget;
    public bool Moving;
    public bool ReturnToFirstWhenFinished;
    public float speed = 2f;

    protected override void Start() => platform ??= GameObject;

    public void StartScale()
    {
        if (Moving || Scales.Length == 0) return; // an empty list has no size to grow to
        Moving = true;
    }

    protected override void FixedUpdate()
    {
        if (!Moving || !platform.IsAlive()) return;
        if (IndexTarget < 0 || IndexTarget >= Scales.Length) IndexTarget = 0;
        Transform t = platform!.Transform;
        Vec3 target = Scales[IndexTarget];
        if (t.LocalScale != target)
        {
            t.LocalScale = Vec3.MoveTowards(t.LocalScale, target, speed * Clock.FixedDeltaTime);
            return;
        }
        IndexTarget = PoseStepper.Next(IndexTarget, Scales.Length, ReturnToFirstWhenFinished);
        Moving = false;
    }
}
