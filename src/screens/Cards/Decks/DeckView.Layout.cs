/*
 * Builds the node tree of the deck screen: name plate, deck marks, view switch, five card places,
 * arrows, and the totals with their buttons. The constructor calls Build once, and the fields made
 * here are then filled by Show and Refresh and moved by the slide between decks. Build sets only
 * what stays the same for every deck; names, numbers, colours of the marks and button states come
 * from Refresh, which runs again after each change.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Cards.Decks;

public sealed partial class DeckView
{
    /// <summary>
    /// Two separate counts that happen to be equal: places in a deck, and marks for the numbered
    /// decks. Refresh hides marks beyond the highest deck number, and a deck numbered above 5 would
    /// light no mark.
    /// </summary>
    const int SlotCount = 5, DeckMarks = 5;
    /// <summary>
    /// The five places take 5 * 176 + 4 * 16 = 944, so they run from 96 to 1040 and leave the same
    /// 96 on the right of a width of 1136.
    /// </summary>
    const float FrameLeft = 96, FrameTop = 128, SlotGap = 16;

    readonly DeckSlot[] _slots = new DeckSlot[SlotCount];
    readonly Label _deckName = Ui.Text(TextStyle.Row, "", TextTone.OnDark, name: "DeckName").OneLine(ellipsis: true).Middle();
    readonly KitButton _editNameButton = Ui.Button("名前変更", ButtonKind.Dark, 104, 32);
    readonly Badge _currentDeckAlert = Ui.Badge("クエスト中のデッキです", BadgeKind.New);
    readonly GlassChip _changeViewParamButton = Ui.Chip("", 210, 44, "sort");
    /// <summary>
    /// Null until Build finds the label inside the chip; ApplySlotViewType writes to it, so Build
    /// has to come first.
    /// </summary>
    Label _viewParamTypeText = null!;
    readonly List<Decoration> _deckIndexMarks = [];
    // Turning the deck sounds "tap" only when it turns at once; with unsaved changes a dialog asks first.
    readonly RoundIconButton _leftButton = new RoundIconButton("back", 56) { Name = "DeckLeft" }.Silent();
    readonly RoundIconButton _rightButton = new RoundIconButton("next", 56) { Name = "DeckRight" }.Silent();
    readonly Node _slotFrame = new("SlotFrame");
    /// <summary>
    /// Nodes outside the slot frame that fade along with it; Slide gives them the same alpha but
    /// does not move them.
    /// </summary>
    readonly List<Node> _clossFadeObjectGraphics = [];
    readonly Label _totalAtText = TotalLabel("TotalAt");
    readonly Label _totalDfText = TotalLabel("TotalDf");
    readonly Label _totalAtAndDfText = TotalLabel("TotalAtAndDf");
    readonly Label _diffAtText = DiffLabel("DiffAt");
    readonly Label _diffDfText = DiffLabel("DiffDf");
    readonly Label _diffAtAndDfText = DiffLabel("DiffAtAndDf");
    readonly KitButton _recommendButton = Ui.Button("おすすめ編成", ButtonKind.Secondary, 156, Sizes.Button);
    readonly KitButton _saveDeckButton = Ui.Button("保存する", ButtonKind.Primary, 156, Sizes.Button).Sounding(ButtonSounds.Ok);
    /// <summary>
    /// The resting position of the slot frame, from which Slide measures its offset, so that
    /// repeated slides do not add up.
    /// </summary>
    Vector2 _slotFrameHome;

    /// <summary>
    /// Static because field initialisers call it, and those cannot use instance methods.
    /// </summary>
    static Label TotalLabel(string name) => Ui.Text(TextStyle.Number, "0", TextTone.OnDark, TextAlign.Right, name).OneLine().Middle();

    /// <summary>
    /// Starts empty, since a difference of zero is shown as no text; SetTotalPowerDifference gives
    /// the sign and the colour.
    /// </summary>
    static Label DiffLabel(string name) => Ui.Text(TextStyle.Label, "", TextTone.OnDark, TextAlign.Right, name).OneLine().Middle();

    public Node ChangeViewParamButton => _changeViewParamButton;
    public Button EditNameButton => _editNameButton;
    public Button LeftButton => _leftButton;
    public Button RightButton => _rightButton;
    public bool AlertShown => _currentDeckAlert.Active;

    /// <summary>
    /// Must run only once: it adds nodes, marks and click handlers without removing earlier ones.
    /// </summary>
    void Build()
    {
        Fill();
        _viewParamTypeText = _changeViewParamButton.FindNode<Label>()!;
        // The deck's name on glass, its number among the decks, and the choice of what the places show.
        var plate = AddChild(new Node("NamePlate")).Place(FrameLeft, 76, 420, 44);
        plate.Add(new Decoration("Glass") { Radius = Box.Pill, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.GlassEdge }.Fill(),
            Ui.Icon("card", 22, Palette.Gold).Place(16, 11, 22, 22), _deckName.Place(48, 0, 248, 44), _editNameButton.At(1, 0.5f, -6, 0));
        var marks = AddChild(new RowLayout(10) { CrossAlign = Align.Center, Justify = Align.Center, Name = "DeckMarks" }).Place(520, 76, 120, 44);
        for (var i = 0; i < DeckMarks; i++)
        {
            var mark = new Decoration("Mark") { Radius = Box.Pill, Color = Palette.Gold, BorderWidth = 1, BorderColor = Palette.GlassEdge };
            _deckIndexMarks.Add(mark);
            marks.Add(mark.Sized(14, 14));
        }
        _clossFadeObjectGraphics.Add(marks);
        Add(_changeViewParamButton.Place(FrameLeft + 944 - 210, 76, 210, 44), _currentDeckAlert.At(0, 1, 660, -87));

        _slotFrame.Place(FrameLeft, FrameTop, SlotCount * DeckSlot.SlotWidth + (SlotCount - 1) * SlotGap, DeckSlot.SlotHeight);
        // Read after Place has set the position and before any slide can shift it.
        _slotFrameHome = _slotFrame.AnchoredPosition;
        for (var i = 0; i < SlotCount; i++)
        {
            _slots[i] = new DeckSlot(i);
            // Places start every 192 units: 0, 192, 384, 576 and 768, the last ending at 944, the
            // frame's width.
            _slotFrame.Add(_slots[i].Place(i * (DeckSlot.SlotWidth + SlotGap), 0, DeckSlot.SlotWidth, DeckSlot.SlotHeight));
        }
        // The arrows are children of the view, not of the slot frame, so they stay put and visible
        // while the places slide. The right one starts at 1058, which mirrors the left one's
        // margin of 22.
        Add(_slotFrame, _leftButton.Place(22, FrameTop + 140, 56, 56), _rightButton.Place(1136 - 22 - 56, FrameTop + 140, 56, 56));

        // The totals and their differences from the deck as loaded, and the deck's actions.
        var totals = AddChild(new Node("Totals")).Place(FrameLeft, FrameTop + DeckSlot.SlotHeight + 12, 944, 100);
        totals.Add(new Decoration("Glass") { Radius = Sizes.PanelRadius, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.GlassEdge, Shadows = Shadows.Panel }.Fill(),
            Ui.Text(TextStyle.Heading, "デッキ合計", TextTone.Gold).Place(24, 12, 200, 16));
        (Label Total, Label Diff)[] columns = [(_totalAtText, _diffAtText), (_totalDfText, _diffDfText), (_totalAtAndDfText, _diffAtAndDfText)];
        // Columns start at 24, 208 and 392. Index i picks the labels and the name, while power
        // types count from 1, hence i + 1 for the icon.
        for (var i = 0; i < columns.Length; i++)
        {
            var column = totals.AddChild(new Node("Total" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))).Place(24 + i * 184, 34, 172, 58);
            var icon = new Shell.Toolkit.AsyncTextureLoader(Shell.Toolkit.TextureFit.Contain, "Icon");
            icon.Load(DeckIcons.Power(i + 1));
            column.Add(icon.Place(0, 4, 24, 24),
                Ui.Text(TextStyle.Caption, DeckIcons.PowerNames[i], TextTone.Mist).Middle().Place(28, 4, 60, 24),
                columns[i].Total.Place(60, 0, 112, 32), columns[i].Diff.Place(60, 32, 112, 22));
        }
        totals.Add(_recommendButton.Place(944 - 24 - 156 * 2 - Space.M, 26, 156, Sizes.Button), _saveDeckButton.Place(944 - 24 - 156, 26, 156, Sizes.Button));

        // Added here because Build runs once; the handlers of the view switch and the rename
        // button are put in with Set by Refresh, which runs many times.
        _leftButton.OnClick.Add(OnClickedChangeDeckLeftButton);
        _rightButton.OnClick.Add(OnClickedChangeDeckRightButton);
        _recommendButton.OnClick.Add(OnClickedRecommendDeckButton);
        _saveDeckButton.OnClick.Add(OnClickedSaveDeckButton);
    }
}
