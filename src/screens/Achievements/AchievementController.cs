using Sorvell.Data.Assets;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Header;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;
using AchievementApi = Sorvell.Protocol.Achievements;

namespace Sorvell.Screens.Achievements;

/// <summary>
/// The achievements screen: the daily, normal and event tasks of the player with their progress and rewards, a hint
/// for each, a way to the screen where it is worked on, and the trophy window. One request fills it; what the answer
/// reports as newly cleared is presented first.
/// </summary>
public sealed class AchievementController : AppSceneController
{
    public const string FilterTypeKey = "filter_type";

    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly CommonHeader _header = new();
    readonly AchievementListView _achievementListView = new();
    readonly GlassChip _titleListButton = Ui.Chip("称号一覧", 150, 44, "crest");
    readonly TitleListView _titleListView = new();

    public AchievementController() : base("Achievement")
    {
        _titleListButton.OnClick.Add(OnClickedTitleButton);
        _titleListButton.Active = false;
        var root = new Node("Root").Fill();
        root.Add(Ui.Night(), _background.Fill(),
            Ui.Dusk(0.3f),
            _achievementListView, _titleListButton.Place(1136 - Space.L - 150, 84, 150, 44), _header, _titleListView);
        Add(new Canvas("Achievement").Add(root));
    }

    public static new string SceneName => "Achievement";

    public override BgmType BGM => BgmType.None;

    public AchievementListView ListView => _achievementListView;

    public TitleListView TitleList => _titleListView;

    public GlassChip TitleListButton => _titleListButton;

    /// <summary>The screen on one tab (the event top opens it on the event tab).</summary>
    public static ControllerParameter GenerateParameter(AchievementListView.FilterType filterType) => new() { [FilterTypeKey] = (int)filterType };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _background.Load(AssetDictionary.GetFunctionBackgroundImage("achievement_index"));
        var tab = parameter.TryGetValue(FilterTypeKey, out var value) && value is not null
            ? (AchievementListView.FilterType)Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture)
            : AchievementListView.FilterType.Daily;
        CommunicateServerOnWillAppear<AchievementApi.IndexResponse>(new AchievementApi.IndexRequest(), response =>
        {
            completion(ControllerTransitionStatus.Completed);
            ClearAchievementsAnimationController.TryAddController(response.UserModification, () =>
            {
                _titleListButton.Active = response.TrophyEnable;
                _achievementListView.Show(response, tab);
            });
        }, completion);
    }

    public override void OnClickedBackButton() =>
        AppApplication.SwitchController(ScreenCatalog.Home, new ControllerParameter(), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);

    public void OnClickedTitleButton() => _titleListView.Show(this);
}
