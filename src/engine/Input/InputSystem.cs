using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Input;

/// <summary>
/// One pointer, the keyboard and text input. The host posts raw events at any time; they are dispatched at the
/// start of the next frame: presses, releases, clicks, drags (one delta a frame), enter and exit, wheel; events
/// bubble to the nearest ancestor that handles them. A press's up reaches every node that took its down (a long
/// press on a cell and the button inside it both end). Escape is the back key.
/// </summary>
public sealed class InputSystem
{
    /// <summary>Movement in layout units before a press becomes a drag.</summary>
    public const float DragThreshold = 8f;

    readonly FrameLoop _loop;
    readonly Queue<RawInput> _queue = new();
    readonly PointerEvent _event = new();
    readonly List<Node> _hovered = [];
    readonly List<Node> _newHover = [];
    readonly List<Node> _downTakers = []; // every node whose down handlers ran for this press, nearest first
    Vector2 _position = new(-1, -1);
    Vector2 _pendingDrag;
    Node? _pressHit;
    Node? _pressClick;    // receives the click, if still eligible
    Node? _dragTarget;
    bool _pressing;
    bool _dragging;
    bool _clickEligible;
    Vector2 _lastDragDelta;
    long _lastDragFrame = -10;
    int _shut;
    ITextInputTarget? _focus;
    Selectable? _selected;

    internal InputSystem(FrameLoop loop) => _loop = loop;

    public Vector2 Position => _position;

    /// <summary>Polled press state, seen even under an overlay that takes the events.</summary>
    public bool IsPressed => _pressing;

    public bool PressedThisFrame { get; private set; }

    public bool ReleasedThisFrame { get; private set; }

    public bool IsDragging => _dragging;

    /// <summary>Input is shut during a screen switch; canvases that take input while shut (dialogs) still get it.</summary>
    public bool IsShut => _shut > 0;

    public void Shut() => _shut++;

    public void Reopen() => _shut = Math.Max(0, _shut - 1);

    public void ReopenAll() => _shut = 0;

    /// <summary>Raised for every key press that no focused field took. The back-key service listens for Escape.</summary>
    public event Action<Key, KeyModifiers>? KeyPressed;

    public ITextInputTarget? Focus => _focus;

    /// <summary>The control that a press chose last, until a press lands elsewhere (see <see cref="Selectable.IsSelected"/>).</summary>
    public Selectable? Selected => _selected is { IsAlive: true } s ? s : null;

    /// <summary>Makes a control the selected one (none: nothing is); one that may not react now is not taken.</summary>
    public void Select(Selectable? control) => Select(control, tellOld: true);

    internal void Select(Selectable? control, bool tellOld)
    {
        if (control is { IsInteractable: false }) control = null;
        if (_selected == control) return;
        var old = _selected;
        _selected = control;
        if (tellOld && old is { IsAlive: true }) old.SelectionChanged();
        control?.SelectionChanged();
    }

    public bool WantsTextInput => _focus != null;

    /// <summary>Gives keyboard focus to a field (or none). The old field's end-of-edit runs first.</summary>
    public void SetFocus(ITextInputTarget? target)
    {
        if (_focus == target) return;
        var old = _focus;
        _focus = target;
        old?.OnFocusLost();
    }

    // ---- raw events from the host -----------------------------------------------------------------------

    public void PostMove(Vector2 screen) => _queue.Enqueue(new RawInput(RawKind.Move, screen));
    public void PostDown(Vector2 screen, PointerButton button = PointerButton.Left) => _queue.Enqueue(new RawInput(RawKind.Down, screen, Button: button));
    public void PostUp(Vector2 screen, PointerButton button = PointerButton.Left) => _queue.Enqueue(new RawInput(RawKind.Up, screen, Button: button));
    public void PostWheel(Vector2 screen, Vector2 notches) => _queue.Enqueue(new RawInput(RawKind.Wheel, screen, Scroll: notches));
    public void PostKey(Key key, KeyModifiers modifiers = KeyModifiers.None) => _queue.Enqueue(new RawInput(RawKind.Key, _position, Key: key, Modifiers: modifiers));
    public void PostText(string text) => _queue.Enqueue(new RawInput(RawKind.Text, _position, Text: text));
    public void PostComposition(string text, int cursor) => _queue.Enqueue(new RawInput(RawKind.Composition, _position, Text: text, Cursor: cursor));

    /// <summary>The pointer left the window.</summary>
    public void PostLeave() => _queue.Enqueue(new RawInput(RawKind.Move, new Vector2(-10000, -10000)));

    public int PendingCount => _queue.Count;

    // ---- dispatch -------------------------------------------------------------------------------------

