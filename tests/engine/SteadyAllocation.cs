namespace Sorvell.Engine.Tests;

/// <summary>
/// What the calling thread allocates in a run of frames once it has settled. Runs are measured one after another, up
/// to a few, and the first that allocates nothing ends the measuring: a one-off of the runtime's on a busy machine lands
/// in one run, where what a frame allocates each time lands in every one of them. The one seen is not an object at all:
/// when the runtime takes the thread's allocation block from it between collections (far more often while it is still
/// recompiling hot code), the block's unused tail, up to some 8 KB, is counted as allocated by the thread.
/// </summary>
public static class SteadyAllocation
{
    /// <summary>The least any run of <paramref name="frames"/> calls of <paramref name="frame"/> allocated, and each run's bytes, for a message.</summary>
    public static (long Least, string Runs) Of(Action frame, int frames, int runs = 4)
    {
        var measured = new long[runs];
        var least = long.MaxValue;
        var count = 0;
        while (count < runs && least != 0)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++) frame();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            measured[count++] = allocated;
            least = Math.Min(least, allocated);
        }
        return (least, $"bytes in runs of {frames}: " + string.Join(", ", measured.Take(count)));
    }

    /// <summary>Asserts that a run of <paramref name="frames"/> calls of <paramref name="frame"/>, settled, allocates nothing.</summary>
    public static void AssertNone(Action frame, int frames)
    {
        var (least, runs) = Of(frame, frames);
        Assert.True(least == 0, runs);
    }
}
