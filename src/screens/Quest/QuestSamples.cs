/*
 * Runs three developer screens that try parts of the quest alone. The event screen asks the server
 * for a map of ids to names when a toggle goes on, lists the names, and starts the quest screen
 * with a debug request when a row is clicked. Its chosen type, scroll position and filter text
 * live in a world service, so they outlast the controller. The two animation screens loop instead:
 * appearing starts a run, and the completion handed to each run starts the next with the opposite
 * outcome, until the screen is no longer alive.
 */
using System.Collections;
using System.Globalization;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Debug;
using Sorvell.Screens.Samples;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Vantor.Controllers;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Quest;

/// <summary>
/// The developers' quest events, tried alone: the server's character events or touch events in a list with a filter,
/// each played on the quest screen in its developer mode, which comes back here when the event is over with the list
/// where it was.
/// </summary>
public sealed class QuestEventSampleController : SampleScreen
{
    /// <summary>
    /// The values are indexes into _toggles, so both must keep the same order: onWillAppear casts
    /// the kept type to pick the toggle it switches on.
    /// </summary>
    public enum ViewType
    {
        CharacterEvent = 0,
        TouchEvent = 1,
    }

    /// <summary>
    /// What has to survive the trip to the quest screen and back. Play writes the position and
    /// filter text before leaving; Change reads them when a requested list arrives.
    /// </summary>
    sealed class Kept
    {
        public ViewType SelectViewType;
        public float LastVerticalPosition = 1;
        public string LastFilterText = "";
    }

    /// <summary>
    /// The toggles begin 16 below the header and are 40 high, so they end at 56; 72 leaves a gap of
    /// 16 above the list.
    /// </summary>
    const float ListTop = Space.HeaderHeight + 72;

    readonly ToggleGroup _group = new();
    readonly ChipToggle[] _toggles = [new("キャラクターイベント", 200, 40), new("ふれあいイベント", 200, 40)];
    readonly TextBox _filterField = Ui.SearchField(360, "しぼりこみ");
    readonly SamplePanel _listView = new("QuestEventListView", "EVENTS", 720, Canvas.LayoutHeight - ListTop - Space.L);
    /// <summary>
    /// Event ids with their row texts, null until an answer arrives. They belong to this
    /// controller, so a newly created one asks the server again.
    /// </summary>
    OrderedDictionary<int, string>? _characterEvents;
    OrderedDictionary<int, string>? _touchEvents;

    public QuestEventSampleController() : base("QuestEventSampleController", "クエストイベント")
    {
        foreach (var toggle in _toggles)
            toggle.Group = _group;
        Page.Add(
            _toggles[0].Place(Space.Margin, Space.HeaderHeight + 16, 200, 40), _toggles[1].Place(Space.Margin + 212, Space.HeaderHeight + 16, 200, 40),
            _filterField.Place(Canvas.LayoutWidth - Space.Margin - 360, Space.HeaderHeight + 16, 360, 40),
            _listView.Place((Canvas.LayoutWidth - 720) / 2, ListTop, 720, Canvas.LayoutHeight - ListTop - Space.L));
        _filterField.Field.OnValueChanged.Add(OnEditFilter);
    }

    /// <summary>
    /// Held by the current world rather than by a field, so a controller created after a played
    /// event reads what the previous one wrote.
    /// </summary>
    static Kept State => World.Current.Service(() => new Kept());

    public static new string SceneName => "QuestEventSample";

    /// <summary>
    /// Only the rows the filter has left active; their state is read while enumerating, not when
    /// the property is called.
    /// </summary>
    public IEnumerable<string> Rows => _listView.Rows.Where(r => r.Active).Select(r => r.Text);

    public string FilterText => _filterField.Field.Text;

    public ViewType Shown => State.SelectViewType;

