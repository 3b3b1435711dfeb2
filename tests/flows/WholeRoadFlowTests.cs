using Sorvell.Engine.Core;
using Sorvell.Pilot;
using Sorvell.Protocol.Core;
using Sorvell.Sandbox;
using Sorvell.Screens.Achievements;
using Sorvell.Screens.Events;
using Sorvell.Screens.Events.EventRankings;
using Sorvell.Screens.Events.RaidMissions;
using Sorvell.Screens.Gacha;
using Sorvell.Screens.Home;
using Sorvell.Screens.Quest;
using Sorvell.Screens.QuestIndex;
using Sorvell.Screens.QuestResult;
using Sorvell.Screens.StoryIndex;
using Sorvell.Screens.TakeOvers;
using Sorvell.Screens.TalkHub;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using static Sorvell.Flows.Tests.ServerAnswers;
using Key = Sorvell.Engine.Input.Key;

namespace Sorvell.Flows.Tests;

/// <summary>
/// The whole online game as a new player meets it, by a player's input against one stand-in server: the title's
/// take-over offered and declined, the first-run tutorial, then from home each feature and back: her room, the story
/// index, a quest won in battle, one lost and retried, one left by a restart and resumed, a gacha draw, the event's top,
/// quest and rankings, the present box, the board, a friend's chat, the achievements and the settings, and the title
/// again. The features' own rules have flows of their own; this one holds the road together.
/// </summary>
public sealed class WholeRoadFlowTests
{
    static readonly DateTimeOffset s_start = new PilotOptions().Start;

    readonly List<string> _log = [];

    /// <summary>The server's clock follows the game's (the bots' answers come after a delay of game time); it stands where the last game left it.</summary>
    readonly FollowingClock _clock = new(s_start);

    static Pilot.Pilot Look(Pilot.Pilot game, string name) => game.Shot(Path.Combine(Path.GetTempPath(), "whole-road-" + name + ".png"));

    static T? Live<T>(Pilot.Pilot game) where T : Vantor.Controllers.SceneController =>
        game.World.Loop.Scenes.Find(Vantor.Controllers.SceneController.GetSceneName(typeof(T)))?.Roots.OfType<T>().FirstOrDefault(c => c.IsAlive);

    Pilot.Pilot Open(WorldPaths profile, string baseUrl, string keyFile, DateTimeOffset start)
    {
        var game = Pilot.Pilot.Start(new PilotOptions
        {
            Paths = profile,
            Start = start,
            Client = new ClientOptions { ContentDir = PackLocator.Find(), Online = true, Server = new Uri(baseUrl), KeyFile = keyFile },
            Log = e => { lock (_log) _log.Add(e.Area + ": " + e.Message); },
        });
        _clock.Follow(game.World.Wall);
        return game;
    }

    [Fact]
    public void A_new_player_walks_from_the_title_through_the_tutorial_to_every_feature_and_back_to_the_title()
    {
        using var serverData = new ScratchProfile();
        var data = Path.Combine(serverData.Paths.Data, "served");
        var keyFile = DeploymentKeyFile.MakeIfMissing(Path.Combine(data, DeploymentKeyFile.Name));
        var server = SandboxServer.StartAsync(new SandboxOptions
        {
            PackDir = PackLocator.Find(),
            DataDir = data,
            KeyFile = keyFile,
            Online = true,
            FirstRunTutorial = true,
            Time = _clock,
            Log = line => { lock (_log) _log.Add("server: " + line); },
        }).WaitWithin(TimeSpan.FromMinutes(1), "the stand-in server's start");
        try
        {
            using var profile = new ScratchProfile();
            DateTimeOffset left;
            int turn;
            using (var game = Open(profile.Paths, server.BaseUrl, keyFile, s_start))
            {
                DeclineTakeOver(game);
                TutorialRoadFlowTests.PlayThrough(game);
                Look(game, "home");
                Room(game);
                StoryIndex(game);
                QuestPlayFlowTests.FixSeed(game, 89);
                var won = Quest(game, "1-1 新しい教室");
                Assert.Contains("battle", won);
                FinishResult(game);
                LostAndRetried(game);
                turn = LeaveMidway(game);
                left = game.World.Wall.Now;
                game.AssertNoUnexpectedErrors();
            }

            using (var game = Open(profile.Paths, server.BaseUrl, keyFile, left))
            {
                Pilot.OnlineRoad.StartHome(game).Wait(1);
                Resume(game, turn);
                Gacha(game);
                Events(game);
                Presents(game);
                CommunityRoadFlowTests.Board(game, BotsAnswer);
                CommunityRoadFlowTests.Friends(game, BotsAnswer);
                game.Key(Key.Escape);
                CommunityRoadFlowTests.Home(game);
                Achievements(game);
                CommunityRoadFlowTests.Settings(game);
                Look(game, "home-at-last");
                Pilot.OnlineRoad.SeeHomeThrough(game).Key(Key.Escape).Until("はじめる");
                game.AssertNoUnexpectedErrors();
            }
        }
        catch (Exception e) when (e is PilotException or Xunit.Sdk.IAssertionException)
        {
            string log;
            lock (_log) log = string.Join("\n", _log.TakeLast(40));
            Assert.Fail(e + "\nthe log's last lines:\n" + log);
        }
        finally
        {
            server.DisposeAsync().AsTask().WaitWithin(TimeSpan.FromMinutes(1), "the stand-in server's stop");
        }
    }

