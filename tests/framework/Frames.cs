using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Web;
using Vantor.Tasks;

namespace Vantor.Tests;

/// <summary>A world of the test's own with its frame loop, entered for the test's duration.</summary>
public sealed class Frames : IDisposable
{
    readonly IDisposable _entered;

    public Frames()
    {
        World = new World(new WorldOptions { Seed = 1 });
        _entered = World.Enter(World);
        Loop = FrameLoop.Require(World);
    }

    public World World { get; }

    public FrameLoop Loop { get; }

    /// <summary>
    /// When set, a frame waits (up to two real seconds) for transfers under way, as the pilot's clock does. Tests
    /// against a listener that holds its answers turn it off and watch the listener instead.
    /// </summary>
    public bool WaitForTransfers { get; set; } = true;

    public Frames Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // Like the pilot: a frame does not begin while a worker step is under way, so runs repeat exactly.
            SpinWait.SpinUntil(() => WorkerRoutine.ActiveCount(World) == 0, TimeSpan.FromSeconds(10));
            if (WaitForTransfers)
                SpinWait.SpinUntil(() => WebTransfers.Of(World).Active == 0, TimeSpan.FromSeconds(2));
            Loop.Step(1 / 60.0);
            Loop.EndFrame();
        }
        return this;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        Assert.Fail($"the condition did not hold within {maxFrames} frames");
        return maxFrames;
    }

    /// <summary>Spins (without stepping frames) until <paramref name="condition"/> holds, for what happens on other threads.</summary>
    public static void Until(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10)), what);

    public IReadOnlyList<LogEntry> Errors => World.Log.Errors;

    public void Dispose()
    {
        _entered.Dispose();
        World.Dispose();
    }
}
