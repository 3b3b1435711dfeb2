/*
 * Runs a quest as a conversation with the server, from entering the screen to leaving it.
 * onWillAppear chooses one request (debug, tutorial, new session or resume), stores its answer,
 * and onAppear passes that answer to QuestSteps. From then on the step player drives the screen
 * through the IQuestStepHost methods: it asks for the header, pause panel and background to be
 * updated, for the next answer through Advance, and for the exit through Leave. The debug event id
 * and the chained-effect count live in the world rather than in the screen, so each entry resets
 * them before choosing its request.
 */
using System.Collections;
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Records.Sessions;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Quests;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Controllers;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Quest;

/// <summary>
/// The screen a quest is played on. The session lives on the server: each answer brings the steps to show, which the
/// step player hands to the event views one at a time; a view that needs the player's choice sends it, and the
/// answer's steps queue behind those still waiting. The screen owns the status header, the pause panel, the place's
/// background with its zoom, the opening title of a new session and the back key.
/// </summary>
public sealed partial class QuestController : AppSceneController, IQuestStepHost
{
    readonly QuestSteps _steps;
    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly Node _backgroundRoot = new("BackgroundRoot");
    readonly Canvas _uiCanvas = new("Quest");
    readonly Canvas _tutorialCanvas = new("QuestTutorial") { Depth = 30 };
    readonly TutorialRoot _tutorialRoot;
    readonly QuestHeader _header = new();
    readonly SuspensionView _suspensionView;
    readonly GlassChip _stopButton = Ui.Chip("メニュー", 120, 40, "menu");
    readonly QuestStartTitle _startTitle = new();
    readonly List<QuestEventView> _eventViews;
    /// <summary>
    /// Carries the answer from onWillAppear to onAppear, which takes it and clears the field so
    /// that the same steps are not handed over twice.
    /// </summary>
    UpdateSessionResponse? _response;
    bool _playOpening;
    string? _backControllerName;
    ControllerParameter? _backControllerParam;
    Routine? _backgroundZoom;

    /// <summary>The developers' sample event under test; held by the world, as every screen's shared state is.</summary>
    sealed class DebugSample
    {
        public int EventId;
    }

    static DebugSample Sample => World.Current.Service(() => new DebugSample());

    public QuestController() : base("QuestController")
    {
        // The screen passes itself out while still half built: during a view's constructor, the
        // views created after it and _eventViews are still null, so those constructors must not
        // read them.
        _steps = new QuestSteps(this);
        _tutorialRoot = new TutorialRoot(_uiCanvas, _tutorialCanvas);
        _suspensionView = new SuspensionView(this);
        SelectLocationView = new SelectLocationView(this);
        CharacterEventView = new CharacterEventView(this);
        SelectActionView = new SelectActionView(this);
        // Must be created before MissionView, which takes it as an argument. It is not put in
        // _eventViews, so the step player is not given it as a view of its own.
        BeforeMissionView = new BeforeMissionView(this);
        MissionView = new MissionView(this, BeforeMissionView);
        RiskyEventView = new RiskyEventView(this);
        _eventViews = [SelectLocationView, CharacterEventView, SelectActionView, MissionView, RiskyEventView];
        foreach (var view in _eventViews)
            view.Active = false;
        // OnClickedStopButton plays its own sound, and the back key goes through the same method;
        // a sound on the chip as well would be a second one for the same tap.
        _stopButton.Sound = null;
        _stopButton.OnClick.Add(OnClickedStopButton);
        _backgroundRoot.Fill();
        _backgroundRoot.Add(new Decoration("Night") { Gradient = Gradient.Vertical(Palette.Indigo, Palette.Night) }.Fill(), _background.Fill());
        // The button's left edge works out at 1136 - 16 - 120 = 1000, so its right edge is at
        // 1120, 16 units short of 1136.
        _uiCanvas.Add(
            SelectLocationView, CharacterEventView, SelectActionView, MissionView, RiskyEventView,
            _header, _stopButton.Place(1136 - 16 - 120, 12, 120, 40), _startTitle, _suspensionView);
        Add(new Canvas("QuestBackground") { Depth = -2 }.Add(_backgroundRoot), CharacterEventView.PuppetLayer, _uiCanvas, _tutorialCanvas.Add(_tutorialRoot));
        _steps.SetViews(_eventViews);
    }