    /// <summary>The title's take-over is looked at and cancelled: a new player starts afresh.</summary>
    static void DeclineTakeOver(Pilot.Pilot game)
    {
        game.Until("はじめる").Wait(20).Tap("引き継ぎ").Until("データ引き継ぎ").Wait(0.5);
        Assert.NotNull(Live<TakeOverController>(game));
        Look(game, "take-over");
        game.Tap("キャンセル").UntilTrue(() => !game.Texts().Contains("データ引き継ぎ"), "the take-over closed").Wait(0.5);
    }

    /// <summary>Her room from home: a greeting raises her gauge; the back key slides home again.</summary>
    static void Room(Pilot.Pilot game)
    {
        var home = Games.Home(game);
        game.Tap("ルーム").UntilTrue(() => home.CurrentViewType == MypageController.ViewType.CharacterRoom && home.CharacterRoomView.ColumnsShown, "her room").Wait(1).Until("あいさつ");
        var menu = home.CharacterRoomView.MenuView;
        var before = (menu.LoveLevelText, menu.LovePtText);
        game.Tap("あいさつ").Wait(1);
        // Her love level may go up with it: its rewards are told over the room and closed.
        game.UntilTrue(() =>
        {
            if (game.Texts().Contains("とじる")) game.Tap("とじる").Wait(0.5);
            return !menu.CountingUp && !game.Texts().Contains("とじる") && (menu.LoveLevelText, menu.LovePtText) != before;
        }, "her gauge after the greeting");
        Look(game, "room");
        game.Key(Key.Escape).UntilTrue(() => home.CurrentViewType == MypageController.ViewType.Main && !Shell.Loading.Loading.LoadingViewExists(), "home slid back");
        Pilot.OnlineRoad.SeeHomeThrough(game).Wait(0.5);
    }

    static void StoryIndex(Pilot.Pilot game)
    {
        game.Tap("ストーリー").UntilScreen<StoryIndexController>().Wait(1);
        Look(game, "story-index");
        game.Key(Key.Escape).UntilScreen<MypageController>();
        Pilot.OnlineRoad.SeeHomeThrough(game);
    }

    /// <summary>From home through the quest index to the stage's departure.</summary>
    static void Depart(Pilot.Pilot game, string stage)
    {
        game.Tap("クエスト").UntilScreen<QuestIndexController>().Until("春風と放課後").Tap("春風と放課後").Until(stage);
        var index = Live<QuestIndexController>(game)!;
        if (index.StageList.Items.FirstOrDefault(i => i.TitleText == stage) is { } row && !row.IsCurrent) game.Tap(stage);
        game.Tap("このステージへ").Until("出発する").Tap("出発する").UntilScreen<QuestController>();
        WaitForPlaces(game);
    }

    static void WaitForPlaces(Pilot.Pilot game)
    {
        var quest = Live<QuestController>(game)!;
        game.UntilTrue(() => quest.SelectLocationView.WindowShown && quest.SelectLocationView.SubmitButton.Active, "the place choice");
        game.UntilTrue(() => Observations.Of(game.World).Overlays() == 0, "the pictures fetched").Wait(2.5);
    }

    /// <summary>Plays the session by taps until the quest screen is left or <paramref name="stop"/> holds; what each step was.</summary>
    static List<string> Play(Pilot.Pilot game, Func<bool>? stop = null)
    {
        var seen = new List<string>();
        for (var guard = 0; guard < 400 && AppApplication.IsLoadedController<QuestController>() && stop?.Invoke() != true; guard++)
        {
            seen.Add(QuestPlayFlowTests.Step(game, seen, spendBp: false));
            game.Wait(0.5);
        }
        return seen;
    }

    static List<string> Quest(Pilot.Pilot game, string stage)
    {
        Depart(game, stage);
        Look(game, "quest-" + stage[..3]);
        var seen = Play(game);
        Assert.False(AppApplication.IsLoadedController<QuestController>(), "the session did not end: " + string.Join(",", seen.TakeLast(20)));
        return seen;
    }

