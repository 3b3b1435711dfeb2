using System.Numerics;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Controls;

public enum ScrollMovement
{
    /// <summary>The content can be pulled past its ends and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its ends.</summary>
    Clamped,
    Unrestricted,
}

/// <summary>
/// A viewport that clips a content node moved by dragging, the wheel and inertia. Vertical position 1 is the top:
/// the content's y rises as the list scrolls down. Elastic overscroll is measurable (<see cref="Overscroll"/>), also
/// when the content is shorter than the viewport, since paged lists load the next page from it; one wheel notch at an
/// end pulls the content <see cref="WheelStep"/> units past it, so that such thresholds (20 units and more) are reached.
/// The view does no work per child: a list of any length costs the same per frame.
/// </summary>
public class ScrollView : Node, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler
{
    readonly Node _viewport;
    Node _content;
    Vector2 _velocity;
    Vector2 _pointerStart;
    Vector2 _contentStart;
    Vector2 _previousPosition = new(float.NaN);
    Rect _previousBounds;
    bool _dragging;
    long _wheelFrame = -1;
    Scrollbar? _vertical;
    Scrollbar? _horizontal;

    public ScrollView(bool vertical = true, bool horizontal = false, Node? content = null, string? name = null) : base(name ?? "ScrollView")
    {
        Vertical = vertical;
        Horizontal = horizontal;
        // Nothing under the viewport shows outside it, so a change there (a pooled row bound anew) repaints no more than it.
        _viewport = AddChild(new Node("Viewport") { Clip = ClipMode.Rect, RepaintsWithinClip = true });
        _viewport.Fill();
        _content = content ?? new Node("Content");
        Content = _content;
    }

    /// <summary>The clipping rectangle; it fills the scroll view.</summary>
    public Node Viewport => _viewport;

    /// <summary>
    /// The moving node. A new content is put under the viewport and anchored to its top (vertical) or left
    /// (horizontal) edge, spanning the other axis; its own size along the scrolling axis is the scrolled length.
    /// </summary>
    public Node Content
    {
        get => _content;
        set
        {
            if (_content != value && _content.Parent == _viewport) _content.Destroy();
            _content = value;
            value.SetParent(_viewport);
            var length = Vertical ? value.Height : value.Width;
            if (Vertical && !Horizontal)
            {
                value.AnchorMin = new Vector2(0, 1);
                value.AnchorMax = new Vector2(1, 1);
                value.Pivot = new Vector2(0.5f, 1);
                value.SizeDelta = new Vector2(0, length);
            }
            else if (Horizontal && !Vertical)
            {
                value.AnchorMin = new Vector2(0, 0);
                value.AnchorMax = new Vector2(0, 1);
                value.Pivot = new Vector2(0, 0.5f);
                value.SizeDelta = new Vector2(length, 0);
            }
            else
            {
                value.AnchorMin = value.AnchorMax = value.Pivot = new Vector2(0, 1);
            }
            value.AnchoredPosition = Vector2.Zero;
        }
    }

    public bool Vertical { get; set; }

    public bool Horizontal { get; set; }

    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back (roughly).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of velocity kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Layout units one wheel notch moves the content.</summary>
    public float WheelStep { get; set; } = 40f;

    /// <summary>When false the view takes no drags (code can still move it).</summary>
    public bool Draggable { get; set; } = true;

    /// <summary>The scrolling speed in layout units per second; setting it starts a coast.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    /// <summary>Raised once a frame when the position or the content's size changed, with the normalised position.</summary>
    public Signal<Vector2> OnValueChanged { get; } = new();

    public Scrollbar? VerticalScrollbar
    {
        get => _vertical;
        set => Bind(ref _vertical, value, v => VerticalNormalizedPosition = v);
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontal;
        set => Bind(ref _horizontal, value, v => HorizontalNormalizedPosition = v);
    }

    void Bind(ref Scrollbar? field, Scrollbar? bar, Action<float> onChanged)
    {
        field?.OnValueChanged.Clear();
        field = bar;
        bar?.OnValueChanged.Add(onChanged);
        ShowScrollbars();
    }

    protected internal override bool HitTest(Vector2 local) => Draggable && Rect.Contains(local);

    // ---- geometry (the viewport's space, Y up) --------------------------------------------------------

    Rect ViewBounds => _viewport.Rect;

    Rect ContentBounds(Vector2 shift = default)
    {
        var r = _content.Rect;
        var p = _content.LocalPosition + shift;
        var s = _content.Scale;
        return new Rect(p.X + r.X * s.X, p.Y + r.Y * s.Y, r.Width * s.X, r.Height * s.Y);
    }

