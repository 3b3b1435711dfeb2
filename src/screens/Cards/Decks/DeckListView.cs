/*
 * Lists the player's decks so that one can be chosen. DeckListView.Show asks the server, and only
 * its answer turns the view on, clears the old rows, makes one DeckListItem per deck and fills it
 * through Set. A row's button calls the caller's callback with the row's zero-based position in
 * that answer, not with a deck id. The view does not hide itself after a choice; once it is
 * disabled its rows are destroyed, so rows read from it must not be kept.
 */
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using DeckApi = Sorvell.Protocol.Decks;

namespace Sorvell.Screens.Cards.Decks;

/// <summary>
/// The player's decks as rows in a window, in the server's order; a row's button hands its position back. The rows
/// are made afresh for every showing and dropped when the view goes away.
/// </summary>
public sealed class DeckListView : Node
{
    readonly AppSceneController _controller;
    readonly Window _window;
    readonly Node _list;
    readonly ColumnLayout _rows;
    readonly List<DeckListItem> _items = [];

    public DeckListView(AppSceneController controller, Button close) : base("DeckListView")
    {
        _controller = controller;
        var size = Window.SizeOf(WindowSize.L);
        this.Sized(size.X, size.Y);
        _window = AddChild(new Window("デッキ選択", WindowSize.L));
        _window.Fill();
        // Ui.List hands back two nodes: the outer one, which holds the scroll view, and through
        // the out parameter the column that the rows are added to.
        _list = _window.Body.AddChild(Ui.List(690, 410, out _rows, Space.S)).At(0.5f, 1, 0, 0);
        _window.Add(close.At(1, 1, -14, -10));
    }

    public IReadOnlyList<DeckListItem> Rows => _items;

    /// <summary>
    /// Searches below _list at each read; the null-forgiving mark rests on Ui.List having put a
    /// ScrollView there.
    /// </summary>
    public ScrollView ScrollView => _list.FindNode<ScrollView>()!;

    /// <summary>Asks for the decks and lists them; the view stays hidden when they do not come.</summary>
    public void Show(Action<int> onDeterminedCallback) =>
        _controller.CommunicateServer<DeckApi.IndexResponse>(new DeckApi.IndexRequest(), response =>
        {
            Active = true;
            // A second Show while the view is up does not pass through OnDisable, so without this
            // the decks would be listed twice.
            Clear();
            for (var i = 0; i < response.ViewDecks.Count; i++)
            {
                var row = _rows.AddChild(new DeckListItem());
                row.Set(i, response.ViewDecks[i], onDeterminedCallback);
                _items.Add(row);
            }
            ScrollView.VerticalNormalizedPosition = 1;
        }, () => { });

    protected override void OnDisable() => Clear();

    void Clear()
    {
        // The nodes are destroyed before the list forgets them; with no rows both steps do
        // nothing, so Clear can run twice in a row.
        foreach (var row in _items) row.Destroy();
        _items.Clear();
    }
}

/// <summary>One deck of the picker: its first card, name, three totals, the quest skills of its cards and the choose button.</summary>
public sealed class DeckListItem : Node
{
    public const int SkillIcons = 5;

    readonly AsyncTextureLoader _cardTextureLoader = new(TextureFit.Contain, "Card");
    readonly Label _deckName = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "DeckName").OneLine(ellipsis: true);
    readonly PowerValue _totalAt = new(1, 132, TextStyle.Strong);
    readonly PowerValue _totalDf = new(2, 132, TextStyle.Strong);
    readonly PowerValue _totalAtAndDf = new(3, 132, TextStyle.Strong);
    readonly AsyncTextureLoader[] _skills = new AsyncTextureLoader[SkillIcons];
    readonly KitButton _selectButton = Ui.Button("決定", ButtonKind.Primary, 120, Sizes.ButtonSmall).Sounding(ButtonSounds.Ok);

    public DeckListItem() : base("DeckListItem")
    {
        this.Sized(668, 104);
        Add(Ui.ItemFrame().Fill());
        var photo = new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius }.Place(12, 10, 84, 84);
        photo.Add(new Decoration("Ground") { Color = Palette.Mist }.Fill(), _cardTextureLoader.Fill());
        Add(photo, _deckName.Place(112, 10, 260, 28));
        var skills = AddChild(new Node("Skills")).Place(380, 12, SkillIcons * 28, 26);
        // Places stand 28 apart and are 24 wide, so the five start at 0, 28, 56, 84 and 112. The
        // round slot stays drawn, and Set switches only the icon over it.
        for (var i = 0; i < SkillIcons; i++)
        {
            skills.Add(new Decoration("Slot") { Radius = Box.Pill, Color = Palette.Mist }.Place(i * 28, 0, 24, 24));
            _skills[i] = new AsyncTextureLoader(TextureFit.Contain, "Skill");
            skills.Add(_skills[i].Place(i * 28, 0, 24, 24));
        }
        Add(new Decoration("Rule") { Color = Palette.CellEdge }.Place(112, 46, 408, 1),
            _totalAt.Place(112, 58, 132, 26), _totalDf.Place(250, 58, 132, 26), _totalAtAndDf.Place(388, 58, 132, 26));
        Add(_selectButton.At(1, 0.5f, -16, 0));
    }

    public int DeckIndex { get; private set; }
    public string DeckName => _deckName.Text;
    public KitButton SelectButton => _selectButton;
    public string TotalsText => _totalAt.Text + " " + _totalDf.Text + " " + _totalAtAndDf.Text;
    public bool CardShown => _cardTextureLoader.AssetCode != null;
    public int SkillsShown => _skills.Count(s => s.Active);

    public void Set(int deckIndex, ViewDeck viewDeck, Action<int> onDeterminedCallback)
    {
        DeckIndex = deckIndex;
        _deckName.Text = viewDeck.UserDeck?.Name ?? "";
        _totalAt.Text = DeckIcons.N0(viewDeck.TotalOffensePower);
        _totalDf.Text = DeckIcons.N0(viewDeck.TotalDefensePower);
        _totalAtAndDf.Text = DeckIcons.N0(viewDeck.TotalTotalPower);
        // Icon k belongs to card k, so gaps are kept: with three cards of which the second has no
        // quest skill, icons 0 and 2 show and SkillsShown is 2. Cards past the fifth are ignored.
        for (var k = 0; k < _skills.Length; k++)
        {
            var icon = k < viewDeck.ViewCards.Count && viewDeck.ViewCards[k] is { } card ? DeckIcons.QuestSkill(card.QuestSkillType) : null;
            _skills[k].Active = icon != null;
            if (icon != null) _skills[k].Load(icon);
        }
        // A deck's first card stands for it; a deck without cards shows none.
        if (viewDeck.ViewCards.FirstOrDefault() is { } first) _cardTextureLoader.Load(first.SquareFrameImageAsset);
        // Only the entry at position 0 counts: if it is null the picture is hidden, even when
        // later places hold cards.
        _cardTextureLoader.Active = viewDeck.ViewCards.FirstOrDefault() != null;
        _selectButton.OnClick.Set(() => onDeterminedCallback(deckIndex));
    }
}
