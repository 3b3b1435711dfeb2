/*
 * Describes gallery entries that open sample screens in a running client and bring each to the
 * state worth showing. Entry does the common work: it starts the client, switches to the screen,
 * waits until the screen is up, uncovered and passes the entry's ready test, then runs an optional
 * further step. TutorialEntries goes through it too, by way of a local helper that also asks for
 * the background. The tests and steps are only stored while the list is built and run when an
 * entry's action is called.
 */
using Sorvell.Data.Records;
using Sorvell.Engine.Core;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Debug;
using Sorvell.Shell.App;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Toolkit.Tutorial;

namespace Sorvell.Screens.Samples;

/// <summary>
/// The sample screens in the gallery: the client started on the sample pack and each sample opened by its table name,
/// as the developer menu opens it, then shown once its pictures have arrived.
/// </summary>
public static class SampleGallery
{
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Entry<BackgroundImageSampleController>("sample-background", SampleScreens.BackgroundImage, BackgroundImageSampleController.SceneName,
            s => s.IsImageLoaded),
        Entry<CharacterImageSampleController>("sample-character", SampleScreens.CharacterImage, CharacterImageSampleController.SceneName,
            s => s.IsImageLoaded),
        Entry<PuppetSampleController>("sample-puppet", SampleScreens.Puppet, PuppetSampleController.SceneName,
            s => s.Model is { IsInitialized: true }, seconds: 1.5),
        // The debug storage is the game server's, so this one runs online; it shows a model loaded from the storage.
        Entry<PuppetSampleController>("sample-puppet-debug", SampleScreens.Puppet, PuppetSampleController.SceneName,
            s => s.Model is { IsInitialized: true }, seconds: 1.5, online: true, then: (context, s) =>
            {
                // The change to the debug storage empties the model rows before it asks the
                // server, so rows seen after this are not the pack's.
                s.ChooseStorage(PuppetSampleController.DebugStorage);
                // Both tests are needed: IsListingVersion is also false while the server's first
                // answer is still on its way, but there are no rows yet then.
                context.Until(() => !s.IsListingVersion && s.ModelRows.Any(), "the debug storage's models");
                // Prefers a path holding "/3/default/" and otherwise takes the first row, which
                // exists because the wait above asked for one.
                s.LoadModel(s.ModelRows.Select(r => r.Path).FirstOrDefault(p => p.Contains("/3/default/", StringComparison.Ordinal)) ?? s.ModelRows.First().Path);
                // LoadModel has already put a new model in place of the pack's, so this waits for
                // the new one although the entry's ready test was met by the old.
                context.Until(() => s.Model is { IsInitialized: true }, "the debug model");
            }),
        Entry<SpriteAnimSampleController>("sample-sprite-anim", SampleScreens.SpriteAnim, SpriteAnimSampleController.SceneName,
            s => s.BundleNames.Count > 0),
        // The story and movie samples ask the game server's debug and video endpoints, so they run online against the
        // local server.
        Entry<StorySampleController>("sample-story", SampleScreens.Story, StorySampleController.SceneName,
            s => s.FileRows.Any(), online: true),
        Entry<MovieSampleController>("sample-movie", SampleScreens.Movie, MovieSampleController.SceneName,
            s => s.Video != null, online: true),
        Entry<CardSampleController>("sample-card", SampleScreens.Card, CardSampleController.SceneName, s => s.Images.All(i => i.IsLoaded), then: (context, s) =>
        {
            s.CardIdField.Text = "1025";
            s.EvolvedSpecialButton();
            // The earlier card's pictures count as loaded too, so the asset codes are checked for
            // the new id as well.
            context.Until(() => s.Images.All(i => i.IsLoaded && i.AssetCode!.Contains("1025", StringComparison.Ordinal)), "card 1025's pictures");
        }),
        // The chat sample talks with the player's first friend on the local server.
        Entry<UserChatSampleController>("sample-chat", SampleScreens.UserChat, UserChatSampleController.SceneName, s => s.LogEntries.Count > 0, online: true,
            then: (context, s) =>
            {
                s.Post("放課後、図書室に来てね");
                // One entry is enough for the ready test, so this asks for more than one.
                context.Until(() => s.LogEntries.Count > 1, "the sample's message");
            }),
        Entry<UserChatSampleController>("sample-chat-chooser", SampleScreens.UserChat, UserChatSampleController.SceneName, s => s.LogEntries.Count > 0, online: true,
            then: (context, s) => s.OnClickedShowStampModalWindow(), seconds: 1.5),
        Entry<SocialSampleController>("sample-social", SampleScreens.Social, SocialSampleController.SceneName, s => s.TweetView.PhotoShown, seconds: 1.5,
            then: (context, s) => s.OnClickedSocial()),
        .. TutorialEntries(),
    ];

    /// <summary>The tutorial overlay over its sample: the chain's steps, each face, the fingers, the rules and the level-up.</summary>
    static IEnumerable<GalleryEntry> TutorialEntries()
    {
        // Adds the background to each tutorial entry's own test, so the entries below need to name
        // only the step and the windows.
        GalleryEntry Tutorial(string name, Func<TutorialSampleController, bool> ready, Action<GalleryContext, TutorialSampleController>? then = null, double seconds = 0.8) =>
            Entry(name, SampleScreens.Tutorial, TutorialSampleController.SceneName, s => s.IsBackgroundLoaded && ready(s), seconds, then: then);

        // All is true when there are no windows, so this alone does not prove that a message is
        // up; the entries pair it with the step.
        static bool Drawn(TutorialSampleController s) =>
            s.Overlay.TutorialCanvas.FindAll<TutorialMessageWindow>().All(m => m.IsPictureLoaded);

        // First throws when no message window is active, so a tap may be made only at a point
        // where one is showing.
        static void Tap(TutorialSampleController s) => s.Overlay.TutorialCanvas.FindAll<TutorialMessageWindow>(includeInactive: false).First().TapField.Click();

        yield return Tutorial("tutorial-sample", s => s.Step == 1 && Drawn(s));
        // The moves in this entry and the next two are counted from step 1, which their ready
        // tests ask for; a change to the order of the steps means recounting them.
        yield return Tutorial("tutorial-finger", s => s.Step == 1 && Drawn(s), (c, s) =>
        {
            Tap(s);
            Tap(s);
            c.Until(() => Drawn(s), "the finger's step");
        });
        yield return Tutorial("tutorial-spotlight", s => s.Step == 1 && Drawn(s), (c, s) =>
        {
            Tap(s);
            Tap(s);
            // The click on the story button stands between the taps as a move of its own; a tap in
            // its place would be a different path.
            s.StoryButton.Click();
            Tap(s);
        });
        yield return Tutorial("tutorial-long-press", s => s.Step == 1 && Drawn(s), (c, s) =>
        {
            Tap(s);
            Tap(s);
            s.StoryButton.Click();
            Tap(s);
            // The first four moves are those of the spotlight entry, and the gacha button and one
            // more tap lead on from there.
            s.GachaButton.Click();
            Tap(s);
        });
        (string Name, TutorialMessageCharacterExpressionType Face, string Text)[] faces =
        [
            ("default", TutorialMessageCharacterExpressionType.DEFAULT, "わたしは" + TutorialRoot.Key("みのは") + "。よろしくね！"),
            ("joy_1", TutorialMessageCharacterExpressionType.JOY, "うんうん、その調子！"),
            ("joy_2", TutorialMessageCharacterExpressionType.JOY, "やったね、" + TutorialRoot.Key("ミッション達成") + "だよ！"),
            ("sorrow_2", TutorialMessageCharacterExpressionType.SAD, "あれれ、" + TutorialRoot.Key("AP") + "が足りないみたい……"),
            ("earnest_1", TutorialMessageCharacterExpressionType.SERIOUS, TutorialRoot.Lines("ここは大事なところ。", TutorialRoot.Key("デッキ") + "の強さをよく見てね")),
            ("surprise", TutorialMessageCharacterExpressionType.SURPRISE, "あっ、そうそう忘れてた！"),
            ("shy", TutorialMessageCharacterExpressionType.SHY, "えへへ……ほめられちゃった"),
            ("deformation", TutorialMessageCharacterExpressionType.VERY_JOY, "さあ、次は" + TutorialRoot.Key("ガチャ") + "を引いてみよう☆"),
        ];
        // Each turn of the loop has its own name, face and text, so the stored steps keep the
        // right ones though they run later. The two joy entries ask for the same face type and are
        // told apart only by name.
        foreach (var (name, face, text) in faces)
            yield return Tutorial("tutorial-face-" + name, s => s.Step == 1 && Drawn(s), (c, s) =>
            {
                s.ClearOverlay();
                var window = s.ShowMessage(text, face)!;
                // A window asked for joy again turns to its other joyful face.
                if (name == "joy_1") window.Set(null, text, TutorialMessagePositionType.DOWN, face, null);
                // The ready test was met by the window of step 1, so the picture of the window
                // opened here needs a wait of its own.
                c.Until(() => Drawn(s), "the face " + name);
            });
        // The one sorrow face a window opens with is sorrow_2; it keeps its sorrow_1 for a second sad line.
        yield return Tutorial("tutorial-face-sorrow_1", s => s.Step == 1 && Drawn(s), (c, s) =>
        {
            s.ClearOverlay();
            var window = s.ShowMessage("ごめんね、うまく伝えられなくて", TutorialMessageCharacterExpressionType.SAD)!;
            window.Set(null, "ごめんね、うまく伝えられなくて", TutorialMessagePositionType.UP, TutorialMessageCharacterExpressionType.SAD, null);
            c.Until(() => Drawn(s), "the face sorrow_1");
        });
        yield return Tutorial("tutorial-fingers", s => s.Step == 1 && Drawn(s), (c, s) => s.ShowFingerChart(), seconds: 1.1);
        yield return Tutorial("tutorial-rule-page", s => s.Step == 1 && Drawn(s), (c, s) =>
        {
            s.ClearOverlay();
            s.ShowRules();
            // Drawn looks only at message windows, so the rule page's picture is waited for
            // separately.
            c.Until(() => s.Rules.PictureShown, "the first rule page");
        });
        // Nothing is waited for after PlayLevelUp; the entry only passes 0.9 seconds in place of
        // the usual 0.8.
        yield return Tutorial("tutorial-level-up", s => s.Step == 1 && Drawn(s), (c, s) =>
        {
            s.ClearOverlay();
            s.PlayLevelUp();
        }, seconds: 0.9);
    }

    static GalleryEntry Entry<T>(string name, ScreenName tableName, string scene, Func<T, bool> ready, double seconds = 0.8, bool online = false,
        Action<GalleryContext, T>? then = null) where T : Node =>
        new(name, context =>
        {
            // The client has to be started before the switch, and the wait below reads its world.
            context.StartClient();
            DebugView.Switch(tableName);
            // Set inside the wait and used after it. The scene may not exist at the first check,
            // so the screen is looked up afresh each time.
            T? shown = null;
            context.Until(() =>
            {
                // The condition also acts: a dialog on top is submitted at each check, since the
                // wait cannot end while an overlay is counted.
                ModalDialog.TopDialog?.OnClickedSubmitButton();
                shown = context.World.Loop.Scenes.Find(scene)?.Roots.OfType<T>().FirstOrDefault();
                // The screen is matched by its class name, so T has to be the screen's own class
                // and not a base of it. The ready test comes last and is given a screen that
                // exists, but it may run many times and should change nothing.
                return shown != null && Observations.Of(context.World).Screens().Contains(typeof(T).Name)
                    && Observations.Of(context.World).Overlays() == 0 && ready(shown);
            }, name);
            // The condition above holds only with a screen found, which is why shown is taken as
            // not null here.
            then?.Invoke(context, shown!);
        }, seconds, online);
}
