using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// Keeps what the reader sees in place when a scroll view's content grows at its start (older posts loaded above):
/// on a change of length it holds the distance between the view and the content's end. A content no longer than the
/// view shows its top.
/// </summary>
public sealed class ScrollPositionKeeper(ScrollView scrollView, Node? itemObject = null) : Behaviour
{
    readonly ScrollView _scrollView = scrollView;
    Node? _itemObject = itemObject;
    float _lastScrollViewLength;
    float _scrollPosition;
    float _lastContentPosition;
    bool _seen;

    /// <summary>The normalised position kept.</summary>
    public float ScrollPosition => _scrollPosition;

    protected override void OnEnable() => _scrollView.OnValueChanged.Add(ScrollChanged);

    protected override void OnDisable() => _scrollView.OnValueChanged.Remove(ScrollChanged);

    public void ScrollChanged(Vector2 currentPosition)
    {
        if (_scrollView.Vertical) KeepVerticalPosition(currentPosition);
        else if (_scrollView.Horizontal) KeepHorizontalPosition(currentPosition);
    }

    void KeepVerticalPosition(Vector2 current) =>
        Keep(current.Y, axis: 1, (r, kept) => r < 0 ? 1 : r * kept, v => _scrollView.VerticalNormalizedPosition = v);

    void KeepHorizontalPosition(Vector2 current) =>
        Keep(current.X, axis: 0, (r, kept) => r < 0 ? 1 : 1 - r * (1 - kept), v => _scrollView.HorizontalNormalizedPosition = v);

    void Keep(float current, int axis, Func<float, float, float> next, Action<float> apply)
    {
        var content = _scrollView.Content;
        var length = axis == 1 ? content.Height : content.Width;
        // The first event only learns the length: there is no earlier view to keep.
        if (length == _lastScrollViewLength || !_seen)
        {
            _seen = true;
            _lastScrollViewLength = length;
            if (_itemObject is not { IsAlive: true }) _itemObject = content.ChildCount > 0 ? content.Children[0] : null;
            if (_itemObject is { IsAlive: true }) _lastContentPosition = Along(_itemObject, axis);
            _scrollPosition = current;
            return;
        }
        if (_itemObject is not { IsAlive: true }) _itemObject = content.ChildCount > 0 ? content.Children[0] : null;
        if (_itemObject != null && _lastContentPosition != Along(_itemObject, axis))
        {
            var view = axis == 1 ? _scrollView.Viewport.Height : _scrollView.Viewport.Width;
            // A content no longer than the view has nothing to keep (and the ratio would divide by zero): show its top.
            var position = length <= view
                ? (axis == 1 ? 1 : 0)
                : next((_lastScrollViewLength - view) / (length - view), _scrollPosition);
            _scrollPosition = position;
            apply(position);
            _scrollView.StopMovement();
        }
        _lastScrollViewLength = length;
        if (_itemObject != null) _lastContentPosition = Along(_itemObject, axis);
    }

    static float Along(Node node, int axis) => axis == 1 ? node.WorldPosition.Y : node.WorldPosition.X;
}
