/*
 * Fetches one mission list on entry, fills that tab's view and keeps the event's id and kind,
 * which later reloads and the back button reuse. After that, tabs, the update button and the timed
 * routine all ask for lists through ShowActiveMissionsView or ShowFinishedMissionsView. The two
 * views share one body, and a tab change hides the old one only once the new list has arrived.
 * _lastListUpdatedAt ties the manual guard to the timed reload, which starts in onAppear because
 * onWillAppear sets its interval.
 */
using System.Collections;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Events.RaidMissionIndices;
using Sorvell.Screens.Header;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;
using RaidApi = Sorvell.Protocol.Events.RaidMissions;

namespace Sorvell.Screens.Events.RaidMissions;

/// <summary>
/// The event missions the player may take part in, on two tabs: the open ones (their own and the friends' the server
/// offers), which reload themselves at the interval the server gives while they show, and the finished ones. A row
/// opens its mission, whose back comes here on the same tab; a friend's open mission not yet struck can be refused.
/// The event and its kind come from the entry's answer and stay for the screen's life.
/// </summary>
public sealed class RaidMissionIndexController : AppSceneController
{
    /// <summary>
    /// The values double as indexes into the tab bar, so they must keep the order of the labels
    /// given to Ui.Tabs.
    /// </summary>
    public enum ViewType
    {
        ActiveMission = 0,
        FinishedMission = 1,
    }

    /// <summary>A manual reload within this many seconds of the last request is ignored.</summary>
    public const double ManualReloadGuardSeconds = 2.0;

    static readonly SheetLook s_look = new()
    {
        Size = new(880, 556),
        BandHeight = 56,
        Icon = "quest",
        TitleStyle = TextStyle.Row,
        TitleWidth = 260,
        BodyInset = new Padding(20, 12, 20, 14),
    };

    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly CommonHeader _header = new();
    readonly ActiveMissionsView _activeMissionsView;
    readonly FinishedMissionsView _finishedMissionsView;
    readonly TabBar _tabs = Ui.Tabs(240, "発生中", "終了").OnGlass();
    readonly GlassChip _updateButton = Ui.Chip("更新", 104, 36, "rewind").Sounding();
    Type? _nextControllerType;
    EventQuetType _eventQuestType;
    int _eventId;
    bool _initialized;
    int _autoLoadIntervalSeconds;
    /// <summary>
    /// Stamped when a request for the open list is sent, when the entry's open list arrives, and on
    /// an accepted press of the update button on either tab.
    /// </summary>
    double _lastListUpdatedAt;
    Routine? _autoLoad;

    public RaidMissionIndexController() : base("RaidMissionIndexController")
    {
        var sheet = new SheetPanel("Sheet", s_look) { Title = "ミッション一覧" };
        // Centres the sheet across a width of 1136: (1136 - 880) / 2 leaves 128 on each side.
        sheet.Place((1136 - s_look.Size.X) / 2, 76, s_look.Size.X, s_look.Size.Y);
        var body = sheet.Body;
        _activeMissionsView = new ActiveMissionsView(this, body.Width, body.Height);
        _finishedMissionsView = new FinishedMissionsView(body.Width, body.Height);
        body.Add(_activeMissionsView.Fill(), _finishedMissionsView.Fill());
        // With a sheet 880 wide the tabs span 504 to 744 and the button 756 to 860, so a change to
        // either width needs both offsets checked.
        sheet.BandEnd.Add(_tabs.Place(s_look.Size.X - 376, 8, 240, 40), _updateButton.Place(s_look.Size.X - 124, 10, 104, 36));
        _tabs.OnChanged.Add(index =>
        {
            if (index == (int)ViewType.FinishedMission)
                OnClickedFinishedMissionTab();
            else
                OnClickedActiveMissionTab();
        });
        _updateButton.OnClick.Add(OnClickedMissionListUpdateButton);
        Add(new Canvas("RaidMissionIndex").Add(
            Ui.Night(), _background.Fill(),
            Ui.Dusk(0.3f), sheet, _header));
    }

    public static new string SceneName => "RaidMissionIndex";

