/*
 * Draws one cell of a sortable card list: a square picture with a pill below it for the value the
 * list is sorted by. The abstract base fills the picture in Set and the value in SetSortParam, in
 * that order, and Activate and Deactivate switch picture loading as a pooled cell comes and goes.
 * CardListItem adds selection, a deck mark and click and long-press callbacks. Its own Set runs
 * both base steps and swaps the callbacks, so a cell can be reused for another card.
 */
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Cards;

/// <summary>
/// The cell every sortable card list shares: the card's square picture and, under it, its value for the list's sort
/// key (the level in gold at its cap; a power with its icon; the quest skill's icon for the rarity and skill keys).
/// </summary>
public abstract class AbstractSortedCardItem : Button
{
    /// <summary>
    /// The picture is centred with (124 - 116) / 2 = 4 on each side; the value below starts at 116
    /// + 6 = 122 and ends at 148, inside the height of 152.
    /// </summary>
    public const float CellWidth = 124, CellHeight = 152, ImageSize = 116;

    protected readonly AsyncTextureLoader _asyncTextureLoader = new(TextureFit.Contain, "Picture");
    protected readonly AsyncTextureLoader _sortImage = new(TextureFit.Contain, "SortIcon");
    protected readonly Label _sortParameter = Ui.Text(TextStyle.Label, "", TextTone.Ink, TextAlign.Center, "SortParameter").OneLine();
    /// <summary>
    /// Takes the value instead of _sortParameter when a level is at its cap. At most one of the two
    /// holds text, which ShownValue relies on.
    /// </summary>
    protected readonly Label _sortParameterYellow = Ui.Text(TextStyle.Label, "", TextTone.Coral, TextAlign.Center, "SortParameterYellow").OneLine();
    protected readonly AsyncTextureLoader _skillIcon = new(TextureFit.Contain, "SkillIcon");
    readonly Node _value;
    string? _imageAsset;

    protected AbstractSortedCardItem(string name) : base(name)
    {
        Size = new Vector2(CellWidth, CellHeight);
        Add(_asyncTextureLoader.Place((CellWidth - ImageSize) / 2, 0, ImageSize, ImageSize));
        _value = AddChild(new Node("Value")).Place(0, ImageSize + 6, CellWidth, 26);
        _value.Add(new Decoration("Pill") { Radius = Box.Pill, Color = Palette.Cell, BorderWidth = 1, BorderColor = Palette.CellEdge }.Fill(2, 0, 2, 0),
            _sortImage.Place(8, 3, 20, 20), _sortParameter.Fill(22, 0, 6, 0), _sortParameterYellow.Fill(6, 0, 6, 0));
        // Lies in the picture's lower right corner: x 90 to 120 and y 82 to 112, where the picture
        // ends at 120 and 116.
        Add(_skillIcon.Place(CellWidth - 34, ImageSize - 34, 30, 30));
    }

    public AsyncTextureLoader AsyncTextureLoader => _asyncTextureLoader;
    public Label SortParameter => _sortParameter;
    public string ShownValue => _sortParameterYellow.Text.Length > 0 ? _sortParameterYellow.Text : _sortParameter.Text;
    public string? ImageAsset => _imageAsset;

    /// <summary>
    /// Without reloadImage only the asset code is stored, and the picture follows when Activate
    /// asks for it. The skill icon is hidden here and switched on only by SetSortParam, so this
    /// must run first or a reused cell could keep the last card's icon.
    /// </summary>
    public void Set(ViewCard card, bool reloadImage)
    {
        _imageAsset = card.SquareFrameImageAsset;
        if (reloadImage) _asyncTextureLoader.Load(_imageAsset);
        _skillIcon.Active = false;
    }

    /// <summary>
    /// Turns the sort key into text and an optional icon. The rarity and skill keys give no text,
    /// only the skill icon on the picture, so the pill is hidden for them; a key not listed here
    /// shows nothing.
    /// </summary>
    public void SetSortParam(ISortableCard card, ViewCard.CardSortType sortType)
    {
        var text = "";
        string? icon = null;
        switch (sortType)
        {
            case ViewCard.CardSortType.レア度順 or ViewCard.CardSortType.解決スキル順:
                // A card without a user record, or with a skill type of 0, gets no icon.
                if (card.UserCard is { QuestSkillTypeId: > 0 } owned)
                {
                    _skillIcon.Load(AssetCodes.Bundle("image/icon/quest_skill/" + owned.QuestSkillTypeId.ToString(CultureInfo.InvariantCulture) + ".png"));
                    _skillIcon.Active = true;
                }
                break;
            case ViewCard.CardSortType.レベル順:
                text = "Lv." + (card.UserCard?.Level ?? 0).ToString(CultureInfo.InvariantCulture);
                break;
            case ViewCard.CardSortType.体力順:
                (text, icon) = (card.DisplayOffensePower.ToString("N0", CultureInfo.InvariantCulture), "1");
                break;
            case ViewCard.CardSortType.知力順:
                (text, icon) = (card.DisplayDefensePower.ToString("N0", CultureInfo.InvariantCulture), "2");
                break;
            case ViewCard.CardSortType.創造力順:
                (text, icon) = (card.DisplayTotalPower.ToString("N0", CultureInfo.InvariantCulture), "3");
                break;
        }
        SetSortImageTexture(icon);
        // Only the level key can be at its cap: level 50 of 50 puts "Lv.50" in the coral label and
        // empties the plain one, while 49 of 50 does the reverse. Without a user record the text
        // is "Lv.0" in the plain label.
        var atCap = sortType == ViewCard.CardSortType.レベル順 && card.UserCard is { } c && c.Level == c.CurrentMaxLevel;
        _sortParameterYellow.Text = atCap ? text : "";
        _sortParameter.Text = atCap ? "" : text;
        _value.Active = text.Length > 0;
    }

