using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// A long list in a vertical scroll view that keeps only the cells it shows: as the view scrolls, cells are handed
/// from items that left the view to items that entered it, and the fill callback runs only on such a hand-over. The
/// items' heights come from a <see cref="HeightSource"/> (fixed, per item, measured); fixed heights may stand in rows of
/// <see cref="ConstraintCount"/> columns. Attach it to the scroll view; it follows the view every frame.
/// <code>
/// var list = view.Attach(new PooledList(view, () => new StoryRow(), HeightSource.Fixed()));
/// list.Show&lt;StoryRow&gt;(stories.Count, (i, row) => row.Show(stories[i]));
/// </code>
/// The scroll view keeps its own behaviour (inertia, elastic overscroll that pages a list by its pull); the list only
/// sizes its content and places the cells.
/// </summary>
public class PooledList : Behaviour
{
    /// <summary>How a first cell is made to learn the template's size.</summary>
    protected enum Probe
    {
        /// <summary>The first cell of the pool is measured.</summary>
        Joins,
        /// <summary>A copy is made, measured and destroyed before the pool is built.</summary>
        Apart,
        /// <summary>The template's size is not needed.</summary>
        None,
    }

    readonly List<object> _free = [];
    readonly OrderedDictionary<int, object> _used = [];
    readonly List<int> _keys = [];
    float[] _tops = [];
    Func<Node, object?>? _cellOf;
    Action<int, object>? _fill;
    Action<int, object, float>? _refit;
    Vector2? _cellSize;
    bool _laidOut;
    bool _heightsChanged;
    readonly List<int> _changed = [];

    public PooledList(ScrollView scrollRect, Func<Node>? itemTemplate, HeightSource? heights = null)
    {
        ScrollRect = scrollRect;
        ItemTemplate = itemTemplate;
        Heights = heights ?? HeightSource.Fixed();
    }

    public ScrollView ScrollRect { get; }

    public Func<Node>? ItemTemplate { get; set; }

    public HeightSource Heights { get; set; }

    public Padding Padding { get; set; }

    public Vector2 Spacing { get; set; } = new(12, 12);

    /// <summary>Columns of a grid; only fixed heights stand in more than one.</summary>
    public int ConstraintCount { get; set; } = 1;

    /// <summary>The cells made up front. The list makes more when more items show at once, unless <see cref="FixedPool"/>.</summary>
    public int PoolingItemCount { get; set; } = 30;

    /// <summary>How far beyond the view's edges items stay shown (a row placed by its lower edge, a shadow).</summary>
    public float Reach { get; set; }

    /// <summary>The number of items.</summary>
    public int Count { get; private set; }

    /// <summary>The cells now showing an item, by item.</summary>
    public IEnumerable<KeyValuePair<int, object>> ShownCells => _used;

    /// <summary>Shows <paramref name="count"/> items from the top, replacing the fill callback.</summary>
    public void Show<T>(int count, Action<int, T>? fill) where T : class
    {
        Bind<T>(fill == null ? null : (i, c) => fill(i, (T)c), null);
        ScrollRect.VerticalNormalizedPosition = 1;
        Layout(count);
        ViewUpdate();
    }

    /// <summary>Takes a new item count and refills every shown cell; the scroll position stays.</summary>
    public void Reload(int count)
    {
        if (_cellOf == null) return;
        Count = Heights.Count ?? count;
        if (!_laidOut) return;
        if (Heights.MeasuresCells) Heights.Reset(Count, CellSize.Y);
        AnchorContent(ScrollRect.Content);
        Relayout();
        ReleaseAll();
        ViewUpdate();
    }

    /// <summary>Refills every shown cell through the fill callback, in place.</summary>
    public void ReloadUsedItems()
    {
        if (_fill == null) return;
        foreach (var (index, cell) in _used) _fill(index, cell);
    }

    /// <summary>Gives one item a new height (per-item and measured heights); the items below move at the next frame.</summary>
    public void SetItemHeight(int index, float height)
    {
        if (!Heights.Set(index, height)) return;
        _changed.Add(index);
        _heightsChanged = true;
    }

    /// <summary>Destroys the cells; a later show builds them again.</summary>
    public void FinalizeList()
    {
        foreach (var cell in _free) Destroy(cell);
        foreach (var cell in _used.Values) Destroy(cell);
        _free.Clear();
        _used.Clear();
        Count = 0;
        _cellSize = null;
        _laidOut = false;
        if (ScrollRect is { IsAlive: true } view) view.Content.Size = Vector2.Zero;
    }

    protected override void Update() => ViewUpdate();

    protected override void OnDestroy() => FinalizeList();

