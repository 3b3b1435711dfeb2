/*
 * Drives the developer sample screens in a running game and compares what taps, holds and waits
 * did with the state of the controller found in the scene tree. Flows through the debug menu first
 * wait for the title's asset bundles; the movie and story flows jump to their screen with
 * DebugView.Switch. The opening helpers leave the game owned by the calling test, which disposes
 * it. The theories call static name and address rules and start no game. A flow closes by
 * asserting that no unexpected error was logged, except the offline one, which declares its logged
 * errors expected.
 */
using Sorvell.Screens.Samples;
using Sorvell.Screens.Title;

namespace Sorvell.Flows.Tests;

public sealed class SampleScreenFlowTests
{
    /// <summary>
    /// The game is returned running, so the caller must dispose it; the flows do so with using.
    /// </summary>
    static Pilot.Pilot DeveloperTitle()
    {
        var game = Games.Start(developer: true);
        game.Until("はじめる").UntilScreen<TitleController>();
        // Find and Single need a loaded scene with exactly one such controller among its roots, so
        // this lookup comes after the wait for the screen.
        var view = game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView;
        // The title's label and screen being there says nothing about the bundles, so their flag
        // is polled separately before a sample may open.
        game.UntilTrue(() => view.AssetBundleIsReady, "the set-up");
        return game;
    }

