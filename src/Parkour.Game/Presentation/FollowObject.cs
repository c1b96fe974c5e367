using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Presentation;

/// <summary>Moves its object toward a target at a constant speed, per frame or per physics step.</summary>
public sealed class FollowObject : Component
{
    public float Speed;
    public GameObject? Target;
    public bool UseFixedUpdate;

    protected override void Update()
    {
        if (!UseFixedUpdate) Follow(Clock.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (UseFixedUpdate) Follow(Clock.FixedDeltaTime);
    }

    private void Follow(float dt)
    {
        if (!Target.IsAlive()) return;
        Transform.Position = Vec3.MoveTowards(Transform.Position, Target!.Transform.Position, Speed * dt);
    }
}
