using System.Numerics;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Controls;

/// <summary>
/// Items side by side, one page per item, that snap to the nearest item when let go. Only a few cells exist,
/// made once by the factory; a cell is bound again only when it is handed to another item, so any number of items
/// costs the same. With <see cref="Loop"/> the last item is followed by the first.
/// </summary>
public class Carousel : Node, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    readonly Func<Node> _makeCell;
    readonly Action<Node, int> _bind;
    readonly List<Node> _cells = [];
    readonly List<int> _bound = [];
    readonly bool _vertical;
    int _count;
    float _position;
    float _dragStartPosition;
    Vector2 _pointerStart;
    bool _dragging;
    float _velocity;
    float _snapFrom;
    float _snapTo;
    float _snapTime = -1;
    int _index;

    public Carousel(Func<Node> makeCell, Action<Node, int> bind, float pitch, bool vertical = false, string? name = null) : base(name ?? "Carousel")
    {
        _makeCell = makeCell;
        _bind = bind;
        Pitch = pitch;
        _vertical = vertical;
        Clip = ClipMode.Rect;
    }

    /// <summary>Distance between the centres of neighbouring items, in layout units.</summary>
    public float Pitch { get; set; }

    /// <summary>Cells on each side of the centre that exist (seen at the edges while moving).</summary>
    public int Reach { get; set; } = 2;

    public bool Loop { get; set; }

    public float SnapDuration { get; set; } = 0.3f;

    public Ease SnapEase { get; set; } = Ease.OutCubic;

    /// <summary>Raised when the item nearest the centre changes.</summary>
    public Signal<int> OnIndexChanged { get; } = new();

    public int Count
    {
        get => _count;
        set
        {
            _count = Math.Max(0, value);
            for (var i = 0; i < _bound.Count; i++) _bound[i] = int.MinValue;
            if (!Loop) _position = Math.Clamp(_position, 0, Math.Max(0, _count - 1));
            Place();
        }
    }

    /// <summary>The item nearest the centre.</summary>
    public int Index => _index;

    /// <summary>The scroll position in items (fractional while moving).</summary>
    public float Position => _position;

    public bool IsMoving => _dragging || _snapTime >= 0;

    /// <summary>The player is pulling the strip (it is not moving by itself).</summary>
    public bool IsDragging => _dragging;

    public void Next() => ScrollTo(MathF.Round(_snapTime >= 0 ? _snapTo : _position) + 1);

    public void Previous() => ScrollTo(MathF.Round(_snapTime >= 0 ? _snapTo : _position) - 1);

    /// <summary>Moves to item <paramref name="index"/>, animated unless <paramref name="animate"/> is false.</summary>
    public void ScrollTo(float index, bool animate = true)
    {
        if (_count == 0) return;
        if (!Loop) index = Math.Clamp(index, 0, _count - 1);
        // A scroll to where the strip stands still is no scroll: nothing moves, and nothing reads as moving.
        if (index == _position && !IsMoving) return;
        if (!animate || SnapDuration <= 0)
        {
            _snapTime = -1;
            _position = index;
            Place();
            return;
        }
        _snapFrom = _position;
        _snapTo = index;
        _snapTime = 0;
    }

    protected internal override bool HitTest(Vector2 local) => Rect.Contains(local);

    public void OnPointerDown(PointerEvent e) { }

    public void OnBeginDrag(PointerEvent e)
    {
        if (!Enabled || !InteractableInTree || _count == 0) return;
        _dragging = true;
        _snapTime = -1;
        _velocity = 0;
        _pointerStart = e.LocalPosition(this);
        _dragStartPosition = _position;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || Pitch <= 0) return;
        var d = e.LocalPosition(this) - _pointerStart;
        var along = _vertical ? d.Y : -d.X;
        var p = _dragStartPosition + along / Pitch;
        if (!Loop)
        {
            // Past the ends the pull weakens.
            var max = Math.Max(0, _count - 1);
            if (p < 0) p = -Rubber(-p);
            else if (p > max) p = max + Rubber(p - max);
        }
        var dt = FrameLoop.Current.Time.UnscaledDeltaTime;
        if (dt > 0) _velocity = MathF.Abs(dt) > 0 ? (p - _position) / dt : 0;
        _position = p;
        Place();
    }

    static float Rubber(float over) => over / (1 + over * 2);

    public void OnEndDrag(PointerEvent e)
    {
        if (!_dragging) return;
        _dragging = false;
        // A flick goes one item on; otherwise the nearest item wins, never more than one away from the start.
        var target = MathF.Round(_position + Math.Clamp(_velocity * 0.12f, -0.5f, 0.5f));
        var start = MathF.Round(_dragStartPosition);
        target = Math.Clamp(target, start - 1, start + 1);
        ScrollTo(target);
    }

    // Only a snap under way moves the strip; a drag moves it by input.
    protected override bool UpdatesAtRest => _snapTime < 0;

    protected override void LateUpdate()
    {
        if (_snapTime < 0) return;
        _snapTime += FrameLoop.Current.Time.UnscaledDeltaTime;
        var t = SnapDuration <= 0 ? 1 : Math.Clamp(_snapTime / SnapDuration, 0, 1);
        _position = _snapFrom + (_snapTo - _snapFrom) * Easing.Apply(SnapEase, t);
        if (t >= 1)
        {
            _snapTime = -1;
            _position = _snapTo; // a looped strip keeps counting past its ends, so no cell is bound again
        }
        Place();
    }

    int Wrap(int i) => _count == 0 ? 0 : ((i % _count) + _count) % _count;

    void Place()
    {
        var slots = Reach * 2 + 1;
        while (_cells.Count < slots)
        {
            var cell = AddChild(_makeCell());
            cell.AnchorMin = cell.AnchorMax = new Vector2(0.5f, 0.5f);
            _cells.Add(cell);
            _bound.Add(int.MinValue);
        }
        var centre = (int)MathF.Round(_position);
        for (var k = -Reach; k <= Reach; k++)
        {
            var item = centre + k;
            // The slot follows the item, so a cell keeps its item while the strip moves by whole items.
            var slot = ((item % slots) + slots) % slots;
            var cell = _cells[slot];
            var shown = _count > 0 && (Loop || (item >= 0 && item < _count));
            cell.Active = shown;
            if (!shown) continue;
            var data = Loop ? Wrap(item) : item;
            if (_bound[slot] != item)
            {
                _bound[slot] = item;
                try { _bind(cell, data); }
                catch (Exception e) { World.Log.Error("ui", e); }
            }
            var offset = (item - _position) * Pitch;
            cell.AnchoredPosition = _vertical ? new Vector2(0, -offset) : new Vector2(offset, 0);
        }
        var index = _count == 0 ? 0 : Loop ? Wrap(centre) : Math.Clamp(centre, 0, _count - 1);
        if (index != _index)
        {
            _index = index;
            OnIndexChanged.Invoke(index);
        }
    }
}
