using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>A list cell switched on and off by its position in a scroll view (see <see cref="ScrollRectDeactivator"/>).</summary>
public abstract class ScrollRectDeactivatorItem : Node
{
    protected ScrollRectDeactivatorItem(string? name = null) : base(name) { }

    public abstract void Activate();

    public abstract void Deactivate();
}

/// <summary>
/// Tells each item whether it lies inside a margin rectangle: <see cref="ScrollRectDeactivatorItem.Activate"/> or
/// <see cref="ScrollRectDeactivatorItem.Deactivate"/> once on the first pass and then only on a change of state.
/// Passes run after <see cref="CreateList"/> and on every scroll.
/// </summary>
public sealed class ScrollRectDeactivator(ScrollView scrollRect, Node? activateMargin) : Behaviour
{
    readonly ScrollView _scrollRect = scrollRect;
    readonly Node? _activateMargin = activateMargin;
    List<ScrollRectDeactivatorItem> _items = [];
    readonly List<ScrollRectDeactivatorItem> _activatedItems = [];
    readonly List<ScrollRectDeactivatorItem> _deactivateditems = [];
    bool _updateDirty;

    public void CreateList(List<ScrollRectDeactivatorItem> items)
    {
        _items = items;
        _activatedItems.Clear();
        _deactivateditems.Clear();
        _updateDirty = true;
    }

    protected override void Start()
    {
        if (_activateMargin != null) _scrollRect.OnValueChanged.Add(UpdateItems);
    }

    protected override void OnDestroy() => _scrollRect.OnValueChanged.Remove(UpdateItems);

    protected override void Update()
    {
        if (_updateDirty) UpdateItems(Vector2.Zero);
    }

    public void UpdateItems(Vector2 delta)
    {
        if (_activateMargin == null) return;
        var rect = _activateMargin.Rect;
        foreach (var item in _items)
        {
            if (!item.IsAlive) continue;
            var inside = rect.Contains(_activateMargin.WorldToLocal(item.WorldPosition));
            if (inside && !_activatedItems.Contains(item))
            {
                item.Activate();
                _activatedItems.Add(item);
                _deactivateditems.Remove(item);
            }
            else if (!inside && !_deactivateditems.Contains(item))
            {
                item.Deactivate();
                _deactivateditems.Add(item);
                _activatedItems.Remove(item);
            }
        }
        _updateDirty = false;
    }
}
