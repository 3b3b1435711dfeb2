namespace Sorvell.Desktop;

/// <summary>
/// How long the frame loop waits for input after a frame before it starts the next. A frame is paced to the target
/// rate: the wait is what is left of its share of the second. While the game only loads (a screen switch, the loading
/// cover) the next frame follows at once, after a millisecond's wait for input that leaves the workers their share: a
/// paced frame would only make every step of the loading wait for it. The wait is also the loop's only read of input
/// in the middle of a frame's time, so it is never skipped while loading.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The wait for input between two frames of a loading, in milliseconds.</summary>
    public const int LoadingWait = 1;

    /// <summary>Paces a loading's frames too (for the bench, to measure what not pacing them gains).</summary>
    public bool PaceLoading { get; init; }

    /// <summary>
    /// The milliseconds to wait for input after a frame that began at <paramref name="frameStarted"/>, at
    /// <paramref name="now"/> (both in seconds of the same clock), for <paramref name="frameRate"/> frames a second; 0
    /// for none. <paramref name="loading"/>: the game only loads.
    /// </summary>
    public int WaitAfterFrame(double frameStarted, double now, int frameRate, bool loading)
    {
        if (loading && !PaceLoading) return LoadingWait;
        var left = 1.0 / Math.Max(1, frameRate) - (now - frameStarted);
        return left > 0.001 ? (int)(left * 1000) : 0;
    }
}