    /// <summary>The power icon beside the value (offense 1, defense 2, total 3), or none.</summary>
    public void SetSortImageTexture(string? power)
    {
        _sortImage.Active = power != null;
        // The icon spans x 8 to 28, so the text starts at 28 beside it; without an icon it gets
        // the same inset of 6 on both sides and is centred in the pill.
        _sortParameter.Fill(power != null ? 28 : 6, 0, 6, 0);
        if (power != null) _sortImage.Load(AssetCodes.Bundle("image/icon/power/" + power + ".png"));
    }

    /// <summary>A pooled cell coming into view asks for its picture again.</summary>
    public void Activate()
    {
        if (_imageAsset != null) _asyncTextureLoader.Load(_imageAsset);
        _asyncTextureLoader.Enabled = true;
    }

    /// <summary>
    /// Stops the loader while the cell is out of use but keeps the asset code, from which Activate
    /// loads the picture again.
    /// </summary>
    public void Deactivate()
    {
        if (_imageAsset != null) _asyncTextureLoader.Enabled = false;
    }
}

/// <summary>A card of the owned-card list: tapped to select it for the album, pressed long for its detail; a deck card is greyed and marked.</summary>
public sealed class CardListItem : AbstractSortedCardItem
{
    readonly Node _selectedIcon;
    readonly Badge _partyCardMark = Ui.Badge("編成中", BadgeKind.Live);
    readonly LongPress _longPress;
    readonly Decoration _shade = new("Shade") { Radius = Sizes.CardRadius, Color = Palette.Night.WithAlpha(0.45f) };
    Action? _onClicked;
    Action? _onLongPressed;

    public CardListItem() : base("CardListItem")
    {
        Add(_shade.Place((CellWidth - ImageSize) / 2, 0, ImageSize, ImageSize));
        _selectedIcon = AddChild(new Node("Selected")).Place(CellWidth - 36, 4, 30, 30);
        _selectedIcon.Add(new Decoration("Dot") { Radius = Box.Pill, Gradient = Palette.CoralAction, BorderWidth = 2, BorderColor = Color.White, Shadows = Shadows.Button }.Fill(),
            new IconView("check", Color.White, 18).At(0.5f, 0.5f));
        Add(_partyCardMark.At(0.5f, 1, 0, -ImageSize + 18));
        _longPress = Attach(new LongPress());
        // Both handlers are attached once and read the callback fields when they fire, so Set can
        // replace the callbacks on a reused cell without piling up handlers.
        _longPress.OnLongPress.Add(() => _onLongPressed?.Invoke());
        OnClick.Add(() => _onClicked?.Invoke());
        SetSelect(false);
        SetPartyCard(false);
    }

    public LongPress LongPress => _longPress;
    public bool Selected => _selectedIcon.Active;
    public bool PartyCard => _partyCardMark.Active;
    /// <summary>
    /// 0 when the card has no user record.
    /// </summary>
    public int CardId { get; private set; }

    /// <summary>
    /// Fills the cell for a card, keeping the base order of picture first and sort value second.
    /// The selection is not touched, so a reused cell keeps its tick until SetSelect is called.
    /// </summary>
    public void Set(ViewCard card, ViewCard.CardSortType sortType, bool isUsedDeck, Action? onCickedCallback, Action? onLongPressedItem, bool reloadImage)
    {
        Set(card, reloadImage);
        SetSortParam(card, sortType);
        CardId = card.UserCard?.CardId ?? 0;
        _onLongPressed = onLongPressedItem;
        SetPartyCard(isUsedDeck);
        // A deck card gets no click callback and so cannot be picked by a tap; its long press
        // still works.
        _onClicked = isUsedDeck ? null : onCickedCallback;
    }

    public void SetSelect(bool selected)
    {
        // The tick node is itself the record of the selection: Selected reads its Active flag, and
        // no separate field has to be kept in step.
        _selectedIcon.Active = selected;
        _shade.Active = selected || _partyCardMark.Active;
    }

    public void SetPartyCard(bool on)
    {
        _partyCardMark.Active = on;
        // Darkens the picture itself through its tint. White restores it, which matters when the
        // cell passes from a deck card to another one.
        _asyncTextureLoader.Tint = on ? Palette.Darker(Color.White, 0.5f) : Color.White;
        _shade.Active = _selectedIcon.Active;
    }
}
