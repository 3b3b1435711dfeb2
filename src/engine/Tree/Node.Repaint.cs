using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Rendering;

namespace Sorvell.Engine.Tree;

public partial class Node
{
    /// <summary>
    /// Tells the renderer that this node's look changed; structural changes redraw more widely. A node outside the
    /// live tree (hidden, or built apart before it is put in) shows nothing, whatever changed in it: where it was drawn
    /// is repainted by whoever took it out (its old parent, or the ancestor hidden), and where it will stand by whoever
    /// puts it in, so a cell built off the tree asks for no frame.
    /// </summary>
    public void Invalidate(bool structure = false)
    {
        if (!_activeInTree)
        {
            // Nothing of it shows, but a copy of its subtree (one painted ahead) no longer holds.
            MarkDrawingStale();
            return;
        }
        FrameLoop.Of(World.CurrentOrNull)?.Changed(this, structure || !RepaintsWithinRect);
    }

    /// <summary>
    /// Tells the renderer that this node and everything under it appeared or went: where it was drawn and where it
    /// now stands are repainted, as for a move. One that draws outside its rectangle still asks for the whole frame.
    /// </summary>
    void ShownOrHidden() => FrameLoop.Of(World.CurrentOrNull)?.Changed(this, structure: !RepaintsWithinRect, subtree: true);

    /// <summary>Tells the renderer that this node and everything under it moved, resized or faded.</summary>
    internal void InvalidateSubtree()
    {
        if (!_activeInTree)
        {
            MarkDrawingStale();
            return;
        }
        FrameLoop.Of(World.CurrentOrNull)?.Changed(this, structure: !RepaintsWithinRect, subtree: true);
    }

    /// <summary>
    /// Whether everything the node draws lies inside its rectangle (with its overhang), so that a change can be
    /// repainted by area. Nodes that draw parts around a pivot (sprite animations, puppets) answer false.
    /// </summary>
    protected internal virtual bool RepaintsWithinRect => true;

    /// <summary>
    /// Whether the node's own drawing paints every pixel of its rectangle fully opaquely (at full group alpha), so that
    /// nothing drawn before it shows through there. The renderer leaves out what a full-screen one hides.
    /// </summary>
    protected internal virtual bool PaintsOpaquely => false;

    /// <summary>How far the node's drawing reaches beyond its rectangle (shadows, outlines), in its own units.</summary>
    protected internal virtual float Overhang => 0;

    /// <summary>
    /// Whether the node's own drawing comes out a little differently where the edge of an area being repainted cuts it:
    /// the drawing library lays out anti-aliased curves (rounded corners, discs, strokes, paths, blurred shadows) from the
    /// part of them inside the clip, so a rounded edge cut by an area's edge blends other levels than the same edge drawn
    /// whole, and the pixels kept beside it no longer match. The renderer grows the areas it repaints to take such a node
    /// whole. Any node that draws itself answers true unless it says otherwise; pictures, square boxes and plain text do.
    /// </summary>
    protected internal virtual bool CutUnevenly => DrawsItself(GetType());

    /// <summary>
    /// For a node that <see cref="CutUnevenly"/> whose drawing is its rectangle with rounded corners (and so straight
    /// edges along it, which come out the same however they are cut), the corners' radius in its own units: only
    /// there may no area's edge cut it. Infinite, as here, where no edge may cut it anywhere.
    /// </summary>
    protected internal virtual float UnevenCorners => float.PositiveInfinity;

    /// <summary>
    /// For a node whose <see cref="UnevenCorners"/> are finite, how far in from each straight edge its drawing also comes
    /// out otherwise where an area's edge cuts it (a stroked border along the rectangle), in its own units; 0, as here,
    /// where the straight edges come out the same however they are cut. An area wholly inside, clear of the corners and
    /// of this band, touches none of the uneven drawing and need not grow.
    /// </summary>
    protected internal virtual float UnevenEdges => 0;

    /// <summary>
    /// For a node that <see cref="CutUnevenly"/> and draws apart pieces within its <see cref="DrawnRect"/> (a sprite
    /// animation's parts around its pivot), adds the box of each, in the same units, and answers true: an area's edge
    /// must then not cut a piece, but an area that meets one piece need not take the others. False, as here, when the
    /// drawing is one piece.
    /// </summary>
    protected internal virtual bool UnevenPieces(List<Rect> into) => false;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_drawsItself = new();

    static bool DrawsItself(Type type) => s_drawsItself.GetOrAdd(type, static t =>
        t.GetMethod(nameof(Draw), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, [typeof(DrawContext)])?.DeclaringType != typeof(Node));

    /// <summary>
    /// The box, in the node's own units, that its own drawing covers before <see cref="Overhang"/>: its rectangle,
    /// unless it draws somewhere else within it (parts around a pivot on a node that fills the screen).
    /// </summary>
    protected internal virtual Rect DrawnRect => Rect;

    /// <summary>
    /// For a node that clips to its rectangle (a list's viewport): the changes in its subtree are repainted within that
    /// rectangle however many nodes they touch, rather than as a whole frame. For a subtree that only moves under its
    /// clip, as the cells of a scrolled list do.
    /// </summary>
    public bool RepaintsWithinClip { get; set; }

    /// <summary>Device-pixel bounds where the node last drew, for area repaints.</summary>
    internal SkiaSharp.SKRect LastDrawn;
}
