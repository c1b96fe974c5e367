using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>
/// What the turning and the growing block share: a list of poses, and each start moves the platform to the next
/// one at a set speed, in physics steps so a runner on it is carried. Past the end it goes back to the first
/// pose, or back down the list. What a pose is (an orientation, a size) is each block's own.
/// </summary>
public abstract class PoseListMover : Component
{
    public GameObject? platform;
    public int IndexTarget;
    public bool Moving;
    public bool ReturnToFirstWhenFinished;
    public float speed = 2f;

    protected abstract int PoseCount { get; }

    /// <summary>One step of at most <paramref name="a_MaxStep"/> toward a pose; true once the platform holds it.</summary>
    protected abstract bool StepToward(Transform a_Platform, int a_Pose, float a_MaxStep);

    protected override void Start() => platform ??= GameObject;

    /// <summary>Starts the move to the next pose; ignored while moving, and for an empty list (no pose to go to).</summary>
    protected void StartMoving()
    {
        if (Moving || PoseCount == 0) return;
        Moving = true;
    }

    protected override void FixedUpdate()
    {
        if (!Moving || !platform.IsAlive()) return;
        int count = PoseCount;
        if (IndexTarget < 0 || IndexTarget >= count) IndexTarget = 0;
        if (!StepToward(platform!.Transform, IndexTarget, speed * Clock.FixedDeltaTime)) return;
        IndexTarget = Next(IndexTarget, count, ReturnToFirstWhenFinished);
        Moving = false;
    }

    /// <summary>The entry after <paramref name="a_Index"/>: past the end, back to the first or to the second-to-last.</summary>
    public static int Next(int a_Index, int a_Count, bool a_ReturnToFirst)
    {
        int next = a_Index + 1;
        if (next >= a_Count) next = a_ReturnToFirst ? 0 : next - 2;
        return next < 0 ? 0 : next;
    }
}
