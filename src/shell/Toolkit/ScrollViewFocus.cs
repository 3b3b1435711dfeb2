using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// Pulls the content child nearest the viewport's position to the viewport (when <see cref="Centering"/>), and steps
/// a focus to the next or previous child. The content's children must lie in order along the scrolling axis.
/// </summary>
public sealed class ScrollViewFocus(ScrollView scrollRect) : Behaviour
{
    readonly ScrollView _scrollRect = scrollRect;
    Node? _focusingItem;

    public bool Centering { get; set; }

    /// <summary>
    /// The child asked to come into focus until it is the nearest one, else the nearest child; none when the content
    /// has no children or the view scrolls along neither axis.
    /// </summary>
    public Node? FocusingItem
    {
        get
        {
            var content = _scrollRect.Content;
            if (content.ChildCount == 0 || (!_scrollRect.Horizontal && !_scrollRect.Vertical)) return null;
            var p = _scrollRect.Viewport.WorldPosition;
            int lo = 0, hi = content.ChildCount - 1;
            Node? best = null;
            var bestDistance = float.MaxValue;
            while (true)
            {
                var mid = (lo + hi) / 2;
                var child = content.Children[mid];
                var at = child.WorldPosition;
                var d = Vector2.DistanceSquared(p, at);
                if (best == null || d < bestDistance) { best = child; bestDistance = d; }
                if (lo == hi) break;
                if (_scrollRect.Horizontal) Narrow(at.X > p.X, mid, ref lo, ref hi);
                if (_scrollRect.Vertical) Narrow(at.Y < p.Y, mid, ref lo, ref hi);
            }
            if (_focusingItem == best)
            {
                _focusingItem = null;
                return best;
            }
            return _focusingItem is { IsAlive: true } ? _focusingItem : best;
        }
    }

    static void Narrow(bool beyond, int mid, ref int lo, ref int hi)
    {
        if (beyond) hi = mid;
        else lo = lo == mid ? hi : mid;
    }

    protected override void Update()
    {
        if (!Centering || FocusingItem is not { } item) return;
        var velocity = _scrollRect.Velocity;
        var d = item.WorldPosition - _scrollRect.Viewport.WorldPosition;
        if (_scrollRect.Horizontal && d.X != 0) velocity.X = d.X / -0.2f;
        if (_scrollRect.Vertical && d.Y != 0) velocity.Y = d.Y / -0.2f;
        _scrollRect.Velocity = velocity;
    }

    public void FocusNextItem()
    {
        if (FocusingItem is not { } item) return;
        var i = item.SiblingIndex;
        if (i + 1 < _scrollRect.Content.ChildCount) _focusingItem = _scrollRect.Content.Children[i + 1];
    }

    public void FocusPreviousItem()
    {
        if (FocusingItem is not { } item) return;
        var i = item.SiblingIndex;
        if (i >= 1) _focusingItem = _scrollRect.Content.Children[i - 1];
    }
}
