/*
 * Checks a results area in which several kinds of paged result share one scroll view and one
 * message. Loading a kind asks its source for the first page and clears the kind shown before;
 * pulling past the end asks the shown kind for its next page. The sources here answer within the
 * request itself, so what was asked and what arrived can be checked at once.
 */
using System.Numerics;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Shell.Tests.Toolkit;

public class ResultListTests
{
    /// <summary>Pages asked for by a kind, answered or failed by the test; each page holds five items.</summary>
    sealed class Pages(int total)
    {
        public readonly List<int> Asked = [];
        public bool Failing;

        public void Request(int page, Action<IEnumerable<int>, int> arrived, Action failed)
        {
            Asked.Add(page);
            // Pages count from 1, so page 2 holds 5 to 9; a total of 0 arrives as an empty page,
            // not as a failure.
            if (Failing) failed();
            else arrived(Enumerable.Range((page - 1) * 5, total == 0 ? 0 : 5), total);
        }
    }

    static void PullPastTheEnd(ResultList results)
    {
        var view = results.ScrollRect;
        // Leaves the content 40 units beyond its end, then raises the scroll event by hand, since
        // no pointer moves it.
        view.Content.AnchoredPosition = new Vector2(0, view.Content.Height - view.Viewport.Height + 40);
        view.OnValueChanged.Invoke(default);
    }

    [Fact]
    public void A_first_page_takes_the_place_of_the_other_kind_and_pulling_pages_the_kind_that_shows_again_after_a_failure()
    {
        using var w = new ToolkitWorld();
        var results = w.Canvas.AddChild(new ResultList(400, 200));
        var (chapters, stories, none) = (new Pages(3), new Pages(2), new Pages(0));
        var counter = new Counter();
        var chapterList = results.Paged<int, CountedCell>("no chapters", width => new CountedCell(counter, width, 88), (i, c) => c.Item = i, chapters.Request);
        var storyList = results.Paged<int, CountedCell>("no stories", width => new CountedCell(counter, width, 88), (i, c) => c.Item = 100 + i, stories.Request);
        var emptyList = results.Paged<int, CountedCell>("nothing", width => new CountedCell(counter, width, 88), (_, _) => { }, none.Request);
        results.Clear("type a word");
        Assert.Equal("type a word", results.Message);

        chapterList.Load();
        w.Frames(2);
        Assert.Equal((5, "", 3), (chapterList.Count, results.Message, chapterList.TotalPages));

        // A failed page changes nothing; the next pull asks for the same page.
        chapters.Failing = true;
        PullPastTheEnd(results);
        chapters.Failing = false;
        PullPastTheEnd(results);
        w.Frames(2);
        // Page 2 appears twice: the failed request did not advance the page count.
        Assert.Equal([1, 2, 2], chapters.Asked);
        Assert.Equal((10, 2), (chapterList.Count, chapterList.LoadedPages));

        // The stories replace the chapters; pulling now pages the stories only.
        storyList.Load();
        w.Frames(2);
        Assert.Equal((0, 5), (chapterList.Count, storyList.Count));
        PullPastTheEnd(results);
        // Only the stories' source has a new entry, so the hidden chapters no longer listen to
        // pulls.
        Assert.Equal([1, 2], stories.Asked);
        Assert.Equal([1, 2, 2], chapters.Asked);
        // The last page is in: pulling asks for nothing more.
        w.Frames(2);
        PullPastTheEnd(results);
        Assert.Equal([1, 2], stories.Asked);

        emptyList.Load();
        // An empty first page still clears the kind shown before, and its own text takes over the
        // message.
        Assert.Equal((0, "nothing"), (storyList.Count, results.Message));
    }
}
