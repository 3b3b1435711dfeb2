/*
 * Shows one card's picture, powers, skill and quest skill in a window over its screen, from master
 * data that the caller passes in. Show fills the labels, selects the plain picture and opens the
 * window; ShowGachaCard does the same and then limits the picture switch by rarity. The two switch
 * buttons share one place, and SetCurrentImege keeps only the one for the other picture active.
 * Handlers play their own sounds before they act, so the state-changing methods can be called from
 * code silently.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.BackKey;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Cards;

/// <summary>
/// A card nobody needs to own, over its screen: its picture (plain or evolved), its name, its greatest powers, its
/// skill and its quest skill. The gacha lineup and the event's limited cards show their cards in it.
/// </summary>
public sealed class CardDetailView : Node
{
    readonly Window _window = new("カード詳細", WindowSize.M);
    readonly AsyncTextureLoader _image = new(TextureFit.Contain, "CardPicture");
    readonly Label _name = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "Name").Wrapping();
    readonly Label _at = Ui.Text(TextStyle.Strong, "", TextTone.Coral, name: "At").OneLine();
    readonly Label _df = Ui.Text(TextStyle.Strong, "", TextTone.Accent, name: "Df").OneLine();
    readonly Label _atAndDf = Ui.Text(TextStyle.Strong, "", TextTone.Ink, name: "AtAndDf").OneLine();
    readonly Label _skillName = Ui.Text(TextStyle.Strong, "", TextTone.Accent, name: "SkillName").OneLine(ellipsis: true);
    readonly Label _skillDescription = Ui.Text(TextStyle.Body, "", TextTone.Ink, name: "SkillDescription").Wrapping();
    readonly Label _questSkillCaption = Ui.Text(TextStyle.Heading, "", TextTone.Gold, name: "QuestSkillCaption").OneLine();
    readonly Label _questSkillName = Ui.Text(TextStyle.Label, "", TextTone.Ink, name: "QuestSkillName").Wrapping();
    readonly KitButton[] _imageChangeOffButtons = [Ui.Button("通常", ButtonKind.Secondary, 200, 36), Ui.Button("才能開花", ButtonKind.Secondary, 200, 36)];
    /// <summary>
    /// Kept for SetCurrentImege, which builds the asset code from it whenever the picture is
    /// switched, so Show must set it first. It stays at the last card after closing.
    /// </summary>
    int _currentCardId;

    public CardDetailView() : base("CardDetailView")
    {
        Fill();
        _window.At(0.5f, 0.5f);
        // Sounding(null) leaves the button without a sound of its own, because
        // OnClickedCloseButton plays "back" itself.
        CloseButton = new RoundIconButton("close", 44) { Name = "DetailClose" }.Sounding(null);
        CloseButton.At(1, 1, -14, -10);
        CloseButton.OnClick.Add(OnClickedCloseButton);
        // The back key closes this panel before the screen below it sees the key.
        CloseButton.Attach(new BackKeyBindButton(CloseButton));
        _window.Body.Add(_image.Place(0, 0, 200, 280), _name.Place(216, 0, 370, 56),
            Ui.Text(TextStyle.Caption, "体力", TextTone.Secondary).Place(216, 58, 40, 18), _at.Place(216, 74, 110, 24),
            Ui.Text(TextStyle.Caption, "知力", TextTone.Secondary).Place(336, 58, 40, 18), _df.Place(336, 74, 110, 24),
            Ui.Text(TextStyle.Caption, "総合", TextTone.Secondary).Place(456, 58, 40, 18), _atAndDf.Place(456, 74, 120, 24),
            Ui.Text(TextStyle.Heading, "スキル", TextTone.Gold).Place(216, 110, 200, 16), _skillName.Place(216, 128, 370, 26), _skillDescription.Place(216, 158, 370, 84),
            _questSkillCaption.Place(216, 250, 200, 16), _questSkillName.Place(216, 268, 370, 50));
        for (var i = 0; i < _imageChangeOffButtons.Length; i++)
        {
            // A copy per pass, so that each handler keeps its own index rather than the loop's
            // final value.
            var index = i;
            _imageChangeOffButtons[i].Sounding(null).Name = "ImageChange:" + i;
            _imageChangeOffButtons[i].OnClick.Add(() => OnClickedImageChaneButton(index));
            // Both buttons get the same place on purpose of the switch: SetCurrentImege hides one
            // of them, so they are not seen together once a card is shown.
            _window.Body.Add(_imageChangeOffButtons[i].Place(0, 288, 200, 36));
        }
        _window.Add(CloseButton);
        Add(Ui.Curtain(), _window);
        Active = false;
    }

    public RoundIconButton CloseButton { get; }

    public int CurrentCardId => _currentCardId;

    /// <summary>
    /// 0 for the plain picture, anything else for the evolved one; set only by SetCurrentImege.
    /// </summary>
    public int CurrentImage { get; private set; }

    public string NameText => _name.Text;

    /// <summary>
    /// The three powers as displayed, separators included, in the order At, Df, total, with one
    /// space between them.
    /// </summary>
    public string Powers => _at.Text + " " + _df.Text + " " + _atAndDf.Text;

    public string SkillText => _skillName.Text + "\n" + _skillDescription.Text;

    public string QuestSkillText => _questSkillCaption.Text + " " + _questSkillName.Text;

    public string ImageAsset => _image.AssetCode ?? "";

    public IReadOnlyList<KitButton> ImageChangeButtons => _imageChangeOffButtons;

    /// <summary>
    /// The names and skill texts come from the caller because the card record gives only part of
    /// them. A missing Card gives id 0 and empty card texts, while a missing quest skill is shown
    /// as "なし".
    /// </summary>
    public void Show(ViewCardMaster card, string? characterName, string? skillDescription, QuestSkill? questSkill)
    {
        _currentCardId = card.Card?.Id ?? 0;
        // The format groups thousands and keeps a lone zero: 12345 becomes "12,345" and 0 becomes
        // "0". The invariant culture holds the comma whatever the system's language.
        _at.Text = card.MaxAtWithoutAdvantageAndUsagePt.ToString("#,0", CultureInfo.InvariantCulture);
        _df.Text = card.MaxDfWithoutAdvantageAndUsagePt.ToString("#,0", CultureInfo.InvariantCulture);
        _atAndDf.Text = card.MaxTotalWithoutAdvantageAndUsagePt.ToString("#,0", CultureInfo.InvariantCulture);
        _name.Text = CardPanel.NameOf(card.Card?.Name ?? "", characterName);
        _skillName.Text = card.Card?.SkillName ?? "";
        _skillDescription.Text = skillDescription ?? "";
        _questSkillCaption.Text = "解決スキル";
        _questSkillName.Text = questSkill?.Name ?? "なし";
        // Undoes the limit an earlier ShowGachaCard may have left on the evolved button, as the
        // view is reused from card to card.
        foreach (var button in _imageChangeOffButtons) button.Interactable = true;
        // Called directly, not through the click handler, so that opening the view plays no tap
        // sound.
        SetCurrentImege(0);
        Active = true;
        _window.Open();
    }

    /// <summary>As <see cref="Show"/>; an MR card has no evolved picture to offer.</summary>
    public void ShowGachaCard(ViewCardMaster card, string? characterName, string? skillDescription, QuestSkill? questSkill)
    {
        // Has to come first: Show makes both buttons interactable again and would wipe out the
        // limit set below.
        Show(card, characterName, skillDescription, questSkill);
        // Button 1 stays visible for an MR card but cannot be pressed. A missing Card compares as
        // not MR and leaves it usable.
        _imageChangeOffButtons[1].Interactable = card.Card?.RareType != RareType.MR;
    }

    /// <summary>Shows the plain picture (0) or the evolved one; only the button for the other picture stands.</summary>
    public void SetCurrentImege(int index)
    {
        CurrentImage = index;
        _image.Load(Card.GetHalfsizeFrameImageAsset(_currentCardId, index != 0, false));
        // With index 0 the evolved button (1) stands, and with index 1 the plain one (0). The last
        // argument above is false, so this view never asks for a special picture.
        for (var i = 0; i < _imageChangeOffButtons.Length; i++) _imageChangeOffButtons[i].Active = i != index;
    }

    public void OnClickedImageChaneButton(int index)
    {
        CommonAudioPlayer.PlaySE("tap");
        SetCurrentImege(index);
    }

    public void OnClickedCloseButton()
    {
        CommonAudioPlayer.PlaySE("back");
        // Only the node is switched off; the texts and the picture stay until the next Show
        // overwrites them.
        Active = false;
    }
}
