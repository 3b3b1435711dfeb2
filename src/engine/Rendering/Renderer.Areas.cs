using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Rendering;

/// <summary>The repaint areas: what changed since the last frame, joined into few rectangles.</summary>
public sealed partial class Renderer
{
    /// <summary>
    /// The device area that must be redrawn for the nodes that changed since the last frame: where they were and
    /// where they are now, as one rectangle around all of <see cref="ChangedAreas"/>. Null when the whole frame must be drawn.
    /// </summary>
    public SKRect? ChangedArea(Viewport viewport)
    {
        if (ChangedAreas(viewport) is not { } areas) return null;
        var all = SKRect.Empty;
        for (var i = 0; i < areas.Count; i++) all = Union(all, areas[i]);
        return all;
    }

    /// <summary>The most separate areas a frame is repainted in; more are joined, those that join with the least waste first.</summary>
    public const int MaxAreas = 4;

    readonly List<SKRect> _areas = [];

    /// <summary>
    /// The device areas that must be redrawn for the nodes that changed since the last frame, apart: one for each changed
    /// node or subtree (where it was and where it is now), those that overlap or nearly touch joined, and at most
    /// <see cref="MaxAreas"/>. Two small changes at opposite corners (a place name sliding in at the top while a line
    /// types at the bottom) so repaint two small areas rather than the rectangle that spans the screen. Null when the
    /// whole frame must be drawn; empty when nothing changed. The list is the renderer's, good until the next call.
    /// </summary>
    public IReadOnlyList<SKRect>? ChangedAreas(Viewport viewport)
    {
        WholeAreaCause = default;
        _largestChange = 0;
        OwnAreaPixels = 0;
        GrownAround = null;
        _areas.Clear();
        _toldFrame = _loop.Time.FrameCount;
        if (_loop.WholeFrameChanged)
        {
            LetGroundGo();
            WholeAreaCause = _loop.WholeFrameCause;
            return null;
        }
        // A node under a subtree that changed as a whole is repainted with it: a turning card changes its pose and,
        // under it, the fading of its titles and veil, and each need not be walked again.
        // By index: the loop hands out its lists as read-only ones, whose enumerators would be made at every frame drawn.
        var subtrees = _loop.ChangedSubtrees;
        var nodes = _loop.ChangedNodes;
        _changedSubtrees.Clear();
        for (var i = 0; i < subtrees.Count; i++) _changedSubtrees.Add(subtrees[i]);
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (UnderChangedSubtree(node)) continue;
            var area = SKRect.Empty;
            AddArea(ref area, node, viewport);
            WithinClip(ref area, node, viewport);
            NoteGroundChange(node, area, viewport);
            if (!area.IsEmpty) _areas.Add(area);
        }
        var budget = 256;
        for (var i = 0; i < subtrees.Count; i++)
        {
            var node = subtrees[i];
            if (UnderChangedSubtree(node.Parent)) continue;
            var area = SKRect.Empty;
            if (!AddSubtree(ref area, node, viewport, ref budget))
            {
                // A large subtree under a clip that says so (a scrolled list's cells in its viewport) shows nothing
                // outside the clip's rectangle, so that rectangle bounds its change without a walk of every node.
                if (ClippingAncestor(node) is not { } clip) return null;
                area = SKRect.Empty;
                AddArea(ref area, clip, viewport);
                WholeAreaCause = (node, "a changed subtree repainted within its clip");
            }
            WithinClip(ref area, node, viewport);
            NoteGroundChange(node, area, viewport);
            if (!area.IsEmpty) _areas.Add(area);
        }
        _changedSubtrees.Clear();
        Join(_areas);
        var screen = SKRect.Create(viewport.PixelWidth, viewport.PixelHeight);
        // What changed off the screen (a hint waiting below its edge, still playing) shows nothing: it costs no drawing,
        // and an area reaching past the edge is drawn only where it shows.
        for (var i = _areas.Count - 1; i >= 0; i--)
        {
            var shown = SKRect.Intersect(_areas[i], screen);
            if (shown.IsEmpty) _areas.RemoveAt(i);
            else _areas[i] = shown;
        }
        for (var i = 0; i < _areas.Count; i++) OwnAreaPixels += Size(_areas[i]);
        if (_areas.Count > 0) TakeWhole(_areas, viewport);
        return _areas;
    }

    /// <summary>
    /// The device pixels on screen of the last <see cref="ChangedAreas"/> as the changed nodes themselves cover them, before the
    /// areas grew around drawings their edges would cut: a small mark beside a rounded corner or an outline should keep
    /// its repaint close to this.
    /// </summary>
    public float OwnAreaPixels { get; private set; }

    /// <summary>The first drawing the last <see cref="ChangedAreas"/> grew around (see <see cref="OwnAreaPixels"/>); null when none grew.</summary>
    public Node? GrownAround { get; private set; }

    /// <summary>How many nodes the look for drawings an area's edge must not cut visits at most.</summary>
    const int UnevenNodes = 4000;

    readonly List<SKRect> _uneven = [];

    /// <summary>The node each of <see cref="_uneven"/> belongs to.</summary>
    readonly List<Node> _unevenNodes = [];

    /// <summary>
    /// Sees that every shown drawing whose edges come out otherwise where an area's edge cuts them
    /// (<see cref="Node.CutUnevenly"/>, and rounded clips) is drawn whole in the end, so that a frame drawn by areas blends
    /// the same pixels as the frame drawn whole: a pill's rounded foot cut by the top of a turning carousel's area once
    /// kept the old blend above the cut and the new one below. A rounded box is taken only by the corners an edge cuts.
    /// What an area cuts is drawn again after the areas, in one of its own that takes it whole (a breathing student's
    /// box across a row of round buttons repaints her and each button cut, not the band that spans them and the header
    /// above); when that takes too many, the areas themselves grow around what they cut. True when anything was added.
    /// </summary>
    bool TakeWhole(List<SKRect> areas, Viewport viewport)
    {
        _uneven.Clear();
        _unevenNodes.Clear();
        var budget = UnevenNodes;
        var canvases = SortedCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.Visible) continue;
            Matrix3x2.Invert(canvas.WorldMatrix, out var canvasInverse);
            FindUneven(canvas, canvasInverse * CanvasToDevice(canvas, viewport), viewport.Scale * canvas.UnitScale, SKRect.Create(viewport.PixelWidth, viewport.PixelHeight), ref budget, isCanvas: true);
        }
        _sorted.Clear();
        try
        {
            var changes = areas.Count;
            _apart.Clear();
            _apart.AddRange(areas);
            var apart = RedrawCutAfter(_apart, changes);
            var cause = GrownAround;
            GrownAround = null;
            var grown = GrowAround(areas);
            if (grown) Join(areas);
            // Whichever draws fewer pixels: a window's outline cut by her box is taken whole either way, and then the
            // area that holds both costs less than the two drawn over each other.
            if (apart && Pixels(_apart) < Pixels(areas))
            {
                areas.Clear();
                areas.AddRange(_apart);
                GrownAround = cause;
                return areas.Count > changes;
            }
            return grown;
        }
        finally
        {
            _uneven.Clear();
            _unevenNodes.Clear();
        }
    }

    /// <summary>
    /// Adds after the first <paramref name="changes"/> areas one for each drawing they cut, grown until it cuts nothing
    /// itself, those that take too many joined; false when they still number more than <see cref="MaxAreas"/> or one does
    /// not settle. Drawn later, each takes the pixels the areas before it left uneven.
    /// </summary>
    bool RedrawCutAfter(List<SKRect> areas, int changes)
    {
        for (var j = 0; j < changes; j++)
            for (var i = 0; i < _uneven.Count; i++)
            {
                var drawn = _uneven[i];
                if (!areas[j].IntersectsWith(drawn) || areas[j].Contains(drawn) || Covers(areas, changes, drawn)) continue;
                GrownAround ??= _unevenNodes[i];
                if (!AddWhole(areas, changes, drawn)) return false;
            }
        while (areas.Count > MaxAreas && areas.Count - changes >= 2)
        {
            var (best, bi, bj) = (float.MaxValue, changes, changes + 1);
            for (var i = changes; i < areas.Count; i++)
                for (var j = i + 1; j < areas.Count; j++)
                {
                    var waste = Size(SKRect.Union(areas[i], areas[j])) - Size(areas[i]) - Size(areas[j]);
                    if (waste < best) (best, bi, bj) = (waste, i, j);
                }
            var both = SKRect.Union(areas[bi], areas[bj]);
            areas.RemoveAt(bj);
            areas.RemoveAt(bi);
            if (!AddWhole(areas, changes, both)) return false;
        }
        return areas.Count <= MaxAreas;
    }

    static bool Covers(List<SKRect> areas, int from, SKRect drawn)
    {
        for (var k = from; k < areas.Count; k++)
            if (areas[k].Contains(drawn)) return true;
        return false;
    }

    /// <summary>Adds <paramref name="area"/>, grown until it cuts no uneven drawing, in place of the added ones it then holds.</summary>
    bool AddWhole(List<SKRect> areas, int changes, SKRect area)
    {
        _grown.Clear();
        _grown.Add(area);
        GrowAround(_grown);
        area = _grown[0];
        for (var k = areas.Count - 1; k >= changes; k--)
            if (area.Contains(areas[k])) areas.RemoveAt(k);
        areas.Add(area);
        return !_unsettled;
    }

    readonly List<SKRect> _grown = [];

    readonly List<SKRect> _apart = [];

    static float Pixels(List<SKRect> areas)
    {
        var sum = 0f;
        for (var i = 0; i < areas.Count; i++) sum += Size(areas[i]);
        return sum;
    }

    bool _unsettled;

    /// <summary>
    /// Grows each area around every uneven drawing its edges cut, again while a grown one cuts another; true when any grew.
    /// <see cref="_unsettled"/> tells whether one still cuts a drawing after the passes allowed.
    /// </summary>
    bool GrowAround(List<SKRect> areas)
    {
        var grown = false;
        _unsettled = false;
        // A grown area may now cut another drawing: again until none is cut, each pass costing one test a drawing.
        for (var pass = 0; pass < 8; pass++)
        {
            var cut = false;
            for (var i = 0; i < _uneven.Count; i++)
            {
                var drawn = _uneven[i];
                for (var j = 0; j < areas.Count; j++)
                {
                    var area = areas[j];
                    if (!area.IntersectsWith(drawn) || area.Contains(drawn)) continue;
                    areas[j] = SKRect.Union(area, drawn);
                    GrownAround ??= _unevenNodes[i];
                    cut = true;
                }
            }
            if (!cut) return grown;
            grown = true;
        }
        _unsettled = true;
        return grown;
    }

    /// <summary>
    /// Gathers the device boxes of the shown drawings (or of their rounded corners) that an area's edge must not cut. A
    /// subtree shown from a kept copy was drawn whole into it (<see cref="Node.CacheDrawing"/>, and a moving one standing
    /// turned or scaled), and a faded-out one draws nothing. What an ancestor's clip hides is left out: a banner slid out
    /// of its strip's window shows none of its outline, which an area's edge may then cross as it likes.
    /// </summary>
    /// <remarks>
    /// Under a clip, only the part of a drawing inside the clip's rectangle shows, and only that part is taken: a row
    /// scrolled half out of a list's viewport does not grow the list's area past the viewport.
    /// </remarks>
    void FindUneven(Node node, Matrix3x2 worldToDevice, float pixelsPerUnit, SKRect clip, ref int budget, bool isCanvas = false)
    {
        if (--budget < 0 || !node.Active || !node.IsAlive || (!isCanvas && node is Canvas) || node.GroupAlpha <= 0.001f) return;
        if (!isCanvas && (node.CacheDrawing || node.CacheMovingDrawing && ShownFromMovingCopy(node.WorldMatrix * worldToDevice, pixelsPerUnit))) return;
        if (!node.LastDrawn.IsEmpty)
        {
            if (node.Enabled && node.CutUnevenly)
            {
                var m = node.WorldMatrix * worldToDevice;
                // Pieces of a node standing upright; one turned as a whole turns them all.
                if (MathF.Abs(m.M12) <= 1e-4f && MathF.Abs(m.M21) <= 1e-4f && node.UnevenPieces(_pieces))
                {
                    foreach (var piece in _pieces) AddUneven(node, DeviceBounds(piece, m, node.Overhang), clip);
                    _pieces.Clear();
                }
                else AddUneven(node, worldToDevice, node.UnevenCorners, node.UnevenEdges, clip);
            }
            if (node.Clip is ClipMode.Rounded or ClipMode.CutOut) AddUneven(node, worldToDevice, node.ClipRadius, 0, clip);
        }
        var children = node.Children;
        if (children.Count == 0) return;
        if (node.Clip is ClipMode.Rect or ClipMode.Rounded)
        {
            var m = node.WorldMatrix * worldToDevice;
            if (MathF.Abs(m.M12) <= 1e-4f && MathF.Abs(m.M21) <= 1e-4f) clip = SKRect.Intersect(clip, DeviceBounds(node.Rect, m, 0));
        }
        for (var i = 0; i < children.Count; i++) FindUneven(children[i], worldToDevice, pixelsPerUnit, clip, ref budget);
    }

    readonly List<Rect> _pieces = [];

    void AddUneven(Node node, SKRect box, SKRect clip)
    {
        box.Intersect(clip);
        if (box.IsEmpty) return;
        _uneven.Add(box);
        _unevenNodes.Add(node);
    }

    void AddUneven(Node node, Matrix3x2 worldToDevice, float corners, float edges, SKRect clip)
    {
        var m = node.WorldMatrix * worldToDevice;
        if (float.IsInfinity(corners) || float.IsInfinity(edges) || MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f)
        {
            AddUneven(node, node.LastDrawn, clip);
            return;
        }
        // The four corners' squares, with a pixel of fringe on each side (the box already has one outside). Corners that
        // meet (a pill's ends, a disc) leave no straight edge between them, and the shape is taken whole: the library
        // lays out a pill's round ends from the part of it the clip lets through, so a gauge's fill whose area cuts its
        // track across the straight middle left the track's far end a level apart from the frame drawn whole.
        var box = DeviceBounds(node.Rect, m, 0);
        var scale = MathF.Max(MathF.Abs(m.M11), MathF.Abs(m.M22));
        var across = MathF.Ceiling(MathF.Max(corners, edges) * scale) + 2;
        if (2 * across >= box.Width || 2 * across >= box.Height)
        {
            AddUneven(node, node.LastDrawn, clip);
            return;
        }
        var (w, h) = (across, across);
        AddUneven(node, new SKRect(box.Left, box.Top, box.Left + w, box.Top + h), clip);
        AddUneven(node, new SKRect(box.Right - w, box.Top, box.Right, box.Top + h), clip);
        AddUneven(node, new SKRect(box.Left, box.Bottom - h, box.Left + w, box.Bottom), clip);
        AddUneven(node, new SKRect(box.Right - w, box.Bottom - h, box.Right, box.Bottom), clip);
        if (!(edges > 0)) return;
        // A stroke along the edges: each side's band whole, from corner to corner, so that an area that cuts one grows
        // over the corners into the next and takes the whole outline, while one inside, clear of it, stays as it is.
        var band = MathF.Ceiling(edges * scale) + 2;
        var (x, y) = (MathF.Min(band, box.Width), MathF.Min(band, box.Height));
        AddUneven(node, new SKRect(box.Left, box.Top, box.Right, box.Top + y), clip);
        AddUneven(node, new SKRect(box.Left, box.Bottom - y, box.Right, box.Bottom), clip);
        AddUneven(node, new SKRect(box.Left, box.Top, box.Left + x, box.Bottom), clip);
        AddUneven(node, new SKRect(box.Right - x, box.Top, box.Right, box.Bottom), clip);
    }

    readonly HashSet<Node> _changedSubtrees = new(ReferenceEqualityComparer.Instance);

    bool UnderChangedSubtree(Node? node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (_changedSubtrees.Contains(n)) return true;
        return false;
    }

    /// <summary>
    /// Joins areas that overlap, or whose joint rectangle costs little more than the two apart (redrawing the strip between
    /// them is cheaper than walking the tree once more), then, while there are more than <see cref="MaxAreas"/>, the two
    /// whose joint rectangle adds the least.
    /// </summary>
    static void Join(List<SKRect> areas)
    {
        const float Slack = 64 * 64;
        for (var joined = true; joined && areas.Count > 1;)
        {
            joined = false;
            for (var i = 0; i < areas.Count && !joined; i++)
                for (var j = i + 1; j < areas.Count && !joined; j++)
                {
                    var both = SKRect.Union(areas[i], areas[j]);
                    if (!areas[i].IntersectsWith(areas[j]) && Size(both) > Size(areas[i]) + Size(areas[j]) + Slack) continue;
                    areas[i] = both;
                    areas.RemoveAt(j);
                    joined = true;
                }
        }
        while (areas.Count > MaxAreas)
        {
            var (best, bi, bj) = (float.MaxValue, 0, 1);
            for (var i = 0; i < areas.Count; i++)
                for (var j = i + 1; j < areas.Count; j++)
                {
                    var waste = Size(SKRect.Union(areas[i], areas[j])) - Size(areas[i]) - Size(areas[j]);
                    if (waste < best) (best, bi, bj) = (waste, i, j);
                }
            areas[bi] = SKRect.Union(areas[bi], areas[bj]);
            areas.RemoveAt(bj);
        }
    }

    static float Size(SKRect r) => r.Width * r.Height;

    /// <summary>
    /// Why the last <see cref="ChangedArea"/> asked for the whole frame, for the frame log: the loop's cause, or the node of
    /// a changed subtree that could not be repainted by area. When it gave an area, the node that changed the most of it.
    /// </summary>
    public (Node? Node, string Why) WholeAreaCause { get; private set; }

    /// <summary>The nearest ancestor (or the node) that clips to its rectangle and repaints its subtree within it (<see cref="Node.RepaintsWithinClip"/>); null when none does.</summary>
    static Node? ClippingAncestor(Node node)
    {
        for (var n = node; n != null && n is not Canvas; n = n.Parent)
            if (n.RepaintsWithinClip && n.Clip == ClipMode.Rect && n.ActiveInTree && n.IsAlive) return n;
        return null;
    }

    bool AddSubtree(ref SKRect area, Node node, Viewport viewport, ref int budget)
    {
        if (--budget < 0)
        {
            WholeAreaCause = (node, "a changed subtree of more than 256 nodes");
            return false;
        }
        AddArea(ref area, node, viewport);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child is Canvas) continue;
            if (!child.RepaintsWithinRect && child.ActiveInTree)
            {
                WholeAreaCause = (child, "draws outside its rectangle, in a changed subtree");
                return false;
            }
            if (!AddSubtree(ref area, child, viewport, ref budget)) return false;
        }
        return true;
    }


    /// <summary>
    /// Cuts a change's area to the rectangle of the clip above it that repaints within itself: a scrolled list's rows
    /// reaching far past its viewport show only inside it.
    /// </summary>
    void WithinClip(ref SKRect area, Node node, Viewport viewport)
    {
        if (area.IsEmpty || ClippingAncestor(node.Parent ?? node) is not { } clip || !clip.IsAlive || !clip.ActiveInTree
            || clip.FindAncestor<Canvas>(includeSelf: true) is not { } canvas) return;
        Matrix3x2.Invert(canvas.WorldMatrix, out var inv);
        var m = clip.WorldMatrix * inv * CanvasToDevice(canvas, viewport);
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f) return;
        var shown = SKRect.Intersect(area, DeviceBounds(clip.Rect, m, 0));
        area = shown.IsEmpty ? SKRect.Empty : shown;
    }

    /// <summary>Adds where the node was drawn and where it is now (a destroyed node: only where it was); false when only a whole frame will do.</summary>
    bool AddArea(ref SKRect area, Node node, Viewport viewport)
    {
        var own = node.LastDrawn;
        if (node.IsAlive && node.ActiveInTree && node.FindAncestor<Canvas>(includeSelf: true) is { } canvas)
        {
            Matrix3x2.Invert(canvas.WorldMatrix, out var inv);
            var m = node.WorldMatrix * inv * CanvasToDevice(canvas, viewport);
            own = Union(own, DeviceBounds(node.DrawnRect, m, node.Overhang));
        }
        if (own.IsEmpty) return true;
        area = Union(area, own);
        if (own.Width * own.Height > _largestChange) (_largestChange, WholeAreaCause) = (own.Width * own.Height, (node, "the changed area covers it"));
        return true;
    }

    float _largestChange;

    static SKRect Union(SKRect a, SKRect b) => a.IsEmpty ? b : SKRect.Union(a, b);
}