    /// <summary>
    /// The handlers must be attached before the kept type's toggle is switched on, since that
    /// switch is what loads the first list. Completion is reported before it, so the transition
    /// does not wait for the server's answer.
    /// </summary>
    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _toggles[0].OnValueChanged.Add(OnClickedChangeCharacterEvent);
        _toggles[1].OnValueChanged.Add(OnClickedChangeTouchEvent);
        completion(ControllerTransitionStatus.Completed);
        _toggles[(int)State.SelectViewType].IsOn = true;
    }

    public void OnClickedChangeCharacterEvent(bool enable) =>
        Change(enable, ViewType.CharacterEvent, () => _characterEvents, m => _characterEvents = m, new QuestCharacterEventsRequest(),
            r => ((QuestCharacterEventsResponse)r).QuestCharacterEvents, OnClickedCharacterEventItem);

    public void OnClickedChangeTouchEvent(bool enable) =>
        Change(enable, ViewType.TouchEvent, () => _touchEvents, m => _touchEvents = m, new QuestTouchEventsRequest(),
            r => ((QuestTouchEventsResponse)r).QuestTouchEvents, OnClickedTouchEventItem);

    /// <summary>
    /// The common path of both toggles: had and keep reach the type's own map field, read takes the
    /// map out of the answer, and onClicked plays the event of a row. A toggle going off also calls
    /// this and is ignored, so a change of type loads one list.
    /// </summary>
    void Change(bool enable, ViewType type, Func<OrderedDictionary<int, string>?> had, Action<OrderedDictionary<int, string>> keep,
        Protocol.Core.ServerRequest request, Func<Protocol.Core.ServerResponse, OrderedDictionary<int, string>> read, Action<int> onClicked)
    {
        if (!enable)
            return;
        State.SelectViewType = type;
        // A map loaded earlier is shown again without a request, from position 1. An empty map
        // fails the count test, so the next switch to its type asks the server again.
        if (had() is { Count: > 0 } loaded)
        {
            Show(loaded, onClicked, 1, "");
            return;
        }
        void Arrived(Protocol.Core.ServerResponse response)
        {
            var map = read(response);
            keep(map);
            Show(map, onClicked, State.LastVerticalPosition, State.LastFilterText);
            // The kept position serves one arrival only; a list requested later by switching type
            // starts at 1.
            State.LastVerticalPosition = 1;
        }
        // The response type named here must be the one the read function casts to, so a new event
        // type needs its own branch as well as its own handler.
        if (type == ViewType.CharacterEvent)
            CommunicateServer<QuestCharacterEventsResponse>(request, Arrived);
        else
            CommunicateServer<QuestTouchEventsResponse>(request, Arrived);
    }

    void Show(OrderedDictionary<int, string> items, Action<int> onClicked, float verticalPosition, string filterText)
    {
        _listView.Clear();
        foreach (var (id, name) in items)
            _listView.Add(name, () => onClicked(id));
        _filterField.Field.Text = filterText;
        // Called directly so that the new rows are filtered even if assigning the text raises no
        // change event, for instance because the text is the same as before.
        OnEditFilter(filterText);
        StartRoutine(Scroll(verticalPosition));
    }

    /// <summary>
    /// Waits for the end of the frame in which Show rebuilt the rows before setting the position; a
    /// panel without a scroll view is left as it is.
    /// </summary>
    IEnumerator Scroll(float position)
    {
        yield return Wait.EndOfFrame;
        if (_listView.FindNode<ScrollView>() is { } view)
            view.VerticalNormalizedPosition = position;
    }

    /// <summary>
    /// Hides rows instead of removing them, so a shorter filter brings them back without a request.
    /// The match is ordinal and therefore case-sensitive, and an empty filter matches every row.
    /// </summary>
    public void OnEditFilter(string filter)
    {
        foreach (var row in _listView.Rows)
            row.Active = row.Text.Contains(filter, StringComparison.Ordinal);
    }

    public void OnClickedCharacterEventItem(int id) => Play(id, new StartQuestCharacterEventRequest(id));

    public void OnClickedTouchEventItem(int id) => Play(id, new StartQuestTouchEventRequest(id));

    /// <summary>
    /// Position and filter text are stored before the switch, while the list can still be read;
    /// without a scroll view the position falls back to 1.
    /// </summary>
    void Play(int id, Protocol.Core.ServerRequest request)
    {
        State.LastVerticalPosition = _listView.FindNode<ScrollView>()?.VerticalNormalizedPosition ?? 1;
        State.LastFilterText = FilterText;
        AppApplication.SwitchController(typeof(QuestController), QuestController.GenerateDebugParameter(id, request, "Sorvell.QuestEventSampleController", null),
            null, null, LoadingView.LoadingViewType.FullScreen);
    }
}

/// <summary>The battle played for ever with drawn sample data, a success and a failure in turn, to be watched without a server.</summary>
public sealed class MissionAnimationSampleController : SampleScreen
{
    public MissionAnimationSampleController() : base("MissionAnimationSampleController", "バトルアニメ") { }

    public static new string SceneName => "MissionAnimationSample";

