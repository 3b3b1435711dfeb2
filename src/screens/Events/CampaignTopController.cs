/*
 * Shows a campaign's top screen and, over it, a popup with the campaign's cards. On entry the
 * controller takes the campaign id from the parameter, asks the server for the index and reports
 * the transition as completed once the answer has filled the amount and the story chapter. The
 * detail button fetches the card list and hands it to the list view, which keeps the full list,
 * derives a filtered copy for the chosen tab and binds pooled cells to that copy. The story and
 * help buttons send no request here: they pass on the id and chapter kept from entry.
 */
using System.Globalization;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Stories;
using Sorvell.Screens.Header;
using Sorvell.Screens.StoryIndex;
using Sorvell.Shell.App;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;
using Vantor.Transport;
using Vantor.Utilities;
using CampaignsApi = Sorvell.Protocol.Campaigns;

namespace Sorvell.Screens.Events;

/// <summary>
/// A campaign's top: how much of its collection the player has, the collection itself (all, achieved, not achieved),
/// its help page in the browser and its limited stories in the story index. The collection is asked for at its first
/// opening and kept for later ones, which start again on all of it.
/// </summary>
public sealed class CampaignTopController : AppSceneController
{
    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly Label _amountWithSuffix = Ui.Text(TextStyle.Display, "", TextTone.Gold, TextAlign.Center, "AmountWithSuffix").Middle().OneLine();
    readonly CampaignCollectionListView _characterListView = new();
    readonly CommonHeader _header = new();
    /// <summary>
    /// Starts at the same id that onWillAppear falls back to when the screen is entered without
    /// parameters.
    /// </summary>
    int _campaignId = 1;
    /// <summary>
    /// Chapter id and name stay 0 and null until the index answer arrives;
    /// OnClickedLimitedStoryButton passes them on as they are.
    /// </summary>
    int _storyChapterId;
    string? _storyChapterName;

    public CampaignTopController() : base("CampaignTopController")
    {
        var detail = Ui.Button("コレクションを見る", ButtonKind.Primary, 280, 56);
        var story = Ui.Button("限定ストーリー", ButtonKind.Secondary, 280, 48);
        var help = Ui.Chip("キャンペーンについて", 220, 40, "info");
        detail.OnClick.Add(OnClickedDetailButton);
        story.OnClick.Add(OnClickedLimitedStoryButton);
        help.OnClick.Add(OnClickedHelpButton);
        // Centres the 520-wide panel on a width of 1136: (1136 - 520) / 2 = 308 is left free on
        // either side.
        var panel = new Node("Panel").Place((1136 - 520) / 2, 150, 520, 300).Add(
            new Decoration("Glass") { Radius = Sizes.PanelRadius, Color = Palette.Glass, BorderWidth = 1.5f, BorderColor = Palette.Gold.WithAlpha(0.7f), Shadows = Shadows.Panel }.Fill(),
            Ui.Text(TextStyle.Title, "宵凪コレクションキャンペーン", TextTone.OnDark, TextAlign.Center).Middle().Place(0, 20, 520, 40),
            Ui.Text(TextStyle.Body, "イベント限定カードを集めよう！", TextTone.Mist, TextAlign.Center).Middle().Place(0, 62, 520, 28),
            Ui.Text(TextStyle.Heading, "いまの獲得数", TextTone.Gold, TextAlign.Center).Place(0, 104, 520, 18),
            _amountWithSuffix.Place(0, 124, 520, 60),
            detail.Place(120, 204, 280, 56));
        Add(new Canvas("CampaignTop").Add(Ui.Night(), _background.Fill(),
            Ui.Dusk(0.35f, "Veil"), panel,
            story.Place((1136 - 280) / 2, 470, 280, 48), help.Place(Space.L, 640 - Space.L - 40, 220, 40), _header, _characterListView));
    }

    public static new string SceneName => "CampaignTop";

    public override BgmType BGM => BgmType.MyPage1;

    public string AmountText => _amountWithSuffix.Text;

    public CampaignCollectionListView Collection => _characterListView;

    public int CampaignId => _campaignId;