    public override BgmType BGM => BgmType.MyPage1;

    public ActiveMissionsView ActiveMissionsView => _activeMissionsView;

    public FinishedMissionsView FinishedMissionsView => _finishedMissionsView;

    public TabBar Tabs => _tabs;

    public GlassChip UpdateButton => _updateButton;

    public Type? NextControllerType => _nextControllerType;

    public EventQuetType EventQuestType => _eventQuestType;

    public int EventId => _eventId;

    /// <summary>
    /// An interval below one second turns timed reloads off; with 0 the loop in AutoLoad would send
    /// a request nearly every frame.
    /// </summary>
    public bool AutoLoads => _initialized && _autoLoadIntervalSeconds >= 1;

    /// <summary>
    /// The type travels as its full name, which onWillAppear looks up in the screen table again.
    /// </summary>
    public static ControllerParameter GenerateParameter(Type nextControlType, ViewType firstViewType) => new()
    {
        ["next_controller_type"] = nextControlType.FullName,
        ["first_view_type"] = firstViewType,
    };

    static double Now => Engine.Core.World.Current.Time.RealTime;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _background.Load(AssetDictionary.GetFunctionBackgroundImage("raid_mission_index"));
        // Without a parameter the list was opened as home's: back leads home, on the open missions.
        if (parameter.Count == 0)
            parameter = GenerateParameter(ScreenCatalog.Home, ViewType.ActiveMission);
        // A missing or unknown name, or one of a sub screen, gives null, which the back button
        // turns into home.
        _nextControllerType = parameter.GetValueOrDefault("next_controller_type") is string name && ScreenTable.SharedInstance.Find(name) is { IsSub: false } entry
            ? entry.Type : null;
        // Accepts the enum or its plain number. A number outside the enum is not rejected: 7
        // becomes (ViewType)7, fails the test for the finished tab and so opens the open missions.
        var first = parameter.GetValueOrDefault("first_view_type") switch
        {
            ViewType type => type,
            int number => (ViewType)number,
            _ => ViewType.ActiveMission,
        };
        if (first == ViewType.FinishedMission)
        {
            CommunicateServerOnWillAppear<RaidApi.GetFinishedMissionsResponse>(new RaidApi.GetFinishedMissionsRequest(), response =>
            {
                // Must come before Show, which is handed the event kind kept here.
                KeepEvent(response.Event);
                _finishedMissionsView.Show(_eventQuestType, response.Missions);
                // Set without notifying, since OnChanged would request the same list a second
                // time.
                _tabs.Tabs[(int)ViewType.FinishedMission].SetIsOnWithoutNotify(true);
                completion(ControllerTransitionStatus.Completed);
            }, completion);
            return;
        }
        CommunicateServerOnWillAppear<RaidApi.IndexResponse>(new RaidApi.IndexRequest(), response =>
        {
            KeepEvent(response.Event);
            _autoLoadIntervalSeconds = response.AutoLoadIntervalSeconds;
            _lastListUpdatedAt = Now;
            _initialized = true;
            _activeMissionsView.Show(_eventQuestType, response.Missions);
            _tabs.Tabs[(int)ViewType.ActiveMission].SetIsOnWithoutNotify(true);
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    void KeepEvent(Event? e)
    {
        // An answer without an event gives kind 0 and id 0.
        _eventQuestType = (EventQuetType)(e?.TypeId ?? 0);
        _eventId = e?.Id ?? 0;
    }

    protected override void onAppear() => ScheduleAutoLoad();

    /// <summary>
    /// Reloads the open list one interval after the last request while it shows. The time is taken when a request is
    /// sent, so a failed reload is tried again an interval later, and a manual reload puts the next one off.
    /// </summary>
    void ScheduleAutoLoad()
    {
        // The old routine is stopped first, so two reload loops never run side by side.
        StopRoutine(_autoLoad);
        _autoLoad = AutoLoads ? StartRoutine(AutoLoad()) : null;
    }

    IEnumerator AutoLoad()
    {
        while (true)
        {
            // Worked out anew each round, because a manual reload may have moved the stamp. With a
            // stamp of 100, an interval of 30 and the time at 110, it waits 20 seconds.
            var due = _lastListUpdatedAt + _autoLoadIntervalSeconds - Now;
            // An overdue reload still yields once, so each round of the loop gives control back.
            yield return due >= 0 ? Wait.RealSeconds(due) : null;
            // True when the stamp moved during the wait. If a manual reload at 120 follows a stamp
            // of 100, waking at 130 is still before 150, so the loop waits again.
            if (Now <= _lastListUpdatedAt + _autoLoadIntervalSeconds)
                continue;
            // The finished tab stops the reloads; showing the open list again starts them.
            if (!ActiveShown)
                yield break;
            ShowActiveMissionsView(null);
        }
    }

    bool ActiveShown => _activeMissionsView.ActiveInTree && _activeMissionsView.Enabled;

    bool FinishedShown => _finishedMissionsView.ActiveInTree && _finishedMissionsView.Enabled;

    public void ShowActiveMissionsView(Action? then)
    {
        _lastListUpdatedAt = Now;
        CommunicateServer<RaidApi.IndexResponse>(new RaidApi.IndexRequest(), response =>
        {
            // Read before Show and the callback, so it tells whether the open list was already up
            // when the answer came.
            var wasShown = ActiveShown;
            _initialized = true;
            _activeMissionsView.Show(_eventQuestType, response.Missions);
            then?.Invoke();
            // While the list stays up and its loop runs, the loop is left alone and picks up the
            // new stamp itself; it is started again only after a tab change or once it has ended.
            if (!wasShown || _autoLoad is not { IsRunning: true })
                ScheduleAutoLoad();
        }, () => RestoreTab());
    }

    public void ShowFinishedMissionsView(Action? then) =>
        CommunicateServer<RaidApi.GetFinishedMissionsResponse>(new RaidApi.GetFinishedMissionsRequest(), response =>
        {
            _finishedMissionsView.Show(_eventQuestType, response.Missions);
            then?.Invoke();
        }, () => RestoreTab());

    /// <summary>A tab whose list did not come shows the list that stayed.</summary>
    void RestoreTab()
    {
        // If both views or neither count as shown, the open tab is chosen.
        var shown = FinishedShown && !ActiveShown ? ViewType.FinishedMission : ViewType.ActiveMission;
        _tabs.Tabs[(int)shown].SetIsOnWithoutNotify(true);
    }

    public void OnClickedMissionListUpdateButton()
    {
        // After a request at 100.0 a press at 101.9 is dropped, while one at 102.0 goes through.
        if (_lastListUpdatedAt + ManualReloadGuardSeconds > Now)
            return;
        // Needed for the finished list, whose request method sets no stamp; without it repeated
        // presses there would not be held back.
        _lastListUpdatedAt = Now;
        if (ActiveShown)
            ShowActiveMissionsView(null);
        else if (FinishedShown)
            ShowFinishedMissionsView(null);
    }

    /// <summary>
    /// Hide is passed as the callback, so the finished list stays up until the open one has been
    /// filled.
    /// </summary>
    public void OnClickedActiveMissionTab() => ShowActiveMissionsView(_finishedMissionsView.Hide);

    public void OnClickedFinishedMissionTab() => ShowFinishedMissionsView(_activeMissionsView.Hide);

    public override void OnClickedBackButton() => Panels.BackOr(() =>
    {
        // The two event screens need the kept event id in their parameter; other targets get an
        // empty one.
        if (_nextControllerType == typeof(EventTopController))
            AppApplication.SwitchController(typeof(EventTopController), EventTopController.GenerateParameter(_eventId), null, null, LoadingView.LoadingViewType.FullScreen);
        else if (_nextControllerType == typeof(CreationEvent.CreationEventController))
            AppApplication.SwitchController(typeof(CreationEvent.CreationEventController), CreationEvent.CreationEventController.GenerateParameter(_eventId), null, null,
                LoadingView.LoadingViewType.FullScreen);
        else
            AppApplication.SwitchController(_nextControllerType ?? ScreenCatalog.Home, new ControllerParameter(), null, null, LoadingView.LoadingViewType.FullScreen);
    });
}
