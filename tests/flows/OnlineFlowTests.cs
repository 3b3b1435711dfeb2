using System.Globalization;
using Sorvell.Pilot;
using Sorvell.Screens.Story;
using Sorvell.Screens.StoryIndex;
using Sorvell.Shell.App;

namespace Sorvell.Flows.Tests;

/// <summary>The online game against the in-process stand-in server: a new account's first steps, kept across a restart.</summary>
public sealed class OnlineFlowTests
{
    static Pilot.Pilot Start(Engine.Core.WorldPaths paths, Uri? server = null, string? keyFile = null) =>
        Pilot.Pilot.Start(new PilotOptions { Paths = paths, Client = new ClientOptions { Online = true, Server = server, KeyFile = keyFile } });

    /// <summary>Taps through the story until its next-story panel and returns the player (for what the read answer granted).</summary>
    static StoryPlayer ReadToTheEnd(Pilot.Pilot game)
    {
        game.UntilScreen<StoryController>();
        var player = game.World.Loop.Scenes.Find(StoryController.SceneName)!.Roots.OfType<StoryController>().Single().Player;
        for (var i = 0; i < 200 && game.FindLabel("ストーリー一覧へ") == null; i++)
            game.TapAt(568, 300).Wait(0.3);
        return player;
    }

    static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    static StoryIndexController Index(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(StoryIndexController.SceneName)!.Roots.OfType<StoryIndexController>().Single();

    [Fact]
    public void A_new_account_reads_a_story_unlocks_the_next_and_spends_a_ticket_and_it_all_holds_after_a_restart()
    {
        using var scratch = new ScratchProfile();
        var paths = scratch.Paths;
        var left = 0;
        using (var game = Start(paths))
        {
            Games.StartStoryIndex(game);
            // The recommended chapter shows its picture from this host's web resources, as the gallery does.
            game.UntilTrue(() => Index(game).TopView.RecommendPictureShown, "the recommended chapter's picture");
            game.Until("メインストーリー").Tap("メインストーリー").Until("はじまりの坂道").Tap("はじまりの坂道").Until("坂の上の学院");
            // Locked stories shown, read ones hidden: the list comes back from the story so.
            game.Wait(1).Tap("未解放").Wait(0.5).Tap("既読").Wait(0.5);
            game.TapInRow("坂の上の学院", "読む");
            var player = ReadToTheEnd(game);
            Assert.Equal(["はじめの一話"], player.UserModification!.ClearAchievements!.Select(a => a!.Achievement!.Name));
            // The achievement the read cleared is told before the next story is offered.
            game.Until("はじめの一話");
            for (var i = 0; i < 20 && Shell.Controllers.AppApplication.IsLoadedController<Screens.Achievements.ClearAchievementsAnimationController>(); i++)
                game.TapAt(80, 80).Wait(0.5);
            game.Tap("ストーリー一覧へ").UntilScreen<StoryIndexController>().Until("迷子の転校生");
            var back = Index(game);
            Assert.Equal((uint)FilterSort.Readed, back.StoryListView.Filter);
            Assert.DoesNotContain(back.StoryListView.Rows, r => r.Status == Data.Records.StoryIndices.Status.Read);
            Assert.Equal(typeof(StoryController), back.NextControllerType);

            // A sub story is locked: the ticket (one to start with, more from the achievement) opens and reads it.
            game.Key(Engine.Input.Key.Escape).Until("窓ぎわの転入生").Key(Engine.Input.Key.Escape).Until("サブストーリー").Tap("サブストーリー");
            game.Until("あの日の鐘").Wait(1).Tap("あの日の鐘").Until("表示するストーリー").Wait(1).Tap("未解放").Until("一年生の澄玲");
            var index = Index(game);
            var tickets = int.Parse(index.StoryListView.TicketAmountText, CultureInfo.InvariantCulture);
            game.Wait(1);
            game.TapInRow("一年生の澄玲", "解放").Until("解放する").Wait(1).Tap("解放する");
            game.Until("使用する").Wait(1).Tap("使用する").Until("を1枚使用しますか").Tap("はい");
            ReadToTheEnd(game);
            game.Tap("ストーリー一覧へ").UntilScreen<StoryIndexController>().Until("一年生の澄玲");
            Assert.Equal(Text(tickets - 1), Index(game).StoryListView.TicketAmountText);
            game.AssertNoUnexpectedErrors();
            left = tickets - 1;
        }

        // The same profile again: the same account, with what it read, unlocked and spent.
        using (var game = Start(paths))
        {
            Games.StartStoryIndex(game);
            // The recommended chapter shows its picture from this host's web resources, as the gallery does.
            game.UntilTrue(() => Index(game).TopView.RecommendPictureShown, "the recommended chapter's picture");
            game.Until("メインストーリー").Tap("メインストーリー").Until("はじまりの坂道").Tap("はじまりの坂道").Until("迷子の転校生");
            Assert.Contains("既読", game.Texts());
            game.Key(Engine.Input.Key.Escape).Until("窓ぎわの転入生").Key(Engine.Input.Key.Escape).Until("サブストーリー").Tap("サブストーリー");
            game.Until("あの日の鐘").Wait(1).Tap("あの日の鐘").Until("一年生の澄玲");
            Assert.Equal(Text(left), Index(game).StoryListView.TicketAmountText);
            game.AssertNoUnexpectedErrors();
        }
    }
}