    /// <summary>A clear's pages, popups and follow-up tapped through, to the index or the raid the clear found, then home.</summary>
    static void FinishResult(Pilot.Pilot game)
    {
        game.UntilScreen<QuestResultSucceedController>().Wait(1);
        Look(game, "quest-clear");
        for (var i = 0; i < 80 && !AppApplication.IsLoadedController<QuestIndexController>() && Live<RaidMissionController>(game) == null; i++)
        {
            var texts = game.Texts();
            if (texts.Contains("OK")) game.Tap("OK");
            else if (texts.Contains("閉じる")) game.Tap("閉じる");
            else game.TapAt(300, 600);
            game.Wait(0.8);
        }
        if (Live<RaidMissionController>(game) != null)
        {
            // The raid the clear found: its entrance, then the back key to the raids' list and home.
            game.UntilTrue(() => Live<MissionEncounterAnimationController>(game) is { WaitsForTap: true } || Live<MissionEncounterAnimationController>(game) == null, "the raid's entrance");
            Look(game, "raid-found");
            game.TapAt(568, 320).Wait(1);
            game.Key(Key.Escape).UntilScreen<RaidMissionIndexController>().Until("自分のミッション").Wait(0.5);
        }
        else
            game.UntilScreen<QuestIndexController>();
        BackHome(game);
    }

    /// <summary>Back keys, each once the screen before has gone, until home is at rest.</summary>
    static void BackHome(Pilot.Pilot game)
    {
        for (var i = 0; i < 6 && !AppApplication.IsLoadedController<MypageController>(); i++)
        {
            // The event top met on the way back shows its first visit's popups first.
            if (Live<EventTopController>(game) != null)
                EventRankingFlowTests.SeeFirstVisitThrough(game);
            var top = Top(game);
            game.Key(Key.Escape).UntilTrue(() => Top(game) != top, "the back key from " + top).Wait(0.5);
        }
        game.UntilScreen<MypageController>();
        Pilot.OnlineRoad.SeeHomeThrough(game);
    }

    static string Top(Pilot.Pilot game) => Observations.Of(game.World).Screens() is { Count: > 0 } open ? open[^1] : "";

    /// <summary>The next stage's last mission lost (the developers' switch), retried with the retry ticket, and the quest then cleared.</summary>
    static void LostAndRetried(Pilot.Pilot game)
    {
        Ask<EmptyResponse>(game, new Protocol.Debug.FailNextLastMissionRequest());
        Quest(game, "1-2 放課後の寄り道");
        game.UntilScreen<QuestResultFailedController>();
        var failed = Live<QuestResultFailedController>(game)!;
        game.UntilTrue(() => failed.Failed1.Ready, "the failure page").Wait(0.5);
        Look(game, "quest-failed");
        game.Tap("リトライする").Until("リトライチケット").Wait(0.5);
        game.TapInRow("リトライチケット", "使用する").Until("使用しますか").Tap("はい");
        game.UntilScreen<QuestController>();
        var seen = Play(game);
        Assert.Contains("battle", seen);
        FinishResult(game);
    }

