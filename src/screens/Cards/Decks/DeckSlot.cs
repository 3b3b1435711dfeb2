/*
 * Draws one place of a deck from two independent inputs: the card given to Initilaize and the view
 * chosen by ShowNormal, ShowSkill or ShowAdvantege. Initilaize fills the texts and pictures and
 * notes in flags what the card has; the Show methods store the wanted groups in _groups. Both end
 * in ApplyGroups, which works out visibility from the two together, so they may be called in
 * either order and the chosen view outlives a change of card. Taps and long presses go to whatever
 * actions Initilaize last received.
 */
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Cards.Decks;

/// <summary>
/// One place of the deck: the card's picture with its level, and under it one of three views chosen for the whole
/// deck (its powers, its quest skill, or the advantage it gains today). A tap picks another card for the place, a long
/// press opens the card's detail; an empty place shows only its frame.
/// </summary>
public sealed class DeckSlot : Button
{
    /// <summary>
    /// The height adds up from the parts: the view area starts at 196 + 48 = 244, is 84 tall and
    /// ends at 328, which leaves 8 below it.
    /// </summary>
    public const float SlotWidth = 176, SlotHeight = 336;
    const float PictureWidth = 140, PictureHeight = 196;

    readonly AsyncTextureLoader _asyncTextureLoader = new(TextureFit.Contain, "Picture");
    readonly Badge _eventEffected = Ui.Badge("イベント", BadgeKind.Live);
    readonly AsyncTextureLoader _skill = new(TextureFit.Contain, "SkillIcon");
    readonly Label _level = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Left, "Level").OneLine().Middle();
    /// <summary>
    /// Lies on the same spot as _level and gets the same text; Initilaize shows one of the two,
    /// this one when the level is at its cap.
    /// </summary>
    readonly Label _levelColorText = Ui.Text(TextStyle.Strong, "", TextTone.Coral, TextAlign.Left, "LevelAtCap").OneLine().Middle();
    readonly Node _levelRow = new("LevelRow");
    readonly Node _pointView = new("PointView");
    readonly PowerValue _at = new(1, 152);
    readonly PowerValue _df = new(2, 152);
    readonly PowerValue _atAndDf = new(3, 152);
    readonly Label _skillInfo = Ui.Text(TextStyle.Caption, "", TextTone.Ink, name: "SkillInfo").Wrapping();
    readonly Node _advantegeView = new("AdvantageView");
    readonly AsyncTextureLoader _advantage = new(TextureFit.Contain, "AdvantageIcon");
    readonly Label _advantageInfo = Ui.Text(TextStyle.Caption, "", TextTone.Ink, name: "AdvantageInfo").Wrapping();
    readonly Label _emptyText = Ui.Text(TextStyle.Label, "カードなし", TextTone.Secondary, TextAlign.Center, "Empty").Middle();
    readonly LongPress _longPressButton;
    Action? _onClick;
    Action? _onPress;
    /// <summary>
    /// What the present card offers, whichever view is chosen; ApplyGroups reads these, so they
    /// must be set before it runs.
    /// </summary>
    bool _hasSkill, _hasAdvantage, _effected;
    (bool Points, bool SkillIcon, bool SkillText, bool Advantage, bool EventIcon) _groups;

    public DeckSlot(int index) : base("Slot" + (index + 1).ToString(CultureInfo.InvariantCulture))
    {
        Size = new Vector2(SlotWidth, SlotHeight);
        Add(Ui.ItemFrame().Fill());
        var photo = new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius }.Place((SlotWidth - PictureWidth) / 2, 10, PictureWidth, PictureHeight);
        photo.Add(new Decoration("Ground") { Color = Palette.Mist }.Fill(), _asyncTextureLoader.Fill());
        // The badge and the skill icon are siblings of the photo, not children, so its rounded
        // clip does not cut them.
        Add(photo, _eventEffected.At(0, 1, 22, -16), _skill.Place(SlotWidth - 52, PictureHeight - 28, 34, 34));
        _levelRow.Place(12, PictureHeight + 16, SlotWidth - 24, 24);
        _levelRow.Add(new Decoration("Pill") { Radius = Box.Pill, Color = Palette.Mist }.Fill(),
            Ui.Text(TextStyle.Caption, "Lv", TextTone.Secondary, TextAlign.Right).Middle().Place(0, 0, 56, 24), _level.Place(62, 0, 90, 24), _levelColorText.Place(62, 0, 90, 24));
        Add(_levelRow);
        const float viewTop = PictureHeight + 48;
        _pointView.Place(12, viewTop, SlotWidth - 24, 84);
        _pointView.Add(_at.Place(0, 0, 152, 26), _df.Place(0, 28, 152, 26), _atAndDf.Place(0, 56, 152, 26));
        // The powers, the skill text and the advantage view share this one area; each Show method
        // asks for just one of them.
        _advantegeView.Place(12, viewTop, SlotWidth - 24, 84);
        _advantegeView.Add(_advantage.Place(0, 2, 30, 30), _advantageInfo.Place(36, 0, SlotWidth - 60, 84));
        Add(_pointView, _skillInfo.Place(14, viewTop, SlotWidth - 28, 84), _advantegeView, _emptyText.Fill());
        _longPressButton = Attach(new LongPress());
        // Both handlers are added once and read the fields when they fire, so Initilaize can swap
        // the actions without stacking handlers.
        _longPressButton.OnLongPress.Add(() => _onPress?.Invoke());
        OnClick.Add(() => _onClick?.Invoke());
        // Gives _groups its first value; with the default, all false, a card would show none of
        // its groups until a Show method was called.
        ShowNormal();
    }

    public ViewCardBattle? ViewCard { get; private set; }
    public LongPress LongPress => _longPressButton;
    public string LevelText => _level.Active ? _level.Text : _levelColorText.Text;
    public bool AtCap => _levelColorText.Active;
    /// <summary>
    /// The labels keep the last card's text when the place is emptied, so these texts describe a
    /// card only while ViewCard is set.
    /// </summary>
    public string PowerTexts => _at.Text + " " + _df.Text + " " + _atAndDf.Text;
    public string SkillText => _skillInfo.Text;
    public string AdvantageText => _advantageInfo.Text;
    public bool Tappable => _onClick != null;
    public bool PictureLoaded => _asyncTextureLoader.IsLoaded;
    public bool PointViewShown => _pointView.Active;
    public bool SkillInfoShown => _skillInfo.Active;
    public bool AdvantageViewShown => _advantegeView.Active;

    /// <summary>Shows <paramref name="card"/> (none: an empty place) and takes the actions of a tap and a long press.</summary>
    public void Initilaize(ViewCardBattle? card, Action? onClick, Action? onPress)
    {
        ViewCard = card;
        // A null onClick makes the place ignore taps. DeckView passes null for the running quest's
        // deck but still passes onPress, so card details can be opened there.
        _onClick = onClick;
        _onPress = onPress;
        var filled = card != null;
        _emptyText.Active = !filled;
        _asyncTextureLoader.Active = _levelRow.Active = filled;
        // Reset before the early return, or an emptied place would keep the skill icon and event
        // badge of its last card.
        _hasSkill = _hasAdvantage = _effected = false;
        if (card == null)
        {
            ApplyGroups();
            return;
        }
        _effected = card.Effected;
        var owned = card.UserCard;
        var levels = (owned?.Level ?? 0).ToString(CultureInfo.InvariantCulture) + "/" + (owned?.CurrentMaxLevel ?? 0).ToString(CultureInfo.InvariantCulture);
        _level.Text = _levelColorText.Text = levels;
        // Level 40 of 40 is at the cap, 39 of 40 is not. Without a UserCard the text is "0/0", and
        // the null check keeps that from counting as capped.
        var atCap = owned != null && owned.Level >= owned.CurrentMaxLevel;
        _level.Active = !atCap;
        _levelColorText.Active = atCap;
        _at.Text = DeckIcons.N0(card.OffensePower);
        _df.Text = DeckIcons.N0(card.DefensePower);
        _atAndDf.Text = DeckIcons.N0(card.TotalPower);
        _hasAdvantage = card.AdvantageBoostStep > 0;
        _advantageInfo.Text = "";
        if (card.AdvantageBoostStep > 0)
        {
            // Steps above 3 share the picture of step 3: step 2 loads 2.png, step 5 loads 3.png.
            _advantage.Load(AssetCodes.Bundle("image/icon/advantage/" + Math.Min(card.AdvantageBoostStep, 3).ToString(CultureInfo.InvariantCulture) + ".png"));
            var info = "";
            if (!string.IsNullOrEmpty(card.EffectedYearTypeName)) info += card.EffectedYearTypeName + "\n";
            foreach (var ability in card.EffectedAbilities)
                if (ability != null) info += ability.Name + "\n";
            // Each name was added with a line break after it, so the last break is cut off to
            // leave no blank line.
            _advantageInfo.Text = info.TrimEnd('\n');
        }
        var skill = DeckIcons.QuestSkill(card.QuestSkillType);
        _hasSkill = skill != null;
        if (skill != null) _skill.Load(skill);
        _skillInfo.Text = skill != null ? card.QuestSkillDescription ?? "" : "";
        _asyncTextureLoader.Load(card.RectImageAsset);
        ApplyGroups();
    }

    public void ShowNormal() => Show(points: true, skillIcon: true, skillText: false, advantage: false, eventIcon: true);

    public void ShowSkill() => Show(points: false, skillIcon: true, skillText: true, advantage: false, eventIcon: false);

    public void ShowAdvantege() => Show(points: false, skillIcon: false, skillText: false, advantage: true, eventIcon: false);

    void Show(bool points, bool skillIcon, bool skillText, bool advantage, bool eventIcon)
    {
        _groups = (points, skillIcon, skillText, advantage, eventIcon);
        ApplyGroups();
    }

    // The view type says which groups show; what the card lacks (no quest skill, no advantage today) stays hidden in any.
    void ApplyGroups()
    {
        // A card without a quest skill still gets its text area in the skill view, but blank.
        // Likewise with a boost step of 0 the advantage view is active while its icon is hidden
        // and its text is empty.
        var filled = ViewCard != null;
        _pointView.Active = _groups.Points && filled;
        _skill.Active = _groups.SkillIcon && _hasSkill;
        _skillInfo.Active = _groups.SkillText && filled;
        _advantegeView.Active = _groups.Advantage && filled;
        _advantage.Active = _hasAdvantage;
        _eventEffected.Active = _groups.EventIcon && _effected;
    }
}
