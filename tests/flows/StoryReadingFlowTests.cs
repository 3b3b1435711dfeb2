/*
 * Reads the pack's stories from the title to their end, once by taps and once on auto play, in a
 * single game per test, so anything one story leaves behind can show up in the next. AtTitle
 * starts the game and loads the story table, Open stacks the sub-screen player and returns a
 * function telling whether it has left, and AssertClean checks after each story that no overlay,
 * dialog or unexpected error remains. AtTitle and Open also serve the other story tests.
 */
using Sorvell.Data.Assets;
using Sorvell.Screens.Story;
using Sorvell.Screens.Title;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Driver = Sorvell.Pilot.Pilot;
using LoadingView = Sorvell.Shell.Loading.Loading;
using StoryRecord = Sorvell.Data.Records.Story;

namespace Sorvell.Flows.Tests;

/// <summary>The pack's own stories, opened from the title the way the archive opens them, read to their end.</summary>
public sealed class StoryReadingFlowTests
{
    /// <summary>The game at its title with the asset set-up done, and the pack's stories in id order.</summary>
    internal static (Driver game, List<StoryRecord> stories) AtTitle()
    {
        // On success the caller owns the game and must dispose it.
        var game = Games.Start();
        try
        {
            game.UntilScreen<TitleController>();
            var view = game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView;
            game.UntilTrue(() => view.AssetBundleIsReady, "the asset set-up");
            StoryList? list = null;
            var loaded = false;
            // A separate flag ends the wait even when the load hands back null, so the check below
            // reports the missing table instead of a timeout.
            StoryList.Load(l => (list, loaded) = (l, true));
            game.UntilTrue(() => loaded, "the story table");
            Assert.NotNull(list);
            return (game, [.. list!.GetDictionary().Values.OrderBy(s => s.Id)]);
        }
        catch
        {
            // The caller has not received the game yet, so nobody else could dispose it.
            game.Dispose();
            throw;
        }
    }

    /// <summary>Stacks the sub-screen player over the title; the function says whether it has left.</summary>
    internal static Func<bool> Open(Driver game, StoryRecord story, StoryView.AutoPlay autoPlay = StoryView.AutoPlay.none)
    {
        var closed = false;
        // Without a map of stories there is no next one to offer, so the player leaves by itself
        // after the last line.
        var parameter = SubSceneStoryController.GenerateParameter("", story, null, typeof(TitleController), null, false, autoPlay);
        AppApplication.AddSubController<SubSceneStoryController>(parameter, c => c.OnClosed = () => closed = true, LoadingView.LoadingViewType.FullScreen);
        return () => closed;
    }

    static void ReadByTaps(Driver game, Func<bool> closed, string what)
    {
        game.Until("written by");
        var taps = 0;
        // Stops at once when the player has left, so that no further tap lands on the title
        // beneath. The limit is 400 taps, 0.25 s apart.
        for (; taps < 400 && !closed(); taps++) game.TapAt(568, 300).Wait(0.25);
        game.UntilTrue(closed, what + " to its end", 5);
    }

    static IReadOnlyList<string> Screens(Driver game) => Sorvell.Engine.Core.Observations.Of(game.World).Screens();

    static void AssertClean(Driver game, string what)
    {
        game.Frames(2);
        Assert.True(LoadingView.SharedInstance.NestCount == 0, what + " left the loading overlay up");
        Assert.True(ModalDialog.Instances.Count == 0, what + " left a dialog: " + string.Join(", ", ModalDialog.Instances.Select(d => d.Message)));
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Every_story_of_the_pack_reads_to_its_end_by_taps()
    {
        var (game, stories) = AtTitle();
        using var _ = game;
        // Without this count an empty or shortened table would let the loop pass with little or
        // nothing read.
        Assert.Equal(30, stories.Count);
        foreach (var story in stories)
        {
            var what = "story " + story.Id;
            ReadByTaps(game, Open(game, story), what);
            AssertClean(game, what);
        }
    }

    [Fact]
    public void Every_story_of_the_pack_reads_to_its_end_by_auto_play()
    {
        var (game, stories) = AtTitle();
        using var _ = game;
        foreach (var story in stories)
        {
            var what = "story " + story.Id + " on auto play";
            var closed = Open(game, story, StoryView.AutoPlay.speed3);
            // The title card holds for a tap; from there on nothing is touched.
            game.Until("written by");
            // Taps and looks again on each poll, because the card may not take the first tap; no
            // tap follows once it is gone.
            game.UntilTrue(() => { game.TapAt(568, 300); return !Screens(game).Contains(nameof(StoryOpeningAnimationController)); }, "the title card's end");
            // The limit is far higher than for taps, as each line is typed and held at auto play's
            // own pace.
            game.UntilTrue(closed, what + " to its end", 600);
            AssertClean(game, what);
        }
    }
}
