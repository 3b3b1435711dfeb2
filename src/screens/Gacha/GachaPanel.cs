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
/// What every gacha panel shows: the picture, the description and the end, the lineup and help buttons, and the
/// single and multi draw buttons. The panel becomes visible only once the picture has arrived; a gacha asked for
/// while an earlier one is still loading wins, and the earlier answer is dropped.
/// </summary>
public class SimpleGachaPanel : Node, IGachaPanel
{
    public const float PanelWidth = 900;
    public const float PanelHeight = 548;

    protected const float InfoWidth = 584;
    protected const float ButtonsTop = 456;

    readonly AsyncTextureLoader _eyeCatch = new(TextureFit.Cover, "EyeCatch");
    readonly Node _duration = new("Duration");
    readonly Label _endedAt = Ui.Text(TextStyle.Label, "", TextTone.Gold, TextAlign.Center, "EndedAt").Middle().OneLine();
    readonly Label _description = Ui.Text(TextStyle.Body, "", TextTone.Ink, name: "Description").Wrapping();
    readonly GlassChip _cardsButton = Ui.Chip("ラインナップ", 176, 44, "card");
    readonly GlassChip _descriptionButton = Ui.Chip("ヘルプ", 120, 44, "info");
    readonly ExecuteGachaButton _singleExecuteButton = new(ButtonKind.Secondary, "SingleExecute");
    readonly ExecuteGachaButton _multiExecuteButton = new(ButtonKind.Primary, "MultiExecute");
    readonly Node _info = new("Info");
    Action<ViewGacha, ViewGachaButton>? _onClickedExecuteButton;
    Action<int, Node>? _onClickedCardsButton;
    Action<int>? _onClickedDescriptionButton;
    int _request;

    public SimpleGachaPanel(string name) : base(name)
    {
        this.Sized(PanelWidth, PanelHeight);
        var picture = new Node("Picture") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PanelRadius }.Place(0, 0, PanelWidth, 340);
        picture.Add(Ui.Night(), _eyeCatch.Fill());
        _duration.Add(Glass.Pill().Fill(), _endedAt.Place(12, 0, 236, 32));
        _info.Place(0, 352, InfoWidth, 100);
        _info.Add(Ui.ItemFrame().Fill(), _description.Place(20, 12, InfoWidth - 40, 56));
        Add(new Decoration("Shadow") { Radius = Sizes.PanelRadius, Color = Palette.Night, Shadows = Shadows.Panel }.Place(0, 0, PanelWidth, 340),
            picture, _duration.Place(PanelWidth - 272, 14, 260, 32), _info,
            _cardsButton.Place(0, 480, 176, 44), _descriptionButton.Place(188, 480, 120, 44),
            _singleExecuteButton.Place(PanelWidth - 2 * ExecuteGachaButton.ButtonWidth - Space.L, ButtonsTop, ExecuteGachaButton.ButtonWidth, ExecuteGachaButton.ButtonHeight),
            _multiExecuteButton.Place(PanelWidth - ExecuteGachaButton.ButtonWidth, ButtonsTop, ExecuteGachaButton.ButtonWidth, ExecuteGachaButton.ButtonHeight));
        // Both handlers play "tap" themselves: the lineup once its page is asked for, the help as it opens the page.
        _cardsButton.Sounding(null);
    }

    public ViewGacha? Gacha { get; private set; }

    public ExecuteGachaButton SingleExecuteButton => _singleExecuteButton;

    public ExecuteGachaButton MultiExecuteButton => _multiExecuteButton;

    public GlassChip CardsButton => _cardsButton;

    public GlassChip DescriptionButton => _descriptionButton;

    public string DescriptionText => _description.Text;

    /// <summary>The box under the picture that holds the description; a panel adds its own lines to it.</summary>
    protected Node Info => _info;

    public void Initialize(Action<ViewGacha, ViewGachaButton> execute, Action<int, Node> cards, Action<int> description)
    {
        RefreshButtonAction(execute, cards, description);
        Hide();
    }

    public void RefreshButtonAction(Action<ViewGacha, ViewGachaButton> execute, Action<int, Node> cards, Action<int> description)
    {
        _onClickedExecuteButton = execute;
        _onClickedCardsButton = cards;
        _onClickedDescriptionButton = description;
    }

    /// <summary>The multi draw's button: what the tutorial points at.</summary>
    public KitButton GetMultiExecuteGachaButton() => _multiExecuteButton.Button;

    public virtual void Show(ViewGacha gacha, Action complete)
    {
        Gacha = gacha;
        var request = ++_request;
        var code = Data.Records.Gacha.GetThumbnailImageAsset(gacha.ImageAssetCode);
        AssetManager.SharedInstance.GetAsset(code).GetMainAssetAsync<Texture>(texture =>
        {
            // A later gacha asked for meanwhile wins; this one's answer is dropped.
            if (request != _request || !IsAlive) return;
            if (texture != null) _eyeCatch.Show(code, texture);
            // The caller hides the previous gacha's panel here, which may be this one: the panel shows itself after.
            complete();
            ShowCommon(gacha);
            Active = true;
        });
    }

    public void Hide() => Active = false;

    /// <summary>Drops the answer of a picture still on its way: another panel shows the gacha asked for last.</summary>
    public void Cancel() => _request++;

    /// <summary>Fills what every panel shows once the picture is there.</summary>
    protected virtual void ShowCommon(ViewGacha gacha)
    {
        _description.Text = gacha.Description ?? "";
        _duration.Active = gacha.Gacha?.LimitedPeriod == true;
        _endedAt.Text = gacha.Gacha?.EndedAtText ?? "";
        ExecuteGachaButtonSetter.ShowSingle(_singleExecuteButton, gacha, (g, b) => _onClickedExecuteButton?.Invoke(g, b));
        ExecuteGachaButtonSetter.ShowMulti(_multiExecuteButton, gacha, (g, b) => _onClickedExecuteButton?.Invoke(g, b));
        _cardsButton.Active = gacha.ShowableGachaCards;
        _cardsButton.OnClick.Set(() => _onClickedCardsButton?.Invoke(gacha.Gacha?.Id ?? 0, this));
        _descriptionButton.Active = gacha.Gacha?.HasWebDescription == true;
        _descriptionButton.OnClick.Set(() => _onClickedDescriptionButton?.Invoke(gacha.Gacha?.Id ?? 0));
    }
}

