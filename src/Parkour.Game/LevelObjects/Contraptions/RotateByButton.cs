using Parkour.Engine;

namespace Parkour.Game.LevelObjects;

/// <summary>Each start turns the platform to its next orientation in the list (Euler degrees) at a set speed.</summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public sealed class RotateByButton : Component
{
    public Vec3[] Rotations = [];
    public GameObject? platform;
    public int IndexTarget;
    public bool Moving;
    public bool ReturnToFirstWhenFinished;
    public float speed = 2f;

    protected override void Start() => platform ??= GameObject;

    public void StartRotate()
    {
        if (Moving || Rotations.Length == 0) return; // an empty list has no pose to turn to
        Moving = true;
    }

    public void StopRotate() { }

    // Turned in physics steps, so a runner on the block is carried with it.
    protected override void FixedUpdate()
    {
        if (!Moving || !platform.IsAlive()) return;
        if (IndexTarget < 0 || IndexTarget >= Rotations.Length) IndexTarget = 0;
        Transform t = platform!.Transform;
        Quat target = Quat.Euler(Rotations[IndexTarget]);
        if (t.Rotation != target)
        {
            t.Rotation = Quat.RotateTowards(t.Rotation, target, speed * Clock.FixedDeltaTime);
            return;
        }
        t.Rotation = target;
        IndexTarget = PoseStepper.Next(IndexTarget, Rotations.Length, ReturnToFirstWhenFinished);
        Moving = false;
    }
}
