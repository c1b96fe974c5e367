namespace Parkour.Game.Tests;

/// <summary>
/// Bytes this thread allocates over consecutive stretches of a run that should be steady. One-time work (a grid
/// cell first reached by a moving body, a pool's new high, the runtime's own first-time work on a loaded machine)
/// lands in one stretch; an allocation per step, or one that comes back, shows in more than one, every time.
/// </summary>
internal static class SteadyAllocations
{
    /// <summary>
    /// Fails when more than one stretch of a series allocates. Given <paramref name="again"/>, which brings the run back
    /// to the same ground the series covered, a second series is measured first: two pieces of one-time work may land
    /// in two stretches once, but what allocates per step or again and again does so in both series. (A run that
    /// keeps going into new space, a climb or a swim, meets new ground in a second series and gets none.)
    /// </summary>
    public static void AssertSteady(string what, int stretches, Action stretch, Action? again = null)
    {
        long[] first = Over(stretches, stretch);
        if (Allocating(first) <= 1) return;
        long[]? second = null;
        if (again != null)
        {
            again();
            second = Over(stretches, stretch);
            if (Allocating(second) <= 1) return;
        }
        Assert.Fail($"{what}: {string.Join(" B, ", first)} B{(second != null ? ", then " + string.Join(" B, ", second) + " B" : "")} over {stretches} consecutive stretches");
    }

    public static long[] Over(int stretches, Action stretch)
    {
        var bytes = new long[stretches];
        for (int i = 0; i < stretches; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes;
    }

    private static int Allocating(long[] bytes) => bytes.Count(b => b != 0);
}