/// <summary>
/// The panel of every gacha without a daily pack: besides what every panel shows, the count bonus with its content,
/// and for a start-dash gacha the time left and the favourite student. One panel shows these gachas in turn.
/// </summary>
public sealed class GachaPanel : SimpleGachaPanel
{
    readonly Label _remainingTimeText = Ui.Text(TextStyle.Strong, "", TextTone.Coral, name: "RemainingTime").OneLine();
    readonly Label _favoriteCharacterNameText = Ui.Text(TextStyle.Label, "", TextTone.Secondary, name: "FavoriteCharacter").OneLine(ellipsis: true);
    readonly Node _countBonusObjectsRoot = new("CountBonus");
    readonly AsyncTextureLoader _countBonusContentImage = new(TextureFit.Contain, "CountBonusContent");
    readonly Label _countBonusTopText = Ui.Text(TextStyle.Label, "", TextTone.Secondary, name: "CountBonusTop").OneLine();
    readonly Label _countBonusBottomText = Ui.Text(TextStyle.Label, "", TextTone.Coral, name: "CountBonusBottom").OneLine().ShrinksTo(TextStyle.Caption);
    readonly Label _countBonusEmptyText = Ui.Text(TextStyle.Label, "ボーナス獲得済み", TextTone.Secondary, TextAlign.Center, "CountBonusEmpty").Middle();
    readonly Badge _pickupIconImage = Ui.Badge("ボーナス", BadgeKind.Live);

    public GachaPanel() : base("GachaPanel")
    {
        Info.Add(_remainingTimeText.Place(20, 66, 200, 26), _favoriteCharacterNameText.Place(220, 68, 344, 24));
        _countBonusObjectsRoot.Place(InfoWidth + 12, 352, PanelWidth - InfoWidth - 12, 100);
        _countBonusObjectsRoot.Add(Ui.ItemFrame().Fill(), _countBonusContentImage.Place(14, 14, 72, 72), _countBonusTopText.Place(100, 18, 190, 24),
            _countBonusBottomText.Place(100, 46, 190, 30), _countBonusEmptyText.Place(100, 14, 190, 72));
        Add(_pickupIconImage.Place(16, 16, 96, 28), _countBonusObjectsRoot);
    }

    public string RemainingTimeText => _remainingTimeText.Text;

    public string FavoriteCharacterText => _favoriteCharacterNameText.Active ? _favoriteCharacterNameText.Text : "";

    public bool CountBonusShown => _countBonusObjectsRoot.Active;

