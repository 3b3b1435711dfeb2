namespace Sorvell.Desktop.Tests;

public sealed class FramePacerTests
{
    /// <summary>
    /// Runs the loop's pacing over one second of a clock that advances by <paramref name="frameCost"/> for each frame's
    /// work and by each wait the pacer asks for; gives the frames run and the shortest wait for input between two.
    /// </summary>
    static (int Frames, int ShortestWait) RunSecond(FramePacer pacer, double frameCost, bool loading, int frameRate = 30)
    {
        var clock = 0.0;
        var frames = 0;
        var shortest = int.MaxValue;
        while (clock < 1)
        {
            var started = clock;
            clock += frameCost;
            frames++;
            var wait = pacer.WaitAfterFrame(started, clock, frameRate, loading);
            Assert.InRange(wait, 0, 1000 / frameRate);
            shortest = Math.Min(shortest, wait);
            clock += wait / 1000.0;
        }
        return (frames, shortest);
    }

    [Fact]
    public void Frames_of_a_loading_follow_each_other_after_a_short_read_of_input_and_other_frames_keep_the_rate()
    {
        var pacer = new FramePacer();
        // A loading whose frames take 2 ms each: back to back, not 30 a second; and each is followed by a read of input.
        var (loading, loadingWait) = RunSecond(pacer, 0.002, loading: true);
        Assert.InRange(loading, 300, 340);
        Assert.Equal(FramePacer.LoadingWait, loadingWait);
        // The same frames outside a loading keep to the target rate, whatever it is.
        Assert.InRange(RunSecond(pacer, 0.002, loading: false).Frames, 29, 31);
        Assert.InRange(RunSecond(pacer, 0.002, loading: false, frameRate: 60).Frames, 58, 63);
        // A frame that took its whole share or more is not followed by a wait; one that took most of it waits the rest.
        Assert.Equal(0, pacer.WaitAfterFrame(0, 0.040, 30, loading: false));
        Assert.Equal(0, pacer.WaitAfterFrame(0, 0.0329, 30, loading: false));
        Assert.Equal(13, pacer.WaitAfterFrame(0, 0.020, 30, loading: false));
        // The bench's switch paces a loading like any other frame.
        Assert.InRange(RunSecond(new FramePacer { PaceLoading = true }, 0.002, loading: true).Frames, 29, 31);
    }

    [Fact]
    public void A_resting_world_is_waited_on_until_its_due_time_or_for_as_long_as_nothing_wakes_it()
    {
        var pacer = new FramePacer();
        // A frame of 2 ms at 30: a rest shorter than the frame's share keeps the pace; a longer one waits to its due time.
        Assert.Equal(31, pacer.WaitAfterFrame(0, 0.002, 30, loading: false, restFor: 0));
        Assert.Equal(31, pacer.WaitAfterFrame(0, 0.002, 30, loading: false, restFor: 0.020));
        Assert.Equal(2500, pacer.WaitAfterFrame(0, 0.002, 30, loading: false, restFor: 2.5));
        // Up to the due time, never short of it: a timer due in 40.2 ms is not woken for at 40.
        Assert.Equal(41, pacer.WaitAfterFrame(0, 0.002, 30, loading: false, restFor: 0.0402));
        Assert.Equal(FramePacer.Forever, pacer.WaitAfterFrame(0, 0.002, 30, loading: false, restFor: double.PositiveInfinity));
        // A loading never rests (the loop asks no rest of it, and the pacer keeps its short read of input).
        Assert.Equal(FramePacer.LoadingWait, pacer.WaitAfterFrame(0, 0.002, 30, loading: true, restFor: double.PositiveInfinity));

        // The frame after a rest stands for one share of the second, the rest of the time passed is the rest's.
        Assert.Equal((0.0, 0.02), FramePacer.SplitElapsed(0.02, rested: false, 30));
        Assert.Equal((0.0, 0.5), FramePacer.SplitElapsed(0.5, rested: false, 30));
        var (rest, delta) = FramePacer.SplitElapsed(5, rested: true, 30);
        Assert.Equal(1 / 30.0, delta, 9);
        Assert.Equal(5 - 1 / 30.0, rest, 9);
        // Input that ended a rest early (10 ms in) gives a frame of those 10 ms and no rest.
        Assert.Equal((0.0, 0.01), FramePacer.SplitElapsed(0.01, rested: true, 30));
    }
}
