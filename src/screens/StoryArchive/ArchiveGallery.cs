/*
 * Builds a list of named entries, each pairing a name with a script that runs when its delegate is
 * invoked. Archive entries go through the Entry helper, which starts the client, presses the
 * title's start button and waits until the archive has settled before handing its controller to
 * the entry's own steps. Those steps call the views' public handlers and use Until wherever the
 * next step depends on a panel or data having arrived. The inquiry entry skips that helper and
 * drives the mail page from the title itself.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Core;
using Sorvell.Screens.Mailpages;
using Sorvell.Screens.Title;
using Sorvell.Shell.App;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.StoryArchive;

/// <summary>
/// The archive's pictures in the gallery: the client started on the sample pack, the archive entered from the title,
/// and each panel (and its empty state) opened as the player would open it.
/// </summary>
public static class ArchiveGallery
{
    const int Minoha = 1;
    /// <summary>
    /// Serves both as a key into the chapter table and as the chapter that the jump to month 5 must
    /// come to rest on in OpenStoryList, so the data has to agree with both uses.
    /// </summary>
    const int Rooftop = 3;

    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Entry("archive", (_, _) => { }),
        Entry("archive-may", (_, a) => a.scrollView.ShowMonthChapter(5)),
        Entry("archive-sub", (_, a) => a.FindAll<TabBar>().First(t => t.Name == "TypeToggle").Selected = 1),
        Entry("archive-empty", (_, a) => a.scrollView.Show([])),
        Entry("archive-menu", (_, a) => a.menuListView.OnClickedMenuButtion()),
        Entry("archive-story-list", (c, a) => OpenStoryList(c, a)),
        Entry("archive-story-list-empty", (_, a) => a.storyListView.Show(Chapter(Rooftop), [])),
        Entry("archive-story-detail", (c, a) =>
        {
            OpenStoryList(c, a);
            // Index 1 is the second story, so the chapter needs at least two; the list is filled
            // because OpenStoryList returns once that panel is open.
            var story = a.storyListView.Stories[1];
            a.storyDetailView.Show(a.storyListView.Chapter, story, null, () => { });
        }),
        Entry("archive-tags", (_, a) => a.tagListView.Show()),
        Entry("archive-chapter-list", (c, a) =>
        {
            a.tagListView.Show();
            // First() below throws when there are no tag rows, so the tags have to arrive before a
            // row is pressed.
            c.Until(() => a.tagListView.Tags != null, "the tags");
            a.tagListView.Body.FindAll<TagListItem>().First().OnClickedButton();
        }),
        Entry("archive-chapter-list-empty", (_, a) => a.chapterListView.Show([], "雨の日")),
        Entry("archive-characters", (_, a) => a.menuListView.OnClickedCharacterStory()),
        Entry("archive-character-stories", (_, a) => a.characterStoryListView.Show(Character(Minoha))),
        Entry("archive-character-stories-empty", (c, a) =>
        {
            // The first student with no stories of a kind, shown on that kind's tab.
            var stories = DataCacheService.SharedInstance.StoryList!;
            // Pairs run student by student in table order, Other before Sub, and the first pair
            // without a story wins. If student 1 has both kinds and student 2 has Sub stories
            // alone, the result is (2, Other) and tab 2 is selected below. First() throws when
            // every student has both kinds.
            var (student, type) = DataCacheService.SharedInstance.CharacterList!.ToList()
                .SelectMany(ch => new[] { StoryType.Other, StoryType.Sub }.Select(t => (ch, t)))
                .First(p => !stories.FindAllByCharacterId(p.ch.Id).Any(s => s?.Type == p.t));
            a.characterStoryListView.Show(student);
            c.Until(() => a.characterStoryListView.IsOpen, "the student's stories");
            a.characterStoryListView.FindAll<TabBar>().First().Selected = type == StoryType.Sub ? 1 : 2;
        }),
        Entry("archive-profile", (c, a) =>
        {
            a.ShowCharacterProfile(Character(Minoha));
            // The voice press below is a chain of null-conditional calls that would silently do
            // nothing if the profile scene were not there yet.
            c.Until(() => Observations.Of(c.World).Screens().Contains(nameof(CharacterProfileController)), "the profiles");
            // The first voice played: its button wears the selected look.
            c.World.Loop.Scenes.Find(CharacterProfileController.SceneName)?.Roots.OfType<CharacterProfileController>().FirstOrDefault()?.OnVoiceButton(1);
        }, seconds: 2),
        Entry("archive-search", (c, a) => Search(c, a, "鐘")),
        Entry("archive-search-none", (c, a) => Search(c, a, "流星群")),
        Entry("archive-settings", (_, a) => a.settingsView.Show()),
        new("inquiry", c =>
        {
            c.StartClient();
            Title(c).TopView.OnClickedMailpageButton();
            // Offline the server's list always fails: the player answers the notice and reads the local forms.
            c.Until(() =>
            {
                // The condition itself acts: every check answers whichever dialog is on top, then
                // tests for no overlays and at least one row. While the mail page is missing the
                // comparison with null is false, so the wait goes on.
                ModalDialog.TopDialog?.OnClickedSubmitButton();
                return Observations.Of(c.World).Overlays() == 0 && Mailpage(c)?.MainView.Rows.Count > 0;
            }, "the inquiry page");
        }, seconds: 1.5),
    ];

    static void OpenStoryList(GalleryContext context, StoryListController archive)
    {
        archive.scrollView.ShowMonthChapter(5);
        // The read button acts on the resting chapter, so the jump has to land before it is
        // pressed.
        context.Until(() => archive.scrollView.CurrentChapter?.Id == Rooftop, "the rooftop chapter");
        archive.scrollView.OnCLickedReadButton();
        context.Until(() => archive.storyListView.IsOpen, "the story list");
    }

    /// <summary>
    /// Waits for the panel to finish sliding in before setting the text, and returns right after
    /// the search is pressed, without waiting for results.
    /// </summary>
    static void Search(GalleryContext context, StoryListController archive, string text)
    {
        archive.searchListView.Show();
        context.Until(() => archive.searchListView.IsOpen, "the search");
        archive.searchListView.Text = text;
        archive.searchListView.OnSearchButton();
    }

    static Chapter Chapter(int id) => DataCacheService.SharedInstance.ChapterList!.GetDictionary()[id];

    static Character Character(int id) => DataCacheService.SharedInstance.CharacterList!.ToList().First(c => c.Id == id);

    /// <summary>
    /// Gives null while the scene or its controller is absent, so it can be polled inside a wait;
    /// Title below throws instead.
    /// </summary>
    static MailpageController? Mailpage(GalleryContext context) =>
        context.World.Loop.Scenes.Find(MailpageController.SceneName)?.Roots.OfType<MailpageController>().FirstOrDefault();

    static TitleController Title(GalleryContext context) =>
        context.World.Loop.Scenes.Find(TitleController.SceneName)!.Roots.OfType<TitleController>().Single();

    /// <summary>The archive entered from the title's start, as a player enters it, then driven to one picture.</summary>
    static GalleryEntry Entry(string name, Action<GalleryContext, StoryListController> drive, double seconds = 1.2) => new(name, context =>
    {
        context.StartClient();
        Title(context).TopView.OnClickedStartButton();
        // Assigned inside the condition on each check; once the wait succeeds, the pattern test
        // has proved it non-null.
        StoryListController? archive = null;
        context.Until(() =>
        {
            archive = context.World.Loop.Scenes.Find(StoryListController.SceneName)?.Roots.OfType<StoryListController>().FirstOrDefault();
            return archive is { CanvasShown: true } && Observations.Of(context.World).Overlays() == 0
                && Observations.Of(context.World).Screens().Contains(nameof(StoryListController));
        }, "the archive");
        drive(context, archive!);
    }, seconds);
}
