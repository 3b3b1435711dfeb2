/*
 * Stages the movie, web view, take-over, debug menu and achievement screens as named gallery
 * entries, each pairing a name with a builder that receives a GalleryContext. Some builders take a
 * stage from the context and put a view on it by hand; the skip question and the achievement
 * overlay instead start the client, then wait with Until for the state to be pictured. The
 * achievement pictures all begin from Entry: the popup and the bulk view take its records
 * directly, while the overlay has Map turn one back into raw keyed data.
 */
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;
using Sorvell.Screens.TakeOvers;
using Sorvell.Shell.App;
using Sorvell.Shell.Movie;
using Sorvell.Shell.Skin;
using Sorvell.Shell.WebView;

namespace Sorvell.Screens;

/// <summary>The gallery's pictures of the shell's bridges: the movie, the in-app web view, the take-over.</summary>
public static class BridgeGallery
{
    /// <summary>
    /// Each read builds a new list, and a builder's body runs only when its entry is invoked. A
    /// staged entry's name is typed again in the builder's stage call, so rename both together.
    /// </summary>
    public static IEnumerable<GalleryEntry> Entries =>
    [
        new("movie", Movie, seconds: 3),
        new("movie-skip", MovieSkip, seconds: 0.6),
        new("webview", WebView, seconds: 0.5),
        new("takeover", context => context.Stage("takeover").Scene!.Add(new TakeOverController()).View.Active = true, seconds: 0.5),
        new("takeover-done", context =>
        {
            // Same set-up as "takeover", then moved on to its success window, so the two entries
            // show the start and the end of one view.
            var view = context.Stage("takeover-done").Scene!.Add(new TakeOverController()).View;
            view.Active = true;
            view.ShowSuccessWindow();
        }, seconds: 0.5),
        new("debug-menu", DebugMenu, seconds: 0.5),
        new("achievement-popup", context => Stage(context, "achievement-popup").AddChild(new Achievements.AchievementClearItem(Achievements.ClearAchievementsAnimationController.PopupType.OnNext))
            .Also(p => p.Fill()).Show(Entry("はじめての一歩", "ストーリーを1話読む", "読書家への道")), seconds: 0.5),
        new("achievement-overlay", AchievementOverlay, seconds: 1.6),
        new("achievement-bulk", context => Stage(context, "achievement-bulk").AddChild(new Achievements.NewClearedAchievementView())
            .Also(v => v.Show()).Initialize([Entry("放課後の常連", "ストーリーを10話読む", null), Entry("鐘の音", "第1章を読み終える", null), Entry("屋上の風", "屋上のストーリーを読む", null)]), seconds: 0.5),
    ];

    static void Movie(GalleryContext context)
    {
        var file = Path.Combine(context.Options.ContentDir, "builtin", "op.mp4");
        // Without the movie file the builder returns before it asks for a stage, so a content
        // folder lacking op.mp4 does not fail in ReadAllBytes.
        if (!File.Exists(file)) return;
        var movie = Mp4Movie.Read(File.ReadAllBytes(file));
        // The surface needs a receiver for its messages; with no controller behind this picture,
        // Silent drops them.
        var surface = context.Stage("movie").AddChild(new MovieSurface(movie, MovieSurface.SoundOf(movie, "op.mp4"), new Silent()));
        surface.Play();
    }

    /// <summary>The opening from the title, touched: paused under the skip question.</summary>
    static void MovieSkip(GalleryContext context)
    {
        context.StartClient();
        Shell.Controllers.AppApplication.SwitchController<Screens.Movie.PlayMovieController>(Screens.Movie.PlayMovieController.GenerateParameter("op.mp4"));
        // Looks the controller up afresh on each call, because the scene may not exist yet or may
        // already be gone; either case gives null.
        Screens.Movie.PlayMovieController? Screen() => context.World.Loop.Scenes.Find(Screens.Movie.PlayMovieController.SceneName)?.Roots.OfType<Screens.Movie.PlayMovieController>().FirstOrDefault();
        // A null anywhere along the chain fails the pattern, so the wait also covers loading. The
        // bound is strict: a playing movie at 2.5 does not pass, one at 2.6 does.
        context.Until(() => Screen()?.Movie.Player?.Plugin is { IsPlaying: true, Time: > 2.5 }, "the opening to play");
        Screen()!.OnClickedBackButton();
        // The wait also ends when the movie scene is gone, since a question would then have no
        // screen to belong to.
        context.Until(() => Shell.Dialogs.ModalDialog.TopDialog != null || context.World.Loop.Scenes.Find(Screens.Movie.PlayMovieController.SceneName) == null, "the skip question");
    }

