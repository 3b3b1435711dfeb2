using Sorvell.Shell.BackKey;

namespace Sorvell.Shell.Controllers;

/// <summary>
/// The panels open on a screen, bottom first. Opening pushes a panel (or brings an open one back to the top); the back
/// key goes to the top panel, whose <see cref="Panel.Back"/> closes it unless the screen said otherwise; closing takes a
/// panel off wherever it stands. While a <see cref="Covering.HidesBelow"/> panel is open, every panel under it is put
/// away, and shows again (<see cref="Panel.Revealed"/>) when the page over it goes.
/// <para>
/// The back key keeps its order: an open dialog first, then the front-most handler of the screen (which is the top
/// panel's, unless a handler of the screen stands in front of it), then the screen's own
/// <see cref="AppSceneController.OnClickedBackButton"/>. A panel that is still moving refuses to move again: one asked to
/// close while it comes in stays open, as one asked to open while it goes out stays closed.
/// </para>
/// </summary>
public sealed class PanelStack
{
    readonly List<Panel> _panels = [];

    /// <summary>Every panel on the stack, bottom first, those still coming in or going out included.</summary>
    public IReadOnlyList<Panel> Panels => _panels;

    /// <summary>The top panel that is not going out, which back goes to; null when none is open.</summary>
    public Panel? Top
    {
        get
        {
            for (var i = _panels.Count - 1; i >= 0; i--)
                if (_panels[i].IsOpen) return _panels[i];
            return null;
        }
    }

    /// <summary>
    /// Opens <paramref name="panel"/> on top (or at the bottom, <see cref="Panel.OpensUnderneath"/>); an open one is brought
    /// to the top. False when it is still moving.
    /// </summary>
    public bool Open(Panel panel)
    {
        if (panel.State is PanelState.Opening or PanelState.Closing) return false;
        if (panel.Stack is { } other && other != this && panel.State != PanelState.Closed) other.Remove(panel);
        var wasOpen = panel.State == PanelState.Open;
        if (!(wasOpen && panel.OpensUnderneath))
        {
            _panels.Remove(panel);
            if (panel.OpensUnderneath) _panels.Insert(0, panel);
            else _panels.Add(panel);
        }
        if (panel.Stack == null) panel.View.Attach(new PanelBackKey(panel));
        panel.Stack = this;
        panel.View.Active = true;
        if (wasOpen)
        {
            Refresh();
            panel.Motion?.In(() => { });
            return true;
        }
        panel.State = PanelState.Opening;
        Refresh();
        if (panel.Motion is { } motion) motion.In(() => Settle(panel));
        else Settle(panel);
        return true;
    }

    void Settle(Panel panel)
    {
        if (panel.State != PanelState.Opening || panel.Stack != this) return;
        panel.State = PanelState.Open;
        Refresh();
    }

    /// <summary>Closes <paramref name="panel"/> wherever it stands; what it put away shows again. False when it is not open or still moving.</summary>
    public bool Close(Panel panel)
    {
        if (panel.Stack != this || panel.State != PanelState.Open) return false;
        panel.State = PanelState.Closing;
        Refresh();
        if (panel.Motion is { } motion) motion.Out(() => Gone(panel));
        else Gone(panel);
        return true;
    }

    void Gone(Panel panel)
    {
        if (panel.State != PanelState.Closing || panel.Stack != this) return;
        Remove(panel);
        panel.View.Active = false;
        panel.Closed?.Invoke();
    }

    void Remove(Panel panel)
    {
        _panels.Remove(panel);
        panel.State = PanelState.Closed;
        // A part put away is given back, so that the next opening shows it; the view itself goes with the panel.
        if (panel.CoveredPart is { IsAlive: true } part && part != panel.View) part.Active = true;
        Refresh();
    }

    /// <summary>The top panel's back (by default it closes); false when no panel is open, so the screen's own back applies.</summary>
    public bool Back()
    {
        if (Top is not { } top) return false;
        Back(top);
        return true;
    }

    /// <summary>Runs the screen's own back when no panel took the key.</summary>
    public void BackOr(Action screenBack)
    {
        if (!Back()) screenBack();
    }

    internal void Back(Panel panel)
    {
        if (panel.Stack != this || !panel.IsOpen) return;
        if (panel.Back is { } back) back();
        else Close(panel);
    }

    /// <summary>Takes every panel off at once, with no motion and no <see cref="Panel.Closed"/>: for a screen that is entered anew.</summary>
    public void Clear()
    {
        foreach (var panel in _panels.ToList())
        {
            panel.State = PanelState.Closed;
            if (panel.CoveredPart is { } part) part.Active = true;
        }
        _panels.Clear();
    }

    /// <summary>Whether an open page stands over <paramref name="panel"/>.</summary>
    public bool IsCovered(Panel panel)
    {
        var index = _panels.IndexOf(panel);
        if (index < 0) return false;
        for (var i = index + 1; i < _panels.Count; i++)
            if (_panels[i] is { State: PanelState.Open, Covering: Covering.HidesBelow }) return true;
        return false;
    }

    // Top down: a panel shows while no page that has come in stands over it; one that shows again after being put away
    // hears of it.
    void Refresh()
    {
        var covered = false;
        for (var i = _panels.Count - 1; i >= 0; i--)
        {
            var panel = _panels[i];
            if (panel.CoveredPart is { } part && part.IsAlive && part.Active == covered)
            {
                part.Active = !covered;
                if (!covered) panel.Revealed?.Invoke();
            }
            if (panel is { State: PanelState.Open, Covering: Covering.HidesBelow }) covered = true;
        }
    }

    /// <summary>The top panel's hold on the back key: it presses the panel's close button, or runs its back.</summary>
    sealed class PanelBackKey : BackKeyBind
    {
        readonly Panel _panel;

        public PanelBackKey(Panel panel)
        {
            _panel = panel;
            Register();
        }

        public override bool IsActive =>
            IsAttached && _panel.IsTop && Node.ActiveInTree
            && (_panel.CloseButton is not { } close || close is { IsInteractable: true, ActiveInTree: true });

        public override bool SoundsForItself => _panel.CloseButton != null;

        public override void Execute()
        {
            if (_panel.CloseButton is { } close) close.Click();
            else _panel.Stack?.Back(_panel);
        }
    }
}
