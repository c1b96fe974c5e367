namespace Parkour.Game.Tests;

/// <summary>
/// Bytes this thread allocates over consecutive stretches of a run that should be steady. One-time work (a grid
/// cell first reached by a moving body, a pool's new high, the runtime's own first-time work on a loaded machine)
/// lands in one stretch; an allocation per step, or one that comes back, shows in more than one, every time.
/// </summary>
internal static class SteadyAllocations
{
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

    public static void AssertAtMostOneAllocates(long[] bytes, string what)
    {
        int allocating = bytes.Count(b => b != 0);
        Assert.True(allocating <= 1, $"{what}: {string.Join(" B, ", bytes)} B over {bytes.Length} consecutive stretches");
    }
}
