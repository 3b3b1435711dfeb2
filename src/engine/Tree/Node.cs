using System.Collections.Concurrent;
using System.Reflection;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scenes;

namespace Sorvell.Engine.Tree;

/// <summary>
/// A thing in the tree: a view, a controller, a sprite animation or a puppet. Children are ordered and
/// the order is the draw order. A node is live when it is active in a loaded scene's tree; only live nodes
/// update, run routines, draw and take input. <see cref="Enabled"/> switches off only the node's own
/// update and drawing, not its children's.
/// </summary>
public partial class Node
{
    static readonly ConcurrentDictionary<(Type, string), bool> s_overrides = new();

    readonly List<Node> _children = [];
    List<Behaviour>? _behaviours;
    Node? _parent;
    internal Scene? OwnerScene; // set only on a scene's hidden root
    bool _activeSelf = true;
    bool _activeInTree;
    bool _enabled = true;
    bool _hooksOn; // OnEnable has fired and OnDisable has not
    bool _started;
    bool _destroyed;
    string _name;

    public Node(string? name = null) => _name = name ?? GetType().Name;

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public Node? Parent => _parent;

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>False once destroyed. A destroyed node is harmless to touch: setters and calls do nothing.</summary>
    public bool IsAlive => !_destroyed;

    /// <summary>The node's own active flag.</summary>
    public bool Active
    {
        get => _activeSelf;
        set
        {
            if (_activeSelf == value || _destroyed) return;
            _activeSelf = value;
            RefreshActivity();
            ReachMoved();
            ShownOrHidden();
            // Rows, columns and grids skip hidden children, so showing or hiding one re-lays its container;
            // and a subtree filled while hidden was never laid out, so showing it asks for a pass of its own.
            _parent?.ChildLayoutChanged();
            if (value)
            {
                _layoutDirty = false;
                MarkLayoutDirty();
            }
        }
    }

    /// <summary>True when this node and all its ancestors are active and it stands in a loaded scene.</summary>
    public bool ActiveInTree => _activeInTree;

