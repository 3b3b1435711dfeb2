using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit.Tutorial;

/// <summary>
/// A hook over the whole screen: it takes every press, and passes on only those that land inside its target's
/// rectangle as the screen shows it. A click hook clicks its button or toggle (and, with <c>once</c>, goes after the
/// first click it passed on); a long-press hook hands its control the down of such a press and the up that ends it.
/// Everything else is swallowed.
/// </summary>
public sealed class TutorialHookButton : Node, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    readonly List<Entry> _eventTrigger = [];

    public TutorialHookButton() : base("TutorialHookButton") => Fill();

    /// <summary>The controls the hook passes presses on to.</summary>
    public IEnumerable<Node> Targets => _eventTrigger.Select(e => e.Target);

    /// <summary>Adds a click entry for a button or a toggle.</summary>
    public void AddClick(Selectable target, bool once) => _eventTrigger.Add(new Entry(target, Click: true, once));

    /// <summary>Adds a press entry for a node with a long-press control.</summary>
    public void AddLongPress(Node target) => _eventTrigger.Add(new Entry(target, Click: false, Once: false));

    protected override bool HitTest(Vector2 local) => true;

    public void OnPointerClick(PointerEvent e)
    {
        e.Use();
        foreach (var entry in _eventTrigger.ToArray())
        {
            if (!entry.Click || !Inside(entry.Target, e.Position) || entry.Target is not IPointerClickHandler handler) continue;
            handler.OnPointerClick(e);
            if (entry.Once)
            {
                Destroy();
                return;
            }
        }
    }

    public void OnPointerDown(PointerEvent e)
    {
        e.Use();
        foreach (var entry in _eventTrigger)
        {
            if (entry.Click || !Inside(entry.Target, e.Position)) continue;
            entry.Pressing = true;
            FrameLoop.Of(World.CurrentOrNull)?.Input.DeliverDown(entry.Target);
        }
    }

    // The up goes to every control that was handed the down, also when the pointer has left it meanwhile, so that no
    // control is left waiting on a press that has ended.
    public void OnPointerUp(PointerEvent e)
    {
        foreach (var entry in _eventTrigger)
        {
            if (!entry.Pressing) continue;
            entry.Pressing = false;
            if (entry.Target.IsAlive) FrameLoop.Of(World.CurrentOrNull)?.Input.DeliverUp(entry.Target);
        }
    }

    /// <summary>Whether a layout-screen point lies inside the target's rectangle (turned and scaled as it is drawn).</summary>
    public static bool Inside(Node target, Vector2 screen) =>
        target is { IsAlive: true, ActiveInTree: true } && target.Rect.Contains(InputSystem.ScreenToLocal(target, screen));

    sealed class Entry(Node target, bool Click, bool Once)
    {
        public Node Target { get; } = target;
        public bool Click { get; } = Click;
        public bool Once { get; } = Once;
        public bool Pressing { get; set; }
    }
}
