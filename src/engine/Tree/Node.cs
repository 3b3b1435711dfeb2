using System.Collections.Concurrent;
using System.Reflection;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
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
        // Its world matrix, and its subtree's, are kept until a transform changes; a new parent is one.
        FrameLoop.BumpTransforms();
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
