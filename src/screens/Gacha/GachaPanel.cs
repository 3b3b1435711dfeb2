using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Assets;

namespace Sorvell.Screens.Gacha;

/// <summary>A panel that shows one gacha: it is told to show a gacha and calls back once its picture is there.</summary>
public interface IGachaPanel
{
    /// <summary>Fills the panel; <paramref name="complete"/> runs once the picture has arrived, before the panel shows.</summary>
    void Show(ViewGacha gacha, Action complete);

    void Hide();
}

/// <summary>
/// The gacha's panel: its picture, its description and end, the lineup button, the single and multi draw buttons,
/// the count bonus with its content, and for a start-dash gacha the time left and the favourite student. One panel
/// shows every gacha in turn.
/// </summary>
public sealed class GachaPanel : Node, IGachaPanel
{
    public const float PanelWidth = 900;
    public const float PanelHeight = 548;

    readonly AsyncTextureLoader _eyeCatch = new(TextureFit.Cover, "EyeCatch");
    readonly Node _duration = new("Duration");
    readonly Label _endedAt = Ui.Text(TextStyle.Label, "", TextTone.Gold, TextAlign.Center, "EndedAt").Middle().OneLine();
    readonly Label _description = Ui.Text(TextStyle.Body, "", TextTone.Ink, name: "Description").Wrapping();
    readonly GlassChip _cardsButton = Ui.Chip("ラインナップ", 176, 44, "card");
    readonly ExecuteGachaButton _singleExecuteButton = new(ButtonKind.Secondary, "SingleExecute");
    readonly ExecuteGachaButton _multiExecuteButton = new(ButtonKind.Primary, "MultiExecute");
    readonly Label _remainingTimeText = Ui.Text(TextStyle.Strong, "", TextTone.Coral, name: "RemainingTime").OneLine();
    readonly Label _favoriteCharacterNameText = Ui.Text(TextStyle.Label, "", TextTone.Secondary, name: "FavoriteCharacter").OneLine(ellipsis: true);
    readonly Node _countBonusObjectsRoot = new("CountBonus");
    readonly AsyncTextureLoader _countBonusContentImage = new(TextureFit.Contain, "CountBonusContent");
    readonly Label _countBonusTopText = Ui.Text(TextStyle.Label, "", TextTone.Secondary, name: "CountBonusTop").OneLine();
    readonly Label _countBonusBottomText = Ui.Text(TextStyle.Label, "", TextTone.Coral, name: "CountBonusBottom").OneLine().ShrinksTo(TextStyle.Caption);
    readonly Label _countBonusEmptyText = Ui.Text(TextStyle.Label, "ボーナス獲得済み", TextTone.Secondary, TextAlign.Center, "CountBonusEmpty").Middle();
    readonly Badge _pickupIconImage = Ui.Badge("ボーナス", BadgeKind.Live);
    Action<ViewGacha, ViewGachaButton>? _onClickedExecuteButton;
    Action<int, Node>? _onClickedCardsButton;
    int _request;

