using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Events.EventTops;
using Sorvell.Screens.Header;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Vantor.Controllers;
using Vantor.Utilities;
using TopsApi = Sorvell.Protocol.Event.Tops;

namespace Sorvell.Screens.Events.CreationEvent;

/// <summary>
/// The home of a creation event: the event top's view (its ended state once the event is over), the event's materials
/// with the held amounts, and one button per deliverable that opens the crafting panel while the event runs. It runs
/// the event top's chain of popups when it comes on screen, and again after every craft on the craft's answer, which
/// is the whole top: the rules no longer open then, the other steps whenever the new answer asks for them.
/// </summary>
public sealed class CreationEventController : AppSceneController
{
    public const int DeliverableButtons = 3;

    readonly EventTopView _topView = new() { HidesRankWithoutScore = true, KeepsStoriesAfterEnd = true };
    readonly EventMaterialsView _eventMaterialsView = new();
    readonly CreationItemButton[] _creationItemButtons = [.. Enumerable.Range(0, DeliverableButtons).Select(_ => new CreationItemButton())];
    readonly Node _deliverables = new("Deliverables");
    readonly KitButton _creationPointDetail = Ui.Button("製作ポイント", ButtonKind.Secondary, 200, 40);
    readonly CreationView _creationView = new();
    readonly CreationPointView _creationPointView = new();
    readonly RankingRewardView _rankingRewardView = new();
    readonly ScoreRewardView _scoreRewardView = new();
    readonly CommonHeader _header = new();
    readonly EventPopupChain _chain;
    readonly EventTopLinks _links;
    TopsApi.IndexResponse? _response;
    int _eventId;

    public CreationEventController() : base("CreationEventController")
    {
        _chain = new EventPopupChain(this, _rankingRewardView, _scoreRewardView);
        var row = new RowLayout(Space.M) { Name = "Buttons" };
        foreach (var button in _creationItemButtons)
            row.Add(button);
        _deliverables.Place(468, 150, 3 * 168 + 2 * Space.M, 214).Add(row.Fill());
        _links = new EventTopLinks(typeof(CreationEventController), EventQuetType.Creation, QuestIndex.QuestIndexController.EventQuestType.Creation, _topView, _chain);
        _creationPointDetail.OnClick.Add(OnClickedCreationPointDetail);
        _topView.PlaceQuestButtons(Space.L + 136 + 200 + Space.M);
        Add(new Canvas("CreationEvent").Add(_topView, _deliverables, _eventMaterialsView.Place(468, 374, EventMaterialsView.StripWidth, 56),
            _creationPointDetail.Place(Space.L + 136, 640 - Space.L - 40, 200, 40), _header, _creationView, _creationPointView, _rankingRewardView, _scoreRewardView));
    }

    public static new string SceneName => "CreationEvent";

    public override BgmType BGM => BgmType.MyPage1;

    public EventTopView View => _topView;

    public EventMaterialsView Materials => _eventMaterialsView;

    public IReadOnlyList<CreationItemButton> CreationItemButtons => _creationItemButtons;

    public CreationView CreationView => _creationView;

    public CreationPointView CreationPointView => _creationPointView;

    public EventPopupChain Chain => _chain;

    public EventTopLinks Links => _links;

    public int EventId => _eventId;

    public static ControllerParameter GenerateParameter(int eventId) => new() { ["event_id"] = eventId };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        var request = parameter.ContainsKey("event_id") ? new TopsApi.IndexRequest(parameter.GetValue<int>("event_id")) : new TopsApi.IndexRequest();
        CommunicateServerOnWillAppear<TopsApi.IndexResponse>(request, response =>
        {
            _response = response;
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    protected override void onAppear()
    {
        if (_response != null)
            Show(_response);
    }

    public override void OnClickedBackButton() => Panels.BackOr(() =>
    {
        if (_creationView.Active)
        {
            _creationView.OnClickedCloseButton();
            return;
        }
        if (_creationPointView.Active)
        {
            _creationPointView.OnClickedCloseButton();
            return;
        }
        AppApplication.SwitchController(ScreenCatalog.Home, new ControllerParameter(), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
    });

    /// <summary>Keeps the answer, draws the running or the ended top, and runs the chain; also the crafting panel's refresh.</summary>
    public void Show(TopsApi.IndexResponse response)
    {
        _response = response;
        _eventId = response.Event?.Id ?? 0;
        _chain.Keep(response);
        _topView.Show(response);
        _eventMaterialsView.Show(response.CreationItems, response.UserCreationItems);
        // After the end there is nothing to craft: the ended top has no deliverable buttons.
        _deliverables.Active = !response.EventEnded;
        _creationPointDetail.Active = true;
        var deliverables = response.Deliverables;
        for (var i = 0; i < _creationItemButtons.Length; i++)
        {
            var button = _creationItemButtons[i];
            button.Active = deliverables != null && i < deliverables.Count;
            if (!button.Active) continue;
            var deliverable = deliverables![i];
            button.Show(deliverable, response.UserCreationItems, () => OnClickedCreationButton(deliverable, response.CreationItems ?? [], response.UserCreationItems));
            button.Craftable = ExistCreationView(deliverable, response.UserCreationItems);
        }
        _chain.Run();
    }

    /// <summary>Whether the held materials make at least one (a recipe of nothing always does).</summary>
    public static bool ExistCreationView(EventCreationsDeliverable deliverable, List<UserItem>? owned)
    {
        foreach (var (itemId, required) in deliverable.MaterialsMap)
            if ((owned?.FirstOrDefault(o => o.ItemId == itemId)?.Amount ?? 0) < required)
                return false;
        return true;
    }

    public void OnClickedCreationButton(EventCreationsDeliverable deliverable, List<EventCreationsItem> creationItems, List<UserItem>? owned)
    {
        Shell.Audio.CommonAudioPlayer.PlaySE("tap");
        if (!ExistCreationView(deliverable, owned))
        {
            ModalDialog.ShowOK("確認", "材料が不足しています");
            return;
        }
        var used = creationItems.Where(m => deliverable.MaterialsMap.ContainsKey(m.ItemId)).ToList();
        _creationView.Show(this, deliverable, used, owned, Show);
    }

    public void OnClickedCreationPointDetail() => _creationPointView.Show(_response?.Deliverables, _response?.UserDeliverables);
}
