using System.Globalization;
using Sorvell.Data.Assets;
using Sorvell.Data.Views;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Cards;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Cards;

/// <summary>
/// What the owned-card view and the album-only view share: the card's picture at the left and, on a paper panel under
/// an indigo band with its name, the powers (plain or with the advantage bonus), the skill, the quest skill and the
/// abilities. The owned view adds its levels and actions in <see cref="Body"/>'s free rows.
/// </summary>
public abstract class CardPanel : Node
{
    public const float PanelLeft = 452, PanelTop = 22, PanelWidth = 660, PanelHeight = 596;

    protected readonly AsyncTextureLoader _image = new(TextureFit.Contain, "Image");
    protected readonly Label _name = Ui.Text(TextStyle.Title, "", TextTone.OnDark, name: "Name").OneLine(ellipsis: true).ShrinksTo(TextStyle.Row);
    protected readonly Label _subName = Ui.Text(TextStyle.Label, "", TextTone.Gold, name: "SubName").OneLine(ellipsis: true);
    protected readonly Label _at = PowerValue("At"), _df = PowerValue("Df"), _atAndDf = PowerValue("AtAndDf");
    protected readonly Label _skillName = Ui.Text(TextStyle.Strong, name: "SkillName").OneLine(ellipsis: true);
    protected readonly Label _skillDescription = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "SkillDescription").Wrapping();
    protected readonly Label _questSkillCaption = Ui.Text(TextStyle.Caption, "", TextTone.Accent, name: "QuestSkillCaption").OneLine();
    protected readonly Label _questSkillName = Ui.Text(TextStyle.Strong, name: "QuestSkillName").OneLine(ellipsis: true);
    protected readonly Label _questSkillDescription = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "QuestSkillDescription").Wrapping();
    protected readonly Label _effectedRate = Ui.Text(TextStyle.Caption, "", TextTone.Coral, TextAlign.Right, "EffectedRate").OneLine(ellipsis: true);
    protected readonly Label _abilityTextTop = Ui.Text(TextStyle.Caption, "", TextTone.Ink, name: "AbilityTextTop").OneLine(ellipsis: true);
    protected readonly Label _abilityTextBottom = Ui.Text(TextStyle.Caption, "", TextTone.Ink, name: "AbilityTextBottom").OneLine(ellipsis: true);
    protected readonly KitButton[] _AdvantageBonusButton =
    [
        Ui.Button("ボーナス込み", ButtonKind.Dark, 120, 30),
        Ui.Button("基本の値", ButtonKind.Dark, 120, 30),
    ];
    protected readonly RoundIconButton _expandImageButton = new RoundIconButton("search", 44).OnGlass();
    protected ViewAlbum? _viewAlbum;
    protected GetCardPropertiesResponse? _response;

    protected CardPanel(string name) : base(name)
    {
        var card = AddChild(new Node("Card") { Clip = ClipMode.Rounded, ClipRadius = Sizes.CardRadius });
        card.Place(60, 92, 340, 478);
        card.Add(new Decoration("CardShadow") { Radius = Sizes.CardRadius, Color = Palette.Night.WithAlpha(0.3f), Shadows = Shadows.Panel }.Fill(), _image.Fill());
        // On the picture's corner: the whole picture, large and without its frame.
        Add(_expandImageButton.Place(60 + 340 - 44 - 10, 92 + 10, 44, 44));
        _expandImageButton.OnClick.Add(OnClickedLookExpandImageButton);
        var panel = AddChild(new Node("Panel")).Place(PanelLeft, PanelTop, PanelWidth, PanelHeight);
        panel.Add(new Decoration("Paper") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, Shadows = Shadows.Panel }.Fill());
        var band = panel.AddChild(new Node("Band") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PanelRadius }).Place(0, 0, PanelWidth, 116);
        band.Add(new Decoration("Band") { Gradient = Gradient.Horizontal(Palette.IndigoDeep, Palette.Violet) }.Place(0, 0, PanelWidth, 96),
            new Decoration("BandRule") { Color = Palette.Gold }.Place(0, 96, PanelWidth, 1.5f));
        panel.Add(_subName.Place(28, 16, 420, 20), _name.Place(28, 38, 600, 40));
        Body = panel.AddChild(new Node("Body")).Place(0, 96, PanelWidth, PanelHeight - 96);

        // Powers: three chips with their icons, the bonus switch at the right of the heading.
        Body.Add(Ui.Heading("能力").Place(28, 96, 120, 20));
        for (var i = 0; i < 3; i++)
        {
            var chip = Body.AddChild(new Node("Power" + (i + 1))).Place(28 + i * 200, 122, 188, 44);
            var icon = new AsyncTextureLoader(TextureFit.Contain, "Icon");
            icon.Load(AssetCodes.Bundle("image/icon/power/" + (i + 1).ToString(CultureInfo.InvariantCulture) + ".png"));
            chip.Add(new Decoration("Chip") { Radius = Sizes.CellRadius, Color = Palette.Cell, BorderWidth = 1, BorderColor = Palette.CellEdge }.Fill(),
                icon.Place(8, 6, 32, 32),
                Ui.Text(TextStyle.Caption, i switch { 0 => "体力", 1 => "知力", _ => "創造力" }, TextTone.Secondary).Place(44, 4, 60, 16),
                (i switch { 0 => _at, 1 => _df, _ => _atAndDf }).Place(44, 18, 136, 24));
        }
        for (var i = 0; i < 2; i++)
        {
            var advantage = i == 1;
            _AdvantageBonusButton[i].OnClick.Add(() => OnClickedAdvantageBonusButton(!advantage));
            Body.Add(_AdvantageBonusButton[i].Place(PanelWidth - 28 - 120, 90, 120, 30));
        }

        Body.Add(Ui.Heading("スキル").Place(28, 178, 120, 20), _skillName.Place(110, 174, 520, 26), _skillDescription.Place(28, 200, 604, 36));
        Body.Add(_questSkillCaption.Place(28, 242, 80, 20), _questSkillName.Place(110, 238, 520, 26), _questSkillDescription.Place(28, 264, 604, 36));
        Body.Add(Ui.Heading("アビリティ").Place(28, 306, 140, 20), _effectedRate.Place(330, 304, 302, 20),
            _abilityTextTop.Place(28, 328, 604, 20), _abilityTextBottom.Place(28, 348, 604, 20));
    }

    /// <summary>The panel under the band, where the rows sit (its own top is 0).</summary>
    protected Node Body { get; }

    public string CardName => _name.Text;
    public bool ImageLoaded => _image.IsLoaded;
    public string PowersText => _at.Text + "/" + _df.Text + "/" + _atAndDf.Text;
    public string QuestSkillName => _questSkillName.Text;
    public bool AdvantageShown => _AdvantageBonusButton[1].Active;
    public RoundIconButton ExpandImageButton => _expandImageButton;

    /// <summary>The card's full-size picture without its frame, in the form the half-size picture shows.</summary>
    public string FullsizeImageAsset => _viewAlbum?.ViewCard?.FullsizeNoFrameImageAsset ?? _viewAlbum?.UserAlbum?.FullsizeNoFrameImageAsset ?? "";

    /// <summary>Opens the full-size picture; the overlay holds the view it opens in.</summary>
    public Action<string>? ExpandImageOpener { get; set; }

    public void OnClickedLookExpandImageButton()
    {
        if (FullsizeImageAsset.Length > 0) ExpandImageOpener?.Invoke(FullsizeImageAsset);
    }

    static Label PowerValue(string name) => Ui.Text(TextStyle.Number, "", TextTone.Ink, name: name).OneLine();

    protected static string N0(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>The card's name, with its student's in brackets when the name does not already hold it.</summary>
    public static string NameOf(ViewAlbum album)
    {
        return NameOf(album.ViewCardMaster?.Card?.Name ?? album.ViewCard?.Card?.Name ?? "", album.Character?.Name);
    }

    /// <summary>A card's name, with its student's name after it when the card's own name does not hold it.</summary>
    public static string NameOf(string name, string? character) =>
        string.IsNullOrEmpty(character) || name.Contains(character, StringComparison.Ordinal) ? name : name + "(" + character + ")";

    protected void ShowCommon(GetCardPropertiesResponse response)
    {
        _response = response;
        _viewAlbum = response.ViewAlbum;
        var album = _viewAlbum!;
        _image.Load(album.HalfsizeFrameImageAsset);
        _name.Text = NameOf(album);
        var card = album.ViewCardMaster?.Card ?? album.ViewCard?.Card;
        _subName.Text = card?.RareType.ToString() + "  " + (album.Character?.Name ?? "");
        _skillName.Text = card?.SkillName ?? "";
        _skillDescription.Text = response.Skill?.Description ?? "";
        _questSkillCaption.Text = "解決スキル";
        _questSkillName.Text = response.QuestSkill?.Name ?? "なし";
        _questSkillDescription.Text = response.QuestSkill?.Description ?? "";
        _effectedRate.Text = response.EffectedRate ?? "";
        _abilityTextTop.Text = response.AbilityTextTop ?? "";
        _abilityTextBottom.Text = response.AbilityTextBottom ?? "";
    }

    public void OnClickedAdvantageBonusButton(bool isAdvantage) => setAdvantageBonus(isAdvantage);

    /// <summary>Shows the powers with the advantage bonus or without it, and the switch that leads to the other.</summary>
    public void setAdvantageBonus(bool isAdvantage)
    {
        _AdvantageBonusButton[0].Active = !isAdvantage;
        _AdvantageBonusButton[1].Active = isAdvantage;
        var (at, df, total) = Powers(isAdvantage);
        _at.Text = N0(at);
        _df.Text = N0(df);
        _atAndDf.Text = N0(total);
    }

    protected abstract (int At, int Df, int Total) Powers(bool isAdvantage);
}