    /// <summary>A third stage left two places in, as a player who closes the game; the turn it was left at.</summary>
    static int LeaveMidway(Pilot.Pilot game)
    {
        Depart(game, "1-1 新しい教室");
        var quest = Live<QuestController>(game)!;
        var places = 0;
        Play(game, () => quest.SelectLocationView.WindowShown && quest.SelectLocationView.SubmitButton.Active && places++ == 2);
        Look(game, "quest-left");
        return int.Parse(quest.Header.TurnText, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>After the restart the quest's entry resumes the open session at the turn it was left, and it is played to its clear.</summary>
    static void Resume(Pilot.Pilot game, int turn)
    {
        game.Tap("クエスト");
        for (var i = 0; i < 20 && !AppApplication.IsLoadedController<QuestController>(); i++)
        {
            if (ModalDialog.AnyOpen && game.Texts().Contains("OK")) game.Tap("OK");
            game.Wait(0.5);
        }
        game.UntilScreen<QuestController>();
        var quest = Live<QuestController>(game)!;
        for (var i = 0; i < 30 && !quest.SelectLocationView.WindowShown; i++) game.Wait(0.5).TapAt(568, 330);
        WaitForPlaces(game);
        Assert.Equal(turn.ToString(System.Globalization.CultureInfo.InvariantCulture), quest.Header.TurnText);
        Look(game, "quest-resumed");
        Play(game);
        FinishResult(game);
    }

    /// <summary>One draw, its animation tapped through, the result's change list closed, and home.</summary>
    static void Gacha(Pilot.Pilot game)
    {
        game.Tap("ガチャ").UntilScreen<GachaController>().Until("1回引く").Wait(0.5);
        Look(game, "gacha");
        game.Tap("1回引く").Until("ガチャを1回引きますか").Tap("はい").UntilScreen<GachaAnimationController>();
        for (var i = 0; i < 12 && !AppApplication.IsLoadedController<GachaResultController>(); i++)
            game.Wait(1.5).TapAt(568, 320);
        game.UntilScreen<GachaResultController>();
        var result = Live<GachaResultController>(game)!;
        game.UntilTrue(() => result.Ready, "the result's pictures");
        for (var i = 0; i < 20 && AppApplication.IsLoadedController<Screens.Cards.CardModificationAnimationSubController>(); i++)
        {
            if (game.Texts().Contains("OK")) game.Tap("OK");
            game.Wait(0.5);
        }
        Assert.Single(result.CardResultPanel.Items);
        Look(game, "gacha-result");
        BackHome(game);
    }

    /// <summary>The event opened by the first clears: its top, a stage of its quest cleared for points, and the rankings.</summary>
    static void Events(Pilot.Pilot game)
    {
        var top = EventRankingFlowTests.SeeFirstVisitThrough(game.Tap("イベント"));
        Look(game, "event-top");
        game.Wait(0.5).Tap("イベントクエスト").UntilScreen<QuestIndexController>();
        var index = Live<QuestIndexController>(game)!;
        game.UntilTrue(() => index.EventStageList.Active, "the event's stage list").Wait(0.5);
        var points = index.EventStageList.PointText;
        game.Tap("このステージへ").Until("出発する").Tap("出発する").UntilScreen<QuestController>();
        WaitForPlaces(game);
        Play(game);
        FinishResult(game);

        top = EventRankingFlowTests.SeeFirstVisitThrough(game.Tap("イベント"));
        game.Tap("ランキング").UntilScreen<EventRankingController>().Wait(1);
        Look(game, "event-ranking");
        game.Key(Key.Escape).UntilScreen<EventTopController>();
        Assert.NotNull(top);
        Assert.NotEmpty(points);
        BackHome(game);
    }

    /// <summary>The header menu's present box, every present received.</summary>
    static void Presents(Pilot.Pilot game)
    {
        game.TapNamed("Menu").Wait(0.3).Tap("プレゼント").UntilScreen<Screens.Gacha.PresentController>().Until("プレゼントボックス").Wait(0.5);
        var box = Live<Screens.Gacha.PresentController>(game)!;
        Assert.NotEmpty(box.Rows);
        Look(game, "presents");
        game.Tap("一括受け取り").Wait(1);
        for (var i = 0; i < 30 && (ModalDialog.AnyOpen || AppApplication.IsLoadedController<Screens.Cards.CardModificationAnimationSubController>()); i++)
        {
            var texts = game.Texts();
            if (texts.Contains("OK")) game.Tap("OK");
            else if (texts.Contains("閉じる")) game.Tap("閉じる");
            game.Wait(0.5);
        }
        BackHome(game);
    }

    /// <summary>The achievements, past the popups of all the road cleared on the way (one tap each, or the list of those cleared together).</summary>
    static void Achievements(Pilot.Pilot game)
    {
        game.Tap("課題").UntilScreen<AchievementController>();
        var screen = Live<AchievementController>(game)!;
        game.UntilTrue(() =>
        {
            var cleared = Live<ClearAchievementsAnimationController>(game) != null;
            if (cleared && !Shell.Loading.Loading.LoadingViewExists())
            {
                if (game.Texts().Contains("まとめて達成した実績")) game.Tap("閉じる").Wait(0.3);
                else game.TapAt(80, 80).Wait(0.3);
            }
            return !cleared && screen.ListView.ShownRows.Any();
        }, "the achievements past their clears");
        Look(game, "achievements");
        game.Key(Key.Escape);
        CommunityRoadFlowTests.Home(game);
    }

    void BotsAnswer() => _clock.Skip(TimeSpan.FromSeconds(7));

    /// <summary>A server clock that reads the running game's wall clock, plus the time the test skipped on the server alone.</summary>
    sealed class FollowingClock(DateTimeOffset start) : TimeProvider
    {
        IWallClock? _wall;
        DateTimeOffset _last = start;
        TimeSpan _skipped;

        public void Follow(IWallClock wall) => _wall = wall;

        public void Skip(TimeSpan by) => _skipped += by;

        public override DateTimeOffset GetUtcNow()
        {
            if (_wall != null) _last = _wall.Now;
            return (_last + _skipped).ToUniversalTime();
        }
    }
}
