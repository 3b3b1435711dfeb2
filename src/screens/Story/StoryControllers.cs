/*
 * Two controllers run the same story player, one stacked over its opener and one as a full screen.
 * Their constructors give the player two delegates, Leave and OpenNextStory: the player decides
 * when to go, the controller how. Life-cycle calls, the back key and button presses are passed
 * straight to the player, so story behaviour belongs there and only navigation belongs here. The
 * code also keeps an optional script loader for the current world and registers the story screens
 * by factory.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Scripts;
using Sorvell.Shell.Controllers;
using Vantor.Controllers;
using BgmType = Sorvell.Data.Assets.BgmType;
using LoadingView = Sorvell.Shell.Loading.Loading;
using StoryRecord = Sorvell.Data.Records.Story;

namespace Sorvell.Screens.Story;

/// <summary>
/// A stand-in for the story route's script read: when set, the player takes a story's commands and writer from it
/// instead of asking the server (offline, the server's answer is the story's script data asset).
/// </summary>
public static class StoryScripts
{
    /// <summary>
    /// The loader is kept in a world service rather than in a static field, so it belongs to one
    /// World and is not shared by the whole process.
    /// </summary>
    sealed class Holder
    {
        public Action<int, Action<List<Command>?, string?>>? Loader;
    }

    public static Action<int, Action<List<Command>?, string?>>? Loader
    {
        // Getter and setter look up the same Holder through World.Current, so a loader is seen
        // only while the world it was set in is the current one.
        get => Sorvell.Engine.Core.World.Current.Service(() => new Holder()).Loader;
        set => Sorvell.Engine.Core.World.Current.Service(() => new Holder()).Loader = value;
    }

}

/// <summary>The story player stacked over its opener; leaving removes it and calls <see cref="OnClosed"/>.</summary>
public sealed class SubSceneStoryController : AppSceneSubController
{
    public static new string SceneName => "SubSceneStory";

    public SubSceneStoryController() : base("SubSceneStoryController")
    {
        Player = new StoryPlayer(this, sub: true);
        // OnClosed is read when the player leaves, not when this delegate is made, so the opener
        // can set it after construction.
        Player.Leave = () =>
        {
            // The opener must have set OnClosed: without it, Leave returns before removing
            // anything and the story stays on the screen.
            if (OnClosed == null) return;
            // Removal comes before the callback, so the opener is told only after the removal has
            // been requested.
            AppApplication.RemoveController(this);
            OnClosed();
        };
        Player.OpenNextStory = parameter =>
        {
            // The callback is copied here and handed to the next player below, so the first opener
            // is still called when the last story of a chain closes.
            var onClosed = OnClosed;
            // The loading view is raised before this screen is removed and lowered once the next
            // one is delivered, which covers the gap between them.
            LoadingView.Show(LoadingView.LoadingViewType.FullScreen);
            AppApplication.RemoveController(this);
            AppApplication.AddSubController<SubSceneStoryController>(parameter, next =>
            {
                LoadingView.Hide();
                // Needed for the chain: a player without OnClosed could not leave.
                next.OnClosed = onClosed;
            }, LoadingView.LoadingViewType.FullScreen);
        };
    }

    public StoryPlayer Player { get; }

    public Action? OnClosed { get; set; }

    public override BgmType BGM => BgmType.StoryNormal;

    /// <summary>
    /// Both controllers build their parameters through StoryPlayer, so the player that writes the
    /// keys also reads them and the two cannot drift apart. This overload starts from a story
    /// record, the next one from script text with its titles.
    /// </summary>
    public static ControllerParameter GenerateParameter(string? chapterName, StoryRecord story, OrderedDictionary<StoryRecord, StoryIndices.Status>? storyStatusMap,
        Type? nextControlType, IDictionary<string, object?>? nextControllerParameter, bool forceReadable, StoryView.AutoPlay autoPlay) =>
        StoryPlayer.GenerateParameter(chapterName, story, storyStatusMap, nextControlType, nextControllerParameter, forceReadable, autoPlay);

    public static ControllerParameter GenerateParameter(string? scriptJson, Type? nextControlType, IDictionary<string, object?>? nextControllerParameter,
        string? storyTitle, string? storySubTitle, string? writer_name) =>
        StoryPlayer.GenerateParameter(scriptJson, nextControlType, nextControllerParameter, storyTitle, storySubTitle, writer_name);

    /// <summary>
    /// The completion is handed on as well, so it is the player that must call it for the
    /// transition to go on.
    /// </summary>
    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion) => Player.OnWillAppear(parameter, completion);

    protected override void onAppear() => Player.OnAppear();

    public override void OnClickedBackButton() => Player.OnClickedBackButton();

    /// <summary>
    /// The button methods hold no state of their own; a change made in the player reaches both
    /// controllers.
    /// </summary>
    public void OnClickedStoryBackButton() => Player.OnClickedStoryBackButton();

    public void OnClickedSkipButton() => Player.OnClickedSkipButton();

    public void OnClickedCloseButton() => Player.OnClickedCloseButton();

    public void OnClickedUseItemButton(int storyId, int itemId) => Player.OnClickedUseItemButton(storyId, itemId);
}

/// <summary>The full-screen story player; leaving switches to the screen named in its parameter.</summary>
public sealed class StoryController : AppSceneController
{
    public static new string SceneName => "Story";

    public StoryController() : base("StoryController")
    {
        Player = new StoryPlayer(this, sub: false);
        Player.Leave = () =>
        {
            // The next screen is read at the moment of leaving, since the player exists before any
            // parameter reaches it. A named screen gets its stored parameter, the default one gets
            // null.
            if (Player.NextControllerType is { } next)
                AppApplication.SwitchController(next, Player.NextControllerParameter, null, null, LoadingView.LoadingViewType.FullScreen);
            else
                AppApplication.SwitchController(DefaultNextScreen, null, null, null, LoadingView.LoadingViewType.FullScreen);
        };
        // The next story goes through the reload screen, which opens this player afresh.
        Player.OpenNextStory = parameter => AppApplication.SwitchController(typeof(Title.ReloadController),
            Title.ReloadController.GenerateParameter(parameter, typeof(StoryController)), null, null, LoadingView.LoadingViewType.FullScreen);
    }

    public StoryPlayer Player { get; }

    /// <summary>Where a story that names no next screen leads: home online, the title offline (see <see cref="ScreenCatalog.Home"/>).</summary>
    public static Type DefaultNextScreen => ScreenCatalog.Home;

    public override BgmType BGM => BgmType.StoryNormal;

    /// <summary>
    /// Same arguments as the stacked player's overload; here nextControlType matters to Leave,
    /// which falls back to DefaultNextScreen when the player has none.
    /// </summary>
    public static ControllerParameter GenerateParameter(string? chapterName, StoryRecord story, OrderedDictionary<StoryRecord, StoryIndices.Status>? storyStatusMap,
        Type? nextControlType, IDictionary<string, object?>? nextControllerParameter, bool forceReadable, StoryView.AutoPlay autoPlay) =>
        StoryPlayer.GenerateParameter(chapterName, story, storyStatusMap, nextControlType, nextControllerParameter, forceReadable, autoPlay);

    public static ControllerParameter GenerateParameter(string? scriptJson, Type? nextControlType, IDictionary<string, object?>? nextControllerParameter,
        string? storyTitle, string? storySubTitle, string? writer_name) =>
        StoryPlayer.GenerateParameter(scriptJson, nextControlType, nextControllerParameter, storyTitle, storySubTitle, writer_name);

    /// <summary>
    /// The player prepares itself here and starts in onAppear, exactly as in the stacked
    /// controller.
    /// </summary>
    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion) => Player.OnWillAppear(parameter, completion);

    protected override void onAppear() => Player.OnAppear();

    public override void OnClickedBackButton() => Player.OnClickedBackButton();

    public void OnClickedStoryBackButton() => Player.OnClickedStoryBackButton();

    public void OnClickedSkipButton() => Player.OnClickedSkipButton();

    public void OnClickedCloseButton() => Player.OnClickedCloseButton();

    public void OnClickedUseItemButton(int storyId, int itemId) => Player.OnClickedUseItemButton(storyId, itemId);
}

/// <summary>The story screens in the screen table.</summary>
public static class StoryScreens
{
    /// <summary>
    /// The entries are factories, so registering builds no screen. All five are entered with
    /// serverMayName false.
    /// </summary>
    public static void Register(ScreenTable table)
    {
        table.Add(() => new SubSceneStoryController(), serverMayName: false);
        table.Add(() => new StoryController(), serverMayName: false);
        table.Add(() => new StoryOpeningAnimationController(), serverMayName: false);
        table.Add(() => new UnlockedStoryController(), serverMayName: false);
        table.Add(() => new SimpleAnimationController(), serverMayName: false);
    }
}
