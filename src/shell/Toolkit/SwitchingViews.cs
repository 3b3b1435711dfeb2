using System.Numerics;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>The base of a screen's sub-view.</summary>
public abstract class AbstractView(string? name = null) : Node(name) { }

/// <summary>
/// A view that hands its place in a switching space over to the next one: the next view is made 600 units to the
/// right of where its template puts it (to slide in from there), and this behaviour leaves its node.
/// </summary>
public abstract class AbstractSwitchingView : Behaviour
{
    public delegate void SwitchingCallEventHandler();

    public void ChangeSwitchingSpace(Func<Node> template, SwitchingSpaceView parent, SwitchingCallEventHandler? callBack)
    {
        var next = template();
        next.LocalPosition += new Vector2(600, 0);
        next.SetParent(parent.Node);
        parent.CurrentView = next.Get<AbstractSwitchingView>();
        Destroy();
        callBack?.Invoke();
    }
}

/// <summary>The space in which switching views follow one another; it knows the current one.</summary>
public sealed class SwitchingSpaceView : Behaviour
{
    public AbstractSwitchingView? CurrentView { get; set; }
}
