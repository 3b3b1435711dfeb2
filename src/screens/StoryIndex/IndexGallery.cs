/*
 * Lists named pictures of the story index, each paired with a short script of controller calls
 * that leads to the wanted view. Entry wraps each script in the same preparation: start the
 * client, register sample answers, supply a player, switch to the index and wait until its top
 * view stands free of overlays. Only then does the script run, so each one starts from the top
 * view and does not depend on the entries before it. The scripts call the controller's and views'
 * own handlers, so renaming or reordering those steps affects the pictures.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Engine.Core;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Stories;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;

namespace Sorvell.Screens.StoryIndex;

/// <summary>The index's pictures in the gallery: the screen over the sample story server, driven to each view.</summary>
public static class IndexGallery
{
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Entry("index-top", _ => { }),
        Entry("index-chapters", c => c.OnClickedTopButtonItem(TopCategory.Main), extra: 14),
        Entry("index-chapter-stories", c => c.OnClickedChapterListViewItem(Chapter(3, 1))),
        Entry("index-story-detail", c =>
        {
            c.OnClickedChapterListViewItem(Chapter(3, 1));
            // Rows are read straight after the chapter call with no wait between, so the list has
            // to be filled by the time that call returns. Index 1 is the second row.
            var row = c.StoryListView.Rows[1];
            row.DetailButton.Click();
        }),
        Entry("index-unlock", c =>
        {
            c.OnClickedChapterListViewItem(Chapter(7, 2));
            // Brings the locked stories into the list; the next line needs at least one, as First
            // throws when no row matches.
            c.StoryListView.OnClickedUnFilterLockedButton();
            c.StoryListView.Rows.First(r => r.Status == StoryIndices.Status.Locked).DetailButton.Click();
            // For a locked story this button runs the unlock callback, which is how the script
            // gets from the detail to the conditions.
            c.StoryDetailView.ReadOrUnlockButton.Click();
        }),
        Entry("index-recommended", c => c.OnClickedRecommendChapter(Chapter(7, 2))),
        Entry("index-characters", c => c.OnClickedTopButtonItem(TopCategory.Character)),
        Entry("index-story-types", c =>
        {
            c.OnClickedTopButtonItem(TopCategory.Character);
            // The character is made on the spot with just an id and a name, rather than taken from
            // the listed cells.
            c.OnClickedCharacterListViewItem(new Character { Id = 1, Name = "汐路 みのは" });
        }),
        Entry("index-character-stories", c =>
        {
            c.OnClickedTopButtonItem(TopCategory.Character);
            c.OnClickedCharacterListViewItem(new Character { Id = 1, Name = "汐路 みのは" });
            c.OnClickedStoryTypeListViewItem(StoryType.Main);
        }),
        Entry("index-love-stories", c =>
        {
            c.OnClickedTopButtonItem(TopCategory.Character);
            c.OnClickedCharacterListViewItem(new Character { Id = 1, Name = "汐路 みのは" });
            c.OnClickedStoryTypeListViewItem(StoryType.Love);
        }),
        Entry("index-tags", c => c.TagListView.ShowForward(c.ShowTagChapters)),
        Entry("index-tag-chapters", c => c.ShowTagChapters(1)),
        Entry("index-chapter-tags", c =>
        {
            c.OnClickedChapterListViewItem(Chapter(3, 1));
            c.OnClickedStoryListViewTagButton();
        }),
        Entry("index-search", c =>
        {
            c.OnClickedSearchButton();
            // The query goes in before the submit call, which takes no argument and so depends on
            // the input's text.
            c.SearchView.Input.Text = "の";
            c.SearchView.OnClickedSubmitButton();
        }),
        Entry("index-search-stories", c =>
        {
            c.OnClickedSearchButton();
            // Switches the search to stories before submitting, so the same query as in the entry
            // above gives the other kind of result.
            c.SearchView.OnClickedStoryButton();
            c.SearchView.Input.Text = "の";
            c.SearchView.OnClickedSubmitButton();
        }),
        Entry("index-search-none", c =>
        {
            c.OnClickedSearchButton();
            c.SearchView.Input.Text = "流星群";
            c.SearchView.OnClickedSubmitButton();
        }),
        Entry("index-chapters-published-desc", c =>
        {
            c.OnClickedTopButtonItem(TopCategory.Main);
            c.ChapterListView.OnClickedToggleSortTypeButton();
            c.ChapterListView.OnClickedToggleOrderTypeButton();
        }),
        Entry("index-chapter-stories-all", c =>
        {
            c.OnClickedChapterListViewItem(Chapter(3, 1));
            c.StoryListView.OnClickedUnFilterLockedButton();
        }),
        Entry("index-unlock-condition", c =>
        {
            c.OnClickedChapterListViewItem(Chapter(3, 1));
            c.StoryListView.OnClickedUnFilterLockedButton();
            // Goes through the row's read button instead of its detail button; for a locked story
            // this also has to end in the detail window, whose button is clicked next.
            c.StoryListView.Rows.First(r => r.Status == StoryIndices.Status.Locked).ReadButton.Click();
            c.StoryDetailView.ReadOrUnlockButton.Click();
        }),
        Entry("index-unlock-confirm", c =>
        {
            c.OnClickedChapterListViewItem(Chapter(7, 2));
            c.StoryListView.OnClickedUnFilterLockedButton();
            c.StoryListView.Rows.First(r => r.Status == StoryIndices.Status.Locked).DetailButton.Click();
            c.StoryDetailView.ReadOrUnlockButton.Click();
            // The same route as "index-unlock", carried one step further by the use button.
            c.UnlockConditionView.UseButton.Click();
        }),
        Entry("index-other-stories", c =>
        {
            c.OnClickedTopButtonItem(TopCategory.Character);
            c.OnClickedCharacterListViewItem(new Character { Id = 1, Name = "汐路 みのは" });
            c.OnClickedStoryTypeListViewItem(StoryType.Other);
        }),
        Entry("index-header-menu", c => c.Header.OnClickedMenuButton()),
    ];

    /// <summary>
    /// Only id 3 has a name of its own; any other id gets the second one. The type is passed
    /// through as given.
    /// </summary>
    static Chapter Chapter(int id, int type) => new() { Id = id, Name = id == 3 ? "宵凪の屋上で" : "あの日の鐘", StoryTypeId = type };

    /// <summary>
    /// The index entered from the started client (so that its pictures come from the pack) over the sample story
    /// server, then driven to one picture.
    /// </summary>
    static GalleryEntry Entry(string name, Action<StoryIndexController> drive, int extra = 0) => new(name, context =>
    {
        context.StartClient();
        var samples = new StoryIndexSamples(extra);
        // The sample answers and the player have to be in place before the switch below, because
        // the index may ask for its data as soon as it is entered.
        samples.AnswerOn(LocalAnswers.Of(context.World));
        SamplePlayer();
        AppApplication.SwitchController(typeof(StoryIndexController), null, null, null, Sorvell.Shell.Loading.Loading.LoadingViewType.FullScreen);
        StoryIndexController? index = null;
        // The scene is looked up again on each check, since it may not exist at first. An active
        // top view is not enough: an overlay still open, such as a loading view, would end up in
        // the picture.
        context.Until(() =>
        {
            index = context.World.Loop.Scenes.Find(StoryIndexController.SceneName)?.Roots.OfType<StoryIndexController>().FirstOrDefault();
            return index is { TopView.Active: true } && Observations.Of(context.World).Overlays() == 0;
        }, "the story index");
        // The wait's condition holds only for an index that was found, which is what the
        // null-forgiving mark rests on.
        drive(index!);
    }, seconds: 1.2);

    /// <summary>A player for the header: AP 84 of 120, three of five BP, grow points and gems.</summary>
    public static void SamplePlayer()
    {
        // One reading serves both time stamps, so AP and BP are given as of the same moment; the
        // "o" format writes it in full precision with its offset.
        var now = Sorvell.Data.Settings.TimeService.SharedInstance.ServerDateTime;
        UserService.SharedInstance.Receive(Entity.ConvertTo<User>(new Dictionary<string, object?>
        {
            ["id"] = "sample",
            ["game_status"] = (int)GameStatus.play,
            ["st"] = 84,
            ["st_updated_at"] = now.ToString("o", System.Globalization.CultureInfo.InvariantCulture),
            ["bp"] = 3,
            ["bp_updated_at"] = now.ToString("o", System.Globalization.CultureInfo.InvariantCulture),
            ["card_exp_pt"] = 128400,
        }), 2350, 120);
    }
}