    public static ControllerParameter GenerateParameter(int campaignId) => new() { ["campaign_id"] = campaignId };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // Only an empty parameter falls back to campaign 1. One that holds other keys goes
        // straight to the lookup below, so callers that pass anything must include campaign_id, as
        // GenerateParameter does.
        if (parameter.Count == 0)
            parameter = GenerateParameter(1);
        _campaignId = parameter.GetValue<int>("campaign_id");
        _background.Load(AssetDictionary.GetFunctionBackgroundImage("present_index"));
        // Completed is reported last, after the chapter and the label are set, so the screen does
        // not finish its entry with a blank amount or a missing chapter.
        CommunicateServerOnWillAppear<CampaignsApi.IndexResponse>(new CampaignsApi.IndexRequest(_campaignId), response =>
        {
            _storyChapterId = response.StoryChapterId;
            _storyChapterName = response.StoryChapterName;
            _amountWithSuffix.Text = response.AmountWithSuffix ?? "";
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    /// <summary>The back key closes the collection first (its panel takes the key), then leaves for home.</summary>
    public override void OnClickedBackButton() =>
        AppApplication.SwitchController(ScreenCatalog.Home, new ControllerParameter(), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);

    /// <summary>The collection: asked for once; later openings show what came, from all of it.</summary>
    public void OnClickedDetailButton()
    {
        // Loaded turns true only when an answer has been shown, so a request that brings none
        // leaves it false and the next tap asks again. Once it is true, reopening shows the
        // amounts of that first answer.
        if (_characterListView.Loaded)
        {
            _characterListView.Show();
            Panels.Open(_characterListView.Panel);
            return;
        }
        CommunicateServer<CampaignsApi.DetailResponse>(new CampaignsApi.DetailRequest(_campaignId), response =>
        {
            // As in the branch above, the view is filled and activated before its panel is handed
            // to Panels.
            _characterListView.Show(response.ViewCampaignCollectionItems);
            Panels.Open(_characterListView.Panel);
        });
    }

    /// <summary>
    /// The id is written with the invariant culture, so the query does not vary with the player's
    /// locale; campaign 3 gives campaign_id=3.
    /// </summary>
    public void OnClickedHelpButton() =>
        ShellEnvironment.OpenUrl(UrlUtil.Combine(AppConfig.Config.APIBaseURL, "web_browser/campaigns/helps?campaign_id=" + _campaignId.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Relies on the index answer for the chapter fields, so it belongs after a completed entry.
    /// </summary>
    public void OnClickedLimitedStoryButton()
    {
        var parameters = new ViewParameters
        {
            ChapterId = _storyChapterId,
            ChapterName = _storyChapterName,
            TopCategory = TopCategory.Sub,
            StoryType = StoryType.Sub,
            StoryFilterType = (uint)FilterSort.Locked,
            CampaignId = _campaignId,
        };
        AppApplication.SwitchController(typeof(StoryIndexController), StoryIndexController.GenerateParameter(ViewType.StoryList, parameters, typeof(CampaignTopController)),
            null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
    }
}

/// <summary>The campaign's collection on three tabs (all, achieved, not achieved), always shown from its top.</summary>
public sealed class CampaignCollectionListView : Node
{
    /// <summary>
    /// The values double as tab indexes: the tab bar's labels stand in this order and its index is
    /// cast straight to this type, so tabs and values must be reordered together.
    /// </summary>
    public enum FilterType
    {
        All = 0,
        Achieved = 1,
        UnAchieved = 2,
    }

    readonly Window _window = new("コレクション", WindowSize.L);
    readonly TabBar _tabs = Ui.Tabs(420, "すべて", "獲得済み", "未獲得");
    readonly ScrollView _scrollRect;
    readonly PooledList _pooling;
    readonly Label _emptyText = Ui.Text(TextStyle.Body, "該当するカードはありません", TextTone.Secondary, TextAlign.Center, "EmptyText").Middle();
    readonly RoundIconButton _close = new("close", 44) { Sound = ButtonSounds.Back, Name = "CollectionClose" };
    /// <summary>
    /// The full list as received; filtering reads it and leaves it unchanged. Null before the first
    /// answer, or when the answer brought no list.
    /// </summary>
    List<ViewContent>? _collectionItems;
    /// <summary>
    /// The list the cells are bound to, replaced by ApplyFilter whenever a filter is applied.
    /// </summary>
    List<ViewContent>? _filteredCollectionItems;

    public CampaignCollectionListView() : base("CampaignCollectionListView")
    {
        Fill();
        _window.At(0.5f, 0.5f);
        var list = Ui.ScrollArea(686, 320, out _scrollRect);
        // Four cells of 160 take 640 of the 686 width, which leaves 46 for the gaps between them.
        _pooling = _scrollRect.Attach(new PooledList(_scrollRect, () => new CampaignCollectionListItem(), HeightSource.Fixed(CampaignCollectionListItem.CellHeight))
        {
            ConstraintCount = 4,
            Spacing = new System.Numerics.Vector2(Space.S, Space.S),
        });
        _tabs.OnChanged.Add(index => OnClickedFilterButton((FilterType)index));
        _close.At(1, 1, -14, -10);
        // The 420-wide tab bar is centred over the 686-wide list: (686 - 420) / 2 = 133.
        _window.Body.Add(_tabs.Place(133, 0, 420, 40), list.Place(0, 52, 686, 320), _emptyText.Place(0, 160, 686, 60));
        _window.Add(_close);
        Add(Ui.Curtain(), _window);
        Panel = new Panel(this, Covering.KeepsBelow) { CloseButton = _close };
        Active = false;
    }

    /// <summary>The collection as a popup over the campaign; its close button and the back key close it.</summary>
    public Panel Panel { get; }

    public bool Loaded { get; private set; }

    public FilterType Selected => (FilterType)_tabs.Selected;

    /// <summary>
    /// Empty when a filter matches nothing and also when there is no collection yet; Loaded tells
    /// whether an answer has been shown.
    /// </summary>
    public IReadOnlyList<ViewContent> Shown => _filteredCollectionItems ?? [];

    public bool EmptyShown => _emptyText.Active;

    public TabBar Tabs => _tabs;

    public void Show(List<ViewContent>? collection)
    {
        // Must be stored before Show(), whose filter reads it.
        _collectionItems = collection;
        Show();
        // Set for a null collection too, so the controller does not ask again after an answer
        // without a list.
        Loaded = true;
    }

    public void Show()
    {
        ApplyFilter(FilterType.All);
        // The filter is already applied above. Notifying would run OnClickedFilterButton, which
        // plays the tap sound and filters a second time.
        _tabs.Tabs[0].SetIsOnWithoutNotify(true);
        Active = true;
        _window.Open();
    }

    public void OnClickedFilterButton(FilterType type)
    {
        CommonAudioPlayer.PlaySE("tap");
        ApplyFilter(type);
    }

    /// <summary>
    /// Splits on the held amount: amounts of 2, 0 and 1 give two achieved cards and one not
    /// achieved. Each case with a collection builds a new list, so changing the result does not
    /// touch the kept one; null comes back only without a collection.
    /// </summary>
    public List<ViewContent>? GetFilteredCollectionItems(FilterType type) => _collectionItems is null ? null : type switch
    {
        FilterType.Achieved => [.. _collectionItems.Where(c => c.Amount > 0)],
        FilterType.UnAchieved => [.. _collectionItems.Where(c => c.Amount < 1)],
        _ => [.. _collectionItems],
    };

    void ApplyFilter(FilterType type)
    {
        _filteredCollectionItems = GetFilteredCollectionItems(type);
        // Without a collection the cells, the scroll position and the empty text stay as they
        // were, rather than stating that no card matches.
        if (_filteredCollectionItems is null)
            return;
        // The binder reads the field, not a copy, so a cell bound later looks up the list of the
        // latest filter.
        _pooling.Show<CampaignCollectionListItem>(_filteredCollectionItems.Count, (i, cell) => cell.Show(_filteredCollectionItems[i]));
        // 1 is the top of the scroll range; without this a newly chosen tab would open at the
        // previous tab's offset.
        _scrollRect.VerticalNormalizedPosition = 1;
        _emptyText.Active = _filteredCollectionItems.Count == 0;
    }

    /// <summary>
    /// Goes through the button itself, the one the panel knows as its CloseButton, instead of
    /// hiding the node directly.
    /// </summary>
    public void OnClickedCloseButton() => _close.Click();
}

/// <summary>One card of the collection: its picture, its name and whether the player has it.</summary>
public sealed class CampaignCollectionListItem : Node
{
    /// <summary>
    /// Used both for the cell's own size and for the pool's fixed row height, so the two stay
    /// equal.
    /// </summary>
    public const float CellHeight = 196;

    readonly AsyncTextureLoader _asyncTextureLoader = new(TextureFit.Contain, "Picture");
    readonly Label _name = Ui.Text(TextStyle.Caption, "", TextTone.Ink, TextAlign.Center, "Name").Wrapping();
    readonly Node _achievedMark = new("AchievedMark");
    readonly Decoration _unachievedMark = new("UnachievedMark") { Radius = Sizes.CellRadius, Color = Palette.Night.WithAlpha(0.45f) };

    public CampaignCollectionListItem() : base("CampaignCollectionListItem")
    {
        this.Sized(160, CellHeight);
        _achievedMark.Place(100, 6, 54, 24).Add(new Decoration("Stamp") { Radius = Box.Pill, Gradient = Palette.CoralAction }.Fill(),
            Ui.Text(TextStyle.Fine, "獲得", TextTone.OnDark, TextAlign.Center).Middle().Fill());
        // The unachieved mark has the same rectangle as the picture, so it tints just the picture
        // and leaves the name clear.
        Add(Ui.ItemFrame().Fill(), _asyncTextureLoader.Place(16, 8, 128, 128), _unachievedMark.Place(16, 8, 128, 128), _name.Place(6, 140, 148, 52), _achievedMark);
    }

    public bool Achieved => _achievedMark.Active;

    public void Show(ViewContent content)
    {
        // Cells are pooled and may have shown another card before, so both marks, the picture and
        // the name are set on every call.
        _achievedMark.Active = content.Amount > 0;
        _unachievedMark.Active = content.Amount < 1;
        _asyncTextureLoader.Load(content.ImageAsset);
        _name.Text = content.DisplayName ?? "";
    }
}
