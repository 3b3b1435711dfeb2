/*
 * Drives the story index screen on sample answers and checks its paging, sorting, filters, way
 * back and texts. Each test but the last two builds an Index, which starts an empty pilot,
 * installs the samples as the server and shows the screen. Input goes through taps, keys and the
 * wheel, or straight to the screen's click handlers, followed by a few frames so that answers and
 * layout arrive before the assertions. Samples.Asked records the requests, and Samples.Failing
 * names the request that is to fail.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Sorvell.Screens.Header;
using Sorvell.Screens.StoryIndex;
using Vantor.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>The story index over the local sample server, driven with real pointer and wheel input.</summary>
public sealed class StoryIndexTests
{
    sealed class Index : IDisposable
    {
        /// <summary>
        /// The order counts: the answers and the back key service are in place before the screen
        /// appears and can use them. The world is entered only for the length of the constructor.
        /// Without a parameter the screen opens as on a plain first visit; with one it opens at the
        /// view the parameter describes.
        /// </summary>
        public Index(int extraChapters = 0, int pageSize = 10, ControllerParameter? parameter = null)
        {
            Game = Pilot.Pilot.Empty();
            Samples = new StoryIndexSamples(extraChapters, pageSize);
            using var _ = Engine.Core.World.Enter(Game.World);
            // An entry with a parameter is answered a frame later, as by the server, once the screen is up.
            Samples.AnswerOn(LocalAnswers.Of(Game.World)).Deferred = parameter != null;
            Shell.BackKey.BackKeyService.Create();
            IndexGallery.SamplePlayer();
            var scene = Game.World.Loop.Scenes.CreateNow(StoryIndexController.SceneName);
            Screen = scene.Add(new StoryIndexController());
            Screen.OnWillAppear(parameter ?? new ControllerParameter(), _ => { });
            Screen.Show();
            Game.Frames(2);
        }

        public Pilot.Pilot Game { get; }
        public StoryIndexSamples Samples { get; }
        public StoryIndexController Screen { get; }

        /// <summary>Wheel notches down over the sheet's list until the condition holds (at most 200).</summary>
        public void WheelUntil(Func<bool> done)
        {
            // The condition is tested before each notch, so one that already holds moves nothing.
            // Three frames after a notch let the scroll and any request it sets off take effect
            // before the next test.
            for (var i = 0; i < 200 && !done(); i++) Game.Wheel(760, 400, -1).Frames(3);
            Assert.True(done(), "the wheel never got there");
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// With 30 extra chapters the samples hold 35, which makes four pages of 10, 10, 10 and 5. The
    /// second page fails first and must leave the ten rows alone, then load when the wheel asks
    /// again.
    /// </summary>
    [Fact]
    public void The_chapter_list_pages_in_with_the_wheel_alone_keeping_the_readers_place_and_a_failed_page_can_be_asked_again()
    {
        using var index = new Index(extraChapters: 30, pageSize: 10);
        index.Game.Tap("メインストーリー").Frames(2);
        var list = index.Screen.ChapterListView;
        Assert.Equal(10, list.ViewChapters.Count);

        index.Samples.Failing = "get_chapters";
        // Waits for the request and not for rows, since a failing page adds none.
        index.WheelUntil(() => index.Samples.Asked.Count(a => a.Contains("page=2", StringComparison.Ordinal)) > 0);
        Assert.Equal(10, list.ViewChapters.Count);

        index.Samples.Failing = null;
        index.WheelUntil(() => list.ViewChapters.Count == 20);
        // The appended page leaves the reader near the old end, not at the top.
        Assert.True(list.ScrollRect.Content.AnchoredPosition.Y > 100, "the list jumped back to the top");
        index.WheelUntil(() => list.ViewChapters.Count == 35);
        // The highest page answered is 4, so the failed attempt at page 2 did not count as a page
        // of its own.
        Assert.Equal(4, list.ResponsedMaxPage);
        index.Game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_failed_sort_request_keeps_the_old_sort_and_its_label_and_can_be_tried_again()
    {
        using var index = new Index(extraChapters: 30, pageSize: 10);
        index.Game.Tap("メインストーリー").Frames(2);
        var list = index.Screen.ChapterListView;
        index.Samples.Failing = "get_chapters";
        index.Game.Tap("月順").Frames(2);
        // The button carries the name of the sort in force, and a tap asks for the other one.
        // While the request fails, type and label must both stay as they were; had only one
        // changed, the next tap would look for the wrong text.
        Assert.Equal((SortType.Period, "月順"), (list.SortType, list.SortText));
        index.Samples.Failing = null;
        index.Game.Tap("月順").Frames(2);
        Assert.Equal((SortType.Published, "公開順"), (list.SortType, list.SortText));
    }

    [Fact]
    public void Search_pages_with_the_wheel_keeps_the_place_and_a_reopened_search_starts_empty()
    {
        using var index = new Index(extraChapters: 30, pageSize: 8);
        index.Game.Tap("検索").Frames(2);
        var search = index.Screen.SearchView;
        search.Input.Text = "宵凪";
        search.OnClickedSubmitButton();
        index.Game.Frames(2);
        // Eight results on the first of four pages.
        Assert.Equal((8, 4), (search.ResultCount, search.TotalPageCount));

        index.Samples.Failing = "search_chapters";
        // Both parts have to be in the same request, as the search's own first page is in the
        // record too.
        index.WheelUntil(() => index.Samples.Asked.Any(a => a.Contains("search_chapters", StringComparison.Ordinal) && a.Contains("page=2", StringComparison.Ordinal)));
        index.Samples.Failing = null;
        // Sixteen is two full pages: the page that failed was added once, after the first eight.
        index.WheelUntil(() => search.ResultCount == 16);
        Assert.True(search.ScrollRect.Content.AnchoredPosition.Y > 300, "the results jumped back to the top");

        index.Game.Tap("閉じる").Frames(2);
        index.Game.Tap("検索").Frames(2);
        // The page counter starts again at 1, not 0. Results or pages kept from the last search
        // would show here.
        Assert.Equal((0, 0, 1), (search.ResultCount, search.TotalPageCount, search.ResponsedMaxPage));
    }

    /// <summary>
    /// Escape closes the tag list, the search and the detail one at a time. The views behind them
    /// go back by the back button, one level per click: story list, chapter list, top view.
    /// </summary>
    [Fact]
    public void Windows_close_on_the_back_key_and_views_go_back_to_the_top_view()
    {
        using var index = new Index();
        index.Game.Tap("タグ").Frames(2);
        Assert.True(index.Screen.TagListView.Active);
        index.Game.Key(Engine.Input.Key.Escape).Frames(2);
        Assert.False(index.Screen.TagListView.Active);
        index.Game.Tap("検索").Frames(2);
        Assert.True(index.Screen.SearchView.Active);
        index.Game.Key(Engine.Input.Key.Escape).Frames(2);
        Assert.False(index.Screen.SearchView.Active);
        index.Game.Tap("続きから読む").Frames(2);
        Assert.True(index.Screen.StoryDetailView.Active);
        index.Game.Key(Engine.Input.Key.Escape).Frames(2);
        Assert.False(index.Screen.StoryDetailView.Active);
        Assert.True(index.Screen.TopView.Active);

        index.Game.Tap("メインストーリー").Frames(2);
        index.Game.Tap("宵凪の屋上で").Frames(2);
        Assert.True(index.Screen.StoryListView.Panel.IsShown);
        index.Screen.OnClickedBackButton();
        index.Game.Frames(2);
        Assert.True(index.Screen.ChapterListView.Panel.IsShown);
        index.Screen.OnClickedBackButton();
        index.Game.Frames(2);
        Assert.True(index.Screen.TopView.Active);
    }

    [Fact]
    public void A_long_chapter_name_in_the_side_pane_breaks_between_phrases()
    {
        using var index = new Index();
        index.Screen.OnClickedChapterListViewItem(new Chapter { Id = 6, Name = "夏休みの自由研究は浜辺の天体観測に決めました", StoryTypeId = 2 });
        index.Game.Frames(2);
        // The 22 characters are too long for one line and break after the twelfth, at the end of a
        // phrase, so that the word that follows stays whole.
        Assert.Equal("夏休みの自由研究は浜辺の\n天体観測に決めました", index.Screen.StoryListView.SideTitle);
    }

    [Fact]
    public void The_story_detail_shows_a_writers_name_with_a_space_whole_on_one_line()
    {
        using var index = new Index();
        index.Game.Tap("続きから読む").Frames(2);
        var writer = index.Screen.StoryDetailView.WriterLabel;
        index.Game.Frames(2);
        Assert.Equal("作：灯守 ミオ", writer.Text);
        var line = writer.SingleLineSize;
        // Wide enough for the text on one line and less than one and a half lines high, so the
        // name is neither cut nor wrapped at its space.
        Assert.True(writer.Size.X >= line.X - 0.5f && writer.Size.Y < line.Y * 1.5f, $"the writer's label is {writer.Size} for a line of {line}");
        Assert.Contains(index.Game.LabelPoints(), p => p.Text == "作：灯守 ミオ");

        // Beside the longest chapter name the writer still stands inside the window.
        index.Game.Key(Engine.Input.Key.Escape).Frames(2);
        var story = new Story { Id = 113, Title = "話", OrderNum = 1, TypeId = 2, ChapterId = 6 };
        // The window is opened again for another story, and the label fetched above is measured
        // once more, so it has to be the same label that the window reuses.
        index.Screen.ShowStoryDetail(story, new OrderedDictionary<Story, StoryIndices.Status> { [story] = StoryIndices.Status.Read }, ViewType.CharacterStoryList, false);
        index.Game.Frames(3);
        var window = index.Screen.StoryDetailView.Find("Window:ストーリー詳細")!.WorldBounds;
        var bounds = writer.WorldBounds;
        Assert.True(writer.ActiveInTree && bounds.X >= window.X && bounds.XMax <= window.XMax, $"the writer at {bounds} runs out of the window {window}");
    }

    /// <summary>
    /// The numbers are cast to the story's status: 0 is locked and 2 is read. Without a filter the
    /// locked stories are hidden, so three zeros give a message about three. With both filter bits
    /// set, one read and two locked are counted apart. A chapter without stories gets the general
    /// message instead.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, null, "「未解放」の3話を隠しています")]
    // Read stories hidden too: the message names both states.
    [InlineData(new[] { 2, 0, 0 }, (uint)(FilterSort.Readed | FilterSort.Locked), "「既読」の1話と「未解放」の2話を隠しています")]
    [InlineData(new int[0], null, StoryRowsView.NoneMessage)]
    public void A_chapter_whose_stories_the_filters_all_hide_says_which_are_hidden_instead_of_looking_empty(int[] statuses, uint? filter, string said)
    {
        using var index = new Index();
        var list = index.Screen.StoryListView;
        var map = new OrderedDictionary<Story, StoryIndices.Status>();
        for (var i = 0; i < statuses.Length; i++)
            map[new Story { Id = 900 + i, Title = "話" + i, OrderNum = i + 1, TypeId = 2 }] = (StoryIndices.Status)statuses[i];
        list.Show(map, "あの日の鐘", null, null, (_, _, _) => { }, (_, _, _) => { }, filter);
        index.Game.Frames(2);
        Assert.Empty(list.Rows);
        Assert.StartsWith(said, list.EmptyText, StringComparison.Ordinal);

        // With both filters lifted each story has its row and the message is gone; only the empty
        // chapter keeps its text.
        list.OnClickedUnFilterLockedButton();
        list.OnClickedUnFilterReadedButton();
        Assert.Equal(statuses.Length, list.Rows.Count);
        Assert.Equal(statuses.Length == 0 ? StoryRowsView.NoneMessage : "", list.EmptyText);
    }

    [Fact]
    public void A_locked_story_opens_its_detail_whose_button_leads_to_the_ticket()
    {
        using var index = new Index();
        var screen = index.Screen;
        screen.OnClickedChapterListViewItem(new Chapter { Id = 7, Name = "あの日の鐘", StoryTypeId = 2 });
        index.Game.Frames(2);
        Assert.True(screen.StoryListView.TicketBoxShown);
        Assert.Equal("3", screen.StoryListView.TicketAmountText);
        // Locked rows are hidden at first, so the filter has to be lifted before First can find
        // one.
        screen.StoryListView.OnClickedUnFilterLockedButton();
        screen.StoryListView.Rows.First(r => r.Status == StoryIndices.Status.Locked).ReadButton.Click();
        index.Game.Frames(2);
        Assert.True(screen.StoryDetailView.Active);
        // For a locked story the same button offers to unlock instead of to read, and its click
        // leads on to the ticket window. The amount there, 3, is the one the story list showed.
        Assert.Equal("解放する", screen.StoryDetailView.ButtonText);
        Assert.False(screen.StoryDetailView.ChapterButtonInteractable);
        screen.StoryDetailView.ReadOrUnlockButton.Click();
        index.Game.Frames(2);
        Assert.True(screen.UnlockConditionView.Active);
        Assert.Equal(("3枚", true), (screen.UnlockConditionView.AmountText, screen.UnlockConditionView.UseEnabled));
    }

    [Fact]
    public void A_character_left_for_the_top_view_is_forgotten_so_a_chapter_backs_out_to_its_chapter_list()
    {
        using var index = new Index();
        var screen = index.Screen;
        // Choosing a character opens the list of story types. Two steps back, to the character
        // list and then the top view, must also drop the choice.
        index.Game.Tap("キャラクター").Frames(2).Tap("汐路 みのは").Frames(2);
        Assert.True(screen.StoryTypeListView.Panel.IsShown);
        screen.OnClickedBackButton();
        index.Game.Frames(2);
        screen.OnClickedBackButton();
        index.Game.Frames(2);
        index.Game.Tap("メインストーリー").Frames(2).Tap("宵凪の屋上で").Frames(2);
        // Had the character been kept, this step back from the chapter would lead to the
        // character's story types and not to the chapter list.
        screen.OnClickedBackButton();
        index.Game.Frames(2);
        Assert.True(screen.ChapterListView.Panel.IsShown);
        Assert.False(screen.StoryTypeListView.Panel.IsShown);
    }

    [Fact]
    public void A_tags_chapters_show_their_counts_and_the_same_tag_again_is_shown_without_a_request()
    {
        using var index = new Index();
        var screen = index.Screen;
        index.Game.Tap("タグ").Frames(2).Tap("屋上の鐘").Frames(2);
        Assert.True(screen.TagChapterListView.Panel.IsShown);
        Assert.False(screen.TagListView.Active);
        // The counts are all stories, unread and locked. Those that are neither make up the rest,
        // as with the third chapter: 6 less 1 and 4 leaves one.
        Assert.Equal(["全3話 未読0話 未解放0話", "全3話 未読0話 未解放0話", "全6話 未読1話 未解放4話"], screen.TagChapterListView.Rows.Select(r => r.CountsText));

        screen.OnClickedBackButton();
        index.Game.Frames(2);
        Assert.True(screen.TagListView.Active);
        Assert.False(screen.TagListView.PoppedUp);
        // The second visit must be served from what the first one loaded, so the whole record
        // holds a single request for the tag's chapters.
        index.Game.Tap("屋上の鐘").Frames(2);
        Assert.True(screen.TagChapterListView.Panel.IsShown);
        Assert.Single(index.Samples.Asked, a => a.StartsWith("stories/get_tag_chapters", StringComparison.Ordinal));
    }

    [Fact]
    public void A_return_to_the_sorted_character_list_puts_the_read_story_at_the_top_below_its_month_ribbons()
    {
        var choices = new ViewParameters { CharacterId = 1, CharacterName = "汐路 みのは", StoryType = StoryType.Main, StoryFilterType = (uint)(FilterSort.Asc | FilterSort.Period) };
        int storyId;
        using (var first = new Index(extraChapters: 30, parameter: StoryIndexController.GenerateParameter(ViewType.CharacterStoryList, choices, typeof(Screens.Story.StoryController))))
        {
            // The first visit only serves to pick a story far enough down that returning to it
            // needs a scroll. The middle row is taken, for instance index 6 of 13.
            var rows = first.Screen.CharacterStorySortListView.Rows;
            Assert.True(rows.Count > 12, "too few stories to scroll");
            storyId = rows[rows.Count / 2].StoryId;
        }
        // The same choices are used again, now with the story that was read, so the parameter has
        // to be generated anew. The first index is already disposed at this point.
        choices.StoryId = storyId;
        using var index = new Index(extraChapters: 30, parameter: StoryIndexController.GenerateParameter(ViewType.CharacterStoryList, choices, typeof(Screens.Story.StoryController)));
        var list = index.Screen.CharacterStorySortListView;
        index.Game.Frames(2);
        Assert.Equal(0u | (uint)(FilterSort.Asc | FilterSort.Period), list.Filter);
        Assert.Contains(list.Lines, l => l.StartsWith('['));
        var row = list.Rows.Single(r => r.StoryId == storyId);
        var viewport = list.ScrollRect.Viewport.WorldBounds;
        Assert.True(list.ScrollRect.Content.AnchoredPosition.Y > 0, "the list did not scroll");
        // The row's upper edge may lie up to 8 units below the viewport's, or 2 above it. Ribbons
        // take up height between the rows, so a scroll position worked out from the row number
        // alone would miss this range.
        Assert.InRange(viewport.YMax - row.WorldBounds.YMax, -2, 8);
    }

    [Fact]
    public void The_recommended_chapter_reads_its_locked_stories_at_once_and_its_rows_say_so()
    {
        using var index = new Index();
        var screen = index.Screen;
        index.Game.Tap("読む").Frames(2);
        // Here the locked row is found without lifting a filter, and its button says read. The
        // same status in a chapter's own list, below, says unlock.
        var locked = screen.RecommendStoryListView.Rows.First(r => r.Status == StoryIndices.Status.Locked);
        Assert.Equal("読む", locked.ReadText);
        screen.OnClickedChapterListViewItem(new Chapter { Id = 7, Name = "あの日の鐘", StoryTypeId = 2 });
        index.Game.Frames(2);
        screen.StoryListView.OnClickedUnFilterLockedButton();
        Assert.Equal("解放", screen.StoryListView.Rows.First(r => r.Status == StoryIndices.Status.Locked).ReadText);
    }

    [Fact]
    public void The_return_parameter_carries_only_the_index_keys_that_hold_a_value()
    {
        var choices = new ViewParameters { ChapterId = 3, ChapterName = "宵凪の屋上で", StoryId = 12, TagId = null, StoryFilterType = 6 };
        choices["unrelated"] = 1;
        var parameter = StoryIndexController.GenerateParameter(ViewType.StoryList, choices, typeof(Screens.Story.StoryController));
        // The keys come in a fixed order, whatever the order in which the choices were set:
        // story_id stands before chapter_id. The null tag and the unrelated key are left out.
        Assert.Equal(["view_type_id", "next_controller_type", "story_id", "chapter_id", "chapter_name", "story_filter_sort"], parameter.Keys);
        var back = new ViewParameters(parameter);
        // Reading the parameter back gives the same values, and the missing tag comes out as null
        // rather than 0.
        Assert.Equal((3, 12, (int?)null, 6u), (back.ChapterId, back.StoryId, back.TagId, back.StoryFilterType));
    }

    /// <summary>
    /// A started minute counts as a full one: 7170 seconds are 119.5 minutes and read as 02:00.
    /// Half a second does not yet start a minute. Hours run on past a day, so 94200 seconds, or
    /// 1570 minutes, read as 26:10.
    /// </summary>
    [Theory]
    [InlineData(7170, "02:00")]
    [InlineData(59, "00:01")]
    [InlineData(0.5, "00:00")]
    [InlineData(94200, "26:10")]
    public void The_header_reads_recovery_times_in_started_minutes(double seconds, string text) =>
        Assert.Equal(text, CommonHeader.RecoveryText(TimeSpan.FromSeconds(seconds)));
}
