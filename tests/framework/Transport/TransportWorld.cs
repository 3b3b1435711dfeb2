using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Web;
using Vantor.Tasks;
using Vantor.Transport;

namespace Vantor.Tests.Transport;

/// <summary>A world with a known cipher key and a hand-driven transport clock, stepped frame by frame.</summary>
sealed class TransportWorld : IDisposable
{
    public static readonly byte[] Key = Enumerable.Range(1, 32).Select(i => (byte)(i * 7)).ToArray();
    public static readonly byte[] Iv = Enumerable.Range(1, 16).Select(i => (byte)(i * 13)).ToArray();

    readonly IDisposable _entered;

    public TransportWorld(bool withKey = true)
    {
        World = new World(new WorldOptions { Seed = 1 });
        World.Paths.EnsureExist();
        _entered = World.Enter(World);
        if (withKey)
            KeyResource.Install(World, KeyResource.Layout(Key, Iv));
        TransportClock.Of(World).RealTime = () => Now;
        Frames = FrameLoop.Require(World);
    }

    public World World { get; }

    public FrameLoop Frames { get; }

    /// <summary>The transport's real time; only the test moves it.</summary>
    public double Now { get; set; }

    /// <summary>One frame: the task runner looks at transfers and hands over finished conversions.</summary>
    public void Step()
    {
        Frames.Step(1 / 60.0);
        Frames.EndFrame();
    }

    /// <summary>Steps frames until <paramref name="done"/> holds (real transfers take real time, not game time).</summary>
    public void PumpUntil(Func<bool> done)
    {
        var ok = SpinWait.SpinUntil(() =>
        {
            Step();
            return done();
        }, TimeSpan.FromSeconds(20));
        Assert.True(ok, "the transport did not finish");
    }

    /// <summary>Runs of the task runner still alive: transfers being watched and conversions not handed over.</summary>
    public int Runs => Frames.Scenes.Persistent.Roots
        .Where(node => node.Name == AsyncTaskRunner.HostName)
        .SelectMany(node => node.Behaviours)
        .Count(behaviour => behaviour is AsyncTaskRunner { IsAlive: true });

    /// <summary>Steps until nothing is under way, then a few more frames to show nothing else arrives.</summary>
    public void Drain()
    {
        PumpUntil(() => Runs == 0 && WorkerRoutine.ActiveCount(World) == 0 && WebTransfers.Of(World).Active == 0);
        for (var i = 0; i < 3; i++)
            Step();
    }

    public void Dispose()
    {
        _entered.Dispose();
        World.Dispose();
    }
}
