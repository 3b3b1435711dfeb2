using System.Numerics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Presentation;

/// <summary>
/// Keeps a node on a named part of a playing sprite animation, also across canvases of other units (a label over a
/// model, a model on an animation): after every frame's update the node moves to the part's screen point and, with
/// <see cref="FollowParameters.Scale"/>, takes the part's scale. An unknown part leaves the node alone.
/// </summary>
public sealed class FollowSpriteAnimPart : Behaviour
{
    [Flags]
    public enum FollowParameters
    {
        Position = 1,
        Scale = 2,
    }

    SpriteAnimController? _controller;
    string _part = "";
    FollowParameters _flags;

    public static FollowSpriteAnimPart Attach(SpriteAnimController controller, string partName, Node follower, FollowParameters flags) =>
        follower.Attach(new FollowSpriteAnimPart { _controller = controller, _part = partName, _flags = flags });

    protected override void LateUpdate()
    {
        if (_controller is not { IsAlive: true } controller || controller.FindParts(_part) is not { } part) return;
        var node = Node;
        if (_flags.HasFlag(FollowParameters.Position) && controller.Root.PartWorldPosition(_part) is { } world)
        {
            // The part's world point through its own canvas to the layout screen, then into the follower's parent.
            var screen = InputSystem.LocalToScreen(controller.Root, controller.Root.WorldToLocal(world));
            var parent = node.Parent;
            var local = parent == null ? screen : InputSystem.ScreenToLocal(parent, screen);
            node.AnchoredPosition += local - node.LocalPosition;
        }
        if (_flags.HasFlag(FollowParameters.Scale))
            node.Scale = new Vector2(part.Scale.X, part.Scale.Y);
    }
}