    internal void Dispatch()
    {
        PressedThisFrame = false;
        ReleasedThisFrame = false;
        while (_queue.Count > 0)
        {
            var raw = _queue.Dequeue();
            try { Handle(raw); }
            catch (Exception e) { _loop.World.Log.Error("input", e); }
        }
        FlushDrag();
    }

    void Handle(RawInput raw)
    {
        switch (raw.Kind)
        {
            case RawKind.Move: Move(raw.Position); break;
            case RawKind.Down: Down(raw.Position, raw.Button); break;
            case RawKind.Up: Up(raw.Position, raw.Button); break;
            case RawKind.Wheel: Wheel(raw.Position, raw.Scroll); break;
            case RawKind.Key:
                if (_focus != null && _focus.OnKey(raw.Key, raw.Modifiers)) break;
                KeyPressed?.Invoke(raw.Key, raw.Modifiers);
                break;
            case RawKind.Text: _focus?.OnTextInput(raw.Text!); break;
            case RawKind.Composition: _focus?.OnComposition(raw.Text!, raw.Cursor); break;
        }
    }

    void Move(Vector2 p)
    {
        var previous = _position;
        _position = p;
        UpdateHover(Raycast(p));
        if (!_pressing) return;
        if (!_dragging && Vector2.Distance(p, _event.PressPosition) >= DragThreshold && _dragTarget != null && _dragTarget.IsAlive)
        {
            _dragging = true;
            var e = Prepare(p, _pressHit);
            e.Dragging = true;
            Send<IBeginDragHandler>(_dragTarget, e, (h, ev) => h.OnBeginDrag(ev), bubble: false);
            // A drag that a container takes over ends the presses inside it: up, and no click. The container itself and
            // what holds it keep their press until the release.
            var target = _dragTarget;
            SendUps(p, _pressHit, n => n != target && !target.IsDescendantOf(n));
            _clickEligible = false;
            _pendingDrag += p - _event.PressPosition;
            return;
        }
        if (_dragging) _pendingDrag += p - previous;
    }

    void FlushDrag()
    {
        if (!_dragging || _pendingDrag == Vector2.Zero || _dragTarget == null) return;
        var e = Prepare(_position, _pressHit);
        e.Delta = _pendingDrag;
        e.Dragging = true;
        _lastDragDelta = _pendingDrag;
        _lastDragFrame = _loop.Time.FrameCount;
        _pendingDrag = Vector2.Zero;
        if (_dragTarget.IsAlive) Send<IDragHandler>(_dragTarget, e, (h, ev) => h.OnDrag(ev), bubble: false);
    }

    void Down(Vector2 p, PointerButton button)
    {
        if (button != PointerButton.Left) return;
        Move(p);
        _pressing = true;
        PressedThisFrame = true;
        _dragging = false;
        _pendingDrag = Vector2.Zero;
        var hit = Raycast(p);
        _pressHit = hit;
        var e = Prepare(p, hit);
        e.PressPosition = p;
        e.Button = button;
        _event.PressPosition = p;
        var downHandler = Find<IPointerDownHandler>(hit);
        _pressClick = Find<IPointerClickHandler>(hit);
        _dragTarget = Find<IDragHandler>(hit) ?? Find<IBeginDragHandler>(hit);
        _clickEligible = _pressClick != null;
        _downTakers.Clear();
        Select(hit?.FindAncestor<Selectable>(includeSelf: true));
        if (_focus != null && (hit == null || !IsWithin(hit, _focus)))
            SetFocus(null);
        if (downHandler != null) Send<IPointerDownHandler>(downHandler, e, (h, ev) => h.OnPointerDown(ev), bubble: true, _downTakers);
        // A node that only clicks still hears the end of its press.
        if (_pressClick != null && !_downTakers.Contains(_pressClick)) _downTakers.Add(_pressClick);
    }

    /// <summary>Sends the up of the current press to the nodes that took its down and pass <paramref name="which"/>; they are done with it.</summary>
    void SendUps(Vector2 p, Node? target, Func<Node, bool>? which = null)
    {
        if (_downTakers.Count == 0) return;
        // Handlers may press, cancel or deliver meanwhile, so the list is taken before any of them runs.
        var takers = _downTakers.ToArray();
        foreach (var node in takers)
        {
            if (which != null && !which(node)) continue;
            _downTakers.Remove(node);
            // The up goes to a pressed node even if it was disabled during the press.
            if (node.IsAlive) Send<IPointerUpHandler>(node, Prepare(p, target), (h, ev) => h.OnPointerUp(ev), bubble: false);
        }
    }

    /// <summary>Whether a press on <paramref name="hit"/> lands on the focused field (its background and text included).</summary>
    static bool IsWithin(Node hit, ITextInputTarget focus)
    {
        for (var n = hit; n != null; n = n.Parent)
            if (n.Get<ITextInputTarget>() == focus) return true;
        return false;
    }

