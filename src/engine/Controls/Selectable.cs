using System.Numerics;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Controls;

/// <summary>How a control shows itself: the skin draws each state.</summary>
public enum SelectionState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}

/// <summary>
/// The base of every control: tracks hover and press, answers whether it may react, and tells its look when
/// anything it shows has changed. It catches the pointer over its whole rectangle, so a control needs no
/// invisible graphic of its own. The up of a press always arrives, also when the control was disabled meanwhile.
/// <para>Two ways to switch a control off: <see cref="Node.Interactable"/> false greys it out (the Disabled state);
/// <see cref="Node.Enabled"/> false makes it dead while it looks as it did: it still catches the pointer, so nothing
/// under it takes the press, but it neither hovers, presses, clicks, drags nor changes its value, also from code, and
/// shows its Normal state. Its look is drawn by its children, which keep drawing.</para>
/// </summary>
public abstract class Selectable : Node, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool _hovered;
    bool _pressed;
    SelectionState _state = SelectionState.Normal;

    protected Selectable(string? name = null) : base(name) { }

    /// <summary>When false the control lets the pointer pass through (it neither reacts nor blocks).</summary>
    public bool CatchesPointer { get; set; } = true;

    /// <summary>True while live, enabled, interactable up the tree and not destroyed: the control may react now.</summary>
    public bool IsInteractable => IsAlive && ActiveInTree && Enabled && InteractableInTree;

    public SelectionState State => _state;

    /// <summary>A press began on this control and has not been released.</summary>
    public bool IsPressed => _pressed;

    public bool IsHovered => _hovered;

    /// <summary>
    /// The control last pressed (or chosen with <see cref="InputSystem.Select"/>) stays selected until a press lands
    /// elsewhere; a control that may not react is never selected.
    /// </summary>
    public bool IsSelected => FrameLoop.Of(World.CurrentOrNull)?.Input.Selected == this;

    /// <summary>The input system's selection moved to or from this control.</summary>
    internal void SelectionChanged() => NotifyLook();

    /// <summary>
    /// Raised whenever the control's look should follow: its state or its value changed, also when the value was
    /// set without notifying listeners. The argument is true when the change should show at once (not animated).
    /// </summary>
    public event Action<bool>? LookChanged;

    protected internal override bool HitTest(Vector2 local) => CatchesPointer && Rect.Contains(local);

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable || e.Button != PointerButton.Left) return;
        _pressed = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        if (!_pressed) return;
        _pressed = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        if (!Enabled) return;
        _hovered = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEvent e)
    {
        _hovered = false;
        RefreshState();
    }

    protected override void OnInteractableChanged()
    {
        // Greyed out, it shows its new state once, the lost selection with it.
        if (!InteractableInTree && IsSelected) FrameLoop.Of(World.CurrentOrNull)?.Input.Select(null, tellOld: false);
        RefreshState();
    }

    protected override void OnEnable() => RefreshState(instant: true);

    protected override void OnDisable()
    {
        if (IsSelected) FrameLoop.Of(World.CurrentOrNull)?.Input.Select(null);
        _hovered = false;
        _pressed = false;
        RefreshState(instant: true);
    }

    /// <summary>Recomputes the state and tells the look when it changed.</summary>
    protected void RefreshState(bool instant = false)
    {
        var state = !InteractableInTree ? SelectionState.Disabled
            : _pressed && _hovered ? SelectionState.Pressed
            : _hovered || _pressed ? SelectionState.Hovered
            : SelectionState.Normal;
        if (state == _state && !instant) return;
        _state = state;
        NotifyLook(instant || !ActiveInTree);
    }

    /// <summary>Tells the look to follow the control (a value changed).</summary>
    protected void NotifyLook(bool instant = false)
    {
        Invalidate();
        var handler = LookChanged;
        if (handler == null) return;
        try { handler(instant || !ActiveInTree); }
        catch (Exception e) { LogHookError(nameof(LookChanged), e); }
    }
}
