using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Controls;

/// <summary>
/// A handle of <see cref="HandleSize"/> (a fraction of the track) at <see cref="Value"/> (0..1). Dragging the handle moves
/// it; pressing the track beside it pages one handle length towards the pointer. Scroll views drive it and listen to it.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    float _value;
    float _size = 0.2f;
    int _steps;
    Node? _handle;
    float _grab;
    bool _dragging;

    public Scrollbar(SlideDirection direction = SlideDirection.BottomToTop, string? name = null) : base(name ?? "Scrollbar") =>
        Direction = direction;

    public SlideDirection Direction { get; set; }

    public Signal<float> OnValueChanged { get; } = new();

    /// <summary>Raised when the player starts and stops dragging the handle.</summary>
    public Signal OnBeginDragging { get; } = new();

    public Signal OnEndDragging { get; } = new();

    public bool IsDragging => _dragging;

    /// <summary>The rectangle the handle travels in (the handle's parent); the scrollbar itself when not set.</summary>
    public Node? Track { get; set; }

    public Node? Handle { get => _handle; set { _handle = value; ShowValue(); } }

    /// <summary>0 means continuous; otherwise the value snaps to this many positions.</summary>
    public int NumberOfSteps { get => _steps; set { _steps = Math.Max(0, value); Set(_value, notify: true); } }

    public float HandleSize
    {
        get => _size;
        set
        {
            value = Math.Clamp(value, 0, 1);
            if (_size == value) return;
            _size = value;
            ShowValue();
            NotifyLook();
        }
    }

    public float Value { get => _value; set => Set(value, notify: true); }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    void Set(float value, bool notify)
    {
        value = Math.Clamp(value, 0, 1);
        if (_steps > 1) value = MathF.Round(value * (_steps - 1)) / (_steps - 1);
        if (_value == value) { ShowValue(); return; }
        _value = value;
        ShowValue();
        NotifyLook();
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowValue()
    {
        var start = _value * (1 - _size);
        AxisRect.Span(_handle, Direction, start, start + _size);
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable || e.Button != PointerButton.Left) return;
        var track = Track ?? this;
        var at = AxisRect.Along(track, Direction, e.Position);
        var start = _value * (1 - _size);
        if (at >= start && at <= start + _size)
        {
            _grab = at - start;
            return;
        }
        // Beside the handle: one page towards the pointer.
        _grab = -1;
        var step = _size >= 1 ? 1 : _size / (1 - _size);
        Value = at < start ? _value - step : _value + step;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (!IsInteractable || _grab < 0) return;
        _dragging = true;
        OnBeginDragging.Invoke();
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || !IsInteractable) return;
        var at = AxisRect.Along(Track ?? this, Direction, e.Position);
        Value = _size >= 1 ? 0 : (at - _grab) / (1 - _size);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!_dragging) return;
        _dragging = false;
        OnEndDragging.Invoke();
    }
}
