using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Controllers;

/// <summary>What a panel does to the panels under it while it stands open.</summary>
public enum Covering
{
    /// <summary>A page of its own: the panels under it are put away (each its <see cref="Panel.CoveredPart"/>) until it closes.</summary>
    HidesBelow,

    /// <summary>A window, a popup or a menu over the screen: what is under it stays drawn.</summary>
    KeepsBelow,
}

/// <summary>
/// A part of a screen that opens over the rest of it: a list page, a detail window, a menu. A screen declares its panels
/// once, when it builds its views, and opens them on its <see cref="PanelStack"/> (<see cref="AppSceneController.Panels"/>);
/// the stack closes the top one on the back key and on its <see cref="CloseButton"/>, and puts away what a page covers.
/// <code>
/// _detail = new Panel(_detailView, Covering.KeepsBelow) { CloseButton = _detailView.Close };
/// _chapters = new Panel(_chapterView) { Closed = () => _chapterView.Loaded = false };
/// ...
/// Panels.Open(_chapters);
/// </code>
/// </summary>
public class Panel
{
    Button? _closeButton;

    /// <param name="view">The panel's node: opening makes it active, closing inactive.</param>
    /// <param name="covering">Whether the panels under it are put away while it is open.</param>
    public Panel(Node view, Covering covering = Covering.HidesBelow)
    {
        View = view;
        Covering = covering;
        CoveredPart = view;
    }

    public Node View { get; }

    public Covering Covering { get; }

    /// <summary>
    /// What of this panel is put away while a <see cref="Covering.HidesBelow"/> panel stands over it: the whole view by
    /// default, a part of it (the sheet under a curtain that stays), or null to stay drawn under anything.
    /// </summary>
    public Node? CoveredPart { get; init; }

    /// <summary>
    /// The panel's own close button, if it has one: a press is the panel's back, and the back key presses it while the
    /// panel is on top (so the button's own sound is the one heard).
    /// </summary>
    public Button? CloseButton
    {
        get => _closeButton;
        init
        {
            _closeButton = value;
            value?.OnClick.Add(() => Stack?.Back(this));
        }
    }

    /// <summary>
    /// What back does while the panel is on top (the back key, the close button, <see cref="PanelStack.Back()"/>);
    /// unset, it closes the panel. The screen sets it where back leads elsewhere than to what lies under the panel, also
    /// on a panel its view declared for itself.
    /// </summary>
    public Action? Back { get; set; }

    /// <summary>
    /// Whether the panel opens under every panel already open rather than over them: the screen's first page, which
    /// comes back under whatever the player opened while its answer was on its way.
    /// </summary>
    public bool OpensUnderneath { get; init; }

    /// <summary>Runs when a panel that put this one away closes, and it shows again.</summary>
    public Action? Revealed { get; init; }

    /// <summary>Runs when the panel has closed (after its motion out).</summary>
    public Action? Closed { get; init; }

    /// <summary>How the panel comes in and goes out; unset, it shows and hides at once.</summary>
    public IPanelMotion? Motion { get; init; }

    /// <summary>The stack the panel was last opened on.</summary>
    public PanelStack? Stack { get; internal set; }

    /// <summary>Where the panel stands: not on the stack, coming in, open, or going out.</summary>
    public PanelState State { get; internal set; }

    /// <summary>Whether the panel is on the stack and not going out (it may still be coming in).</summary>
    public bool IsOpen => State is PanelState.Opening or PanelState.Open;

    /// <summary>Whether the panel is open and no page stands over it.</summary>
    public bool IsShown => IsOpen && Stack?.IsCovered(this) != true;

    /// <summary>Whether the panel is the top one, which the back key goes to.</summary>
    public bool IsTop => Stack?.Top == this;
}

/// <summary>Where a panel stands on its stack.</summary>
public enum PanelState
{
    Closed,

    /// <summary>On the stack and coming in: it puts nothing away yet, and asks to close are refused until it is in.</summary>
    Opening,

    Open,

    /// <summary>Going out: what it put away shows again, and it leaves the stack once it is out.</summary>
    Closing,
}

/// <summary>
/// A panel's way in and out, such as a slide. Each call reports its end through its action, perhaps frames later; the
/// stack asks for no other move in between.
/// </summary>
public interface IPanelMotion
{
    /// <summary>Brings the panel in; its view is already active. Also asked of a panel that is open and brought to the top.</summary>
    void In(Action done);

    /// <summary>Takes the panel out; the stack makes its view inactive after <paramref name="done"/>.</summary>
    void Out(Action done);
}
