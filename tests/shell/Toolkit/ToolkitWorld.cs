/*
 * Provides the world the pooling tests run in, with a counting cell to fill their lists. The
 * constructor creates and enters a world, takes its frame loop and builds the canvas and view on
 * it, so that order matters. Tests post input to the loop and then call Frames to let it take
 * effect. Dispose leaves the entered scope before it disposes the world.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Tests.Toolkit;

/// <summary>A world with one canvas and a 400x600 vertical scroll view at the centre of the screen.</summary>
sealed class ToolkitWorld : IDisposable
{
    readonly IDisposable _entered;

    public ToolkitWorld()
    {
        World = new World(new WorldOptions { Seed = 1 });
        _entered = World.Enter(World);
        Loop = FrameLoop.Require(World);
        Canvas = Loop.Scenes.CreateNow("t").Add(new Canvas("canvas"));
        View = Canvas.AddChild(new ScrollView());
        View.At(0.5f, 0.5f).Sized(400, 600);
    }

    public World World { get; }
    public FrameLoop Loop { get; }
    public Canvas Canvas { get; }
    public ScrollView View { get; }

    /// <summary>The screen centre (1136x640 layout, Y up).</summary>
    public static Vector2 Centre => new(568, 320);

    /// <summary>
    /// A step lasts 1/60 second, so 60 frames make one second of scrolling time.
    /// </summary>
    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Loop.Step(1 / 60.0);
            Loop.EndFrame();
        }
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Loop.Input.PostDown(from);
        Frames();
        for (var i = 1; i <= steps; i++)
        {
            // The cast keeps the division fractional; with integers the pointer would stay at the
            // start until the last step.
            Loop.Input.PostMove(Vector2.Lerp(from, to, i / (float)steps));
            Frames();
        }
        Loop.Input.PostUp(to);
        Frames();
    }

    public void Dispose()
    {
        _entered.Dispose();
        World.Dispose();
    }
}

/// <summary>A list cell that counts how many were ever made.</summary>
sealed class CountedCell : Node
{
    public CountedCell(Counter counter, float width, float height) : base("Cell")
    {
        // Counting in the constructor means that handing an existing cell to another item leaves
        // the number unchanged.
        counter.Created++;
        Sized(width, height);
    }

    /// <summary>
    /// Stays at -1 until a fill callback runs, which sets an unfilled cell apart from item 0.
    /// </summary>
    public int Item { get; set; } = -1;
}

sealed class Counter
{
    public int Created;
}
