using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Presentation;

namespace Parkour.Game.LevelObjects;

/// <summary>One spike: shoots out to its target, comes back after a while, then rests until shot again.</summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public sealed class Spikes : Component
{
    public Transform? target;
    public float speed;
    public bool move;
    public bool returnToZero;
    public float returnTime;
    public float moveAgainTime;
    public Vec3 initialPosition;
    public Vec3 finalPosition;

    protected override void Start()
    {
        initialPosition = Transform.Position;
        finalPosition = target != null ? target.Position : initialPosition;
        FixedUpdateRenderInterpolator.SmoothDrawingOf(Transform);
    }

    protected override void FixedUpdate()
    {
        float step = speed * Clock.FixedDeltaTime;
        // The return wins over the outward move, and with both flags false the spike stays where
        // it is.
        if (returnToZero) Transform.Position = Vec3.MoveTowards(Transform.Position, initialPosition, step);
        else if (move) Transform.Position = Vec3.MoveTowards(Transform.Position, finalPosition, step);
    }

    // Kept, so a spike that fires all level long makes no new callback each time.
    private Action? m_ReturnToCenter, m_ReadyToMove;

    public void startMoving()
    {
        move = true;
        returnToZero = false;
        // Every shot schedules its own return: overlapping sequences pull the spike back at the first one's time.
        Invoke(m_ReturnToCenter ??= ReturnToCenter, returnTime);
    }

    public void ReturnToCenter()
    {
        move = false;
        returnToZero = true;
        Invoke(m_ReadyToMove ??= ReadyToMove, moveAgainTime);
    }

    public void ReadyToMove() => returnToZero = false;
}
