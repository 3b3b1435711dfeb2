namespace Sorvell.Desktop;

/// <summary>
/// How long the frame loop waits for input after a frame before it starts the next. A frame is paced to the target
/// rate: the wait is what is left of its share of the second. While the game only loads (a screen switch, the loading
/// cover) the next frame follows at once, after a millisecond's wait for input that leaves the workers their share: a
/// paced frame would only make every step of the loading wait for it. The wait is also the loop's only read of input
/// in the middle of a frame's time, so it is never skipped while loading. A world at rest (nothing to draw, nothing
/// that runs each frame, see the loop's RestFor) is waited on until its next due time, or until input or work handed
/// to the main thread wakes the wait, for as long as it takes.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The wait for input between two frames of a loading, in milliseconds.</summary>
    public const int LoadingWait = 1;

    /// <summary>The wait that lasts until something wakes it.</summary>
    public const int Forever = -1;

    /// <summary>Paces a loading's frames too (for the bench, to measure what not pacing them gains).</summary>
    public bool PaceLoading { get; init; }

    /// <summary>
    /// The milliseconds to wait for input after a frame that began at <paramref name="frameStarted"/>, at
    /// <paramref name="now"/> (both in seconds of the same clock), for <paramref name="frameRate"/> frames a second; 0
    /// for none, <see cref="Forever"/> for a wait that only input or a post ends. <paramref name="loading"/>: the game
    /// only loads. <paramref name="restFor"/>: the seconds from <paramref name="now"/> the world can go without a frame
    /// (0 for none, infinity for as long as nothing wakes it); a rest no longer than what is left of the frame's share
    /// keeps the usual pace.
    /// </summary>
    public int WaitAfterFrame(double frameStarted, double now, int frameRate, bool loading, double restFor = 0)
    {
        if (loading && !PaceLoading) return LoadingWait;
        var left = 1.0 / Math.Max(1, frameRate) - (now - frameStarted);
        if (restFor > left && restFor > 0.001)
        {
            if (double.IsPositiveInfinity(restFor)) return Forever;
            // Up to the due time, not short of it: a wake a millisecond early would only be a frame that waits again.
            return (int)Math.Min(int.MaxValue, Math.Ceiling(restFor * 1000));
        }
        return left > 0.001 ? (int)(left * 1000) : 0;
    }

    /// <summary>
    /// Splits the <paramref name="elapsed"/> seconds since the latest frame into the rest the world had and the
    /// frame's own delta: after a wait that rested (<paramref name="rested"/>), the frame stands for one share of the
    /// second at <paramref name="frameRate"/> at most and the rest is the remainder; after a paced wait, it stands for
    /// all of it.
    /// </summary>
    public static (double Rested, double Delta) SplitElapsed(double elapsed, bool rested, int frameRate)
    {
        if (!rested) return (0, elapsed);
        var share = 1.0 / Math.Max(1, frameRate);
        return elapsed > share ? (elapsed - share, share) : (0, elapsed);
    }
}