    void Up(Vector2 p, PointerButton button)
    {
        if (button != PointerButton.Left || !_pressing) return;
        Move(p);
        FlushDrag();
        _pressing = false;
        ReleasedThisFrame = true;
        var hit = Raycast(p);
        SendUps(p, hit);
        if (_clickEligible && _pressClick is { IsAlive: true } && Find<IPointerClickHandler>(hit) == _pressClick)
            Send<IPointerClickHandler>(_pressClick, Prepare(p, hit), (h, ev) => h.OnPointerClick(ev), bubble: false);
        if (_dragging) EndDrag(p, hit);
        _dragging = false;
        _pressClick = _dragTarget = _pressHit = null;
    }

    /// <summary>
    /// The end of a drag carries the drag's last delta, so a flick can be read from it; a drag whose pointer stood
    /// still for more than a frame before it ended carries none.
    /// </summary>
    void EndDrag(Vector2 p, Node? hit)
    {
        if (_dragTarget is not { IsAlive: true } target) return;
        var e = Prepare(p, hit);
        e.Dragging = true;
        e.Delta = _loop.Time.FrameCount - _lastDragFrame <= 1 ? _lastDragDelta : Vector2.Zero;
        Send<IEndDragHandler>(target, e, (h, ev) => h.OnEndDrag(ev), bubble: false);
    }

    void Wheel(Vector2 p, Vector2 notches)
    {
        Move(p);
        var hit = Raycast(p);
        var handler = Find<IScrollHandler>(hit);
        if (handler == null) return;
        var e = Prepare(p, hit);
        e.Scroll = notches;
        Send<IScrollHandler>(handler, e, (h, ev) => h.OnScroll(ev), bubble: true);
    }

    /// <summary>Ends a drag in progress as if the pointer were released, without a click. A press that is no drag goes on.</summary>
    public void CancelDrag()
    {
        if (!_dragging) return;
        EndDrag(_position, null);
        _dragging = false;
        _dragTarget = null;
        _clickEligible = false;
    }

    /// <summary>
    /// Ends the press under way as if the pointer were released, with no click after it: every node that took its down
    /// gets its up now, a drag gets its end, and the real release later does nothing more. Without a press it does nothing.
    /// </summary>
    public void CancelPress()
    {
        if (!_pressing) return;
        _clickEligible = false;
        SendUps(_position, null);
        CancelDrag();
        _dragTarget = _pressClick = null;
    }

    /// <summary>Delivers a click to a node from code, bubbling like a real one.</summary>
    public void DeliverClick(Node node) => Deliver<IPointerClickHandler>(node, (h, ev) => h.OnPointerClick(ev));

    /// <summary>
    /// Delivers a down to a node from code, bubbling like a real one, at the pointer's position: a long press held
    /// on a control that an overlay covers. Follow it with <see cref="DeliverUp"/>; nothing clicks by itself.
    /// </summary>
    public void DeliverDown(Node node) => Deliver<IPointerDownHandler>(node, (h, ev) => h.OnPointerDown(ev), press: true);

    /// <summary>Delivers an up to a node from code, bubbling like a down does, so everything a delivered down pressed ends.</summary>
    public void DeliverUp(Node node) => Deliver<IPointerUpHandler>(node, (h, ev) => h.OnPointerUp(ev));

    void Deliver<T>(Node node, Action<T, PointerEvent> call, bool press = false) where T : class
    {
        var handler = Find<T>(node);
        if (handler == null) return;
        // An event of its own: code often delivers from inside a handler of a real event (an overlay passing its press
        // on), whose event must come out of it as it went in.
        var e = new PointerEvent().Reset(_position);
        e.Target = node;
        e.Dragging = _dragging;
        e.PressPosition = press ? _position : _event.PressPosition;
        Send(handler, e, call, bubble: true);
    }

    void UpdateHover(Node? hit)
    {
        _newHover.Clear();
        for (var n = hit; n != null; n = n.Parent) _newHover.Add(n);
        for (var i = _hovered.Count - 1; i >= 0; i--)
        {
            var old = _hovered[i];
            if (!_newHover.Contains(old) && old.IsAlive)
                foreach (var h in Handlers<IPointerExitHandler>(old)) h.OnPointerExit(Prepare(_position, hit));
        }
        foreach (var n in _newHover)
            if (!_hovered.Contains(n))
                foreach (var h in Handlers<IPointerEnterHandler>(n)) h.OnPointerEnter(Prepare(_position, hit));
        _hovered.Clear();
        _hovered.AddRange(_newHover);
    }

    PointerEvent Prepare(Vector2 p, Node? target)
    {
        var e = _event.Reset(p);
        e.Target = target;
        e.Dragging = _dragging;
        return e;
    }

