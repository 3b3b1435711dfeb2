/*
 * Checks the overlay that announces unlocked stories, and that a story plays on when using an item
 * fails offline. Both tests start from the game and stories that StoryReadingFlowTests.AtTitle
 * returns. The first opens the overlay three times in one game with a shared completion counter,
 * so its expected values 1, 2 and 3 are running totals.
 */
using Sorvell.Data.Records;
using Sorvell.Engine.Input;
using Sorvell.Screens.Story;
using Sorvell.Shell.Controllers;
using StoryRecord = Sorvell.Data.Records.Story;

namespace Sorvell.Flows.Tests;

public sealed class UnlockedStoryFlowTests
{
    [Fact]
    public void The_unlocked_stories_overlay_shows_one_or_a_list_and_closes_into_its_completion()
    {
        var (game, stories) = StoryReadingFlowTests.AtTitle();
        using var _ = game;
        var completed = 0;
        var read = 0;
        // The controller arrives through the callback during the short wait; the result is null if
        // the callback has not run by then.
        UnlockedStoryController? Open(List<StoryRecord> list, Action? readNext)
        {
            UnlockedStoryController? opened = null;
            AppApplication.AddSubController<UnlockedStoryController>(UnlockedStoryController.GenerateParameter(list, readNext, () => completed++), c => opened = c);
            game.Wait(0.1);
            return opened;
        }

        // One sub story with a read action: the single view with its read button and the sub sound.
        var sub = stories.First(s => s.Type == StoryType.Sub);
        game.State();
        var one = Open([sub], () => read++)!;
        Assert.Contains(game.State().Sounds, s => s.Contains("story_release_sub", StringComparison.Ordinal));
        game.Wait(0.2);
        Assert.True(one.UnlockedStorySelectReadView.Active);
        Assert.Equal(sub.DisplayTitle, one.UnlockedStorySelectReadView.StoryName);
        game.Tap("読む").Wait(0.2);
        Assert.Equal(1, read);
        // Reading does not complete the overlay; the Escape below does, and raises the count to 1.
        Assert.Equal(0, completed);
        game.Key(Key.Escape).Wait(0.3);
        Assert.Equal(1, completed);
        Assert.False(one.IsAlive);

        // Three stories, one of them main: the list, whose window comes a moment after the scrim.
        var three = stories.Where(s => s.Type == StoryType.Sub).Take(2).Append(stories.First(s => s.Type == StoryType.Main)).ToList();
        game.State();
        var list = Open(three, null)!;
        // The main story stands last, behind two sub stories, yet its sound is expected: one main
        // story in the list decides the sound.
        Assert.Contains(game.State().Sounds, s => s.Contains("story_release_main", StringComparison.Ordinal));
        var view = list.UnlockedStoriesView;
        Assert.True(view.Active);
        Assert.Equal(3, view.ItemCount);
        game.Wait(0.3);
        Assert.True(view.WindowShown);
        game.Tap("閉じる").Wait(0.3);
        Assert.Equal(2, completed);

        // Nothing to announce: the overlay goes at once and says so.
        Open([], null);
        game.Wait(0.3);
        // The total goes from 2 to 3 without a tap or key, so an empty list still runs its
        // completion.
        Assert.Equal(3, completed);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Using_an_item_on_a_locked_story_offline_tells_the_local_answer_failure_and_plays_on()
    {
        var (game, stories) = StoryReadingFlowTests.AtTitle();
        using var _ = game;
        var closed = StoryReadingFlowTests.Open(game, stories[0]);
        game.Until("written by");
        var player = game.World.Loop.Scenes.Find(SubSceneStoryController.SceneName)!.Roots.OfType<SubSceneStoryController>().Single();
        // Counted beforehand so that the wait looks for one additional dialog, whatever number
        // exists already.
        var dialogs = Sorvell.Shell.Dialogs.ModalDialog.Instances.Count;
        // Calls the handler directly for the second story while the first one is open.
        player.OnClickedUseItemButton(stories[1].Id, 1);
        game.UntilTrue(() => Sorvell.Shell.Dialogs.ModalDialog.Instances.Count == dialogs + 1, "the failure dialog", 10);
        game.Tap("OK").Wait(0.5);
        Assert.True(player.IsAlive);
        // Evaluated only now, after the dialog is gone, to show that the failure did not close the
        // story.
        Assert.False(closed());
        game.AssertNoUnexpectedErrors();
    }
}