    /// <summary>How far the content must move to rest inside the viewport after a shift of <paramref name="shift"/>.</summary>
    Vector2 OffsetToRest(Vector2 shift, bool allAxes = false)
    {
        var b = ContentBounds(shift);
        var v = ViewBounds;
        var pivot = _content.Pivot;
        var offset = Vector2.Zero;
        if (allAxes || Horizontal)
        {
            float min = b.X, max = b.XMax;
            if (b.Width < v.Width) { var excess = v.Width - b.Width; min -= excess * pivot.X; max += excess * (1 - pivot.X); }
            if (min > v.X) offset.X = v.X - min;
            else if (max < v.XMax) offset.X = v.XMax - max;
        }
        if (allAxes || Vertical)
        {
            float min = b.Y, max = b.YMax;
            if (b.Height < v.Height) { var excess = v.Height - b.Height; min -= excess * pivot.Y; max += excess * (1 - pivot.Y); }
            if (max < v.YMax) offset.Y = v.YMax - max;
            else if (min > v.Y) offset.Y = v.Y - min;
        }
        return offset;
    }

    /// <summary>
    /// How far the content is pulled past its ends, per axis: positive y when it is pulled up past its bottom end,
    /// negative when pulled down past its top; positive x past its right end... as the content's offset from where
    /// it would rest. A short content reports its offset from its resting place. Settles pending layout first.
    /// </summary>
    public Vector2 Overscroll
    {
        get
        {
            Settle();
            return -OffsetToRest(Vector2.Zero, allAxes: true);
        }
    }

    static void Settle() => FrameLoop.Of(World.CurrentOrNull)?.SettleLayout();

    // ---- normalised position ------------------------------------------------------------------------

    /// <summary>0 at the bottom, 1 at the top. A content no taller than the viewport reads 1.</summary>
    public float VerticalNormalizedPosition
    {
        get { Settle(); return Normalized(axis: 1); }
        set { Settle(); SetNormalized(value, axis: 1); }
    }

    /// <summary>0 at the left, 1 at the right. A content no wider than the viewport reads 0.</summary>
    public float HorizontalNormalizedPosition
    {
        get { Settle(); return Normalized(axis: 0); }
        set { Settle(); SetNormalized(value, axis: 0); }
    }

