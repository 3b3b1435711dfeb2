using Sorvell.Engine.Core;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scenes;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Host;

/// <summary>
/// The world's frame: input, start hooks, update, routines, animation players, late update, layout, draw,
/// end-of-frame routines. The host (desktop window or pilot) calls <see cref="Step"/> and then draws when
/// <see cref="NeedsDraw"/> says so; nothing is drawn when nothing changed.
/// </summary>
public sealed class FrameLoop
{
    static long s_transformStamp;

    readonly World _world;
    readonly List<Node> _startQueue = [];
    Node[] _nodeBuffer = new Node[64];
    Behaviour[] _behaviourBuffer = new Behaviour[16];
    IAnimated[] _animBuffer = new IAnimated[16];
    bool _layoutPending = true;

    internal FrameLoop(World world)
    {
        _world = world;
        world.LoopSlot = this; // nodes made below look the loop up through the world

        Scheduler = new RoutineScheduler(world.Time);
        Scenes = new SceneManager(this);
        Input = new InputSystem(this);
    }

    /// <summary>The loop of <paramref name="world"/>, made on first use.</summary>
    public static FrameLoop? Of(World? world) => world?.Loop;

    public static FrameLoop Require(World world) => Of(world)!;

    public static FrameLoop Current => Require(World.Current);

    public static FrameLoop? CurrentOrNull => World.CurrentOrNull?.Loop;

    public World World => _world;
    public FrameTime Time => _world.Time;
    public RoutineScheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public InputSystem Input { get; }

    internal readonly OrderedSet<Node> Updaters = new();
    internal readonly OrderedSet<Node> LateUpdaters = new();
    internal readonly OrderedSet<Behaviour> BehaviourUpdaters = new();
    internal readonly OrderedSet<Canvas> Canvases = new();

    /// <summary>Things that advance with the frame after routines: clips, tweens, sprite animations, puppets.</summary>
    public readonly OrderedSet<IAnimated> Animators = new();

    internal static long TransformStamp => Interlocked.Read(ref s_transformStamp);

    internal static void BumpTransforms() => Interlocked.Increment(ref s_transformStamp);

    internal void QueueStart(Node node) => _startQueue.Add(node);

    internal void LayoutPending() => _layoutPending = true;

    /// <summary>Raised after update and layout, before drawing; the host's renderer and the pilot listen.</summary>
    public event Action? FrameEnded;

    /// <summary>Subtrees whose copies are to be painted ahead (<see cref="Node.PaintAhead"/>); the renderer takes them at the frame's end.</summary>
    internal List<Node> PaintAheadRequests { get; } = [];

    // ---- redraw tracking ---------------------------------------------------------------------------------

    int _changes;
    const int MaxChanged = 160;
    readonly List<Node> _changedNodes = [];
    readonly List<Node> _changedSubtrees = [];
    bool _structureChanged = true;

    /// <summary>True when something visible changed since the last draw.</summary>
    public bool NeedsDraw => _changes > 0 || _structureChanged;

    /// <summary>Nodes whose own look changed (for area repaints); empty when the whole frame must be drawn.</summary>
    public IReadOnlyList<Node> ChangedNodes => _changedNodes;

    /// <summary>Nodes that moved, resized or faded: they and all their descendants must be repainted.</summary>
    public IReadOnlyList<Node> ChangedSubtrees => _changedSubtrees;

    public bool WholeFrameChanged => _structureChanged;

    /// <summary>
    /// Why the frame to draw must be drawn whole, for the frame log: the node whose change first asked for it (null for a
    /// redraw asked by the host) and how. Kept only until the frame is drawn.
    /// </summary>
    public (Node? Node, string Why) WholeFrameCause { get; private set; }

    internal void Changed(Node node, bool structure, bool subtree = false)
    {
        _changes++;
        node.MarkDrawingStale();
        if (_structureChanged) return;
        if (structure)
        {
            // Under a clip that repaints its subtree within itself (a list's viewport), a change of structure (a pooled
            // row's text moved from one balloon to the other) shows only inside the clip's rectangle: that is repainted.
            if (WithinClip(node) is { } clip)
            {
                node = clip;
                subtree = false;
            }
            else
            {
                _structureChanged = true;
                WholeFrameCause = (node, node.RepaintsWithinRect ? "structure" : "draws outside its rectangle");
                return;
            }
        }
        var list = subtree ? _changedSubtrees : _changedNodes;
        // Past this many, one whole frame costs less than the walk; a turning carousel changes some fifty.
        if (_changedNodes.Count + _changedSubtrees.Count >= MaxChanged)
        {
            _structureChanged = true;
            WholeFrameCause = (node, $"more than {MaxChanged} changes");
        }
        else if (list.Count == 0 || list[^1] != node) list.Add(node);
    }