    // ---- What the list's variants tune.

    protected virtual Probe SizeProbe => Probe.Joins;

    /// <summary>Whether the pool stays at <see cref="PoolingItemCount"/> cells, items beyond waiting for one to come free.</summary>
    protected virtual bool FixedPool => false;

    /// <summary>Whether a cell is filled before it is placed and shown (else after).</summary>
    protected virtual bool FillsBeforeShowing => false;

    /// <summary>Where the content stands in the view: its anchors and pivot, and whether its width is the grid's.</summary>
    protected virtual void AnchorContent(Node content)
    {
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.Width = GridWidth();
    }

    /// <summary>The pivot of every cell, which is anchored at the content's top; the content's own pivot unless told.</summary>
    protected virtual Vector2 CellPivot => ScrollRect.Content.Pivot with { Y = 1 };

    /// <summary>Called once the list has laid its items out (counts, heights, content).</summary>
    protected virtual void OnLaidOut() { }

    /// <summary>Called at the start of each frame's update, before any item is tested.</summary>
    protected virtual void BeginUpdate() { }

    /// <summary>The items worth testing this frame, as a range (end excluded).</summary>
    protected virtual (int Start, int End) Candidates()
    {
        var (top, bottom) = VisibleBand();
        return (FirstEndingBelow(top), FirstStartingBelow(bottom));
    }

    /// <summary>Whether the item holds a cell this frame.</summary>
    protected virtual bool Shows(int index)
    {
        var (top, bottom) = VisibleBand();
        var itemTop = ItemTop(index) + Padding.Top;
        return itemTop < bottom && itemTop + ItemHeight(index) > top;
    }

    // ---- Geometry the variants read.

    /// <summary>The template's size, read from its first copy.</summary>
    protected Vector2 CellSize => _cellSize ?? Vector2.Zero;

    /// <summary>The distance of an item's top from the first item's top (the padding not counted).</summary>
    protected float ItemTop(int index)
    {
        if (Heights.Uniform) return index / Columns * (ItemHeight(0) + Spacing.Y);
        return _tops[index];
    }

    protected float ItemHeight(int index) => Heights.HeightOf(index);

    /// <summary>The scrolled distance of the view's top below the content's top, and of its bottom.</summary>
    protected (float Top, float Bottom) VisibleBand()
    {
        var top = ScrollRect.Content.AnchoredPosition.Y;
        return (top - Reach, top + ScrollRect.Viewport.Height + Reach);
    }

    int Columns => Heights.Uniform ? Math.Max(1, ConstraintCount) : 1;

    protected float GridWidth() => (CellSize.X + Spacing.X) * Columns - Spacing.X + Padding.Left + Padding.Right;

    /// <summary>Binds the fill callbacks and the type of the cells.</summary>
    protected void Bind<T>(Action<int, object>? fill, Action<int, object, float>? refit) where T : class
    {
        _cellOf = node => node.Get<T>();
        _fill = fill;
        _refit = refit;
    }

    protected bool IsBound => _cellOf != null;

    /// <summary>Lays the list out for <paramref name="count"/> items (the height source's own count when it has one) and builds the pool.</summary>
    protected void Layout(int count)
    {
        if (_cellOf == null) return;
        var template = ItemTemplate;
        Count = Heights.Count ?? count;
        var content = ScrollRect.Content;
        object? probe = null;
        if (_cellSize == null && SizeProbe != Probe.None)
        {
            if (template == null) return;
            var node = template();
            if (SizeProbe == Probe.Joins) node.SetParent(content);
            if (_cellOf(node) is not { } first) { node.Destroy(); return; }
            _cellSize = node.Size;
            if (SizeProbe == Probe.Joins) probe = first;
            else node.Destroy();
        }
        Heights.Reset(Count, CellSize.Y);
        AnchorContent(content);
        Relayout();
        _laidOut = true;
        ReleaseAll();
        if (probe != null) Adopt(probe);
        while (template != null && _free.Count + _used.Count < PoolingItemCount)
        {
            var node = template();
            node.SetParent(content);
            if (_cellOf(node) is not { } cell) { node.Destroy(); break; }
            Adopt(cell);
        }
        foreach (var cell in _free) NodeOf(cell).Active = false;
        OnLaidOut();
    }

