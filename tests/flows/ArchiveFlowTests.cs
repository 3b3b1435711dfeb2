using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tests;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Pilot;
using Sorvell.Screens.Story;
using Sorvell.Screens.StoryArchive;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Flows.Tests;

using Story = Sorvell.Data.Records.Story;

public sealed class ArchiveFlowTests
{
    static StoryListController Archive(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(StoryListController.SceneName)!.Roots.OfType<StoryListController>().Single();

    static Pilot.Pilot ToArchive(Pilot.Pilot game)
    {
        game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<StoryListController>();
        return game.Until("全3話");
    }

    /// <summary>Reads the story on screen by taps until its end offers the next one.</summary>
    static Pilot.Pilot ReadToTheOffer(Pilot.Pilot game)
    {
        game.Until("written by");
        for (var taps = 0; taps < 400 && game.FindLabel("続けて読む") == null; taps++) game.TapAt(568, 300).Wait(0.25);
        return game.Until("続けて読む");
    }

    [Fact]
    public void A_player_browses_reads_and_sets_the_archive_up_and_the_settings_survive_a_restart()
    {
        using var scratch = new ScratchProfile();
        var paths = scratch.Paths;
        using (var game = Pilot.Pilot.Start(new PilotOptions { Paths = paths }))
        {
            ToArchive(game);
            var archive = Archive(game);

            // Another month, then the sub chapters and back to the main ones.
            game.TapNamed("Month:6月").Until("潮風リレー");
            Assert.Equal("潮風リレー", archive.scrollView.CurrentChapter?.Name);
            game.Tap("サブ").Wait(1).Until("夏休みの自由研");
            Assert.Equal(StoryType.Sub, archive.CurrentType);
            game.Wheel(568, 300, -1).Wait(1);
            Assert.Equal(1, archive.scrollView.CurrentIndex);
            game.Tap("メイン").Wait(1).Until("はじまりの坂道");

            // A chapter, a story's detail, reading it, the next story, and back in the archive.
            game.Tap("読む").Until("坂の上の学院");
            game.TapInRow("坂の上の学院", "詳細").Until("シナリオ");
            game.TapNamed("ReadStory").UntilScreen<SubSceneStoryController>();
            ReadToTheOffer(game).Until("迷子の転校生");
            // The second story's end offers the third.
            ReadToTheOffer(game.Tap("続けて読む")).Until("放課後のスタートライン").Tap("ストーリー一覧へ");
            game.UntilTrue(() => archive.CanvasShown && !Screens(game).Contains(nameof(SubSceneStoryController)), "the archive again");
            game.Until("坂の上の学院");

            // Escape closes the detail and then the story list, one "back" each.
            game.State();
            game.Key(Key.Escape).Wait(1).Key(Key.Escape).Wait(1);
            Assert.Equal(2, game.State().Sounds.Count(s => s.Contains("back", StringComparison.Ordinal)));
            Assert.Empty(archive.Panels.Panels);

            // A student's stories, by month and then by publication, in both orders.
            game.TapNamed("MenuButton").Tap("生徒別ストーリー").Until("汐路 みのは").Tap("汐路 みのは").Until("鐘のうわさ");
            var stories = archive.characterStoryListView;
            Assert.Equal([1, 11, 12, 13, 15, 16], stories.Stories.Select(s => s.Id));
            game.TapNamed("Ascending").Wait(0.5);
            Assert.Equal([16, 15, 13, 12, 11, 1], stories.Stories.Select(s => s.Id));
            game.TapNamed("ByMonth").Wait(0.5);
            Assert.Equal(StorySortType.PUBLISH, stories.CurrentSort);
            Assert.Equal([16, 15, 13, 12, 11, 1], stories.Stories.Select(s => s.Id));
            game.TapNamed("Descending").Wait(0.5);
            Assert.Equal([1, 11, 12, 13, 15, 16], stories.Stories.Select(s => s.Id));
            Back(game, 3);

            // The profiles, swiped through both ways, with a voice.
            game.TapNamed("MenuButton").Tap("生徒一覧").Until("汐路 みのは").Tap("汐路 みのは").UntilScreen<CharacterProfileController>();
            var profiles = game.World.Loop.Scenes.Find(CharacterProfileController.SceneName)!.Roots.OfType<CharacterProfileController>().Single();
            game.Until("7月20日");
            game.Drag(800, 320, 300, 320).Wait(1);
            Assert.NotEqual(1, profiles.SelectCharacterId);
            game.Drag(300, 320, 800, 320).Wait(1).Drag(300, 320, 800, 320).Wait(1);
            Assert.Equal(ProfileOrder(game)[^1], profiles.SelectCharacterId);
            game.State();
            game.Tap("ボイス2").Wait(1);
            var heard = game.State();
            Assert.True(heard.Opened.Concat(heard.Sounds).Any(o => o.Contains("profile-2", StringComparison.Ordinal)), string.Join(", ", heard.Opened.Concat(heard.Sounds)));
            // The voice just played wears the selected look until another student comes on screen.
            Assert.Equal(2, profiles.Current.SelectedVoice);
            game.Drag(800, 320, 300, 320).Wait(1).Drag(300, 320, 800, 320).Wait(1);
            Assert.Equal(0, profiles.Current.SelectedVoice);
            game.Tap("もどる").UntilTrue(() => archive.CanvasShown && !Screens(game).Contains(nameof(CharacterProfileController)), "the archive again");
            Back(game, 2);

            // A tag lists its chapters, and a chapter its stories. The carousel's far card under the panel shows the same
            // title, so the tap names the tag's row.
            game.TapNamed("MenuButton").Tap("タグ").Until("屋上の鐘").Tap("屋上の鐘").Until("宵凪の屋上で").TapInRow("CHAPTER 03", "宵凪の屋上で").Until("鐘のうわさ");
            Back(game, 4);

            // A search typed in Japanese, of chapters and then of stories.
            game.TapNamed("MenuButton").Tap("検索").Until("タイトルを入力").TapNamed("SearchText").Type("鐘").Key(Key.Enter).Until("あの日の鐘");
            Assert.DoesNotContain(game.Texts(), t => t.Contains("鐘のうわさ", StringComparison.Ordinal));
            game.TapNamed("StoryKind").TapNamed("SearchText").Key(Key.Enter).Until("鐘のうわさ").Until("3件みつかりました");
            Back(game, 2);

            // The settings: music down, low quality, rotation off (it starts on).
            game.TapNamed("MenuButton").Tap("設定").Until("画質").Wait(1);
            // The music slider runs from x 728 to 1028 at y 160, its value beside it: from its top down to a fifth.
            game.Drag(1000, 160, 790, 160);
            game.Tap("低").TapNamed("RotationToggle").Wait(0.5);
            Assert.Equal(QualityType.Low, LocalUserSetting.SharedInstance.Quality);
            Assert.False(LocalUserSetting.SharedInstance.IsRotation);
            Assert.InRange(LocalUserSetting.SharedInstance.BgmVolume, 0.1f, 0.35f);
            Back(game, 2);
            game.AssertNoUnexpectedErrors();
        }

        using (var again = Pilot.Pilot.Start(new PilotOptions { Paths = paths }))
        {
            ToArchive(again).TapNamed("MenuButton").Tap("設定").Until("画質");
            Assert.Equal(QualityType.Low, LocalUserSetting.SharedInstance.Quality);
            Assert.False(LocalUserSetting.SharedInstance.IsRotation);
            Assert.InRange(LocalUserSetting.SharedInstance.BgmVolume, 0.1f, 0.35f);
            Assert.InRange(Archive(again).settingsView.BgmValue, 0.1f, 0.35f);
            again.Wait(1);
            Assert.Contains(SettingsView.VolumeText(LocalUserSetting.SharedInstance.BgmVolume), again.Texts());
            again.AssertNoUnexpectedErrors();
        }
    }

    /// <summary>
    /// A story or a profile opened over panels that are still sliding in (tapped the moment they show, as a quick player
    /// does) puts the archive away mid-move; back from it, the panels stand at rest, as a calm opening shows them.
    /// </summary>
    [Theory]
    [InlineData("a story's detail")]
    [InlineData("a profile")]
    public void Panels_put_away_mid_slide_come_back_at_rest_as_a_calm_opening_shows_them(string road)
    {
        using var game = Pilot.Pilot.Start();
        ToArchive(game);
        var archive = Archive(game);
        var story = road == "a story's detail";
        ArchivePanel[] panels = story ? [archive.storyListView, archive.storyDetailView] : [archive.characterListView];
        if (story) game.Tap("読む").Until("坂の上の学院").TapInRow("坂の上の学院", "詳細").Until("シナリオ");
        else game.TapNamed("MenuButton").Tap("生徒一覧").Until("汐路 みのは");
        Assert.True(panels[^1].Animation.IsPlaying, "the panels had settled already");
        if (story)
        {
            game.TapNamed("ReadStory").UntilScreen<SubSceneStoryController>().Until("written by");
            game.TapAt(568, 300).Wait(1).TapNamed("MenuButton").Wait(0.5).Tap("スキップ").Until("ストーリー一覧へ").Tap("ストーリー一覧へ");
        }
        else game.Tap("汐路 みのは").UntilScreen<CharacterProfileController>().Until("7月20日").Tap("もどる");
        game.UntilTrue(() => archive.CanvasShown && Screens(game)[^1] == nameof(StoryListController), "the archive again");

        // Where their slide ends, whole, and each covering the one below, from the first frame shown.
        foreach (var panel in panels)
        {
            Assert.True(panel.IsOpen, panel.Name + " is still moving");
            Assert.Equal((1f, 0f), (panel.GroupAlpha, panel.AnchoredPosition.X));
        }
        Assert.Equal(panels.Select(p => p.Panel), archive.Panels.Panels.Where(p => p.View is ArchivePanel && p.State == PanelState.Open));
        Assert.All(panels[..^1], p => Assert.False(p.Sheet.Active, p.Name + " is drawn under the panel over it"));
        // The profile's taps leave their marks for a moment after it.
        using var returned = Games.Frame(story ? game : game.Wait(1));

        game.Key(Key.Escape).Wait(1).Key(Key.Escape).Wait(1);
        Assert.DoesNotContain(archive.Panels.Panels, p => p.View is ArchivePanel);
        if (story) game.Tap("読む").Wait(1).TapInRow("坂の上の学院", "詳細").Wait(1);
        else game.TapNamed("MenuButton").Wait(1).Tap("生徒一覧").Wait(1);
        using var calm = Games.Frame(game);
        // The hero's twinkles and a tap's mark differ; the ghost of a half-faded panel differs almost everywhere.
        var differing = 0;
        for (var y = 0; y < calm.Height; y++)
            for (var x = 0; x < calm.Width; x++)
            {
                SkiaSharp.SKColor a = returned.GetPixel(x, y), b = calm.GetPixel(x, y);
                if (Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue))) > 8) differing++;
            }
        Assert.True(differing < calm.Width * calm.Height / 500, $"{differing} pixels differ from the calm opening");
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>Escape as many times as panels are open (the menu stays under the panel it opened); then none is.</summary>
    static void Back(Pilot.Pilot game, int times)
    {
        var archive = Archive(game);
        game.Wait(1);
        for (var i = 0; i < times; i++) game.Key(Key.Escape).Wait(1);
        Assert.Empty(archive.Panels.Panels);
        Assert.False(archive.menuListView.Active);
    }

    static IReadOnlyList<string> Screens(Pilot.Pilot game) => Observations.Of(game.World).Screens();

    static int[] ProfileOrder(Pilot.Pilot game) =>
        [.. DataCacheService.SharedInstance.CharacterList!.ToList().Select(c => c.Id)];
}

