using Sorvell.Engine.Core;

namespace Sorvell.Data.Tests;

/// <summary>A world of its own for one test, entered for the test's duration.</summary>
public sealed class TestWorld : IDisposable
{
    readonly IDisposable _entered;

    public TestWorld(DateTimeOffset? now = null)
    {
        Clock = new ManualWallClock(now ?? new DateTimeOffset(2024, 4, 1, 12, 0, 0, TimeSpan.FromHours(9)));
        World = new World(new WorldOptions { Seed = 1, Wall = Clock });
        _entered = World.Enter(World);
    }

    public World World { get; }
    public ManualWallClock Clock { get; }

    public void Dispose()
    {
        _entered.Dispose();
        World.Dispose();
    }
}
