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
using Sorvell.Shell.Toolkit.Tutorial;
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
    readonly PuppetLayer _miniPuppetLayer = new("MiniPuppetLayer") { Depth = 1 };
    readonly TalkView _talkView = new();
    readonly TalkView _wideTalkView = new(wide: true);
    readonly Canvas _canvas = new("Mypage");
    readonly TutorialRoot _tutorialRoot;
    readonly UpdateNickNameView _nicknameView = new();
    readonly Button _talkTouchButton = new("TalkTouch");
    readonly CharacterController _characterController;
    readonly MypageView _mainView;
    readonly CharacterRoomView _characterRoomView;
    readonly ReviewView _reviewView = new();
    readonly CommonHeader _header = new();
    readonly Button _fullScreenButton = new("FullScreenTap");
    readonly TouchPanel _stageButton;
    LoginBonuses.Result? _loginBonusResult;
    UserModification? _userModification;
    ViewType _viewType = ViewType.Main;
    int _characterId;
    bool _switching;
    bool _existNewInfo;
    Queue<ReplaceCharacterRoomMessage>? _forciblyMessages;
    string? _redirectControllerName;
    IDictionary<string, object?>? _redirectControllerParams;
    string? _bgmAsset;

    public MypageController() : base("MypageController")
    {
        _tutorialRoot = new TutorialRoot(_canvas);
        _characterController = new CharacterController(_puppetLayer, _talkView, _wideTalkView);
        _mainView = new MypageView(_characterController, _backgroundLayer);
        _characterRoomView = new CharacterRoomView(this, _characterController, _backgroundLayer, _miniPuppetLayer);
        _mainView.OnRoomButton = OnClickedRoomButton;
        // The mini model of the dress changer walks in from the right, to the right of the panel and lower than her.
        _miniPuppetLayer.LeftPivot.AnchoredPosition = new System.Numerics.Vector2(6.4f, -2.4f);
        _miniPuppetLayer.RightPivot.AnchoredPosition = new System.Numerics.Vector2(4.4f, -2.4f);
        _talkView.OnClick.Add(_characterController.OnClickedBalloonButton);
        _wideTalkView.OnClick.Add(_characterController.OnClickedBalloonButton);
        _wideTalkView.Active = false;
        // In the tutorial a tap anywhere goes on with her lines.
        _talkTouchButton.Fill();
        _talkTouchButton.Active = false;
        // The balloon keeps beside her head as she walks between home (the middle) and the room (the right).
        _characterController.SetBalloonTrack(_talkView, s_balloonAtHome - (s_balloonInRoom - s_balloonAtHome), s_balloonInRoom, s_balloonAside);
        _fullScreenButton.Fill();
        _fullScreenButton.Active = false;
        // A tap anywhere on home that no control takes: the student says her greeting again.
        _stageButton = new TouchPanel("StageTap", OnTappedStage);
        _stageButton.Fill();
        var root = new Node("Root");
        root.Fill();
        // The painting and the student stand behind the screen's own canvas, which shares its depth with the screens
        // stacked over home, so that those stand in front of it.
        root.Add(
            new Canvas("MypageBackground") { Depth = -2 }.Add(_backgroundLayer),
            _puppetLayer,
            _canvas.Add(
                _stageButton,
                _talkView.At(0.5f, 0.5f, s_balloonAtHome.X, s_balloonAtHome.Y),
                _mainView,
                _characterRoomView,
                _fullScreenButton,
                _talkTouchButton,
                _wideTalkView.At(0.5f, 0.5f, s_wideBalloon.X, s_wideBalloon.Y),
                _header,
                _reviewView,
                _nicknameView),
            _miniPuppetLayer,
            _characterController,
            _tutorialRoot);
        Add(root);
        LocalRoot = root;
        Tutorial = new MypageTutorial(_tutorialRoot, _characterController, _mainView, _nicknameView, _talkTouchButton, _wideTalkView,
            _mainView.GachaButton, _mainView.QuestButton, _mainView.RoomButton, () => _characterRoomView.GiftButton, this);
    }

    static readonly System.Numerics.Vector2 s_balloonAtHome = new(236, 150);
    static readonly System.Numerics.Vector2 s_balloonInRoom = new(-48, 70);

    // In her room with a panel over its place: at her right, below her face.
    static readonly System.Numerics.Vector2 s_balloonAside = new(382, -150);
    static readonly System.Numerics.Vector2 s_wideBalloon = new(0, -200);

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
    public CharacterRoomView CharacterRoomView => _characterRoomView;
    public int CharacterId => _characterId;
    public CharacterController CharacterController => _characterController;
    public BackgroundLayer Background => _backgroundLayer;
    public ReviewView ReviewView => _reviewView;
    public CommonHeader Header => _header;
    public Button FullScreenButton => _fullScreenButton;
    public ViewType CurrentViewType => _viewType;

    /// <summary>The home tutorial's script, which the home screen fills on entry and advances step by step.</summary>
    public IMypageTutorial Tutorial { get; set; }

    public TutorialRoot TutorialRoot => _tutorialRoot;

    public UpdateNickNameView NicknameView => _nicknameView;

    public Button TalkTouchButton => _talkTouchButton;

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
                    _characterId = response.Character?.Id ?? 0;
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
            case ViewType.CharacterRoom:
                var room = parameter.ContainsKey("character_id")
                    ? new Protocol.CharacterRooms.IndexRequest(parameter.GetValue<int>("character_id"))
                    : new Protocol.CharacterRooms.IndexRequest();
                CommunicateServerOnWillAppear<Protocol.CharacterRooms.IndexResponse>(room, response =>
                {
                    _characterId = response.Character?.Id ?? 0;
                    _characterRoomView.Show(response);
                    StartRoutine(WaitLoadedBackgroundPuppet(completion));
                }, completion);
                break;
            default:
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
        if (_viewType == ViewType.CharacterRoom)
        {
            // Entering the room directly runs no chain: no login bonus, tutorial step, forced messages or notices.
            _mainView.Active = false;
            _characterRoomView.ShowAtRest();
            ChainStep = "done";
            return;
        }
        _characterRoomView.Active = false;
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
        // Purchases paid at the store and never settled (the game ended on the way) are settled here.
        Purchases.Purchase.CheckUnprocessedReceipt(false, null);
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

    /// <summary>A tap that no control takes: on her head, arms or body she answers the touch; elsewhere at home she greets again.</summary>
    void OnTappedStage(System.Numerics.Vector2 screenPosition)
    {
        if (_characterController.TouchPartAt(screenPosition) != null)
        {
            _characterController.OnTappedPuppetPanel(screenPosition);
            return;
        }
        OnClickedStage();
    }

    public void OnClickedStage()
    {
        if (_viewType != ViewType.Main || !_mainView.Active || ChainStep != "done") return;
        _mainView.SpeakMessage();
    }

    /// <summary>The room entry of home and of the header: her room slides in over home; nothing while it is shown.</summary>
    public void OnClickedRoomButton()
    {
        if (_viewType == ViewType.CharacterRoom || _switching) return;
        CommonAudioPlayer.PlaySE("tap");
        ShowCharacterRoom();
    }

    public void ShowCharacterRoom()
    {
        _switching = true;
        CommunicateServer<Protocol.CharacterRooms.IndexResponse>(new Protocol.CharacterRooms.IndexRequest(_characterId), response =>
        {
            var sliding = LoadingView.Hold(LoadingView.LoadingViewType.Invisible, this);
            Tutorial.Next();
            _characterRoomView.ShowWithAnimation(response, Tutorial.Next);
            _characterId = response.Character?.Id ?? _characterId;
            _mainView.ExitAnimation(() =>
            {
                sliding.Dispose();
                _switching = false;
            });
            _viewType = ViewType.CharacterRoom;
        }, () => _switching = false);
    }

    /// <summary>The header's home entry: from the room, home slides back in; nothing while home is shown.</summary>
    public void OnClickedMainButton()
    {
        if (_viewType == ViewType.Main || _switching) return;
        CommonAudioPlayer.PlaySE("tap");
        ShowMain();
    }

    /// <summary>Home again, from the room; the appear chain does not run again.</summary>
    public void ShowMain()
    {
        _switching = true;
        CommunicateServer<IndexResponse>(new IndexRequest(_characterId, false), response =>
        {
            _characterId = response.Character?.Id ?? _characterId;
            var sliding = LoadingView.Hold(LoadingView.LoadingViewType.Invisible, this);
            _mainView.ShowWithAnimation(response, null);
            _characterRoomView.ExitAnimation(() =>
            {
                sliding.Dispose();
                _switching = false;
            });
            _viewType = ViewType.Main;
        }, () => _switching = false);
    }

    public override void OnClickedBackButton() => Panels.BackOr(ScreenBack);

    void ScreenBack()
    {
        if (IsTutorial) return;
        if (_viewType == ViewType.CharacterRoom)
        {
            if (!_switching) ShowMain();
            return;
        }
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
