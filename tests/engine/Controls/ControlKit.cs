using System.Numerics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Tests.Controls;

/// <summary>Pointer gestures in layout-screen units, for tests that press what a player would.</summary>
static class Pointer
{
    public static Vector2 CenterOf(Node node) => InputSystem.LocalToScreen(node, node.Rect.Center);

    public static void Press(this TestWorld w, Vector2 at)
    {
        w.Loop.Input.PostMove(at);
        w.Loop.Input.PostDown(at);
        w.Frames();
    }

    public static void Release(this TestWorld w, Vector2 at)
    {
        w.Loop.Input.PostMove(at);
        w.Loop.Input.PostUp(at);
        w.Frames();
    }

    public static void MoveTo(this TestWorld w, Vector2 at)
    {
        w.Loop.Input.PostMove(at);
        w.Frames();
    }

    public static void Tap(this TestWorld w, Node node)
    {
        var at = CenterOf(node);
        w.Press(at);
        w.Release(at);
    }

    /// <summary>Presses at <paramref name="from"/>, moves by <paramref name="by"/> in <paramref name="steps"/> frames and optionally releases.</summary>
    public static void Drag(this TestWorld w, Vector2 from, Vector2 by, int steps = 6, bool release = true)
    {
        w.Press(from);
        for (var i = 1; i <= steps; i++) w.MoveTo(from + by * i / steps);
        if (release) w.Release(from + by);
    }

    public static void Wheel(this TestWorld w, Vector2 at, float notches)
    {
        w.Loop.Input.PostWheel(at, new Vector2(0, notches));
        w.Frames();
    }
}
