using System.Numerics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Tree;
using Vantor.Utilities;

namespace Sorvell.Shell.Presentation;

/// <summary>One spawned sprite animation: the object that owns it and the animation itself.</summary>
public sealed class SpriteAnimController : Node
{
    internal SpriteAnimController(SpriteAnimTemplate template, string name) : base(name)
    {
        Root = new PlayedAnimNode(template);
        Root.Fill();
        Add(Root);
    }

    public PlayedAnimNode Root { get; }

    /// <summary>The named part of the animation, or null.</summary>
    public SpritePart? FindParts(string name) => Root.FindPart(name);

    public bool IsPlaying => Root.Player.IsPlaying;
}

/// <summary>A sprite-animation node that also reports when a play request put a new first frame on show.</summary>
public sealed class PlayedAnimNode(SpriteAnimTemplate template) : SpriteAnimNode(template)
{
    public event Action<SpriteAnimNode>? Played;

    public new bool Play(int motion, int loops = 1, int? initialFrame = null, int startOffset = int.MinValue, int endOffset = int.MaxValue)
    {
        var ok = base.Play(motion, loops, initialFrame, startOffset, endOffset);
        Played?.Invoke(this);
        return ok;
    }
}

/// <summary>
/// A layer that shows sprite animations: it spawns templates as children and places them by screen points.
/// It takes no input, so the story's taps go through to what lies under it.
/// </summary>
public class SpriteAnimLayer : Node
{
    public SpriteAnimLayer(string? name = null) : base(name ?? "SpriteAnimLayer")
    {
        BlocksInput = false;
        Fill();
    }

    /// <summary>
    /// Spawns <paramref name="template"/> under this layer, at its centre, named like the template unless given a name,
    /// and puts it with all its parts on <see cref="RenderLayer"/>.
    /// </summary>
    public SpriteAnimController Create(SpriteAnimTemplate template, string? name = null)
    {
        var controller = new SpriteAnimController(template, name ?? template.Name ?? "SpriteAnim") { BlocksInput = false };
        controller.At(0.5f, 0.5f).Sized(Canvas.LayoutWidth, Canvas.LayoutHeight);
        Add(controller);
        NodeUtil.SetLayerRecursively(controller, RenderLayer);
        return controller;
    }

    /// <summary>The lowest render layer this layer's camera draws (its own layer when that camera draws none).</summary>
    public int RenderLayer
    {
        get
        {
            var camera = FindAncestor<Canvas>(includeSelf: true);
            var lowest = camera == null ? -1 : BitUtil.LSB32bit((uint)camera.CullingMask);
            return lowest < 0 ? Layer : lowest;
        }
    }

    /// <summary>Moves a spawned animation so that its origin stands at a layout point (from the bottom-left, Y up).</summary>
    public void PlaceAtScreen(SpriteAnimController controller, Vector2 screenPoint)
    {
        var local = InputSystem.ScreenToLocal(this, screenPoint);
        var r = Rect;
        controller.AnchoredPosition = local - r.Center;
    }
}
