using Sorvell.Engine;
using Vantor.Transport;

namespace Vantor.Tests.Transport;

/// <summary>A world with a known cipher key and a hand-driven transport clock.</summary>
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
        Loop.RealTime = () => Now;
    }

    public World World { get; }

    public double Now { get; set; }

    public TransportLoop Loop => TransportLoop.Of(World);

    /// <summary>Pumps the transport until <paramref name="done"/> holds (real transfers take real time, not game time).</summary>
    public void PumpUntil(Func<bool> done)
    {
        var ok = SpinWait.SpinUntil(() =>
        {
            Loop.Pump();
            return done();
        }, TimeSpan.FromSeconds(20));
        Assert.True(ok, "the transport did not finish");
    }

    /// <summary>Pumps until nothing is under way, then a few more times to show nothing else arrives.</summary>
    public void Drain()
    {
        PumpUntil(() => Loop.Busy == 0);
        for (var i = 0; i < 3; i++)
            Loop.Pump();
    }

    public void Dispose()
    {
        _entered.Dispose();
        World.Dispose();
    }
}
