using System.Collections;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.MyPages;
using Sorvell.Screens.Achievements;
using Sorvell.Screens.CharacterRooms;
using Sorvell.Screens.Header;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Presentation;
using Vantor.Controllers;
using Vantor.Tasks;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Home;

/// <summary>
/// The home screen, the hub between the other screens: its main view with the favourite student, and (once the rooms
/// are built) her room, both over one model and one background. Entering the main view asks for the home answer,
/// waits for the background and the model, and then runs the appear chain: the login bonus, the home tutorial's step,
/// the forced messages (and the screen the server names after them), her greeting, the cleared achievements, the store
/// review prompt and, a second later, the notices when there are new ones. Each step starts the next when it is done.
/// </summary>
public sealed class MypageController : AppSceneController
{
    public enum ViewType
    {
        Main = 1,
        CharacterRoom = 2,
    }

    /// <summary>How long the entry waits for the background and the model before it gives up.</summary>
    public const double ModelTimeout = 30;

    readonly BackgroundLayer _backgroundLayer = new();
    readonly PuppetLayer _puppetLayer = new() { Depth = -1 };
    readonly TalkView _talkView = new();
    readonly CharacterController _characterController;
    readonly MypageView _mainView;
    readonly ReviewView _reviewView = new();
    readonly CommonHeader _header = new();
    readonly Button _fullScreenButton = new("FullScreenTap");
    readonly Button _stageButton = new("StageTap");
    LoginBonuses.Result? _loginBonusResult;
    UserModification? _userModification;
    ViewType _viewType = ViewType.Main;
    bool _existNewInfo;
    Queue<ReplaceCharacterRoomMessage>? _forciblyMessages;
    string? _redirectControllerName;
    IDictionary<string, object?>? _redirectControllerParams;
    string? _bgmAsset;

    public MypageController() : base("MypageController")
    {
        _characterController = new CharacterController(_puppetLayer, _talkView);
        _mainView = new MypageView(_characterController, _backgroundLayer);
        _fullScreenButton.Fill();
        _fullScreenButton.Active = false;
        // A tap anywhere on home that no control takes: the student says her greeting again.
        _stageButton.Fill();
        _stageButton.OnClick.Add(OnClickedStage);
        var root = new Node("Root");
        root.Fill();
        // The painting and the student stand behind the screen's own canvas, which shares its depth with the screens
        // stacked over home, so that those stand in front of it.
        root.Add(
            new Canvas("MypageBackground") { Depth = -2 }.Add(_backgroundLayer),
            _puppetLayer,
            new Canvas("Mypage").Add(
                _stageButton.Add(_talkView.At(0.5f, 0.5f, 236, 150), _mainView),
                _fullScreenButton,
                _header,
                _reviewView),
            _characterController);
        Add(root);
        LocalRoot = root;
    }

    public static new string SceneName => "MypageScene";

    /// <summary>The answer's own music when it named one; otherwise the room's music of the hour.</summary>
    public override BgmType BGM => _bgmAsset != null ? BgmType.None : BgmAt(World.Wall.Now.Hour);

    public static BgmType BgmAt(int localHour) => localHour switch
    {
        >= 6 and <= 15 => BgmType.CharacterRoomMorning,
        >= 16 and <= 18 => BgmType.CharacterRoomEvening,
        _ => BgmType.CharacterRoomNight,
    };

    public MypageView MainView => _mainView;
    public CharacterController CharacterController => _characterController;
    public BackgroundLayer Background => _backgroundLayer;
    public ReviewView ReviewView => _reviewView;
    public CommonHeader Header => _header;
    public Button FullScreenButton => _fullScreenButton;
    public ViewType CurrentViewType => _viewType;

    /// <summary>The home tutorial's script; the tutorial attaches its own, and without one no step is taken.</summary>
    public IMypageTutorial Tutorial { get; set; } = new MypageTutorialHook();