    static IEnumerable<T> Handlers<T>(Node node) where T : class
    {
        if (!Hears<T>(node)) yield break;
        if (node is T self) yield return self;
        foreach (var b in node.Behaviours)
            if (b is T t && b.IsLive) yield return t;
    }

    /// <summary>
    /// Whether a node's handlers of kind T, its own and its behaviours', take events: a node with <see cref="Node.Enabled"/>
    /// off, like a behaviour switched off, starts nothing (no down, click, drag, wheel or enter), so a dead button's long
    /// press or hold-to-repeat is dead with it, though it still hears the ends of what began before (up, end of drag,
    /// exit), so that nothing stays pressed.
    /// </summary>
    static bool Hears<T>(Node node) where T : class =>
        node.Enabled || typeof(T) == typeof(IPointerUpHandler) || typeof(T) == typeof(IEndDragHandler) || typeof(T) == typeof(IPointerExitHandler);

    /// <summary>The nearest node at or above <paramref name="from"/> with a handler of kind T.</summary>
    static Node? Find<T>(Node? from) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
        {
            if (!Hears<T>(n)) continue;
            if (n is T) return n;
            foreach (var b in n.Behaviours)
                if (b is T && b.IsLive) return n;
        }
        return null;
    }

    void Send<T>(Node node, PointerEvent e, Action<T, PointerEvent> call, bool bubble, List<Node>? takers = null) where T : class
    {
        var n = node;
        while (n != null)
        {
            takers?.Add(n);
            foreach (var h in Handlers<T>(n).ToArray())
            {
                try { call(h, e); }
                catch (Exception ex) { _loop.World.Log.Error("input", ex); }
            }
            if (e.Used || !bubble) return;
            n = Find<T>(n.Parent);
        }
    }

    // ---- hit testing ----------------------------------------------------------------------------------

    /// <summary>The front-most node under a layout-screen point that takes input, or null.</summary>
    public Node? Raycast(Vector2 screen)
    {
        var canvases = _loop.World.Service(() => new Renderer(_loop)).SortedCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.Visible || !canvas.InputEnabled || !canvas.BlocksInput) continue;
            if (IsShut && !canvas.TakesInputWhileShut) continue;
            var world = canvas.LocalToWorld(canvas.FromScreen(screen));
            var hit = Hit(canvas, world, isRoot: true);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// The front-most node at or under <paramref name="node"/> at a world point. Only children whose reach holds the
    /// point are searched, and none inside a cut-out's hole, so a long list costs what the rows under the pointer cost.
    /// </summary>
    static Node? Hit(Node node, Vector2 world, bool isRoot = false)
    {
        if (!node.Active || !node.BlocksInput || !node.IsAlive) return null;
        if (!isRoot && node is Canvas) return null;
        var local = node.WorldToLocal(world);
        var rect = node.Rect;
        if (node.Clip is ClipMode.Rect or ClipMode.Rounded && !rect.Contains(local)) return null;
        if (!(node.Clip == ClipMode.CutOut && InsideRounded(rect, node.ClipRadius, local)))
        {
            var children = node.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i];
                if (!child.Active || !child.OuterHitReach.Contains(local)) continue;
                var h = Hit(child, world);
                if (h != null) return h;
            }
        }
        return rect.Contains(local) && node.HitTest(local) ? node : null;
    }

    /// <summary>Whether a point lies inside a rectangle with rounded corners (the renderer's radius rule).</summary>
    static bool InsideRounded(Rect r, float radius, Vector2 p)
    {
        if (!r.Contains(p)) return false;
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        if (radius <= 0) return true;
        var cx = Math.Clamp(p.X, r.X + radius, r.XMax - radius);
        var cy = Math.Clamp(p.Y, r.Y + radius, r.YMax - radius);
        return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= radius * radius;
    }

    /// <summary>A layout-screen point in a node's own space.</summary>
    public static Vector2 ScreenToLocal(Node node, Vector2 screen)
    {
        var canvas = node.FindAncestor<Canvas>(includeSelf: true);
        if (canvas == null) return screen;
        return node.WorldToLocal(canvas.LocalToWorld(canvas.FromScreen(screen)));
    }

    /// <summary>A point of a node's space on the layout screen.</summary>
    public static Vector2 LocalToScreen(Node node, Vector2 local)
    {
        var canvas = node.FindAncestor<Canvas>(includeSelf: true);
        if (canvas == null) return local;
        return canvas.ToScreen(canvas.WorldToLocal(node.LocalToWorld(local)));
    }

    enum RawKind { Move, Down, Up, Wheel, Key, Text, Composition }

    readonly record struct RawInput(RawKind Kind, Vector2 Position, PointerButton Button = PointerButton.Left,
        Vector2 Scroll = default, Key Key = Key.None, KeyModifiers Modifiers = KeyModifiers.None, string? Text = null, int Cursor = 0);
}
