using System.Globalization;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Events.StabMissions;

/// <summary>
/// The attack panel of a running stab mission: the BP to spend (1 to 3), the attack button, and the place where the
/// screen draws the deck it fights with. Every showing starts again from 1 BP.
/// </summary>
public sealed class BeforeStabMissionView : Node
{
    public const int BpChoices = 3;

    readonly StabMissionController _controller;
    readonly Node[] _bpOnButtons = new Node[BpChoices];
    readonly KitButton[] _bpButtons = new KitButton[BpChoices];
    int _selectedBp = 1;

    public BeforeStabMissionView(StabMissionController controller) : base("StabMissions.BeforeStabMissionView")
    {
        _controller = controller;
        Place(584, 70, 520, 556);
        var choices = new Node("BpChoices").Place(24, 404, 472, 44);
        for (var i = 0; i < BpChoices; i++)
        {
            var bp = i + 1;
            var text = "BP" + bp.ToString(CultureInfo.InvariantCulture);
            var button = Ui.Button(text, ButtonKind.Secondary, 148, 44).Sounding();
            // The highlight is the button's own: it lights the one pressed and puts out the others.
            _bpOnButtons[i] = new Node("On").Add(
                new Decoration("Lit") { Radius = Box.Pill, Gradient = Palette.CoralAction, Shadows = Shadows.Button }.Fill(),
                Ui.Text(TextStyle.Button, text, TextTone.OnDark, TextAlign.Center, "OnText").Middle().Fill());
            button.Add(_bpOnButtons[i].Fill());
            var index = i;
            button.OnClick.Add(() =>
            {
                for (var j = 0; j < BpChoices; j++)
                    _bpOnButtons[j].Active = j == index;
                OnClickedBpButton(bp);
            });
            _bpButtons[i] = button;
            choices.Add(button.Place(i * 162, 0, 148, 44));
        }
        ExecuteButton = Ui.PrimaryButton("挑戦する").Silent();
        // Its sound tells whether the attack goes out or the BP heal opens instead, so the handler plays it.
        ExecuteButton.OnClick.Add(controller.OnClickedExecuteButton);
        Add(
            new Decoration("Paper") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.6f), Shadows = Shadows.Panel }.Fill(),
            new Decoration("Band") { Radius = Sizes.PanelRadius, Gradient = Palette.SelectedIndigo }.Place(0, 0, 520, 64),
            Ui.Text(TextStyle.Title, "依頼ミッション", TextTone.Gold, TextAlign.Left, "Caption").Middle().OneLine().Place(24, 10, 300, 44),
            DeckArea.Place(0, 64, 520, 330), choices,
            ExecuteButton.Place(110, 476, 300, Sizes.Button));
        Active = false;
    }

    /// <summary>Where the screen lays its deck, lamps and the panel's small buttons.</summary>
    public Node DeckArea { get; } = new("DeckArea");

    public KitButton ExecuteButton { get; }

    public IReadOnlyList<KitButton> BpButtons => _bpButtons;

    /// <summary>The BP whose highlight is lit (0 for none).</summary>
    public int LitBp => Array.FindIndex(_bpOnButtons, n => n.Active) + 1;

    public int SelectedBp
    {
        get => _selectedBp;
        set => _selectedBp = value;
    }

    public void Show()
    {
        foreach (var on in _bpOnButtons)
            on.Active = false;
        _bpOnButtons[0].Active = true;
        OnChangedSelectedBp(1);
        Active = true;
    }

    public void OnClickedBpButton(int bp) => OnChangedSelectedBp(bp);

    public void OnChangedSelectedBp(int bp)
    {
        _selectedBp = bp;
        _controller.RefreshDeckTotalPower();
    }

    public void Hide() => Active = false;
}
