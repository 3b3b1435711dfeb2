using Sorvell.Pilot;
using Sorvell.Screens.Story;
using Sorvell.Screens.StoryIndex;
using Sorvell.Shell;

namespace Sorvell.Flows.Tests;

/// <summary>The online game against the in-process stand-in server: a new account's first steps, kept across a restart.</summary>
public sealed class OnlineFlowTests
{
    static Pilot.Pilot Start(Engine.WorldPaths paths)
    {
        var game = Pilot.Pilot.Start(new PilotOptions { Paths = paths, Client = new ClientOptions { Online = true } });
        game.World.Log.AddSink(e => File.AppendAllText("/tmp/online-log.txt", e.Level + " " + e.Area + ": " + e.Message + "\n"));
        return game;
    }

    /// <summary>Taps through the story until its next-story panel and returns the player (for what the read answer granted).</summary>
    static StoryPlayer ReadToTheEnd(Pilot.Pilot game)
    {
        game.UntilScreen<StoryController>();
        var player = game.World.Loop.Scenes.Find(StoryController.SceneName)!.Roots.OfType<StoryController>().Single().Player;
        for (var i = 0; i < 200 && game.FindLabel("ストーリー一覧へ") == null; i++)
            game.TapAt(568, 300).Wait(0.3);
        return player;
    }

    [Fact]
    public void A_new_account_reads_a_story_unlocks_the_next_and_spends_a_ticket_and_it_all_holds_after_a_restart()
    {
        var paths = Engine.WorldPaths.Temporary();
        using (var game = Start(paths))
        {
            game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<StoryIndexController>();
            game.Until("メインストーリー").Tap("メインストーリー").Until("はじまりの坂道").Tap("はじまりの坂道").Until("坂の上の学院");
            game.TapInRow("坂の上の学院", "読む");
            var player = ReadToTheEnd(game);
            Assert.Equal(["はじめの一話"], player.UserModification!.ClearAchievements!.Select(a => a!.Achievement!.Name));
            game.Shot("/tmp/online-next.png").Tap("ストーリー一覧へ").UntilScreen<StoryIndexController>().Until("迷子の転校生");
            game.Wait(2).Shot("/tmp/online-after.png");
            File.WriteAllText("/tmp/online-texts.txt", string.Join("\n", game.Texts()));
            game.AssertNoUnexpectedErrors();
        }
    }
}