    [Fact]
    public void The_debug_menu_opens_the_background_sample_and_left_at_the_first_shows_the_last()
    {
        using var game = DeveloperTitle();
        game.Tap("DEBUG").Until("デバッグメニュー").Wait(0.3).Shot("/tmp/debug-menu.png");
        game.Tap("背景画像").UntilScreen<BackgroundImageSampleController>().Wait(1);
        var screen = game.World.Loop.Scenes.Find(BackgroundImageSampleController.SceneName)!.Roots.OfType<BackgroundImageSampleController>().Single();
        Assert.Equal(0, screen.Index);
        // Read before the tap, because CurrentCode follows the index and the first code would be
        // lost.
        var first = screen.CurrentCode;
        Assert.StartsWith(BackgroundImageSampleController.Prefix, first, StringComparison.Ordinal);
        // Stepping left from index 0 must wrap to the end. A screen that stayed at 0 would keep
        // the same code and fail both checks below.
        game.Tap("◀").Wait(0.5).Shot("/tmp/sample-background.png");
        Assert.NotEqual(first, screen.CurrentCode);
        Assert.True(screen.Index > 0, "the last background");
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_character_sample_orders_ids_as_numbers_and_keeps_each_dress_list_to_its_own_character()
    {
        // The ids are given out of order, and character 1 comes twice. Sorting them as text would
        // give 1, 10, 2.
        string[] names = ["image/character/talk/10/default/1.png.respack", "image/character/talk/2/default/1.png.respack",
            "image/character/talk/1/default/1.png.respack", "image/character/talk/1/default/expression/smile.png.respack"];
        Assert.Equal(["1", "2", "10"], CharacterImageSampleController.CharacterIdsOf(names));
        // Character 10 also begins with "1" and must not add to this list. The expression file
        // lies under character 1's default folder but is no dress, so "default/1" is left alone.
        Assert.Equal(["default/1"], CharacterImageSampleController.DressesOf(names, "1"));

        using var game = DeveloperTitle();
        game.Tap("DEBUG").Until("デバッグメニュー").Wait(0.3);
        game.Tap("キャラクター画像").UntilScreen<CharacterImageSampleController>().Wait(1).Shot("/tmp/sample-character.png");
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_model_sample_loads_a_students_model_and_a_tap_beside_it_turns_only_the_eyes()
    {
        using var game = DeveloperTitle();
        game.Tap("DEBUG").Until("デバッグメニュー").Wait(0.3);
        game.Tap("キャラクターモデル").UntilScreen<PuppetSampleController>();
        var screen = game.World.Loop.Scenes.Find(PuppetSampleController.SceneName)!.Roots.OfType<PuppetSampleController>().Single();
        // The pattern is false while Model is null, so polling can begin before the load has
        // produced anything.
        game.UntilTrue(() => screen.Model is { IsInitialized: true }, "the model's load").Wait(1);
        AssertFits(screen);
        var puppet = screen.Model!.Puppet!;
        // The eyes start from rest, so the signs checked after the tap can only come from the tap.
        Assert.Equal((0f, 0f), (puppet.Drag.X, puppet.Drag.Y));
        // The point is given in pixels from the top left. With the panel running from x 348 to
        // 788, x 360 is at its left edge and y 120 is high up, beside the figure.
        game.TapAt(360, 120).Wait(0.5).Shot("/tmp/sample-puppet.png");
        // Drag counts upwards as positive, the opposite of the tap's y, so a tap near the top
        // gives a positive Y.
        Assert.True(puppet.Drag.X < 0 && puppet.Drag.Y > 0, "the eyes turn up and to the left");
        // No parameter of the rig animates the chest, so no tap can.
        Assert.DoesNotContain(puppet.Rig.Parameters, p => p.Id.Contains("BUST", StringComparison.Ordinal));
        var first = screen.Model;
        // The first model is already initialized, so without the comparison the wait would end at
        // once, before the other model had replaced it.
        game.Tap("1/mini").UntilTrue(() => screen.Model is { IsInitialized: true } && screen.Model != first, "the other model").Wait(0.5);
        // The small figure must meet the same bounds, so its head too has to come close under the
        // title band.
        AssertFits(screen);
        game.AssertNoUnexpectedErrors();
    }

    // The chain is driven by real presses only; the hooks let through only the control of each step.
    [Fact]
    public void The_tutorial_sample_leads_through_its_steps_and_lets_only_each_steps_control_be_pressed()
    {
        using var game = DeveloperTitle();
        game.Tap("DEBUG").Until("デバッグメニュー").Wait(0.3);
        game.Tap("チュートリアル").UntilScreen<TutorialSampleController>().Until("宵凪学院");
        var screen = game.World.Loop.Scenes.Find(TutorialSampleController.SceneName)!.Roots.OfType<TutorialSampleController>().Single();
        // The centres are taken once and pressed as bare points later, so a press lands on
        // whatever lies on top there, the tutorial's overlay included. This holds only while the
        // buttons keep their places.
        var story = Centre(screen.StoryButton);
        var gacha = Centre(screen.GachaButton);
        var gift = Centre(screen.GiftButton);
        // The first tap brings up the next text and the second dismisses it, which leaves the
        // story button's step, number 2.
        game.TapAt(568, 320).Until("押してみて").TapAt(568, 320).Wait(0.2);
        Assert.Equal(2, screen.Step);
        // Beside the story button and on the gacha button: swallowed.
        game.TapAt(300, 300).TapAt(gacha.X, gacha.Y).Wait(0.2);
        Assert.Equal(2, screen.Step);
        // The right button brings its own text, and a tap in the middle closes it before the next
        // control is let through.
        game.TapAt(story.X, story.Y).Until("新しい仲間").TapAt(568, 320).Wait(0.2).Shot("/tmp/tutorial-sample-spotlight.png");
        // The story button's step is over, so pressing it again must change nothing and Step stays
        // at 3.
        game.TapAt(story.X, story.Y).Wait(0.2);
        Assert.Equal(3, screen.Step);
        game.TapAt(gacha.X, gacha.Y).Until("長押し").TapAt(568, 320).Wait(0.2);
        // A quick tap on the stepper counts nothing; a press held on it counts until enough are chosen.
        game.TapAt(gift.X, gift.Y).Wait(0.2);
        Assert.Equal(4, screen.Step);
        // The same point that ignored a quick tap now takes a press of 1.6 seconds, long enough to
        // choose the needed number and move from step 4 to 5.
        game.Hold(gift.X, gift.Y, 1.6).Until("ばっちり");
        Assert.Equal(5, screen.Step);
        // The last tap ends the tutorial: Step returns to 0 and the canvas is emptied, so nothing
        // is left over the screen to swallow presses.
        game.TapAt(568, 320).Wait(0.3);
        Assert.Equal(0, screen.Step);
        Assert.Empty(screen.Overlay.TutorialCanvas.Children);
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>A control's centre in the pilot's top-left pixels.</summary>
    static System.Numerics.Vector2 Centre(Sorvell.Engine.Tree.Node node)
    {
        // Rect is in the node's own coordinates, so its centre has to be converted before it means
        // a place on the screen.
        var p = Sorvell.Engine.Input.InputSystem.LocalToScreen(node, node.Rect.Center);
        // The engine counts y from the bottom and the pilot from the top of a screen 640 high: y
        // 600 becomes 40.
        return new(p.X, 640 - p.Y);
    }

    /// <summary>The whole figure stands in the middle panel: its top under the title band, its foot on the bottom edge.</summary>
    static void AssertFits(PuppetSampleController screen)
    {
        // Call this only once a model is shown, since the bounds are null without one. Y grows
        // upwards here, so Y is the foot and YMax the head.
        var b = screen.ModelScreenBounds!.Value;
        Assert.InRange(b.Y, -1, 1);
        // The head may end at most 24 units below the title band and not reach into it. If the
        // height less the header were 580, 556 to 580 would pass.
        Assert.InRange(b.YMax, Sorvell.Engine.Rendering.Canvas.LayoutHeight - Sorvell.Shell.Skin.Space.HeaderHeight - 24, Sorvell.Engine.Rendering.Canvas.LayoutHeight - Sorvell.Shell.Skin.Space.HeaderHeight);
        // Both sides are checked in one condition so that a failure prints the whole span.
        Assert.True(b.X >= 348 && b.XMax <= 788, $"the figure spans {b.X}..{b.XMax}, beyond the model's panel");
    }
}

/// <summary>The model sample's two storages: the pack's models and the game server's debug model storage.</summary>
public sealed class PuppetSampleStorageFlowTests
{
    /// <summary>
    /// Brings a started game, online or offline, to the model sample with its first model
    /// initialized. Callers can therefore read rows and the model at once; they still own the game.
    /// </summary>
    static PuppetSampleController Open(Pilot.Pilot game)
    {
        game.Until("はじめる").UntilScreen<TitleController>();
        var view = game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView;
        game.UntilTrue(() => view.AssetBundleIsReady, "the set-up");
        game.Tap("DEBUG").Until("デバッグメニュー").Wait(0.3);
        game.Tap("キャラクターモデル").UntilScreen<PuppetSampleController>();
        var screen = game.World.Loop.Scenes.Find(PuppetSampleController.SceneName)!.Roots.OfType<PuppetSampleController>().Single();
        game.UntilTrue(() => screen.Model is { IsInitialized: true }, "the first model");
        return screen;
    }

    [Fact]
    public void The_debug_storage_lists_the_servers_version_loads_a_model_from_it_and_home_leads_home()
    {
        using var game = Games.Start(online: true, developer: true);
        var screen = Open(game);
        // The first student's models in the pack: her uniform, her small figure and the dresses her room offers.
        var released = screen.ModelRows.Select(r => r.Label).ToList();
        // A superset, because the pack may offer further dresses; only these two are required.
        Assert.Superset(new HashSet<string> { "1/default", "1/mini" }, released.ToHashSet());
        // The slash matters: "10/default" would pass a check for "1" alone.
        Assert.All(released, label => Assert.StartsWith("1/", label, StringComparison.Ordinal));
        var downloads = new List<string>();
        // Set after the first model has loaded, so the list holds only later transfers. Returning
        // null lets a transfer go ahead, and the lock is there because the hook may run on another
        // thread.
        Sorvell.Engine.Web.WebTransfers.Of(game.World).Spoiler = url =>
        {
            lock (downloads) downloads.Add(url);
            return null;
        };

        game.Tap("本番").Wait(0.3).Tap("S3デバッグ");
        // All three conditions are needed: the versions can be known while their models are still
        // being listed, and the rows could still be missing.
        game.UntilTrue(() => screen.Versions.Count > 0 && !screen.IsListingVersion && screen.ModelRows.Any(), "the debug storage's models");
        Assert.Equal(PuppetSampleController.DebugStorage, screen.Storage);
        Assert.Equal(["pack"], screen.Versions);
        // Every character's models, by the same labels as the pack's, each from the storage's own folder of that version.
        var rows = screen.ModelRows.ToList();
        Assert.Contains(rows, r => r.Label == "1/default");
        Assert.Contains(rows, r => r.Label == "3/default");
        // The port is matched as any digits because it is not fixed here. Building the row's own
        // label into the pattern ties each label to its own file.
        Assert.All(rows, r => Assert.Matches("^debug:http://127\\.0\\.0\\.1:[0-9]+/debug/puppet/models/pack/Android/puppet_debug/character/" + r.Label + "/model\\.json\\.respack$", r.Path));

        // With every character's dresses listed, the second character's casual dress (in view above the list's fold) is the one on screen.
        game.Tap("2/casual").UntilTrue(() => screen.Model is { IsInitialized: true } && screen.CurrentModelPath!.Contains("/2/casual/", StringComparison.Ordinal), "the debug model");
        var model = screen.Model!;
        var asset = Assert.IsType<Sorvell.Screens.Debug.DebugPuppetAsset>(screen.ModelAsset);
        Assert.NotNull(Assert.Single(asset.Textures));
        Assert.NotNull(asset.ModelData);
        string[] fetched;
        // Copied under the hook's lock. Cutting at "/models/" drops the host and port, so
        // ".../debug/puppet/models/pack/x" becomes "/models/pack/x" and can be compared on any
        // port.
        lock (downloads) fetched = [.. downloads.Where(u => u.Contains("/debug/puppet/models/", StringComparison.Ordinal)).Select(u => u[u.IndexOf("/models/", StringComparison.Ordinal)..])];
        // The texture is asked for at the game's density.
        Assert.Equal(["/models/pack/Android/Android", "/models/pack/Android/puppet_debug/character/2/casual/model.json.respack",
            "/models/pack/Android/puppet_debug/character/2/casual/model.rig.bytes.respack", "/models/pack/Android/puppet_debug/character/2/casual/texture_00.hd.png.respack"],
            fetched.Order(StringComparer.Ordinal));
        game.TapAt(700, 200).Wait(0.5).Shot("/tmp/sample-puppet-debug.png");

        // The model already shown is not loaded again.
        game.Tap("2/casual").Wait(0.5);
        // Compared by reference: a reload would have put another object here, even with the same
        // content.
        Assert.Same(model, screen.Model);

        // Back to the pack: the character's list returns, and the debug model stays until another is chosen.
        game.Tap("S3デバッグ").Wait(0.3).Tap("本番").Wait(0.3);
        Assert.Equal(released, screen.ModelRows.Select(r => r.Label));
        Assert.Same(model, screen.Model);
        // The debug model is still initialized at this point, so the wait must also see the
        // instance change.
        game.Tap("1/mini").UntilTrue(() => screen.Model is { IsInitialized: true } && screen.Model != model, "the pack's model");
        // The asset's type tells which storage the model came from, which the label "1/mini" alone
        // would not.
        Assert.IsNotType<Sorvell.Screens.Debug.DebugPuppetAsset>(screen.ModelAsset);

        game.Tap("ホーム").UntilScreen<Sorvell.Screens.Home.MypageController>();
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Offline_the_debug_storage_fails_with_the_dialog_and_the_packs_models_come_back()
    {
        using var game = Games.Start(developer: true);
        var screen = Open(game);
        // The home button belongs to the online game; the online flow above uses it to leave.
        Assert.Null(game.FindLabel("ホーム"));
        // The listing fails without a server, and closing the dialog must put the screen back on
        // the pack's storage by itself.
        game.Tap("本番").Wait(0.3).Tap("S3デバッグ").Until("データの取得に失敗しました").Tap("OK").Wait(0.5);
        Assert.Equal(PuppetSampleController.ReleaseStorage, screen.Storage);
        Assert.Superset(new HashSet<string> { "1/default", "1/mini" }, screen.ModelRows.Select(r => r.Label).ToHashSet());
        Assert.NotNull(game.FindLabel("character_id: 1"));
        // The failed listing may log errors, so those logged so far are declared expected. This
        // comes last so that none is missed.
        game.ExpectErrors(game.Errors.Count);
    }

    /// <summary>
    /// Accepted are absolute http and https addresses. Refused are another scheme, a relative path,
    /// null, a query, and "..", since "/debug/../accounts" leads to "/accounts", outside its
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080/debug/puppet", true)]
    [InlineData("https://storage.example/models-root", true)]
    [InlineData("file:///home/someone", false)]
    [InlineData("http://127.0.0.1/debug/../accounts", false)]
    [InlineData("http://127.0.0.1/debug?x=1", false)]
    [InlineData("debug/puppet", false)]
    [InlineData(null, false)]
    public void Only_an_http_address_that_stays_in_its_folder_is_a_debug_storage(string? url, bool accepted) =>
        Assert.Equal(accepted, PuppetSampleController.IsStorageAddress(url));

    /// <summary>
    /// Treating an address as a file path folds "//" into "/". The slash is put back with or
    /// without the "debug:" prefix, while a complete address and a plain asset path come through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("debug:http:/127.0.0.1/m/model.rig.bytes.respack", "debug:http://127.0.0.1/m/model.rig.bytes.respack")]
    [InlineData("debug:https:/storage.example/m.json", "debug:https://storage.example/m.json")]
    [InlineData("debug:http://127.0.0.1/m/a.json", "debug:http://127.0.0.1/m/a.json")]
    [InlineData("http:/127.0.0.1/a", "http://127.0.0.1/a")]
    [InlineData("debug:Assets/Debug/puppet/character/1/model.json", "debug:Assets/Debug/puppet/character/1/model.json")]
    public void A_developer_address_that_lost_a_slash_of_its_scheme_gets_it_back(string code, string restored) =>
        Assert.Equal(restored, Sorvell.Screens.Debug.DebugPuppetAsset.RestoreScheme(code));

    /// <summary>
    /// The version becomes a folder in the storage's address, so separators, "..", a query mark and
    /// percent escapes are refused, as any of them could change where the address leads.
    /// </summary>
    [Theory]
    [InlineData("pack", true)]
    [InlineData("20170401", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("v1/../../x", false)]
    [InlineData("a/b", false)]
    [InlineData("v1?x", false)]
    [InlineData("%2e%2e", false)]
    public void A_version_is_one_plain_folder_name(string version, bool accepted) =>
        Assert.Equal(accepted, PuppetSampleController.IsVersionName(version));
}

public sealed class SampleScreenMoreFlowTests
{
    [Fact]
    public void The_sprite_animation_sample_lists_a_bundles_templates_and_plays_an_animation()
    {
        using var game = Games.Start(developer: true);
        game.Until("はじめる").UntilScreen<TitleController>();
        var view = game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView;
        game.UntilTrue(() => view.AssetBundleIsReady, "the set-up");
        game.Tap("DEBUG").Until("デバッグメニュー").Wait(0.3);
        game.Tap("スプライトアニメ").UntilScreen<SpriteAnimSampleController>();
        var screen = game.World.Loop.Scenes.Find(SpriteAnimSampleController.SceneName)!.Roots.OfType<SpriteAnimSampleController>().Single();
        // The folder, the extension and the part after the last underscore are dropped, while the
        // underscore inside "story_opening" stays.
        Assert.Equal("story_opening", SpriteAnimSampleController.BundleLabel("sprite_anim/story_opening_1f2e3d.respack"));
        game.Tap("common").UntilTrue(() => screen.TemplateRows.Contains("tapeffect"), "the templates");
        // The template list slides aside to uncover the stage, and back.
        game.Wait(0.3).TapNamed("IconButton:back").Wait(0.3);
        // The same button moves the list both ways, so each press is checked before the next.
        Assert.False(screen.TemplatesInPlace);
        game.TapNamed("IconButton:back").Wait(0.3);
        Assert.True(screen.TemplatesInPlace);
        // Template and animation share the name "tapeffect", so the wait looks at AnimationRows
        // and not at the text on screen.
        game.Wait(0.5).Tap("tapeffect").UntilTrue(() => screen.AnimationRows.Contains("tapeffect") && screen.Shown != null, "the animations");
        // Choosing a template only shows it; playing starts with an animation.
        Assert.False(screen.Shown!.IsPlaying);
        // The name stands in both lists, so a tap by label would be ambiguous and the handler is
        // called directly.
        screen.OnClickedAnimation("tapeffect");
        // The wait is kept short so that the animation is still running when IsPlaying is read.
        game.Wait(0.1).Shot("/tmp/sample-sprite-anim.png");
        Assert.True(screen.Shown.IsPlaying);
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>Opens the movie sample and counts the transfers of the movie's address from then on.</summary>
    static (MovieSampleController Screen, Func<int> Downloads) OpenMovieSample(Pilot.Pilot game)
    {
        game.Until("はじめる").UntilScreen<TitleController>();
        Sorvell.Screens.Debug.DebugView.Switch(Sorvell.Screens.Debug.SampleScreens.Movie);
        game.UntilScreen<MovieSampleController>();
        var screen = game.World.Loop.Scenes.Find(MovieSampleController.SceneName)!.Roots.OfType<MovieSampleController>().Single();
        // The address to count is part of the description, so the hook can be set only once that
        // has arrived.
        game.UntilTrue(() => screen.Video != null, "the video description");
        var downloads = 0;
        var url = screen.Video!.Url;
        // Assigning the hook replaces that of an earlier call in the same game, whose counter then
        // stands still. Read an old count before opening the sample again.
        Sorvell.Engine.Web.WebTransfers.Of(game.World).Spoiler = u =>
        {
            // Other addresses are let through uncounted. The atomic add and the volatile read
            // below allow for transfers on other threads.
            if (u == url) Interlocked.Increment(ref downloads);
            return null;
        };
        return (screen, () => Volatile.Read(ref downloads));
    }

    [Fact]
    public void The_movie_sample_downloads_the_served_movie_once_and_replays_it_from_the_cache()
    {
        using var game = Games.Start(online: true);
        var (screen, downloads) = OpenMovieSample(game);
        var cache = Sorvell.Data.Settings.CacheFileManager.SharedInstance;
        // The flow depends on starting without the movie; a cached copy would skip the download
        // counted below.
        Assert.False(cache.Exists(MovieSampleController.CacheName));
        screen.OnClickedPlayButton();
        // Read right after the click with no frame played between, so the flag must be set by the
        // click itself.
        Assert.True(screen.IsDownloading);
        game.UntilTrue(() => screen.Movie.Player?.Plugin is { IsPlaying: true }, "the downloaded movie").Wait(0.5).Shot("/tmp/sample-movie.png");
        Assert.True(cache.IsVersionCached(MovieSampleController.CacheName, screen.Video!.Version));
        // Equal length with the pack's movie shows that the file arrived whole and was not cut
        // short.
        Assert.Equal(new FileInfo(Path.Combine(Sorvell.Pilot.PackLocator.Find(), "builtin", "op.mp4")).Length, new FileInfo(cache.GetPath(MovieSampleController.CacheName)).Length);

        Assert.Equal(1, downloads());

        // The first player must go, or the wait below would be met by the movie already playing.
        screen.Movie.DestroyMovie();
        screen.OnClickedPlayButton();
        Assert.False(screen.IsDownloading);
        game.UntilTrue(() => screen.Movie.Player?.Plugin is { IsPlaying: true }, "the cached movie");
        // The counter still runs from the first play, so 1 means that the replay added nothing.
        Assert.Equal(1, downloads());
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_later_visit_and_a_restart_play_the_cached_movie_without_downloading_it_again()
    {
        // One profile serves both starts, because the cached file has to outlive the first game.
        var profile = Sorvell.Engine.Core.WorldPaths.Temporary();
        try
        {
            // The block ends the first game before the second opens the same profile.
            using (var game = Games.Start(online: true, profile: profile))
            {
                var (screen, downloads) = OpenMovieSample(game);
                screen.OnClickedPlayButton();
                game.UntilTrue(() => screen.Movie.Player?.Plugin is { IsPlaying: true }, "the downloaded movie");
                screen.Movie.DestroyMovie();
                game.Tap("タイトルへ").UntilScreen<TitleController>();
                // Read here because the next OpenMovieSample takes over the hook.
                Assert.Equal(1, downloads());
                var (again, laterDownloads) = OpenMovieSample(game);
                // A new controller shows that the movie is found through the cache and not through
                // state left on the old screen.
                Assert.NotSame(screen, again);
                again.OnClickedPlayButton();
                Assert.False(again.IsDownloading);
                game.UntilTrue(() => again.Movie.Player?.Plugin is { IsPlaying: true }, "the cached movie");
                Assert.Equal(0, laterDownloads());
                game.AssertNoUnexpectedErrors();
            }
            // A fresh game on the old profile: only what was written to disk can spare the
            // download.
            using (var game = Games.Start(online: true, profile: profile))
            {
                var (screen, downloads) = OpenMovieSample(game);
                screen.OnClickedPlayButton();
                Assert.False(screen.IsDownloading);
                game.UntilTrue(() => screen.Movie.Player?.Plugin is { IsPlaying: true }, "the movie cached before the restart");
                Assert.Equal(0, downloads());
                game.AssertNoUnexpectedErrors();
            }
        }
        finally
        {
            // Runs after both games are disposed, and also when a check fails, so the folder is
            // not left behind.
            profile.DeleteTemporary();
        }
    }

    [Fact]
    public void The_story_sample_filters_a_folders_files_plays_one_and_keeps_the_folder_for_the_next_visit()
    {
        using var game = Games.Start(online: true, developer: true);
        game.Until("はじめる").UntilScreen<TitleController>();
        Sorvell.Screens.Debug.DebugView.Switch(Sorvell.Screens.Debug.SampleScreens.Story);
        game.UntilScreen<StorySampleController>();
        // Looked up on each use, because leaving and reopening the screen would make a kept
        // reference stale.
        StorySampleController Screen() => game.World.Loop.Scenes.Find(StorySampleController.SceneName)!.Roots.OfType<StorySampleController>().Single();
        game.UntilTrue(() => Screen().FileRows.Any(), "the story files");
        Assert.Equal("main", Screen().MarkedDirectory);

        game.Tap("sub").Wait(0.2);
        Assert.Equal("sub", Screen().MarkedDirectory);
        // Copied into a list, since the rows change with the filter and are compared again after
        // the return.
        var subFiles = Screen().FileRows.ToList();
        Assert.NotEmpty(subFiles);
        // A filter that matches nothing is left in place on purpose: if it outlived the visit, the
        // full list checked below would be empty.
        game.Tap("ファイル名").Type("no such file").Tap("検索").Wait(0.2);
        Assert.Empty(Screen().FileRows);

        // Leaving and coming back (as the story player does) keeps the folder chosen before; the filter starts empty.
        game.Tap("タイトルへ").UntilScreen<TitleController>().Until("はじめる");
        Sorvell.Screens.Debug.DebugView.Switch(Sorvell.Screens.Debug.SampleScreens.Story);
        game.UntilScreen<StorySampleController>().Wait(0.2);
        Assert.Equal("sub", Screen().MarkedDirectory);
        Assert.Equal(subFiles, Screen().FileRows);
        // The name comes from the listed rows, so the flow does not depend on a particular story
        // file.
        game.Tap(subFiles[0]).UntilScreen<Sorvell.Screens.Story.StoryController>();
        game.AssertNoUnexpectedErrors();
    }
}