    /// <summary>
    /// Counts the runs started, including the one now playing.
    /// </summary>
    public int Played { get; private set; }

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion) => completion(ControllerTransitionStatus.Completed);

    protected override void onAppear() => LoadAnimation(true);

    /// <summary>A student of the sample cast, drawn.</summary>
    static string Student(Random random) => random.Next(1, 7).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A battle of drawn sample data: five students of the cast against a sixth, five cards of the pack with powers
    /// drawn (or <paramref name="powers"/>), the target at half its HP (or at <paramref name="previousHp"/>).
    /// </summary>
    public static MissionAnimationSubController.Parameter Sample(Random random, bool success, Action? completion, List<int>? powers = null, int previousHp = 50000)
    {
        // Calls make once per card of the deck, at once, so the entries are drawn independently
        // and a student or card may occur twice.
        List<T> Five<T>(Func<T> make) => [.. Enumerable.Range(0, MissionAnimationSubController.DeckSize).Select(_ => make())];
        // Drawn powers range from 1 to 19999, as the upper bound is exclusive. A list passed in is
        // used as it stands, without a check of its length, and skips these draws, which shifts
        // the later ones for an equally seeded Random.
        powers ??= Five(() => random.Next(1, 20000));
        // The initialisers run from top to bottom and share one Random, so reordering those that
        // draw changes the battle a given seed produces.
        return new MissionAnimationSubController.Parameter
        {
            MissionType = QuestMissionType.Easy,
            Succeeded = success,
            AdvantageYear = YearType.First.ToLabel(),
            AdvantageYearLinkCardsIndex = [1, 4],
            AdvantageAbilities = ["ふが系", "ぴよ系"],
            AdvantageAbilitiesLinkCardsIndex = [[2], [2]],
            DeckPuppetAssets = Five(() => Character.CreateMiniPuppetAsset(Student(random), "mini", null)),
            TargetPuppetAsset = Character.CreateMiniPuppetAsset(Student(random), "mini", null),
            CardSquareImages = Five<string?>(() => Card.GetSquareFrameImageAsset(random.Next(1001, 1031), false, false)),
            CardTransparentImages = Five<string?>(() => Card.GetTransparentImageAsset(random.Next(1001, 1031), false)),
            CardPowers = powers,
            SkillExecuteds = Five(() => random.Next(2) == 0),
            Skills = Five(() => "コーラ・エクスプロード"),
            SkillDescriptions = Five(() => "自分の攻めptをUP(中)"),
            SkillMessages = Five(() => "ほげほげほげほげ"),
            BackgroundImage = AssetDictionary.GetBackgroundImage("6", "2"),
            Bgm = AssetDictionary.SharedInstance.Bgms.GetValueOrDefault(BgmType.MissionRandom),
            MissionMaxHP = 100000,
            MissionPreviousHP = previousHp,
            CharacterName = "hoge",
            Completion = completion,
        };
    }

    public void LoadAnimation(bool success)
    {
        // The completion of a run may come after the screen has gone; returning here ends the loop
        // instead of stacking another overlay.
        if (!IsAlive)
            return;
        Played++;
        var parameter = Sample(World.Random, success, () => LoadAnimation(!success));
        AppApplication.AddSubController(typeof(MissionAnimationSubController), new ControllerParameter { ["parameter"] = parameter }, null, LoadingView.LoadingViewType.FullScreen);
    }
}

/// <summary>The risky event's outcome played for ever, a success and a failure in turn.</summary>
public sealed class QuestRiskyEventAnimationSampleController : SampleScreen
{
    public QuestRiskyEventAnimationSampleController() : base("QuestRiskyEventAnimationSampleController", "アクシデントアニメ") { }

    public static new string SceneName => "QuestRiskyEventAnimationSample";

    public int Played { get; private set; }

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion) => completion(ControllerTransitionStatus.Completed);

    protected override void onAppear() => LoadAnimation(true);

    public void LoadAnimation(bool success)
    {
        if (!IsAlive)
            return;
        Played++;
        // The lambda carries the negated outcome, so the runs go success, failure, success; Played
        // is then 1, 2, 3.
        AppApplication.AddSubController(typeof(QuestRiskyEventAnimationController),
            QuestRiskyEventAnimationController.GenerateParameter(success, "4", "5", "6", "mini", "mini", "mini", () => LoadAnimation(!success)),
            null, LoadingView.LoadingViewType.Default);
    }
}