    public GachaPanel() : base("GachaPanel")
    {
        this.Sized(PanelWidth, PanelHeight);
        var picture = new Node("Picture") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PanelRadius }.Place(0, 0, PanelWidth, 340);
        picture.Add(Ui.Night(), _eyeCatch.Fill());
        _duration.Add(Glass.Pill().Fill(), _endedAt.Place(12, 0, 236, 32));
        var info = new Node("Info").Place(0, 352, 584, 100);
        info.Add(Ui.ItemFrame().Fill(), _description.Place(20, 12, 544, 56), _remainingTimeText.Place(20, 66, 200, 26), _favoriteCharacterNameText.Place(220, 68, 344, 24));
        _countBonusObjectsRoot.Place(596, 352, 304, 100);
        _countBonusObjectsRoot.Add(Ui.ItemFrame().Fill(), _countBonusContentImage.Place(14, 14, 72, 72), _countBonusTopText.Place(100, 18, 190, 24),
            _countBonusBottomText.Place(100, 46, 190, 30), _countBonusEmptyText.Place(100, 14, 190, 72));
        Add(new Decoration("Shadow") { Radius = Sizes.PanelRadius, Color = Palette.Night, Shadows = Shadows.Panel }.Place(0, 0, PanelWidth, 340),
            picture, _duration.Place(PanelWidth - 272, 14, 260, 32), _pickupIconImage.Place(16, 16, 96, 28), info, _countBonusObjectsRoot,
            _cardsButton.Place(0, 480, 176, 44), _singleExecuteButton.Place(PanelWidth - 2 * ExecuteGachaButton.ButtonWidth - Space.L, 456, ExecuteGachaButton.ButtonWidth, ExecuteGachaButton.ButtonHeight),
            _multiExecuteButton.Place(PanelWidth - ExecuteGachaButton.ButtonWidth, 456, ExecuteGachaButton.ButtonWidth, ExecuteGachaButton.ButtonHeight));
        _cardsButton.Sounding(null);
    }

    public ViewGacha? Gacha { get; private set; }

    public ExecuteGachaButton SingleExecuteButton => _singleExecuteButton;

    public ExecuteGachaButton MultiExecuteButton => _multiExecuteButton;

    public GlassChip CardsButton => _cardsButton;

    public string RemainingTimeText => _remainingTimeText.Text;

    public string FavoriteCharacterText => _favoriteCharacterNameText.Active ? _favoriteCharacterNameText.Text : "";

    public bool CountBonusShown => _countBonusObjectsRoot.Active;

    public bool CountBonusEmptyShown => _countBonusEmptyText.Active;

    public bool PickupIconShown => _pickupIconImage.Active;

    public string DescriptionText => _description.Text;

    public void Initialize(Action<ViewGacha, ViewGachaButton> execute, Action<int, Node> cards)
    {
        _onClickedExecuteButton = execute;
        _onClickedCardsButton = cards;
        Hide();
    }

    /// <summary>The multi draw's button: what the tutorial points at.</summary>
    public KitButton GetMultiExecuteGachaButton() => _multiExecuteButton.Button;

    public void Show(ViewGacha gacha, Action complete)
    {
        Gacha = gacha;
        ShowCountBonus(gacha);
        ShowStartDash(gacha);
        var request = ++_request;
        var code = Data.Records.Gacha.GetThumbnailImageAsset(gacha.ImageAssetCode);
        AssetManager.SharedInstance.GetAsset(code).GetMainAssetAsync<Texture>(texture =>
        {
            // A later gacha asked for meanwhile wins; this one's answer is dropped.
            if (request != _request || !IsAlive) return;
            if (texture != null) _eyeCatch.Show(code, texture);
            complete();
            ShowCommon(gacha);
            Active = true;
        });
    }

    public void Hide() => Active = false;

    void ShowCommon(ViewGacha gacha)
    {
        _description.Text = gacha.Description ?? "";
        _duration.Active = gacha.Gacha?.LimitedPeriod == true;
        _endedAt.Text = gacha.Gacha?.EndedAtText ?? "";
        ExecuteGachaButtonSetter.ShowSingle(_singleExecuteButton, gacha, (g, b) => _onClickedExecuteButton?.Invoke(g, b));
        ExecuteGachaButtonSetter.ShowMulti(_multiExecuteButton, gacha, (g, b) => _onClickedExecuteButton?.Invoke(g, b));
        _cardsButton.Active = gacha.ShowableGachaCards;
        _cardsButton.OnClick.Set(() => _onClickedCardsButton?.Invoke(gacha.Gacha?.Id ?? 0, this));
    }

    void ShowCountBonus(ViewGacha gacha)
    {
        if (gacha.CountBonusContentMap is not { Count: > 0 } bonus)
        {
            _countBonusObjectsRoot.Active = false;
            _pickupIconImage.Active = false;
            return;
        }
        _countBonusObjectsRoot.Active = true;
        var (count, content) = bonus.GetAt(0);
        _countBonusContentImage.Load(content?.ImageAsset);
        var before = gacha.ExecutedCount < count;
        _countBonusTopText.Text = before ? gacha.CountBonusTopText ?? "" : "";
        _countBonusBottomText.Text = before ? (content?.DisplayName ?? "") + (content?.AmountWithSuffix ?? "") + (gacha.CountBonusBottomText ?? "") : "";
        _countBonusEmptyText.Active = !before;
        _pickupIconImage.Active = before;
    }

    void ShowStartDash(ViewGacha gacha)
    {
        var startDash = gacha.IsStartDashGacha;
        _favoriteCharacterNameText.Active = startDash;
        _remainingTimeText.Active = startDash;
        if (startDash) _favoriteCharacterNameText.Text = "お気に入り生徒：" + gacha.FavoriteCharacterName;
    }

    protected override void Update()
    {
        if (Gacha is { IsStartDashGacha: true } gacha) _remainingTimeText.Text = RemainingText(gacha.RemainingSeconds);
    }

    /// <summary>"のこり 2時間2分" from an hour on, "のこり 59分" below it, never less than one minute.</summary>
    public static string RemainingText(int seconds) => seconds >= 3600
        ? "のこり " + (seconds / 3600).ToString(CultureInfo.InvariantCulture) + "時間" + (seconds / 60 % 60).ToString(CultureInfo.InvariantCulture) + "分"
        : "のこり " + Math.Max(1, seconds / 60).ToString(CultureInfo.InvariantCulture) + "分";
}