    /// <summary>The nearest ancestor that clips to its rectangle and repaints its subtree within it (<see cref="Node.RepaintsWithinClip"/>), below the node's canvas; null when none does.</summary>
    static Node? WithinClip(Node node)
    {
        for (var n = node.Parent; n != null && n is not Canvas; n = n.Parent)
            if (n.RepaintsWithinClip && n.Clip == ClipMode.Rect && n.ActiveInTree && n.IsAlive) return n;
        return null;
    }

    /// <summary>Asks for a whole redraw (window resized, exposed).</summary>
    public void InvalidateAll()
    {
        if (!_structureChanged) WholeFrameCause = (null, "asked by the host");
        _structureChanged = true;
    }

    public void MarkDrawn()
    {
        _changes = 0;
        _changedNodes.Clear();
        _changedSubtrees.Clear();
        _structureChanged = false;
        WholeFrameCause = default;
    }

    // ---- rest ----------------------------------------------------------------------------------------------

    /// <summary>
    /// What asked for the soonest frame at the latest <see cref="RestFor"/>: a node, a behaviour, an animator, a routine,
    /// or a word for the loop's own work ("draw", "start", "layout", "scene load", "input", "paint ahead"); null when
    /// nothing did.
    /// </summary>
    public object? KeptAwakeBy { get; private set; }

    /// <summary>
    /// How long the world can go without a frame, in real seconds, asked after a frame was drawn and ended: 0 when the
    /// next frame is needed at the usual rate, infinity when nothing changes until input, a window event or work handed
    /// to the main thread. The world rests when nothing waits to be drawn, no start, layout or scene load is pending, no
    /// input is queued and no pointer is held, every animator is at rest or keeps a slower frame rate of its own, every
    /// update hook says it is at rest, and no routine waits for a frame or polls; the routine that waits on time the least,
    /// or the slow animator whose next frame is nearest, sets the due time then.
    /// </summary>
    public double RestFor()
    {
        KeptAwakeBy = NeedsDraw ? "draw" : _startQueue.Count > 0 ? "start" : _layoutPending ? "layout"
            : Scenes.LoadsPending ? "scene load" : Input.PendingCount > 0 || Input.IsPressed ? "input"
            : PaintAheadRequests.Count > 0 ? "paint ahead" : null;
        if (KeptAwakeBy != null) return 0;
        var animator = Animators.Least(static a => a.RestsFor, out var animatorDue);
        if (animatorDue <= 0)
        {
            KeptAwakeBy = animator;
            return 0;
        }
        if ((KeptAwakeBy = Updaters.FirstWhere(static n => !n.HooksAtRest)) != null
            || (KeptAwakeBy = LateUpdaters.FirstWhere(static n => !n.HooksAtRest)) != null
            || (KeptAwakeBy = BehaviourUpdaters.FirstWhere(static b => !b.HooksAtRest)) != null)
            return 0;
        var due = Scheduler.DueIn(out var routine);
        KeptAwakeBy = routine;
        // An animation with a frame rate of its own below the loop's wakes it at its next frame.
        if (animatorDue < due)
        {
            KeptAwakeBy = animator;
            return animatorDue;
        }
        return due;
    }

    Action? _waker;

    /// <summary>
    /// Set by a host that rests between frames: ends its wait, from any thread. Work that other threads leave for a frame
    /// to pick up (a flag, a queue an update hook empties) calls <see cref="Wake"/> after leaving it.
    /// </summary>
    public Action? Waker
    {
        get => Volatile.Read(ref _waker);
        set => Volatile.Write(ref _waker, value);
    }

    /// <summary>Asks for a frame soon, from any thread: a resting host stops waiting.</summary>
    public void Wake() => Waker?.Invoke();

    // ---- the frame -----------------------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds, after <paramref name="rested"/> seconds in which the world
    /// rested (see <see cref="RestFor"/>) and the host drew no frame: the clocks pass over those at once, so a routine's
    /// wait on time ends by the real clock, while the frame itself stands for <paramref name="realDelta"/> alone and an
    /// animation started in it (by the input that ended the rest) starts as after any frame.
    /// </summary>
    public void Step(double realDelta, double rested = 0)
    {
        Time.Skip(rested);
        Time.Advance(realDelta);
        Scenes.ProcessLoads();
        Input.Dispatch();
        RunStarts();
        RunUpdates();
        Scheduler.StepFrame();
        RunAnimators();
        RunLateUpdates();
        SettleLayout();
        FrameEnded?.Invoke();
    }

    /// <summary>Runs end-of-frame routines; the host calls it after drawing (or after deciding not to draw).</summary>
    public void EndFrame() => Scheduler.StepEndOfFrame();