    /// <summary>
    /// Own update, drawing and pointer handling. Children are not affected. With it off a node's own handlers, and
    /// those of its behaviours (a long press, a hold that repeats), start nothing (no down, click, drag, wheel or enter:
    /// the event goes on to the next handler up, as past a behaviour switched off), though the end of a press begun
    /// before still reaches it. A control (a <see cref="Selectable"/>, scroll view or carousel) draws its look with its
    /// children, so with this off it looks as it did and is dead, also to clicks from code, and still blocks the
    /// pointer. <see cref="Interactable"/> is the greyed-out state.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || _destroyed) return;
            _enabled = value;
            RefreshHooks();
            Invalidate();
        }
    }

    /// <summary>The scene this node belongs to, or null while it is detached.</summary>
    public Scene? Scene
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n.OwnerScene;
        }
    }

    public World World => World.Current;

    // ---- composing ------------------------------------------------------------------------------------

    /// <summary>Appends the children in order (nulls are skipped) and returns this node, for composing views.</summary>
    public Node Add(params Node?[] children)
    {
        foreach (var child in children)
            if (child != null) child.SetParent(this);
        return this;
    }

    /// <summary>Appends one child and returns it.</summary>
    public T AddChild<T>(T child) where T : Node
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>
    /// Moves the node under <paramref name="parent"/> at <paramref name="index"/> (−1: last). The local layout
    /// (anchors, position, size, scale) is kept as it is.
    /// </summary>
    public void SetParent(Node? parent, int index = -1)
    {
        if (_destroyed || OwnerScene != null) return;
        if (parent is { _destroyed: true }) return; // late completions may add to a dead view: harmless
        if (parent != null && (parent == this || parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"Cannot put {Name} under {parent.Name}.");
        if (_parent == parent)
        {
            if (parent != null) SiblingIndex = index < 0 ? parent._children.Count - 1 : index;
            return;
        }
        var old = _parent;
        old?._children.Remove(this);
        old?.OnChildrenChanged();
        _parent = parent;
        if (parent != null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
            parent.OnChildrenChanged();
        }
        old?.Invalidate(structure: true);
        old?.ForgetReach();
        RefreshActivity();
        MarkLayoutDirty();
        ReachReshaped();
        Invalidate(structure: true);
    }

    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? 0;
        set
        {
            if (_parent == null || _destroyed) return;
            var list = _parent._children;
            var i = list.IndexOf(this);
            var to = Math.Clamp(value, 0, list.Count - 1);
            if (i == to) return;
            list.RemoveAt(i);
            list.Insert(to, this);
            _parent.OnChildrenChanged();
            _parent.ChildLayoutChanged();
            // Only where this node is drawn can the new order show (its siblings keep theirs to one another), so that
            // is what is repainted: cards of a carousel change places every frame or two.
            InvalidateSubtree();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public bool IsDescendantOf(Node ancestor)
    {
        for (var n = _parent; n != null; n = n._parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>Called when a child is added, removed or moved; layout groups listen.</summary>
    protected virtual void OnChildrenChanged() { }

    // ---- lookup ---------------------------------------------------------------------------------------

    /// <summary>Finds a descendant by a path of names, "a/b/c"; inactive nodes included.</summary>
    public Node? Find(string path)
    {
        Node? current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in current!._children)
                if (c._name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant (depth first, in order) of type <typeparamref name="T"/>, inactive ones included.</summary>
    public T? FindNode<T>(bool includeSelf = false) where T : class
    {
        if (includeSelf && this is T self) return self;
        foreach (var c in _children)
        {
            if (c is T t) return t;
            var deeper = c.FindNode<T>();
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>Every descendant of type <typeparamref name="T"/> in depth-first order.</summary>
    public List<T> FindAll<T>(bool includeInactive = true, bool includeSelf = false) where T : class
    {
        var found = new List<T>();
        Collect(this, found, includeInactive, includeSelf);
        return found;
    }

    static void Collect<T>(Node node, List<T> into, bool includeInactive, bool self) where T : class
    {
        if (self && node is T t) into.Add(t);
        foreach (var c in node._children)
            if (includeInactive || c._activeSelf) Collect(c, into, includeInactive, true);
    }

    public T? FindAncestor<T>(bool includeSelf = false) where T : class
    {
        for (var n = includeSelf ? this : _parent; n != null; n = n._parent)
            if (n is T t) return t;
        return null;
    }

    // ---- behaviours -------------------------------------------------------------------------------------

    public IReadOnlyList<Behaviour> Behaviours => (IReadOnlyList<Behaviour>?)_behaviours ?? [];

    /// <summary>Attaches a small behaviour (a gesture, a loader, a back-key bind) and returns it.</summary>
    public T Attach<T>(T behaviour) where T : Behaviour
    {
        if (_destroyed) return behaviour;
        (_behaviours ??= []).Add(behaviour);
        behaviour.AttachTo(this);
        return behaviour;
    }

    public T? Get<T>() where T : class
    {
        if (this is T self) return self;
        if (_behaviours != null)
            foreach (var b in _behaviours)
                if (b is T t) return t;
        return null;
    }

    internal void DetachBehaviour(Behaviour b) => _behaviours?.Remove(b);

    // ---- lifecycle hooks --------------------------------------------------------------------------------

    /// <summary>Fires when the node becomes live (active in tree and enabled), also when an ancestor toggles.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Fires when the node stops being live; always before <see cref="OnDestroy"/>.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Once, before the first update after the node first became live.</summary>
    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    /// <summary>
    /// For a node with an <see cref="Update"/> or <see cref="LateUpdate"/>: true while neither would change anything until
    /// something from outside them does (input, a call, a routine), so that the loop may go without frames. False by
    /// default: a hook that says nothing is taken to need every frame.
    /// </summary>
    protected virtual bool UpdatesAtRest => false;

    internal bool HooksAtRest => UpdatesAtRest;

    protected virtual void OnDestroy() { }

    /// <summary>Destroys the node and its subtree at once: disable hooks, then destroy hooks, then it leaves its parent.</summary>
    public void Destroy()
    {
        if (_destroyed || OwnerScene != null) return;
        var shown = _activeInTree;
        DestroyTree();
        var parent = _parent;
        if (parent != null)
        {
            if (shown) parent.MarkDrawingStale();
            parent._children.Remove(this);
            parent.OnChildrenChanged();
            parent.ChildLayoutChanged();
            parent.ForgetReach();
            _parent = null;
        }
        // What it showed is repainted; a node that showed nothing leaves the picture as it was.
        if (shown) ShownOrHidden();
    }

    /// <summary>Destroys all children, keeping this node.</summary>
    public void DestroyChildren()
    {
        for (var i = _children.Count - 1; i >= 0; i--)
            if (i < _children.Count) _children[i].Destroy();
    }

    internal void DestroyTree()
    {
        if (_destroyed) return;
        _activeSelf = false;
        RefreshActivity();
        for (var i = _children.Count - 1; i >= 0; i--)
            _children[i].DestroyTree();
        _destroyed = true;
        StopAllRoutines();
        if (_behaviours != null)
            foreach (var b in _behaviours.ToArray())
                b.DestroyFromNode();
        try { OnDestroy(); }
        catch (Exception e) { LogHookError("OnDestroy", e); }
        DrawingCache?.Dispose();
        DrawingCache = null;
        MovingCopy?.Dispose();
        MovingCopy = null;
        Destroyed?.Invoke(this);
        Destroyed = null;
    }

    /// <summary>Raised once when the node is destroyed.</summary>
    public event Action<Node>? Destroyed;

    internal void RefreshActivity()
    {
        var inTree = !_destroyed && _activeSelf && (_parent != null ? _parent._activeInTree : OwnerScene is { IsLoaded: true });
        if (inTree == _activeInTree)
            return;
        _activeInTree = inTree;
        if (!inTree)
        {
            // Children go down first, like an unwinding stack, then this node.
            for (var i = 0; i < _children.Count; i++)
                _children[i].RefreshActivity();
            RefreshHooks();
            StopAllRoutines();
            if (_behaviours != null)
                foreach (var b in _behaviours.ToArray()) b.RefreshHooks();
        }
        else
        {
            RefreshHooks();
            if (_behaviours != null)
                foreach (var b in _behaviours.ToArray()) b.RefreshHooks();
            for (var i = 0; i < _children.Count; i++)
                if (i < _children.Count) _children[i].RefreshActivity();
        }
    }

    void RefreshHooks()
    {
        var on = _activeInTree && _enabled && !_destroyed;
        if (on == _hooksOn) return;
        _hooksOn = on;
        var loop = FrameLoop.Of(World.CurrentOrNull);
        if (on)
        {
            if (loop != null)
            {
                if (!_started) loop.QueueStart(this);
                if (Overrides(nameof(Update))) loop.Updaters.Add(this);
                if (Overrides(nameof(LateUpdate))) loop.LateUpdaters.Add(this);
                if (this is Canvas canvas) loop.Canvases.Add(canvas);
            }
            try { OnEnable(); }
            catch (Exception e) { LogHookError("OnEnable", e); }
        }
        else
        {
            if (loop != null)
            {
                loop.Updaters.Remove(this);
                loop.LateUpdaters.Remove(this);
                if (this is Canvas canvas) loop.Canvases.Remove(canvas);
            }
            try { OnDisable(); }
            catch (Exception e) { LogHookError("OnDisable", e); }
        }
    }

    internal bool HooksOn => _hooksOn;

    internal void RunStart()
    {
        if (_started || !_hooksOn) return;
        _started = true;
        try { Start(); }
        catch (Exception e) { LogHookError("Start", e); }
    }

    internal void RunUpdate()
    {
        if (!_hooksOn) return;
        if (!_started) RunStart();
        try { Update(); }
        catch (Exception e) { LogHookError("Update", e); }
    }

    internal void RunLateUpdate()
    {
        if (!_hooksOn) return;
        try { LateUpdate(); }
        catch (Exception e) { LogHookError("LateUpdate", e); }
    }

    bool Overrides(string method) => s_overrides.GetOrAdd((GetType(), method), key =>
    {
        var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Node);
    });

    internal void LogHookError(string hook, Exception e) =>
        World.CurrentOrNull?.Log.Error("engine", new NodeHookException($"{GetType().Name} '{Name}' {hook}", e));

    public override string ToString() => $"{GetType().Name} '{Name}'";

    /// <summary>The names from the scene root down to this node, for messages.</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var n = this; n != null && n.OwnerScene == null; n = n._parent) parts.Add(n._name);
            parts.Reverse();
            return string.Join("/", parts);
        }
    }
}

public sealed class NodeHookException(string message, Exception inner) : Exception(message + ": " + inner.Message, inner);

public partial class Node
{
    /// <summary>Tells the renderer that this node's look changed; structural changes redraw more widely.</summary>
    public void Invalidate(bool structure = false)
    {
        if (!_activeInTree && !structure)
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

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_drawsItself = new();

    static bool DrawsItself(Type type) => s_drawsItself.GetOrAdd(type, static t =>
        t.GetMethod(nameof(Draw), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, [typeof(DrawContext)])?.DeclaringType != typeof(Node));

    /// <summary>
    /// The box, in the node's own units, that its own drawing covers before <see cref="Overhang"/>: its rectangle,
    /// unless it draws somewhere else within it (parts around a pivot on a node that fills the screen).
    /// </summary>
    protected internal virtual Rect DrawnRect => Rect;
}

public enum ClipMode
{
    None,
    /// <summary>Children draw only inside the node's rectangle.</summary>
    Rect,
    /// <summary>Inside the rectangle with rounded corners of <see cref="Node.ClipRadius"/>.</summary>
    Rounded,
    /// <summary>Children draw everywhere except inside the rounded rectangle: a spotlight's hole.</summary>
    CutOut,
}

public partial class Node
{
    float _groupAlpha = 1f;
    ClipMode _clip;
    float _clipRadius;

    /// <summary>Multiplies the opacity of the node's whole subtree.</summary>
    public float GroupAlpha
    {
        get => _groupAlpha;
        set { value = Math.Clamp(value, 0f, 1f); if (_groupAlpha != value) { _groupAlpha = value; InvalidateSubtree(); } }
    }

    /// <summary>When false, the subtree neither takes nor blocks pointer input.</summary>
    public bool BlocksInput { get; set; } = true;

    bool _interactable = true;

    /// <summary>When false, controls in the subtree do not react (they still block).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value || _destroyed) return;
            _interactable = value;
            NotifyInteractable(this);
        }
    }

    static void NotifyInteractable(Node node)
    {
        try { node.OnInteractableChanged(); }
        catch (Exception e) { node.LogHookError(nameof(OnInteractableChanged), e); }
        foreach (var child in node._children) NotifyInteractable(child);
    }

    /// <summary>Called on the node and its subtree when <see cref="Interactable"/> of it or an ancestor changes; controls redraw their state.</summary>
    protected virtual void OnInteractableChanged() { }

    public bool InteractableInTree
    {
        get
        {
            for (var n = this; n != null; n = n._parent)
                if (!n.Interactable) return false;
            return true;
        }
    }

    public ClipMode Clip { get => _clip; set { if (_clip != value) { _clip = value; ForgetReach(); Invalidate(structure: true); } } }

    public float ClipRadius { get => _clipRadius; set { if (_clipRadius != value) { _clipRadius = value; Invalidate(structure: true); } } }

    /// <summary>Draws the node's own look, in the node's rectangle with Y down from its top-left (see <see cref="DrawContext"/>).</summary>
    protected internal virtual void Draw(DrawContext context) { }

    /// <summary>
    /// Told in a drawing that left the node out though it still shows (outside the area redrawn, or behind an opaque
    /// layer) to keep what it draws from (its scaled copies), so that they are not made afresh when it is drawn again.
    /// </summary>
    protected internal virtual void KeepDrawing(ScaledCopies copies) { }

    /// <summary>
    /// Whether a pointer at <paramref name="local"/> (node space) hits this node. Graphics with RaycastTarget answer.
    /// Only points inside the node's rectangle are asked about: a node is never hit outside it.
    /// </summary>
    protected internal virtual bool HitTest(System.Numerics.Vector2 local) => false;

    /// <summary>Device-pixel bounds where the node last drew, for area repaints.</summary>
    internal SkiaSharp.SKRect LastDrawn;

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