/// <summary>What the archive does with tables that fail to load, lists that are empty and ids it does not know.</summary>
public sealed class ArchiveFaultTests
{
    /// <summary>Answers nothing for one table, built-in copy and download alike, while <see cref="Failing"/> is set.</summary>
    sealed class FailingTable(IDataAssetSource inner, string table) : IDataAssetSource
    {
        public bool Failing { get; set; } = true;

        public Vantor.Tasks.AsyncTask LoadLocal(string resourcePath, Action<string?> completion) =>
            Failing && resourcePath.Contains(table, StringComparison.Ordinal) ? Nothing(completion) : inner.LoadLocal(resourcePath, completion);

        public Vantor.Tasks.AsyncTask LoadRemote(string url, bool cached, Action<string?> completion) =>
            Failing && url.Contains(table, StringComparison.Ordinal) ? Nothing(completion) : inner.LoadRemote(url, cached, completion);

        static Vantor.Tasks.AsyncTask Nothing(Action<string?> completion)
        {
            completion(null);
            return new Vantor.Tasks.AsyncTask(null);
        }
    }

    [Fact]
    public void A_table_that_did_not_load_fails_the_entry_with_the_dialog_and_start_tries_again()
    {
        using var game = Pilot.Pilot.Start();
        var failing = new FailingTable(DataAssetLoader.Source, "stories/chapter_list");
        DataAssetLoader.Source = failing;
        game.Until("はじめる").Wait(20).Tap("はじめる").Until(StoryListController.LoadFailedMessage);
        Assert.DoesNotContain(nameof(StoryListController), Observations.Of(game.World).Screens());
        game.ExpectErrors(game.Errors.Count);
        failing.Failing = false;
        game.Tap("OK").Wait(1).Tap("はじめる").UntilScreen<StoryListController>().Until("全3話");
    }

