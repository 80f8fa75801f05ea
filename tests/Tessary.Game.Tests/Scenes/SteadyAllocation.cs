using Tessary.Engine;

namespace Tessary.Game.Tests;

public static class SteadyAllocation
{
    /// <summary>
    /// Bytes this thread allocates over <paramref name="frames"/> frames, the least of three runs of them: an
    /// allocation of the frame loop shows in each, while work that comes now and then (the runtime's own for tests
    /// running beside this one, a timed save of the stores) lands in one run at most.
    /// </summary>
    public static long Over(HeadlessHost host, int frames)
    {
        var least = long.MaxValue;
        for (var run = 0; run < 3 && least > 0; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(frames);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