    static void WebView(GalleryContext context)
    {
        var stage = context.Stage("webview");
        stage.Add(new Box("Backdrop") { Gradient = Palette.Bar }.Fill());
        var view = stage.AddChild(new InAppWebView());
        var controller = stage.AddChild(new WebViewController(view, (168, 60, 168, 60)));
        var page = Path.Combine(context.Options.ContentDir, "www", "api", "web_browser", "helps", "help.html");
        // Uses the real help page when the content folder has it, else a short inline page, so
        // there is something to show either way.
        view.LoadHtml(File.Exists(page) ? File.ReadAllText(page) : "<h1>ヘルプ</h1><p>ページがありません</p>");
        _ = controller;
    }

    static void DebugMenu(GalleryContext context)
    {
        var stage = context.Stage("debug-menu");
        stage.Add(new Box("Backdrop") { Gradient = Palette.Bar }.Fill());
        var title = new Title.TitleController();
        var button = stage.AddChild(new Debug.DebugButtonView(title));
        button.View.Active = true;
    }

    /// <summary>The overlay itself over the title, its first popup stamped.</summary>
    static void AchievementOverlay(GalleryContext context)
    {
        context.StartClient();
        var report = new Sorvell.Data.Records.UserModification();
        report.Initialize(new OrderedDictionary<string, object?>
        {
            ["clear_achievements"] = new List<object?> { Map(Entry("はじめての一歩", "ストーリーを1話読む", "読書家への道")) },
        });
        Achievements.ClearAchievementsAnimationController.TryAddController(report, null);
        // Keeps waiting while the scene, its controller or the popup is still missing; all three
        // must exist.
        context.Until(() => context.World.Loop.Scenes.Find(Achievements.ClearAchievementsAnimationController.SceneName)?.Roots
            .OfType<Achievements.ClearAchievementsAnimationController>().FirstOrDefault() is { ShownPopup: not null }, "the overlay's first popup");
    }

    /// <summary>
    /// Rebuilds the keyed shape that Entry feeds to Initialize. Only the name, description and next
    /// achievement are read from the record; the id, kind, category and the content of 50 are
    /// constants repeated from Entry, so change them in both places.
    /// </summary>
    static OrderedDictionary<string, object?> Map(Sorvell.Data.Records.ClearAchievement entry) => new()
    {
        ["achievement"] = new OrderedDictionary<string, object?> { ["id"] = 1L, ["name"] = entry.Achievement?.Name, ["description"] = entry.Achievement?.Description, ["kind"] = 1L, ["category"] = 2L },
        ["content"] = new OrderedDictionary<string, object?> { ["display_name"] = "ダイヤ", ["amount"] = 50L },
        ["next_achievement_name"] = entry.NextAchievementName,
    };

    /// <summary>
    /// Puts the backdrop and curtain on first; the caller's view is added after them.
    /// </summary>
    static Node Stage(GalleryContext context, string name)
    {
        var stage = context.Stage(name);
        stage.Add(new Box("Backdrop") { Gradient = Palette.Bar }.Fill(), Ui.Curtain());
        return stage;
    }

    /// <summary>
    /// Fills the record through Initialize from keyed data. The id is always 1, so the three
    /// records of the bulk picture share it; a null next keeps its key with a null value.
    /// </summary>
    static Sorvell.Data.Records.ClearAchievement Entry(string name, string description, string? next)
    {
        var entry = new Sorvell.Data.Records.ClearAchievement();
        entry.Initialize(new OrderedDictionary<string, object?>
        {
            ["achievement"] = new OrderedDictionary<string, object?> { ["id"] = 1L, ["name"] = name, ["description"] = description, ["kind"] = 1L, ["category"] = 2L },
            ["content"] = new OrderedDictionary<string, object?> { ["display_name"] = "ダイヤ", ["amount"] = 50L },
            ["next_achievement_name"] = next,
        });
        return entry;
    }

    /// <summary>
    /// Returns the node with its own type T, whatever the call inside set returns, so Fill or Show
    /// can sit mid-chain and the popup's own methods stay callable after it.
    /// </summary>
    static T Also<T>(this T node, Action<T> set) where T : Node
    {
        set(node);
        return node;
    }

    sealed class Silent : IMovieReceiver
    {
        public void OnCompletion(string message) { }
        public void OnTouch(string message) { }
        public void OnBackKey(string message) { }
        public void OnDialogYes(string message) { }
        public void OnDialogNo(string message) { }
    }
}
