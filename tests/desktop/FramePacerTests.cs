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
}
