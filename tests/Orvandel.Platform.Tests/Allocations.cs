namespace Orvandel.Platform.Tests;

/// <summary>
/// Measures managed allocation on this thread. The runtime itself may allocate the first times a loop runs (while
/// it compiles and tiers up code, more so when the machine is busy), so the fewest bytes over a few passes count:
/// a real allocation in the measured work shows in every pass.
/// </summary>
internal static class Allocations
{
    public static long Fewest(Action work, int passes = 3)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < passes; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
