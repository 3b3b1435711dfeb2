using System.Numerics;
using Sorvell.Engine.Graphics;

namespace Sorvell.Engine.Tree;

/// <summary>
/// How far a node's subtree reaches, kept for hit testing: a pointer outside it cannot hit the node or anything
/// under it, so a list of ten thousand rows is searched through the few rows under the pointer. A node is hit only
/// inside its rectangle, and a rectangle or rounded clip keeps its subtree inside it too. The reach is kept in the
/// node's own space and in its parent's, and forgotten up the tree when anything under it moves, changes size, or
/// comes or goes; a list that scrolls forgets only the reach around its moving content, not the rows' own.
/// </summary>
public partial class Node
{
    Rect _reach;
    Rect _outerReach;
    bool _reachKnown;
    bool _outerReachKnown;

    /// <summary>The node's rectangle and its active subtree's, in its own space.</summary>
    internal Rect HitReach
    {
        get
        {
            if (_reachKnown) return _reach;
            var reach = Rect;
            if (_clip is not (ClipMode.Rect or ClipMode.Rounded))
            {
                var children = _children;
                for (var i = 0; i < children.Count; i++)
                {
                    var child = children[i];
                    if (child._activeSelf && !child._destroyed) reach = reach.Union(child.OuterHitReach);
                }
            }
            _reach = reach;
            _reachKnown = true;
            return reach;
        }
    }

    /// <summary><see cref="HitReach"/> in the parent's space (the bounds of its corners there).</summary>
    internal Rect OuterHitReach
    {
        get
        {
            if (_outerReachKnown) return _outerReach;
            var r = HitReach;
            var m = LocalMatrix;
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(r.Max, m);
            var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            _outerReach = Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
            _outerReachKnown = true;
            return _outerReach;
        }
    }

    /// <summary>The node moved, turned or scaled in its parent, or came or went there: its parent's reach changed.</summary>
    void ReachMoved()
    {
        _outerReachKnown = false;
        _parent?.ForgetReach();
    }

    /// <summary>
    /// The node's rectangle changed: its reach, its ancestors', and its children's place in it. Children anchored to
    /// stretch change size with it, and so on down.
    /// </summary>
    void ReachReshaped()
    {
        ForgetReach();
        ForgetChildrenReach();
    }

    void ForgetChildrenReach()
    {
        var children = _children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child._outerReachKnown = false;
            // Stretched children are forgotten whatever they say: one forgotten from below may still have known ones under it.
            if (child._anchorMin != child._anchorMax)
            {
                child._reachKnown = false;
                child.ForgetChildrenReach();
            }
        }
    }

    /// <summary>Forgets this node's reach and its ancestors'. An unknown reach has no known one above it, so the walk stops there.</summary>
    void ForgetReach()
    {
        for (var n = this; n != null; n = n._parent)
        {
            var known = n._reachKnown;
            n._reachKnown = false;
            n._outerReachKnown = false;
            if (!known && n != this) return;
        }
    }
}