    void RunStarts()
    {
        // Start hooks may enable more nodes; those start in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
            _startQueue[i].RunStart();
        _startQueue.Clear();
    }

    void RunUpdates()
    {
        var n = Updaters.CopyTo(ref _nodeBuffer);
        for (var i = 0; i < n; i++) { _nodeBuffer[i].RunUpdate(); _nodeBuffer[i] = null!; }
        var b = BehaviourUpdaters.CopyTo(ref _behaviourBuffer);
        for (var i = 0; i < b; i++) { _behaviourBuffer[i].RunUpdate(); _behaviourBuffer[i] = null!; }
    }

    void RunAnimators()
    {
        var n = Animators.CopyTo(ref _animBuffer);
        var dt = Time.DeltaTime;
        for (var i = 0; i < n; i++)
        {
            var a = _animBuffer[i];
            _animBuffer[i] = null!;
            try { a.Advance(dt, Time.UnscaledDeltaTime); }
            catch (Exception e) { _world.Log.Error("engine", e); }
        }
    }

    void RunLateUpdates()
    {
        var n = LateUpdaters.CopyTo(ref _nodeBuffer);
        for (var i = 0; i < n; i++) { _nodeBuffer[i].RunLateUpdate(); _nodeBuffer[i] = null!; }
        var b = BehaviourUpdaters.CopyTo(ref _behaviourBuffer);
        for (var i = 0; i < b; i++) { _behaviourBuffer[i].RunLateUpdate(); _behaviourBuffer[i] = null!; }
    }

    /// <summary>Runs any pending layout now. Readers of laid-out values (scroll positions) call this first.</summary>
    public void SettleLayout()
    {
        if (!_layoutPending) return;
        _layoutPending = false;
        foreach (var scene in Scenes.Loaded)
            scene.Root.SettleLayout();
        // A container may have changed sizes that others read; one more pass settles chains of containers.
        if (_layoutPending)
        {
            _layoutPending = false;
            foreach (var scene in Scenes.Loaded)
                scene.Root.SettleLayout();
        }
    }
}

/// <summary>Something advanced once a frame by the loop after routines (a tween, a clip, a sprite animation).</summary>
public interface IAnimated
{
    void Advance(float deltaTime, float unscaledDeltaTime);

    /// <summary>
    /// True while an advance would change nothing (a play that has ended, nothing to play), so that the loop may go
    /// without frames; false by default.
    /// </summary>
    bool AtRest => false;

    /// <summary>
    /// Real seconds from now until an advance could change anything: infinity at rest, 0 (the default, when not at rest)
    /// for one that changes in every frame, more for one that keeps a frame rate of its own below the loop's.
    /// </summary>
    double RestsFor => AtRest ? double.PositiveInfinity : 0;
}

/// <summary>An insertion-ordered set that can be changed while it is being walked through a copy.</summary>
public sealed class OrderedSet<T> where T : class
{
    readonly List<T?> _items = [];
    readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    int _holes;

    public int Count => _index.Count;

    public bool Contains(T item) => _index.ContainsKey(item);

    public bool Add(T item)
    {
        if (_index.ContainsKey(item)) return false;
        _index[item] = _items.Count;
        _items.Add(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!_index.Remove(item, out var i)) return false;
        _items[i] = null;
        _holes++;
        if (_holes > 32 && _holes > _items.Count / 2) Compact();
        return true;
    }

    void Compact()
    {
        var w = 0;
        for (var r = 0; r < _items.Count; r++)
        {
            var item = _items[r];
            if (item == null) continue;
            _items[w] = item;
            _index[item] = w;
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }

    /// <summary>The live item, in order, with the least <paramref name="value"/> (the first of equals, and the first at 0 ends the look); null for none.</summary>
    public T? Least(Func<T, double> value, out double least)
    {
        least = double.PositiveInfinity;
        T? found = null;
        foreach (var item in _items)
        {
            if (item == null) continue;
            var v = value(item);
            if (!(v < least)) continue;
            (least, found) = (v, item);
            if (v <= 0) break;
        }
        return found;
    }

    /// <summary>The first live item, in order, for which <paramref name="match"/> holds; null for none.</summary>
    public T? FirstWhere(Func<T, bool> match)
    {
        foreach (var item in _items)
            if (item != null && match(item)) return item;
        return null;
    }

    /// <summary>Copies the live items into <paramref name="buffer"/> (grown as needed) and returns their count.</summary>
    public int CopyTo(ref T[] buffer)
    {
        if (buffer.Length < _index.Count) buffer = new T[Math.Max(_index.Count, buffer.Length * 2)];
        var n = 0;
        foreach (var item in _items)
            if (item != null) buffer[n++] = item;
        return n;
    }
}