    public bool CountBonusEmptyShown => _countBonusEmptyText.Active;

    public bool PickupIconShown => _pickupIconImage.Active;

    public override void Show(ViewGacha gacha, Action complete)
    {
        ShowCountBonus(gacha);
        ShowStartDash(gacha);
        base.Show(gacha, complete);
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

/// <summary>
/// The panel of a gacha that is also sold once a day as a pack: besides what every panel shows, the pack's button
/// and its summary, and the month's count bonus, counted by the packs bought this month.
/// </summary>
public sealed class DailyGachaPanel : SimpleGachaPanel
{
    readonly Node _countBonusObjectsRoot = new("CountBonus");
    readonly Label _countBonusText = Ui.Text(TextStyle.Label, "", TextTone.Coral, name: "CountBonusText").Middle().Wrapping().ShrinksTo(TextStyle.Caption);
    readonly Label _countBonusEmptyText = Ui.Text(TextStyle.Label, "今月のボーナス獲得済み", TextTone.Secondary, TextAlign.Center, "CountBonusEmpty").Middle();
    readonly ExecuteGachaButton _dailyExecuteButton = new(ButtonKind.Dark, "DailyExecute");
    readonly Label _dailyExecuteSummary = Ui.Text(TextStyle.Label, "", TextTone.Coral, name: "DailySummary").OneLine(ellipsis: true);
    Action<ViewGacha, ViewGachaButton>? _onClickedDailyExecuteButton;

    public DailyGachaPanel() : base("DailyGachaPanel")
    {
        Info.Add(_dailyExecuteSummary.Place(20, 66, InfoWidth - 40, 26));
        _countBonusObjectsRoot.Place(InfoWidth + 12, 352, PanelWidth - InfoWidth - 12, 100);
        _countBonusObjectsRoot.Add(Ui.ItemFrame().Fill(), Ui.Icon("calendar", 40, Palette.Violet).Place(20, 30, 40, 40),
            _countBonusText.Place(76, 14, 212, 72), _countBonusEmptyText.Place(76, 14, 212, 72));
        Add(_countBonusObjectsRoot, _dailyExecuteButton.Place(PanelWidth - ExecuteGachaButton.ButtonWidth, ButtonsTop, ExecuteGachaButton.ButtonWidth, ExecuteGachaButton.ButtonHeight));
    }

    public ExecuteGachaButton DailyExecuteButton => _dailyExecuteButton;

    public string DailySummary => _dailyExecuteSummary.Text;

    public string CountBonusText => _countBonusText.Active ? _countBonusText.Text : "";

    public bool CountBonusEmptyShown => _countBonusEmptyText.Active;

    public void Initialize(Action<ViewGacha, ViewGachaButton> execute, Action<ViewGacha, ViewGachaButton> dailyExecute, Action<int, Node> cards, Action<int> description)
    {
        _onClickedDailyExecuteButton = dailyExecute;
        Initialize(execute, cards, description);
    }

    public override void Show(ViewGacha gacha, Action complete)
    {
        ShowDailyParts(gacha);
        base.Show(gacha, complete);
    }

    protected override void ShowCommon(ViewGacha gacha)
    {
        base.ShowCommon(gacha);
        ExecuteGachaButtonSetter.ShowDaily(_dailyExecuteButton, gacha, (g, b) => _onClickedDailyExecuteButton?.Invoke(g, b));
        // The pack's button takes the right-hand place; a credit draw shown beside it moves one place left.
        var left = PanelWidth - ExecuteGachaButton.ButtonWidth;
        foreach (var button in new[] { MultiExecuteButton, SingleExecuteButton }.Where(b => b.Active))
            button.Place(left -= ExecuteGachaButton.ButtonWidth + Space.L, ButtonsTop, ExecuteGachaButton.ButtonWidth, ExecuteGachaButton.ButtonHeight);
    }

    void ShowDailyParts(ViewGacha gacha)
    {
        if (gacha.CountBonusContentMap is { Count: > 0 } bonus)
        {
            _countBonusObjectsRoot.Active = true;
            // The daily panel counts this month's packs, not every draw.
            var before = gacha.CycleExecutedCount < bonus.GetAt(0).Key;
            _countBonusText.Text = before ? gacha.CountBonusTopText ?? "" : "";
            _countBonusText.Active = before;
            _countBonusEmptyText.Active = !before;
        }
        else
            _countBonusObjectsRoot.Active = false;
        _dailyExecuteSummary.Text = gacha.DailyGachaDescription ?? "";
    }
}
