using System.Numerics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Controls;

public enum SlideDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between a minimum and a maximum, picked by pressing or dragging along the track. The fill's anchors
/// span from the start to the value and the handle's anchors stand at the value, so both follow the track's size.
/// </summary>
public class Slider : Selectable, IBeginDragHandler, IDragHandler
{
    float _min;
    float _max = 1;
    float _value;
    bool _wholeNumbers;
    float _grabOffset;
    Node? _fill;
    Node? _handle;

    public Slider(string? name = null) : base(name ?? "Slider") { }

    public Signal<float> OnValueChanged { get; } = new();

    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;

    /// <summary>The rectangle the pointer is read against; the slider's own when not set.</summary>
    public Node? Track { get; set; }

    public Node? FillArea { get => _fill; set { _fill = value; ShowValue(); } }

    public Node? Handle { get => _handle; set { _handle = value; ShowValue(); } }

    public float MinValue { get => _min; set { _min = value; Set(_value, notify: true); } }

    public float MaxValue { get => _max; set { _max = value; Set(_value, notify: true); } }

    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, notify: true); } }

    public float Value { get => _value; set => Set(value, notify: true); }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public float NormalizedValue
    {
        get => _max == _min ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0, 1);
        set => Value = _min + (_max - _min) * value;
    }

    float Clamp(float v)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float value, bool notify)
    {
        value = Clamp(value);
        if (_value == value) { ShowValue(); return; }
        _value = value;
        ShowValue();
        NotifyLook();
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowValue()
    {
        var t = NormalizedValue;
        AxisRect.SpanTo(_fill, Direction, t);
        AxisRect.StandAt(_handle, Direction, t);
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable || e.Button != PointerButton.Left) return;
        _grabOffset = 0;
        if (_handle != null && _handle.Rect.Contains(e.LocalPosition(_handle)))
        {
            var track = Track ?? this;
            _grabOffset = AxisRect.Along(track, Direction, InputSystem.LocalToScreen(_handle, Vector2.Zero)) - AxisRect.Along(track, Direction, e.Position);
        }
        FollowPointer(e);
    }

    /// <summary>
    /// The value when the press that moved the slider ends: where a change that costs something (a request, a sample
    /// sound) acts, once per gesture rather than on every step of a drag.
    /// </summary>
    public Signal<float> OnReleased { get; } = new();

    public override void OnPointerUp(PointerEvent e)
    {
        var wasPressed = IsPressed;
        base.OnPointerUp(e);
        if (wasPressed && IsInteractable && e.Button == PointerButton.Left) OnReleased.Invoke(_value);
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (IsPressed && IsInteractable) FollowPointer(e);
    }

    void FollowPointer(PointerEvent e)
    {
        var track = Track ?? this;
        NormalizedValue = AxisRect.Along(track, Direction, e.Position) + _grabOffset;
    }
}

/// <summary>Placing fills and handles along a control's axis, shared by sliders and scrollbars.</summary>
static class AxisRect
{
    public static bool Vertical(SlideDirection d) => d is SlideDirection.BottomToTop or SlideDirection.TopToBottom;

    static bool Reversed(SlideDirection d) => d is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    /// <summary>Stretches <paramref name="node"/>'s anchors from the start of the axis to <paramref name="t"/>.</summary>
    public static void SpanTo(Node? node, SlideDirection d, float t) => Span(node, d, 0, t);

    /// <summary>Sets the anchors along the axis to the fraction range [from, to] (in the direction of travel).</summary>
    public static void Span(Node? node, SlideDirection d, float from, float to)
    {
        if (node == null) return;
        var (a, b) = Reversed(d) ? (1 - to, 1 - from) : (from, to);
        if (Vertical(d))
        {
            node.AnchorMin = new Vector2(node.AnchorMin.X, a);
            node.AnchorMax = new Vector2(node.AnchorMax.X, b);
        }
        else
        {
            node.AnchorMin = new Vector2(a, node.AnchorMin.Y);
            node.AnchorMax = new Vector2(b, node.AnchorMax.Y);
        }
    }

    /// <summary>Puts <paramref name="node"/>'s anchors along the axis at the single fraction <paramref name="t"/>.</summary>
    public static void StandAt(Node? node, SlideDirection d, float t) => Span(node, d, t, t);

    /// <summary>How far along <paramref name="track"/> (0..1 in the direction of travel) a layout-screen point lies.</summary>
    public static float Along(Node track, SlideDirection d, Vector2 screen)
    {
        var local = InputSystem.ScreenToLocal(track, screen);
        var r = track.Rect;
        var t = Vertical(d)
            ? (r.Height <= 0 ? 0 : (local.Y - r.Y) / r.Height)
            : (r.Width <= 0 ? 0 : (local.X - r.X) / r.Width);
        return Reversed(d) ? 1 - t : t;
    }
}