    /// <summary>Follows the view: cells leave items that stopped showing and go to items that began.</summary>
    protected void ViewUpdate()
    {
        if (!_laidOut || _cellOf == null) return;
        if (_heightsChanged) ApplyHeights();
        BeginUpdate();
        _keys.Clear();
        foreach (var key in _used.Keys) _keys.Add(key);
        foreach (var index in _keys)
        {
            if (index < Count && Shows(index)) continue;
            Release(_used[index]);
            _used.Remove(index);
        }
        var (start, end) = Candidates();
        var remeasured = false;
        start = Math.Max(start, 0);
        end = Math.Min(end, Count);
        for (var index = start; index < end; index++)
        {
            if (_used.ContainsKey(index) || !Shows(index)) continue;
            if (!TryTake(out var cell)) break;
            _used[index] = cell;
            var node = NodeOf(cell);
            if (FillsBeforeShowing) _fill?.Invoke(index, cell);
            node.LocalPosition = PositionOf(index);
            node.Active = true;
            if (!FillsBeforeShowing) _fill?.Invoke(index, cell);
            // A measured item that came out taller or shorter moves those below it before they are placed.
            if (Heights.MeasuresCells && Heights.Set(index, node.Height))
            {
                Relayout();
                remeasured = true;
            }
        }
        // Cells shown since earlier frames below a remeasured item move with it.
        if (remeasured) ApplyHeights();
        foreach (var cell in _free)
        {
            var node = NodeOf(cell);
            if (node.ActiveInTree) node.Active = false;
        }
    }

    /// <summary>Binary search: the first item whose lower edge lies below <paramref name="y"/> (content space, padding counted).</summary>
    protected int FirstEndingBelow(float y)
    {
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (ItemTop(mid) + Padding.Top + ItemHeight(mid) > y) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    /// <summary>Binary search: the first item whose top lies at or below <paramref name="y"/>.</summary>
    protected int FirstStartingBelow(float y)
    {
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (ItemTop(mid) + Padding.Top >= y) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    Vector2 PositionOf(int index)
    {
        var column = index % Columns;
        var top = ItemTop(index) + Padding.Top;
        return new Vector2(Padding.Left + (CellSize.X + Spacing.X) * column, -top - (1 - CellPivot.Y) * ItemHeight(index));
    }

    /// <summary>Places the items again after a change of count or heights and sizes the content to them.</summary>
    protected void Relayout()
    {
        if (!Heights.Uniform)
        {
            if (_tops.Length != Count) _tops = new float[Count];
            var s = 0f;
            for (var k = 0; k < Count; k++)
            {
                _tops[k] = s;
                s += ItemHeight(k) + Spacing.Y;
            }
        }
        ScrollRect.Content.Height = ContentHeight();
    }

    float ContentHeight()
    {
        if (Heights.Uniform)
        {
            var rows = (Count + Columns - 1) / Columns;
            return (ItemHeight(0) + Spacing.Y) * rows - Spacing.Y + Padding.Top + Padding.Bottom;
        }
        var sum = 0f;
        for (var k = 0; k < Count; k++) sum += ItemHeight(k);
        return sum + Spacing.Y * Count - Spacing.Y + Padding.Top + Padding.Bottom;
    }

    void ApplyHeights()
    {
        _heightsChanged = false;
        Relayout();
        foreach (var (index, cell) in _used)
        {
            if (index >= Count) continue;
            NodeOf(cell).LocalPosition = PositionOf(index);
            if (_refit != null && _changed.Contains(index)) _refit(index, cell, ItemHeight(index));
        }
        _changed.Clear();
    }

    void Adopt(object cell)
    {
        var node = NodeOf(cell);
        var pivot = CellPivot;
        // Pinned to the content's top, so a content that grows or shrinks leaves the cells in place.
        node.AnchorMin = node.AnchorMax = new Vector2(pivot.X, 1);
        node.Pivot = pivot;
        _free.Add(cell);
    }

    bool TryTake(out object cell)
    {
        if (_free.Count == 0 && !FixedPool && ItemTemplate is { } template)
        {
            var node = template();
            node.SetParent(ScrollRect.Content);
            if (_cellOf!(node) is { } made) Adopt(made);
            else node.Destroy();
        }
        if (_free.Count == 0)
        {
            cell = null!;
            return false;
        }
        cell = _free[0];
        _free.RemoveAt(0);
        return true;
    }

    void Release(object cell)
    {
        NodeOf(cell).Active = false;
        _free.Add(cell);
    }

    void ReleaseAll()
    {
        foreach (var cell in _used.Values) _free.Add(cell);
        _used.Clear();
    }

    static void Destroy(object cell)
    {
        var node = NodeOf(cell);
        if (node.IsAlive) node.Destroy();
    }

    protected static Node NodeOf(object cell) => cell as Node ?? (cell as Behaviour)?.Node
        ?? throw new InvalidOperationException("A pooled cell must be a node or a behaviour.");
}
