/*
 * Builds a seeded world on a fixed wall clock, enters it, and gives tests its frame loop, a scene
 * and a canvas; time moves only when Frames steps the loop by hand.
 */
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scenes;

namespace Sorvell.Engine.Tests;

/// <summary>A world with a frame loop and one loaded scene, entered for the test's duration.</summary>
public sealed class TestWorld : IDisposable
{
    readonly IDisposable _entered;

    public TestWorld(int seed = 1)
    {
        World = new World(new WorldOptions { Seed = seed, Wall = new ManualWallClock(new DateTimeOffset(2026, 5, 1, 9, 0, 0, TimeSpan.FromHours(9))) });
        _entered = World.Enter(World);
        Loop = FrameLoop.Require(World);
        Scene = Loop.Scenes.CreateNow("test");
        Canvas = Scene.Add(new Canvas("canvas"));
    }

    public World World { get; }
    public FrameLoop Loop { get; }
    public Scene Scene { get; }
    public Canvas Canvas { get; }

    public void Frames(int count = 1, double dt = 1 / 60.0)
    {
        for (var i = 0; i < count; i++)
        {
            // A frame is a step followed by its end, so a count of zero runs nothing.
            Loop.Step(dt);
            Loop.EndFrame();
        }
    }

    public void Dispose()
    {
        // Left before it is disposed, so the entered world is still whole.
        _entered.Dispose();
        World.Dispose();
    }
}
