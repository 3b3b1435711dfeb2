using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Rendering;

namespace Sorvell.Engine.Tree;

public partial class Node
{
    bool _cacheDrawing;

    /// <summary>
    /// Draws the subtree once into a picture of the target's size and shows that copy until something in it changes or
    /// it moves on the screen: for a still ground (a painting, a veil, a pattern) under things that move every frame. Turned
    /// or slanted, it is drawn as usual. The copy holds the target's pixels, so it is for a few large nodes only. In
    /// software, a ground that hides all behind it and changes (a new painting) is drawn as usual in the frame that shows the
    /// change, and its new copy is painted on a worker and shown once it is done.
    /// </summary>
    public bool CacheDrawing
    {
        get => _cacheDrawing;
        set
        {
            if (_cacheDrawing == value) return;
            _cacheDrawing = value;
            DrawingCache?.Dispose();
            DrawingCache = null;
            Invalidate(structure: true);
        }
    }

    internal DrawingCache? DrawingCache;

    /// <summary>
    /// Lets the kept copy of this <see cref="CacheDrawing"/> subtree go (and the copies painted ahead for it), for a
    /// screen put away under another (the archive under a story): its pixels are not held while nothing shows them. The
    /// next drawing makes the copy again, or <see cref="PaintAhead"/> paints it off the main thread before then.
    /// </summary>
    public void LetKeptDrawingGo()
    {
        DrawingCache?.Dispose();
        DrawingCache = null;
    }

    /// <summary>Whether this <see cref="CacheDrawing"/> subtree holds a copy of itself (kept, or being painted ahead).</summary>
    public bool HoldsKeptDrawing => DrawingCache != null;

    /// <summary>
    /// Asks for the copy of this <see cref="CacheDrawing"/> subtree to be painted now, off the main thread, as it stands
    /// (laid out, also while its screen is still hidden behind the loading overlay), so that the frame that first shows
    /// it only copies it in: for a costly still ground built ahead of its screen. A change in the subtree, a move or a
    /// new target size before then lets the copy go, and it is drawn as usual; until the copy is done, it is drawn as usual.
    /// </summary>
    public void PaintAhead()
    {
        if (!_cacheDrawing) return;
        FrameLoop.Of(World.CurrentOrNull)?.PaintAheadRequests.Add(this);
    }

    /// <summary>
    /// Paints a copy of this subtree ahead, off the main thread, as it stands at this frame's end, to be shown in place of
    /// its nodes the next times it is drawn, for as long as nothing in it changes and it stands where it stood; at its
    /// first change, or when the copy was not done in time, the copy is let go and the subtree draws as usual again.
    /// For a screen that comes back from under an overlay: the frame that shows it again copies one picture in, rather
    /// than drawing every node (and scaling every picture) at once. Unlike <see cref="CacheDrawing"/> no copy is made
    /// on the main thread, then or later. A node may be a canvas.
    /// </summary>
    public void PaintAheadOnce()
    {
        if (!IsAlive) return;
        if (_cacheDrawing)
        {
            PaintAhead();
            return;
        }
        CopiedOnce = true;
        FrameLoop.Of(World.CurrentOrNull)?.PaintAheadRequests.Add(this);
    }

    /// <summary>Whether a copy asked for by <see cref="PaintAheadOnce"/> is awaited or shown.</summary>
    internal bool CopiedOnce { get; private set; }

    /// <summary>
    /// Whether the copy asked for by <see cref="PaintAheadOnce"/> is painted and still shows the subtree as it stands, so
    /// that the next frame drawing it copies it in: for a screen that waits behind its overlay until it is.
    /// </summary>
    public bool CopyAheadReady => CopiedOnce && DrawingCache is { AheadReady: true };

    /// <summary>Whether the copy asked for by <see cref="PaintAheadOnce"/> is still being painted.</summary>
    public bool CopyAheadUnderWay => CopiedOnce && DrawingCache is { AheadUnderWay: true };

    /// <summary>Lets the copy of <see cref="PaintAheadOnce"/> go: the subtree draws as usual.</summary>
    internal void LetCopyGo()
    {
        CopiedOnce = false;
        DrawingCache?.Dispose();
        DrawingCache = null;
    }

    bool _cacheMovingDrawing;

    /// <summary>
    /// Draws the subtree once, upright in its own space, into a picture that then moves, scales, turns and fades with the
    /// node until something in the subtree changes: for a costly thing that travels (a card of a turning carousel, with
    /// its shadow, photo and rounded corners) and would otherwise be drawn turned, piece by piece, every frame. Upright at
    /// the screen's own scale it is drawn as usual. Leave out of it what changes while it moves.
    /// </summary>
    public bool CacheMovingDrawing
    {
        get => _cacheMovingDrawing;
        set
        {
            if (_cacheMovingDrawing == value) return;
            _cacheMovingDrawing = value;
            MovingCopy?.Dispose();
            MovingCopy = null;
            Invalidate(structure: true);
        }
    }

    internal MovingCopy? MovingCopy;

    /// <summary>The copies of this node and its ancestors no longer show what is there.</summary>
    internal void MarkDrawingStale()
    {
        var swapped = this is Picture { SwappingSprite: true } picture ? picture : null;
        for (var n = this; n != null; n = n._parent)
        {
            if (n.DrawingCache is { } cache) cache.MarkStale(swapped);
            if (n.MovingCopy is { } copy) copy.Stale = true;
        }
    }
}