    public static new string SceneName => "Quest";

    public override BgmType BGM => BgmType.None;

    public SelectLocationView SelectLocationView { get; }
    public CharacterEventView CharacterEventView { get; }
    public SelectActionView SelectActionView { get; }
    public BeforeMissionView BeforeMissionView { get; }
    public MissionView MissionView { get; }
    public RiskyEventView RiskyEventView { get; }
    public QuestHeader Header => _header;
    public SuspensionView SuspensionView => _suspensionView;
    public TutorialRoot TutorialRoot => _tutorialRoot;
    public QuestSteps Steps => _steps;
    public IReadOnlyList<QuestEventView> EventViews => _eventViews;
    public QuestStartTitle StartTitle => _startTitle;
    public string? BackgroundAsset => _background.AssetCode;
    /// <summary>
    /// BackgroundZoom scales both axes by the same value, so X alone describes the zoom.
    /// </summary>
    public float BackgroundScale => _backgroundRoot.Scale.X;

    public bool Finished => _steps.Finished;
    /// <summary>
    /// Null until the server's answer arrives in onWillAppear; the opening title shows empty text
    /// in place of a missing quest or stage name.
    /// </summary>
    public Data.Records.Quest? Quest { get; private set; }
    public QuestStage? QuestStage { get; private set; }
    public int TurnCount => _steps.TurnCount;
    public List<ViewQuestTask> QuestTasks { get; private set; } = [];

    /// <summary>The event under test of the developers' sample; 0 outside it.</summary>
    public static int DebugEventId => Sample.EventId;

    /// <summary>
    /// An id of 0 or below counts as no sample, so a debug entry has to carry a positive event id
    /// to be recognised here.
    /// </summary>
    public static bool IsSampleDebug => Sample.EventId > 0;

    /// <summary>
    /// These keys lead onWillAppear to create a session, unless the tutorial is running, which is
    /// checked first and ignores both ids.
    /// </summary>
    public static ControllerParameter GenerateParameter(int stageId, int deckId) => new() { ["stage_id"] = stageId, ["deck_id"] = deckId };

    /// <summary>
    /// The request travels as an object and is sent as it is; onWillAppear cancels the transition
    /// if it is not a ServerRequest. The back screen's name and parameter are kept for Leave.
    /// </summary>
    public static ControllerParameter GenerateDebugParameter(int eventId, ServerRequest debugRequest, string backControllerName, ControllerParameter? backControllerParam) => new()
    {
        ["debug_event_id"] = eventId,
        ["debug_request"] = debugRequest,
        ["back_controller_name"] = backControllerName,
        ["back_controller_param"] = backControllerParam,
    };

