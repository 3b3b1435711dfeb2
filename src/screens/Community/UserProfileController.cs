using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Users;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Vantor.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Community;

/// <summary>
/// One player's profile over the current screen: nickname, level, friends, search id, the appeal deck and the comment.
/// Another player's profile offers the friend actions; the player's own, opened editable, the comment editor.
/// </summary>
public sealed class UserProfileController : AppSceneSubController
{
    readonly UserProfileWindow _profileWindow;
    readonly CardSelectWindow _cardSelectWindow;
    Action? _onComplete;

    public UserProfileController() : base("UserProfile")
    {
        _profileWindow = new UserProfileWindow();
        _cardSelectWindow = new CardSelectWindow(this);
        var root = new Node("Root").Fill();
        // The curtain keeps taps from the screen underneath.
        root.Add(new Box("Curtain") { Color = Palette.Night.WithAlpha(0.6f) }.Fill(), _profileWindow.Fill(), _cardSelectWindow.Fill());
        _cardSelectWindow.Active = false;
        Add(new Canvas("UserProfile") { Depth = 18 }.Add(root));
        _profileWindow.Active = false;
    }

    public static new string SceneName => "UserProfile";

    public UserProfileWindow ProfileWindow => _profileWindow;

    public CardSelectWindow CardSelectWindow => _cardSelectWindow;

    /// <summary>The overlay's parameter: whose profile, whether the player's own is editable, and what runs after its close.</summary>
    public static ControllerParameter GenerateParameter(string? userId, bool editable, Action? onComplete) =>
        new()
        {
            ["user_id"] = userId,
            ["editable"] = editable,
            ["on_complete"] = onComplete,
        };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        var me = UserService.SharedInstance.User?.Id;
        _onComplete = parameter?.GetValueOrDefault("on_complete") as Action;
        var userId = parameter?.GetValueOrDefault("user_id") as string;
        if (string.IsNullOrEmpty(userId)) userId = me;
        // Only the player's own profile is ever editable.
        var editable = parameter?.GetValueOrDefault("editable") is true && userId == me;
        CommunicateServerOnWillAppear<ProfileResponse>(new ProfileRequest(userId, editable), response =>
        {
            _profileWindow.Show(this, response, editable);
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    /// <summary>The appeal deck picker in place of the profile; when the owned cards do not come, the profile stays.</summary>
    public void OnChangeCardSelect(bool useRandom, ProfileCardSelectDelegate onSelect)
    {
        // The profile goes first: an answer that fails at once gives it back in the same call.
        _profileWindow.Active = false;
        _cardSelectWindow.Show(useRandom, onSelect, OnChangeProfile, OnChangeProfile);
    }

    public void OnChangeProfile()
    {
        _cardSelectWindow.Active = false;
        _profileWindow.Active = true;
    }

    /// <summary>The back key: the top panel, the picker, editing, else the profile closes.</summary>
    public override void OnClickedBackButton()
    {
        if (Panels.Top != null)
        {
            Panels.Back();
            return;
        }
        if (_cardSelectWindow.Active)
        {
            _cardSelectWindow.OnClickedBackButton();
            return;
        }
        if (_profileWindow.IsEditMode)
        {
            _profileWindow.OnClickedBackButton();
            return;
        }
        Close();
    }

    /// <summary>Removes the overlay, then runs what the opener asked for.</summary>
    public void Close()
    {
        AppApplication.RemoveController(this);
        var complete = _onComplete;
        _onComplete = null;
        complete?.Invoke();
    }
}

/// <summary>
/// The player's own profile as a screen of its own, reached from the header's menu: it shows nothing itself and stacks
/// the editable profile at once; closing that profile leads home.
/// </summary>
public sealed class UserProfileEditController : AppSceneController
{
    public UserProfileEditController() : base("UserProfileEdit")
    {
        Add(new Canvas("UserProfileEdit") { Depth = 0 }.Add(new Box("Ground") { Color = Palette.Night }.Fill()));
    }

    public static new string SceneName => "UserProfileEdit";

    public override BgmType BGM => BgmType.MyPage2;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion) =>
        completion(ControllerTransitionStatus.Completed);

    protected override void onAppear() =>
        AppApplication.AddSubController<UserProfileController>(
            UserProfileController.GenerateParameter(UserService.SharedInstance.User?.Id, true, OnClickedBackButton), null,
            LoadingView.LoadingViewType.FullScreen);

    public override void OnClickedBackButton() => AppApplication.SwitchController(ScreenCatalog.Home, new ControllerParameter(), null, null, LoadingView.LoadingViewType.FullScreen);
}
