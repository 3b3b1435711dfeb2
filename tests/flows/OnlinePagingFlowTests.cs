using Sorvell.Pilot;
using Sorvell.Screens.StoryIndex;
using Sorvell.Shell.App;

namespace Sorvell.Flows.Tests;

/// <summary>The index over the in-process stand-in server's own pages (3 chapters a page), driven with the wheel alone.</summary>
public sealed class OnlinePagingFlowTests
{
    static StoryIndexController Index(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(StoryIndexController.SceneName)!.Roots.OfType<StoryIndexController>().Single();

    static void WheelUntil(Pilot.Pilot game, Func<bool> done)
    {
        for (var i = 0; i < 100 && !done(); i++) game.Wheel(760, 400, -1).Wait(0.2);
        Assert.True(done(), "the wheel never got there");
    }

    [Fact]
    public void The_main_chapters_page_in_with_the_wheel_and_the_way_home_leads_to_the_title()
    {
        using var game = Pilot.Pilot.Start(new PilotOptions { Client = new ClientOptions { Online = true } });
        Games.StartStoryIndex(game);
        game.Until("メインストーリー").Tap("メインストーリー").Until("はじまりの坂道");
        var list = Index(game).ChapterListView;
        Assert.Equal((3, 1), (list.ViewChapters.Count, list.ResponsedMaxPage));

        WheelUntil(game, () => list.ViewChapters.Count == 5);
        Assert.Equal(2, list.ResponsedMaxPage);
        Assert.Equal(5, list.ViewChapters.Select(c => c.Chapter!.Id).Distinct().Count());

        // Back out of the list and the top view: with no home screen in the table the way out is the title.
        Games.BackToTitle(game.Key(Engine.Input.Key.Escape).Until("メインストーリー"));
        game.AssertNoUnexpectedErrors();
    }
}
