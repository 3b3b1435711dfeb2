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
    Action? _onComplete;

    public UserProfileController() : base("UserProfile")
    {
        _profileWindow = new UserProfileWindow();
        var root = new Node("Root").Fill();
        // The curtain keeps taps from the screen underneath.
        root.Add(new Box("Curtain") { Color = Palette.Night.WithAlpha(0.6f) }.Fill(), _profileWindow.Fill());
        Add(new Canvas("UserProfile") { Depth = 18 }.Add(root));
        _profileWindow.Active = false;
    }

    public static new string SceneName => "UserProfile";

    public UserProfileWindow ProfileWindow => _profileWindow;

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

    public override void OnClickedBackButton()
    {
        if (Panels.Top != null)
        {
            Panels.Back();
            return;
        }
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