    /// <summary>Where the appear chain stands, for tests and the gallery: the name of the step under way.</summary>
    public string ChainStep { get; private set; } = "";

    public static ControllerParameter GenerateParameter(ViewType viewType) => new() { ["view_type_id"] = (int)viewType };

    public static ControllerParameter GenerateParameter(ViewType viewType, int characterId) =>
        new() { ["view_type_id"] = (int)viewType, ["character_id"] = characterId };

    static bool IsTutorial => UserService.SharedInstance.User is { } user && user.GameStatus.IsTutorial();

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _viewType = parameter.ContainsKey("view_type_id") ? (ViewType)parameter.GetValue<int>("view_type_id") : ViewType.Main;
        switch (_viewType)
        {
            case ViewType.Main:
                CommunicateServerOnWillAppear<IndexResponse>(new IndexRequest(0, true), response =>
                {
                    if (IsTutorial) InitTutorial(response);
                    _mainView.Show(response);
                    _loginBonusResult = response.LoginBonusResult;
                    _userModification = response.UserModification;
                    _existNewInfo = response.ExistNewInfo;
                    _redirectControllerName = response.RedirectControllerName;
                    _redirectControllerParams = response.RedirectControllerParams;
                    _bgmAsset = response.BgmAsset;
                    _forciblyMessages = response.ForciblyMessages is { } messages ? new Queue<ReplaceCharacterRoomMessage>(messages) : null;
                    StartRoutine(WaitLoadedBackgroundPuppet(completion));
                }, completion);
                break;
            default:
                // The room's view attaches here once the rooms are built; until then no screen asks for it.
                completion(ControllerTransitionStatus.Canceled);
                break;
        }
    }

    void InitTutorial(IndexResponse response)
    {
        var step = UserService.SharedInstance.User?.CurrentTutorialId ?? 0;
        if (step < 15) Tutorial.Init(MypageTutorialStep.InputUserName, [response.BeforeMessages, response.AfterMessages]);
        else Tutorial.Init(step < 18 ? MypageTutorialStep.Gacha : MypageTutorialStep.Quest, null);
    }

    /// <summary>
    /// Waits for the background picture and the student's model. A model that never comes (its files are missing or
    /// unreadable and no completion arrives) fails the entry after <see cref="ModelTimeout"/> seconds instead of holding
    /// the loading cover for ever.
    /// </summary>
    IEnumerator WaitLoadedBackgroundPuppet(Action<IControllerTransitionStatus> completion)
    {
        var started = World.Time.Time;
        while (!_characterController.IsModelReady)
        {
            if (World.Time.Time - started > ModelTimeout)
            {
                World.Log.Warning("home", "the student's model did not load; the home screen is not entered");
                completion(ControllerTransitionStatus.Failed);
                yield break;
            }
            yield return null;
        }
        completion(ControllerTransitionStatus.Completed);
    }

    protected override void onAppear()
    {
        _mainView.Active = true;
        TryLoginBonus(_loginBonusResult, () => TryShowTutorial(() => InitForciblyMessage(Greet)));
        if (_bgmAsset != null) CommonAudioPlayer.PlayBGMAsync(AudioAssets.SharedInstance.Of(_bgmAsset), 1f);
    }

    public void TryLoginBonus(LoginBonuses.Result? result, Action next)
    {
        ChainStep = "login_bonus";
        if (result == null)
        {
            next();
            return;
        }
        AppApplication.AddSubController(typeof(LoginBonusAnimationController), LoginBonusAnimationController.GenerateParameter(result, next),
            null, LoadingView.LoadingViewType.FullScreen);
    }

    public void TryShowTutorial(Action completion)
    {
        ChainStep = "tutorial";
        if (IsTutorial) Tutorial.Next();
        else Tutorial.DisabledTutorialObject(this);
        completion();
    }

    public void InitForciblyMessage(Action completion)
    {
        ChainStep = "forced_messages";
        if (_forciblyMessages is not { Count: > 0 } messages)
        {
            completion();
            return;
        }
        _characterController.Play(messages.Dequeue());
        _mainView.Active = false;
        _fullScreenButton.Active = true;
        _fullScreenButton.OnClick.Set(() =>
        {
            if (messages.Count > 0)
            {
                _characterController.Play(messages.Dequeue());
                return;
            }
            RestoreMainView();
            if (_redirectControllerName != null && Redirect(_redirectControllerName, _redirectControllerParams)) return;
            completion();
        });
    }

    /// <summary>
    /// Opens the screen the server named after the forced messages. The main view is back first, so that a screen
    /// stacked over home (or one that fails to open) leaves a home that answers taps instead of redirecting again;
    /// an unknown name opens nothing and the chain goes on.
    /// </summary>
    bool Redirect(string name, IDictionary<string, object?>? parameters)
    {
        _redirectControllerName = null;
        var entry = ScreenTable.SharedInstance.FindNamedByServer(name);
        if (entry == null)
        {
            World.Log.Warning("home", "the forced messages named a screen that is not one of ours; home goes on");
            return false;
        }
        ControllerParameter? parameter = null;
        if (parameters != null)
        {
            parameter = [];
            foreach (var (key, value) in parameters) parameter[key] = value;
        }
        AppApplication.Redirect(entry.Type, parameter);
        return true;
    }

    void RestoreMainView()
    {
        _mainView.Active = true;
        _fullScreenButton.Active = false;
        _fullScreenButton.OnClick.Set(null);
    }

    void Greet()
    {
        ChainStep = "greeting";
        if (IsTutorial)
        {
            Tutorial.Next();
            return;
        }
        _mainView.SpeakMessage();
        ChainStep = "achievements";
        ClearAchievementsAnimationController.TryAddController(_userModification, () =>
        {
            ChainStep = "review";
            _reviewView.TryShow(Panels, () =>
            {
                ChainStep = "notices";
                ActionChainManager.Create().Wait(1f).Add(ShowNewestInfo).Execute();
            });
        });
    }

    public void ShowNewestInfo()
    {
        if (!IsAlive || IsTutorial || !_existNewInfo)
        {
            ChainStep = "done";
            return;
        }
        InfosController.Open(() => ChainStep = "done");
    }

    public void OnClickedStage()
    {
        if (_viewType != ViewType.Main || !_mainView.Active || ChainStep != "done") return;
        _mainView.SpeakMessage();
    }

    /// <summary>The header's home entry: the main view is already shown, so nothing happens (the room will switch back here).</summary>
    public void OnClickedMainButton()
    {
        if (_viewType == ViewType.Main) return;
    }

    public override void OnClickedBackButton()
    {
        if (IsTutorial) return;
        var title = ScreenTable.SharedInstance.Title;
        if (title != null) AppApplication.SwitchController(title, [], null, null, LoadingView.LoadingViewType.FullScreen);
    }
}

/// <summary>The home tutorial's steps that the home screen starts it at.</summary>
public enum MypageTutorialStep
{
    InputUserName = 13,
    Gacha = 16,
    Quest = 18,
}

/// <summary>The home tutorial's script as the home screen drives it: set up once on entry, then one step at a time.</summary>
public interface IMypageTutorial
{
    void Init(MypageTutorialStep step, object?[]? parameter);

    void Next();

    /// <summary>Outside the tutorial: its tap area goes and the main view shows.</summary>
    void DisabledTutorialObject(MypageController home);
}

/// <summary>The script until the tutorial brings its own: it only keeps where it was asked to start.</summary>
public sealed class MypageTutorialHook : IMypageTutorial
{
    public MypageTutorialStep? Step { get; private set; }

    public int Steps { get; private set; }

    public void Init(MypageTutorialStep step, object?[]? parameter) => Step = step;

    public void Next() => Steps++;

    public void DisabledTutorialObject(MypageController home) => home.MainView.Active = true;
}
