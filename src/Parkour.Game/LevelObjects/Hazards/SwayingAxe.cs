using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Presentation;

namespace Parkour.Game.LevelObjects;

/// <summary>Swings its parts through a list of orientations and back, pausing at each; the first part to arrive moves the index for all.</summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public sealed class SwayingAxe : Component
{
    public int index;
    public int direction;
    public SwayingStructure[] rotations = [];
    public GameObject[] toBeRotated = [];
    public int[] indexes = [];
    public bool[] canRotate = [];
    // When each paused part swings on (physics-step time): a timestamp, so a swinging axe allocates nothing.
    private float[] m_ResumeAt = [];

    protected override void Start()
    {
        direction = 1;
        canRotate = new bool[toBeRotated.Length];
        Array.Fill(canRotate, true);
        m_ResumeAt = new float[toBeRotated.Length];
        foreach (GameObject part in toBeRotated)
            if (part.IsAlive()) FixedUpdateRenderInterpolator.SmoothDrawingOf(part.Transform);
        if (rotations.Length == 0) return;
        foreach (GameObject part in toBeRotated)
            if (part.IsAlive()) part.Transform.Rotation = Quat.Euler(rotations[0].euler);
    }

    protected override void FixedUpdate()
    {
        // With fewer than two orientations there is nowhere to swing to: the axe hangs still.
        if (rotations.Length < 2) return;
        for (int i = 0; i < toBeRotated.Length; i++)
        {
            GameObject part = toBeRotated[i];
            if (!part.IsAlive()) continue;
            if (!canRotate[i] && Clock.FixedTime >= m_ResumeAt[i] - 1e-5f) canRotate[i] = true;
            SwayingStructure entry = rotations[index];
            Quat target = Quat.Euler(entry.euler);
            if (canRotate[i]) part.Transform.Rotation = Quat.RotateTowards(part.Transform.Rotation, target, entry.Speed * Clock.FixedDeltaTime);
            if (part.Transform.Rotation != target) continue;

            canRotate[i] = false;
            m_ResumeAt[i] = Clock.FixedTime + entry.timeToWait;
            if (index == rotations.Length - 1) { direction = -1; index--; return; }
            if (index == 0) { direction = 1; index = 1; return; }
            index += direction;
        }
    }
}