    public Vector2 NormalizedPosition
    {
        get { Settle(); return new Vector2(Normalized(0), Normalized(1)); }
        set { Settle(); SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    float Normalized(int axis)
    {
        var b = ContentBounds();
        var v = ViewBounds;
        var (bMin, bSize, vMin, vSize) = axis == 0 ? (b.X, b.Width, v.X, v.Width) : (b.Y, b.Height, v.Y, v.Height);
        if (bSize <= vSize + 0.001f) return axis == 0 ? 0 : 1;
        return (vMin - bMin) / (bSize - vSize);
    }

    void SetNormalized(float value, int axis)
    {
        var b = ContentBounds();
        var v = ViewBounds;
        var (bMin, bSize, vMin, vSize) = axis == 0 ? (b.X, b.Width, v.X, v.Width) : (b.Y, b.Height, v.Y, v.Height);
        var target = vMin - value * (bSize - vSize);
        var move = target - bMin;
        if (MathF.Abs(move) < 0.001f) return;
        var p = _content.AnchoredPosition;
        if (axis == 0) { p.X += move; _velocity.X = 0; }
        else { p.Y += move; _velocity.Y = 0; }
        _content.AnchoredPosition = p;
    }

    /// <summary>Stops coasting and springing.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Ends the drag in progress as if released (no click, no further drag events).</summary>
    public void CancelDrag()
    {
        if (!_dragging) return;
        FrameLoop.Of(World.CurrentOrNull)?.Input.CancelDrag();
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    // ---- pointer --------------------------------------------------------------------------------------

    public void OnPointerDown(PointerEvent e)
    {
        if (Draggable && Enabled) _velocity = Vector2.Zero;
    }

    bool MayDrag(PointerEvent e) => Draggable && e.Button == PointerButton.Left && Enabled && InteractableInTree;

    public void OnBeginDrag(PointerEvent e)
    {
        if (!MayDrag(e)) return;
        Settle();
        _dragging = true;
        _velocity = Vector2.Zero;
        _pointerStart = e.LocalPosition(_viewport);
        _contentStart = _content.AnchoredPosition;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging) return;
        var delta = e.LocalPosition(_viewport) - _pointerStart;
        var position = _contentStart + Mask(delta);
        var current = _content.AnchoredPosition;
        var offset = OffsetToRest(position - current);
        position += offset;
        if (Movement == ScrollMovement.Elastic)
        {
            var view = ViewBounds.Size;
            if (offset.X != 0) position.X -= Rubber(offset.X, view.X);
            if (offset.Y != 0) position.Y -= Rubber(offset.Y, view.Y);
        }
        else if (Movement == ScrollMovement.Unrestricted) position -= offset;
        _content.AnchoredPosition = position;
    }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    public void OnScroll(PointerEvent e)
    {
        if (!Draggable || !Enabled || !InteractableInTree) return;
        Settle();
        var notches = e.Scroll;
        // A vertical wheel scrolls a horizontal-only view sideways.
        var move = Vertical
            ? new Vector2(Horizontal ? notches.X : 0, -notches.Y)
            : new Vector2(notches.Y != 0 ? -notches.Y : notches.X, 0);
        move *= WheelStep;
        move = Mask(move);
        if (move == Vector2.Zero) return;
        e.Use();
        var current = _content.AnchoredPosition;
        var position = current + move;
        var offset = OffsetToRest(position - current);
        if (Movement == ScrollMovement.Clamped) position += offset;
        else if (Movement == ScrollMovement.Elastic)
        {
            // Past an end the pull is capped at one notch, so notches do not pile up.
            if (MathF.Abs(offset.X) > WheelStep) position.X += offset.X - MathF.Sign(offset.X) * WheelStep;
            if (MathF.Abs(offset.Y) > WheelStep) position.Y += offset.Y - MathF.Sign(offset.Y) * WheelStep;
        }
        _velocity = Vector2.Zero;
        _content.AnchoredPosition = position;
        _wheelFrame = FrameLoop.Current.Time.FrameCount;
    }

    Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    static float Rubber(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    // ---- the frame ------------------------------------------------------------------------------------

    // Not held, not gliding, within its bounds, and nothing moved or resized since the last frame told it.
    protected override bool UpdatesAtRest =>
        !_dragging && _velocity == Vector2.Zero && OffsetToRest(Vector2.Zero) == Vector2.Zero
        && _content.AnchoredPosition == _previousPosition && ContentBounds() == _previousBounds;

    protected override void LateUpdate()
    {
        var time = FrameLoop.Current.Time;
        var dt = time.UnscaledDeltaTime;
        if (dt <= 0) return;
        // Content that grew this frame is measured now, not a frame late.
        Settle();
        var offset = OffsetToRest(Vector2.Zero);
        var position = _content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var springs = Movement == ScrollMovement.Elastic && _wheelFrame != time.FrameCount;
            for (var axis = 0; axis < 2; axis++)
            {
                if (axis == 0 ? !Horizontal : !Vertical) { SetAxis(ref _velocity, axis, 0); continue; }
                var off = Axis(offset, axis);
                var speed = Axis(_velocity, axis);
                var p = Axis(position, axis);
                if (Movement == ScrollMovement.Elastic && off != 0)
                {
                    if (!springs) continue;
                    p = SmoothDamp(p, p + off, ref speed, Elasticity, dt);
                    if (MathF.Abs(p - (Axis(position, axis) + off)) < 0.05f) { p = Axis(position, axis) + off; speed = 0; }
                    if (MathF.Abs(speed) < 1) speed = 0;
                }
                else if (Inertia)
                {
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    p += speed * dt;
                }
                else speed = 0;
                SetAxis(ref position, axis, p);
                SetAxis(ref _velocity, axis, speed);
            }
            if (Movement == ScrollMovement.Clamped)
                position += OffsetToRest(position - _content.AnchoredPosition);
            _content.AnchoredPosition = position;
        }
        if (_dragging && Inertia && !float.IsNaN(_previousPosition.X))
        {
            var moved = (_content.AnchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, moved, MathF.Min(1, dt * 10));
        }
        var bounds = ContentBounds();
        if (_content.AnchoredPosition != _previousPosition || bounds != _previousBounds)
        {
            var first = float.IsNaN(_previousPosition.X);
            _previousPosition = _content.AnchoredPosition;
            _previousBounds = bounds;
            ShowScrollbars();
            if (!first) OnValueChanged.Invoke(new Vector2(Normalized(0), Normalized(1)));
        }
    }

    void ShowScrollbars()
    {
        var b = ContentBounds();
        var v = ViewBounds;
        var over = -OffsetToRest(Vector2.Zero);
        if (_vertical != null)
        {
            _vertical.HandleSize = b.Height <= 0 ? 1 : Math.Clamp((v.Height - MathF.Abs(over.Y)) / b.Height, 0, 1);
            _vertical.SetValueWithoutNotify(Normalized(1));
        }
        if (_horizontal != null)
        {
            _horizontal.HandleSize = b.Width <= 0 ? 1 : Math.Clamp((v.Width - MathF.Abs(over.X)) / b.Width, 0, 1);
            _horizontal.SetValueWithoutNotify(Normalized(0));
        }
    }

    static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
