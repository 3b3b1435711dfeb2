using System.Numerics;
using Sorvell.Engine;

namespace Sorvell.Screens.StoryLists;

/// <summary>
/// Hides a right-slide panel while the open panels above it cover it completely: a panel stays drawn only while it reaches
/// further left than every open panel above it, and is drawn again as soon as the covering panel starts to slide out.
/// </summary>
public sealed class HideOverlapRightSlideView : Behaviour
{
    readonly StoryListController _controller;
    readonly Node _hideCheckTarget;
    InReverseOutAnimationPlayer? _animation;

    public HideOverlapRightSlideView(StoryListController controller, Node hideCheckTarget)
    {
        _controller = controller;
        _hideCheckTarget = hideCheckTarget;
    }

    public InReverseOutAnimationPlayer Animation => _animation ??= Node.Get<InReverseOutAnimationPlayer>()
        ?? throw new InvalidOperationException("A right-slide panel needs its in and out player.");

    public Node HideCheckTarget => _hideCheckTarget;

    public OrderedDictionary<HideOverlapRightSlideView, bool> Views => _controller.RightSlideViews;

    protected override void Start()
    {
        Animation.InEndEvent.Add(AddView);
        Animation.OutStartEvent.Add(RemoveView);
    }

    public void AddView()
    {
        Views.TryAdd(this, true);
        HideOverlapdViews();
    }

    public void RemoveView()
    {
        Views.Remove(this);
        HideOverlapdViews();
    }

    public void HideOverlapdViews()
    {
        float? edge = null;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var view in Views.Keys.Where(v => v.IsAlive).OrderByDescending(v => DrawOrder(v.Node)).ToList())
        {
            view._hideCheckTarget.GetWorldCorners(corners);
            var left = corners[0].X;
            if (edge == null || edge > left)
            {
                view._hideCheckTarget.Active = true;
                edge = left;
            }
            else view._hideCheckTarget.Active = false;
        }
    }

    /// <summary>The node's place in drawing order among its siblings' subtrees (later is drawn on top).</summary>
    static long DrawOrder(Node node)
    {
        var path = new List<int>();
        for (var n = node; n.Parent != null; n = n.Parent) path.Add(n.SiblingIndex);
        path.Reverse();
        long order = 0;
        foreach (var i in path.Take(6)) order = order * 1024 + i;
        for (var k = path.Count; k < 6; k++) order *= 1024;
        return order;
    }
}