    /// <summary>
    /// The branches go from the most specific to the least: debug, tutorial, named stage, then
    /// resume. Their order matters, since a stage id given during the tutorial must not start an
    /// ordinary session. The transition completes only once the answer is stored, so onAppear can
    /// rely on the stage, quest and tasks; a failed request reports through the same completion
    /// callback.
    /// </summary>
    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // A resumed session shows the title only if the caller asks for it here; the branches that
        // create a tutorial or stage session set the flag to true themselves.
        _playOpening = parameter.GetValue("is_play_start_animation", false);
        // The id outlives the screen, so without this an ordinary quest entered after a sample
        // would still count as debug.
        Sample.EventId = 0;
        // A count left over from an earlier visit would make the first chained effect wait for
        // nothing: at 60 frames per second, 54 / 60 = 0.9 s.
        QuestEffects.MultiScene.Reset();
        ServerRequest request;
        if (parameter.ContainsKey("debug_event_id"))
        {
            Sample.EventId = parameter.GetValue("debug_event_id", 0);
            _backControllerName = parameter.GetValue<string>("back_controller_name");
            _backControllerParam = parameter.GetValueOrDefault("back_controller_param") as ControllerParameter;
            if (parameter.GetValueOrDefault("debug_request") is not ServerRequest debugRequest)
            {
                completion(ControllerTransitionStatus.Canceled);
                return;
            }
            request = debugRequest;
        }
        else if (TutorialRoot.IsTutorial)
        {
            // The tutorial quest is the server's own: created before its session exists, resumed after, whatever stage is named.
            if ((UserService.SharedInstance.User?.CurrentTutorialId ?? 0) < 4)
            {
                // A missing user counts as tutorial id 0 and lands here too. Id 3 still creates
                // the session, id 4 resumes it.
                request = new Protocol.Tutorials.CreateSessionRequest();
                _playOpening = true;
            }
            else
                request = new Protocol.Tutorials.ResumeSessionRequest();
        }
        else if (parameter.ContainsKey("stage_id"))
        {
            request = new CreateSessionRequest(parameter.GetValue("stage_id", 0), parameter.GetValue("deck_id", 0));
            _playOpening = true;
        }
        else
            request = new ResumeSessionRequest();
        CommunicateServerOnWillAppear<UpdateSessionResponse>(request, response =>
        {
            _response = response;
            QuestStage = response.QuestStage;
            Quest = response.Quest;
            QuestTasks = response.Tasks ?? [];
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    /// <summary>
    /// The step player receives the answer before the pictures are fetched; what waits for the
    /// fetch is the opening title, passed as the completion.
    /// </summary>
    protected override void onAppear()
    {
        PlayBGM();
        PlayQuestMusic();
        var response = _response;
        _response = null;
        _steps.OnFinishedStructure(response, null);
        StartRoutine(WaitAssetsLoading(response?.Locations, response?.Characters, PlayOpeningAnimation));
    }

    /// <summary>The pictures the session will show are fetched behind the full-screen cover before play begins.</summary>
    IEnumerator WaitAssetsLoading(List<QuestLocation>? locations, List<Character>? characters, Action completion)
    {
        var loading = LoadingView.Hold(LoadingView.LoadingViewType.FullScreen);
        var pending = 0;
        void Fetch(string? code)
        {
            if (string.IsNullOrEmpty(code))
                return;
            // Counted before the request goes out, so the balance holds even if the callback runs
            // at once. The callback ignores the texture it gets, and a code listed twice is
            // counted twice and released twice.
            pending++;
            Vantor.Assets.AssetManager.SharedInstance.GetAsset(code).GetMainAssetAsync<Texture>(_ => pending--);
        }
        foreach (var location in locations ?? [])
            Fetch(location?.Asset);
        // The stage's own talk picture for a character comes first; the default one, named after
        // the character's id, is used when the stage or its picture is missing.
        foreach (var character in characters ?? [])
            if (character != null)
                Fetch(QuestStage?.GetCharacterTalkImage(character.Id) ?? Character.GetDefaultTalkBodyAsset(character.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        try
        {
            // With nothing to fetch the loop is skipped and the completion runs without waiting a
            // frame. The finally block lifts the cover even if the routine is disposed while
            // waiting, and in that case the completion does not run.
            while (pending > 0)
                yield return null;
        }
        finally
        {
            loading.Dispose();
        }
        completion();
    }

    /// <summary>
    /// The session's own music, unless a quest's or a mission's is already on: the screen keeps what the quest index
    /// played, and comes back to it after a battle.
    /// </summary>
    public static void PlayQuestMusic()
    {
        // With no music on, current is null, nothing matches and QuestMain1 starts. Music is
        // compared by asset code, so a track already playing under either type goes on without
        // restarting.
        var current = CommonAudioPlayer.CurrentBGM?.Code;
        foreach (var type in new[] { BgmType.QuestMain1, BgmType.QuestMain2 })
            if (current != null && AssetDictionary.SharedInstance.Bgms.GetValueOrDefault(type) == current)
                return;
        CommonAudioPlayer.PlayBGMAsync(BgmType.QuestMain1);
    }

    void PlayOpeningAnimation()
    {
        if (!_playOpening)
            return;
        CommonAudioPlayer.PlaySE("confirm");
        _startTitle.Play(Quest?.Name ?? "", QuestStage?.Name ?? "");
    }

    // ---- the step player's host ------------------------------------------------------------------------------

    void IQuestStepHost.RemoveTutorialOverlays() => _tutorialRoot.DestroyAll();

    void IQuestStepHost.ShowStatus(ViewSessionStatus status)
    {
        _header.Set(status);
        _suspensionView.SetParameter(status.Luck, status.Stamina, status.Tension);
        _header.ShowCollection(status.CollectionAmountText, status.CollectionAsset);
    }

    /// <summary>
    /// A null session leaves the header and pause panel as they were. Without a first step status
    /// the item pictures become an empty list and the collection is passed as null.
    /// </summary>
    void IQuestStepHost.ShowSession(UserQuestSession? session, ViewSessionStatus? firstStepStatus)
    {
        if (session == null)
            return;
        _header.Set(session, firstStepStatus?.ItemImageAssets ?? []);
        _suspensionView.SetParameter(session.Luck, session.Stamina, session.Tension);
        _header.ShowCollection(firstStepStatus?.CollectionAmountText, firstStepStatus?.CollectionAsset);
    }

    void IQuestStepHost.ShowLocation(int locationId)
    {
        // The turn count is read from the step player rather than passed in, so it must be up to
        // date there before this is called.
        _header.SetRemainingTurnCount(_steps.TurnCount);
        SetBackground(EntityCache.SharedInstance.TryGet<QuestLocation>(locationId));
    }

    /// <summary>The session is over: the developer's back screen when it names one of ours, else the quest index, else home.</summary>
    void IQuestStepHost.Leave()
    {
        var table = ScreenTable.SharedInstance;
        var back = _backControllerName != null ? table.Find(_backControllerName) : null;
        if (back != null)
        {
            // The saved parameter goes only to the back screen; the quest index and home are
            // opened without one.
            AppApplication.SwitchController(back.Type, _backControllerParam, null, null, LoadingView.LoadingViewType.FullScreen);
            return;
        }
        var index = table.Find(ScreenName.QuestIndex)?.Type ?? ScreenCatalog.Home;
        AppApplication.SwitchController(index, null, null, null, LoadingView.LoadingViewType.FullScreen);
    }

    /// <summary>
    /// An answer goes straight to the caller, while a failure is held back by AfterDialogs so that
    /// its follow-up does not run beneath the error dialog.
    /// </summary>
    void IQuestStepHost.Advance(Action<UpdateSessionResponse> onAnswer, Action onFailure) =>
        CommunicateServer<UpdateSessionResponse>(new UpdateSessionRequest(), onAnswer, () => StartRoutine(AfterDialogs(onFailure)));

    /// <summary>A failed request's dialog is shown by the time its failure runs; what comes next waits until it is closed.</summary>
    static IEnumerator AfterDialogs(Action next)
    {
        yield return null;
        // Whichever dialog is on top holds this back, not just the failed request's, so a chain of
        // dialogs must be closed completely first.
        while (ModalDialog.TopDialog != null)
            yield return null;
        next();
    }

    // ---- the screen's own parts ----------------------------------------------------------------------------

    /// <summary>Shows the place's painting; a place unknown or without one leaves the background as it is.</summary>
    public void SetBackground(QuestLocation? location)
    {
        // Reaching a place with the same picture again does not reload it.
        if (location?.Asset is { Length: > 0 } asset && asset != _background.AssetCode)
            _background.Load(asset);
    }

    /// <summary>The background settles from a slight zoom as the place is reached.</summary>
    public void StartBackgroundAnimation()
    {
        // A zoom still running is stopped first, or two routines would write the same scale in
        // turn.
        StopRoutine(_backgroundZoom);
        _backgroundZoom = StartRoutine(BackgroundZoom());
    }

    IEnumerator BackgroundZoom()
    {
        var eased = new TimeEasingValue(TimeEasingValue.TimeType.DefaultTime) { EasingFunction = EasingUtil.easeInQuad };
        eased.Ease(1.1f, 1f, 0.2f);
        while (!eased.Completed)
        {
            _backgroundRoot.Scale = new System.Numerics.Vector2(eased.Value);
            yield return null;
        }
        // The loop ends without writing the final value, so the last scale set may still be
        // slightly above 1; this line settles it exactly.
        _backgroundRoot.Scale = System.Numerics.Vector2.One;
    }

    public void OnClickedStopButton()
    {
        CommonAudioPlayer.PlaySE("alert");
        _suspensionView.Show(QuestTasks);
    }

    /// <summary>
    /// The back key toggles the pause panel: on an open, enabled panel it acts as the restart
    /// button, otherwise it opens the panel just as the menu button does.
    /// </summary>
    public override void OnClickedBackButton()
    {
        if (_suspensionView.Active && _suspensionView.Enabled)
            _suspensionView.OnClickedRestartButton();
        else
            OnClickedStopButton();
    }
}
