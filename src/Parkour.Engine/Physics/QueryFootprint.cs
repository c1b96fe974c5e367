using V3 = System.Numerics.Vector3;

namespace Parkour.Engine.Physics;

/// <summary>
/// What a run of queries read of the world: the box their bounds covered and the layers they looked at, with the
/// world's count of changes to those layers when the run ended. While it holds (<see cref="PhysicsWorld.Holds"/>),
/// the same queries with the same inputs give the same answers, so a caller may keep the answers instead.
/// </summary>
public sealed class QueryFootprint
{
    internal bool Recorded;
    internal bool Unbounded;
    internal bool Empty = true;
    internal V3 Min, Max;
    internal int Mask;
    internal long Version;

    /// <summary>Forgets the run: the footprint holds again only after a new one is recorded.</summary>
    public void Clear()
    {
        Recorded = false;
        Unbounded = false;
        Empty = true;
        Mask = 0;
    }

    internal void Extend(V3 min, V3 max, int mask)
    {
        Mask |= mask;
        if (Empty)
        {
            Min = min;
            Max = max;
            Empty = false;
            return;
        }
        Min = V3.Min(Min, min);
        Max = V3.Max(Max, max);
    }
}