    [Fact]
    public void Empty_lists_show_their_empty_state_and_unknown_ids_give_no_row()
    {
        using var game = Pilot.Pilot.Start();
        game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<StoryListController>().Until("全3話");
        var archive = game.World.Loop.Scenes.Find(StoryListController.SceneName)!.Roots.OfType<StoryListController>().Single();

        archive.scrollView.Show([]);
        game.Until("この種類のチャプターはまだありません");
        Assert.False(archive.scrollView.ReadButtonShown);
        Assert.Null(archive.scrollView.CurrentChapter);
        archive.scrollView.OnCLickedReadButton();
        Assert.Empty(archive.Panels.Panels);

        archive.chapterListView.Show([999, 3, -1], "タグ");
        game.Until("宵凪の屋上で");
        Assert.Equal([3], archive.chapterListView.Chapters.Select(c => c.Id));
        archive.chapterListView.Show([999], "タグ");
        game.Until("全0チャプター");

        // A search that finds nothing says so; the emptied list of a fresh opening does not.
        archive.searchListView.Show();
        Assert.False(archive.searchListView.NoResultShown);
        archive.searchListView.Text = "流星群";
        archive.searchListView.OnSearchButton();
        game.Until("みつかりませんでした");
        Assert.Equal(0, archive.searchListView.ResultCount);

        var known = DataCacheService.SharedInstance.StoryList!.FindAllByChapterId(1);
        Assert.Equal(known.OfType<Story>().Select(s => s.Id), StoryListController.KnownStories([null, .. known, null]).Select(s => s.Id));
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Months_without_chapters_are_shown_disabled_and_a_tap_on_one_leaves_the_carousel_where_it_was()
    {
        var (game, view) = AtCarousel();
        using var running = game;
        static IEnumerable<Node> All(Node node) => node.Children.SelectMany(c => All(c).Prepend(c));
        var months = All(view).OfType<MonthButton>().ToList();
        Assert.Equal(["Month:4月", "Month:5月", "Month:6月"], months.Where(m => m.HasChapters).Select(m => m.Name));
        Assert.All(months.Where(m => !m.HasChapters), m => Assert.False(m.IsInteractable));

        game.TapNamed("Month:6月").Until("潮風リレー");
        var at = view.CurrentIndex;
        game.TapNamed("Month:7月").Wait(1);
        Assert.Equal(at, view.CurrentIndex);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_long_chapter_title_goes_on_two_lines_between_phrases_and_fits_its_card()
    {
        var (game, view) = AtCarousel();
        using var running = game;
        game.Tap("サブ").Wait(1).Until("夏休みの自由研");
        static IEnumerable<Node> All(Node node) => node.Children.SelectMany(c => All(c).Prepend(c));
        var title = All(view).OfType<Label>().Single(l => l.Name == "Title" && l.Text.StartsWith("夏休み", StringComparison.Ordinal));
        Assert.Equal("夏休みの自由研究は浜辺の\n天体観測に決めました", title.Text);
        var layout = TextLayout.Fit(title.Text, title.Format, title.Width, title.Height, false);
        Assert.True(layout.Width <= title.Width + 0.5f && layout.Height <= title.Height + 0.5f, $"the title takes {layout.Width}x{layout.Height} of {title.Size}");
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_chapter_page_shows_the_copy_written_for_it_and_every_student_cast_in_its_stories()
    {
        var (game, _) = AtCarousel();
        using var running = game;
        var list = game.World.Loop.Scenes.Find(StoryListController.SceneName)!.Roots.OfType<StoryListController>().Single().storyListView;
        var data = DataCacheService.SharedInstance;
        // The rooftop chapter: its stories lead with two students, and five are cast in them.
        var chapter = data.ChapterList!.FindById(3)!;
        list.Show(chapter, [.. data.StoryList!.FindAllByChapterId(3).OfType<Story>()]);
        game.UntilTrue(() => list.CastIds.Count > 0, "the chapter's cast");
        Assert.Equal([1, 2, 6, 3, 5], list.CastIds);
        Assert.Equal((5, chapter.Description), (list.CastShown, list.Copy));
        Assert.StartsWith("風がやむ十五分間だけ", chapter.Description, StringComparison.Ordinal);
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>A game on the archive, its carousel at the first chapter.</summary>
    static (Pilot.Pilot Game, ChapterScrollView View) AtCarousel()
    {
        var game = Pilot.Pilot.Start();
        game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<StoryListController>().Until("全3話");
        return (game, game.World.Loop.Scenes.Find(StoryListController.SceneName)!.Roots.OfType<StoryListController>().Single().scrollView);
    }

    [Fact]
    public void The_carousel_at_rest_adds_no_allocation_to_a_frame_after_it_has_turned()
    {
        var (game, view) = AtCarousel();
        using var _ = game;
        var loop = game.World.Loop;
        (long Least, string Runs) Allocated()
        {
            // What the last drawing began on the pool (copies made ahead) lands first, however long a busy machine
            // takes over it: the frames measured are frames at rest, which have nothing to land.
            game.Frame();
            return SteadyAllocation.Of(() =>
            {
                loop.Step(1 / 60.0);
                loop.EndFrame();
            }, 60);
        }
        // What the rest of the archive allocates in still frames, the carousel put away: nothing (the sound pool was once
        // walked through its read-only view every frame, 40 bytes of enumerator).
        view.Active = false;
        game.Wait(1);
        var without = Allocated();
        Assert.True(without.Least == 0, without.Runs);
        view.Active = true;
        game.TapNamed("Next");
        game.UntilTrue(() => !view.Carousel.IsMoving, "the turn");
        game.Wait(1);
        game.DrawChanged();
        var with = Allocated();
        Assert.True(with.Least <= without.Least, $"with the carousel, {with.Runs}; without it, {without.Runs}");
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_turn_of_the_carousel_repaints_by_area_and_never_the_whole_frame()
    {
        var (game, view) = AtCarousel();
        using var _ = game;
        var loop = game.World.Loop;
        game.Wait(1);
        game.DrawChanged();
        // By the arrow (the month shown stays) and by the month row (it changes): the month's numeral is sized to its
        // text, and was once shrunk to nothing on the way, which for that moment drew outside its rectangle.
        foreach (var name in new[] { "Next", "Month:7月", "Month:4月" })
        {
            game.TapNamed(name);
            for (var f = 0; f < 120 && (f == 0 || view.Carousel.IsMoving); f++)
            {
                if (f > 0) game.Frame();
                Assert.False(loop.WholeFrameChanged, $"{name}, frame {f}: {loop.WholeFrameCause.Node?.Path} {loop.WholeFrameCause.Why}");
                game.DrawChanged();
            }
            // The tap's sparkle is done and waits to be used again (a new one is added to the frame: that repaints it whole).
            game.Wait(1);
            game.DrawChanged();
        }
        Assert.Equal("4月", view.MonthIconText);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Every_frame_of_a_turn_drawn_by_changed_areas_equals_it_drawn_whole()
    {
        var (game, view) = AtCarousel();
        using var _ = game;
        game.Wait(1);
        game.DrawChanged();
        var seams = new List<string>();
        // By the arrows and by the month row, each frame drawn as the window draws it: where an area's edge cut a rounded
        // shape (the tabs' and the menu's pills, the month's disc, the pager's star) it came out a few levels off the shape
        // drawn whole, and the turned cards' edges a level off, and those pixels stayed on screen.
        foreach (var name in new[] { "Next", "Next", "Previous", "Month:7月", "Month:4月" })
        {
            game.TapNamed(name);
            for (var f = 0; f < 150 && (f < 60 || view.Carousel.IsMoving); f++)
            {
                if (f > 0) game.Frame();
                game.DrawChanged();
                var (bytes, largest, where) = game.DifferenceFromWhole();
                if (bytes > 0) seams.Add($"{name}, frame {f}: {bytes} bytes, up to {largest}, in {where}");
            }
        }
        Assert.True(seams.Count == 0, string.Join("\n", seams.Take(20)));
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_paintings_beside_the_resting_chapter_are_ready_before_a_turn_and_shown_at_the_tap()
    {
        var (game, view) = AtCarousel();
        using var _ = game;
        game.Wait(1);
        var first = view.Painting;
        game.TapNamed("Next");
        // The painting changed with the tap, not when a decoding started by it ended.
        Assert.NotNull(view.Painting);
        Assert.NotSame(first, view.Painting);
        Assert.EndsWith("/" + view.CurrentChapter!.Id + ".jpg", view.BackgroundPath, StringComparison.Ordinal);
        var second = view.Painting;
        game.UntilTrue(() => !view.Carousel.IsMoving, "the turn").Wait(1);
        // Back again: the first chapter's painting was kept ready as the second's neighbour.
        game.TapNamed("Previous");
        Assert.NotNull(view.Painting);
        Assert.NotSame(second, view.Painting);
        Assert.EndsWith("/" + view.CurrentChapter!.Id + ".jpg", view.BackgroundPath, StringComparison.Ordinal);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_grounds_painted_ahead_are_one_a_side_at_rest_and_let_go_with_the_ground_copies_and_the_photos_when_the_archive_is_put_away()
    {
        var (game, view) = AtCarousel();
        using var _ = game;
        // The first chapter has a neighbour on one side only; the second, on both.
        game.Wait(1);
        game.DrawChanged();
        Assert.Equal(1, view.GroundsPaintedAhead);
        game.TapNamed("Next");
        game.UntilTrue(() => !view.Carousel.IsMoving, "the turn").Wait(1);
        Assert.Equal(2, view.GroundsPaintedAhead);
        Assert.Equal(2, view.PaintingsHeldAhead);
        Assert.True(view.GroundCopiesHeld);
        var shown = view.Painting;
        var photos = view.FindAll<AsyncTextureLoader>().Where(l => l.LetGoWhileHidden && l.ActiveInTree && l.IsLoaded).ToList();
        Assert.True(photos.Count >= 3, $"{photos.Count} cards' photos on show");
        // Put away (as under a story), the copies, the neighbours' paintings and the cards' photos go, and the shown
        // painting stays; back, the photos are asked for again at once and the rest painted again once it has rested.
        view.Active = false;
        game.Wait(1);
        Assert.Equal(0, view.GroundsPaintedAhead);
        Assert.Equal(0, view.PaintingsHeldAhead);
        Assert.False(view.GroundCopiesHeld);
        Assert.Same(shown, view.Painting);
        Assert.All(photos, p => Assert.True(p.PictureLetGo && p.Picture.Sprite == null, p.Name));
        view.Active = true;
        game.Wait(1);
        game.DrawChanged();
        Assert.Equal(2, view.GroundsPaintedAhead);
        Assert.Equal(2, view.PaintingsHeldAhead);
        Assert.True(view.GroundCopiesHeld);
        Assert.All(photos, p => Assert.True(p.IsLoaded && !p.PictureLetGo, p.Name));
        game.AssertNoUnexpectedErrors();
    }
}
