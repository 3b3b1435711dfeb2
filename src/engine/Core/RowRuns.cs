namespace Sorvell.Engine.Core;

/// <summary>
/// Rows of a picture painted on several threads for a frame that waits for them: shared out in small runs, which the
/// calling thread takes too. Helpers that a busy machine starts late find the work done, and the frame waits at most for
/// the runs a helper has in hand, where bands given out one to a thread would wait for a helper to be started at all.
/// </summary>
internal static class RowRuns
{
    /// <summary>Paints rows [top, bottom) by runs of <paramref name="runRows"/>, with up to <paramref name="helpers"/> pool threads helping; <paramref name="paint"/> is given a run's first and end row.</summary>
    public static void Paint(int top, int bottom, int runRows, int helpers, Action<int, int> paint)
    {
        var work = new Shared((bottom - top + runRows - 1) / runRows);
        void Take()
        {
            for (int run; (run = Interlocked.Increment(ref work.Next) - 1) < work.Runs;)
            {
                var first = top + run * runRows;
                try { paint(first, Math.Min(first + runRows, bottom)); }
                finally
                {
                    if (Interlocked.Increment(ref work.Done) == work.Runs) work.Finished.Set();
                }
            }
        }
        for (var i = 0; i < Math.Min(helpers, work.Runs - 1); i++)
            ThreadPool.UnsafeQueueUserWorkItem(_ =>
            {
                // A helper's failure is the caller's, as if it had painted the run itself.
                try { Take(); }
                catch (Exception e) { Interlocked.CompareExchange(ref work.Failure, e, null); }
            }, null);
        Take();
        if (!work.Finished.Wait(TimeSpan.FromMinutes(1))) throw new TimeoutException("The helpers painting the rows did not end within a minute.");
        if (work.Failure is { } failure) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    sealed class Shared(int runs)
    {
        public readonly int Runs = runs;
        // Never disposed: a helper may still be returning from setting it, and without a kernel handle it holds nothing.
        public readonly ManualResetEventSlim Finished = new(runs <= 0);
        public int Next;
        public int Done;
        public Exception? Failure;
    }
}
