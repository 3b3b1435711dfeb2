using System.Numerics;
using Sorvell.Engine.Input;
using Sorvell.Pilot;
using Sorvell.Protocol.Core;
using Sorvell.Screens.Home;
using Sorvell.Screens.Mailpages;
using Sorvell.Screens.StoryIndex;
using Sorvell.Screens.Title;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using static Sorvell.Flows.Tests.ServerAnswers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Flows.Tests;

/// <summary>The home screen online, by a player's input: the login bonus once a day, banners, notices, the menu and the way back.</summary>
public sealed class HomeFlowTests
{
    static Pilot.Pilot Start(Engine.Core.WorldPaths paths) =>
        Pilot.Pilot.Start(new PilotOptions { Paths = paths, Client = new ClientOptions { Online = true } });

    static bool Loaded<T>() where T : Vantor.Controllers.IController => AppApplication.IsLoadedController<T>();

    static T Screen<T>(Pilot.Pilot game, string scene) where T : class =>
        game.World.Loop.Scenes.Find(scene)!.Roots.OfType<T>().Single();

    /// <summary>The debug switch: the next home entry plays two forced messages and then opens the named screen.</summary>
    sealed class ForcedMessagesRequest : ServerRequest
    {
        public ForcedMessagesRequest(string screen) : base(MethodType.POST, "debug/my_pages/forcibly_messages") =>
            Parameter.Set("redirect_controller_name", screen);
    }

    static void CloseNotices(Pilot.Pilot game)
    {
        game.UntilTrue(() => Games.Home(game).ChainStep == "done", "the home screen's appear chain");
        if (Loaded<InfosController>())
            game.Until("閉じる").Tap("閉じる").UntilTrue(() => !Loaded<InfosController>(), "the notices closed");
    }

    [Fact]
    public void The_home_road_plays_the_bonus_once_a_day_turns_banners_opens_notices_and_the_story_index_and_comes_back()
    {
        using var scratch = new ScratchProfile();
        using (var game = Start(scratch.Paths))
        {
            game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<LoginBonusAnimationController>();
            var bonus = Screen<LoginBonusAnimationController>(game, LoginBonusAnimationController.SceneName);
            game.UntilTrue(() => bonus.CurrentMotion == "02_beginning_loop", "the roulette waiting for a tap");
            Assert.Equal(8, bonus.SlotNames.Count(n => n.Length > 0));
            // Every name reads whole, on a plate of its own that stays off every prize's picture (a disc of 28 units).
            var prizes = bonus.Prizes.ToList();
            Assert.All(prizes, p => Assert.True(p.NameWhole));
            foreach (var (plate, i) in prizes.Select((p, i) => (p.Plate, i)))
            {
                Assert.All(prizes, p => Assert.True(Vector2.Distance(Vector2.Clamp(p.Picture, plate.Min, plate.Max), p.Picture) >= 28, $"name {i} over a picture"));
                Assert.All(prizes.Where((_, j) => j != i), p => Assert.False(plate.Overlaps(p.Plate), $"name {i} over another"));
            }
            game.Until("いっしょに回そう");
            // Untapped, the spin stops by itself after its turns, on the slot the server chose.
            game.TapAt(568, 400).UntilTrue(() => bonus.CurrentMotion == "05_stop_01", "the wheel stopping on the first slot");
            game.UntilTrue(() => bonus.WaitsForClosingTap || bonus.CurrentMotion == "end", "the result").Until("ミニラムネ×2だよ");
            Assert.Contains("sound/bgm/login_bonus.wav.respack", game.State().Sounds);
            game.TapAt(568, 400).UntilTrue(() => bonus.WaitsForClosingTap, "the result held").TapAt(568, 400);
            game.UntilTrue(() => !Loaded<LoginBonusAnimationController>(), "the login bonus closing");

            // Home: the student greets; the notices open by themselves with their unread count on the tile.
            var home = Games.Home(game);
            game.UntilTrue(() => Games.Home(game).ChainStep == "done" && Loaded<InfosController>(), "the notices opening by themselves");
            var infos = Screen<InfosController>(game, InfosController.SceneName);
            var unread = infos.UnreadInfoCount;
            Assert.True(unread > 0);
            game.Until("NEW");
            // A notice opens its page and is read; the back key returns to the list, the close button leaves.
            game.Tap(infos.ListedInfos[0].Title!).UntilTrue(() => infos.PageLoaded, "the notice's page");
            game.UntilTrue(() => infos.UnreadInfoCount == unread - 1, "the notice marked read");
            game.Key(Key.Escape).UntilTrue(() => !infos.ShowsPage, "the list again");
            Assert.Equal(InfosController.DefaultTitle, infos.Title);
            game.Tap("閉じる").UntilTrue(() => !Loaded<InfosController>(), "the notices closed");
            Assert.Contains(home.MainView.Message!.Text!, game.Texts());

            // The banners turn by a drag; the one in the middle opens what it names (the second, the notices).
            var banners = home.MainView.BannerList;
            Assert.Equal(6, banners.Banners.Count);
            Assert.Equal(1, banners.CurrentBanner!.Banner!.Id);
            game.Drag(300, 248, 60, 248).UntilTrue(() => !banners.Strip.IsMoving, "the banners resting");
            Assert.Equal(2, banners.CurrentBanner!.Banner!.Id);
            game.Wait(0.5).TapAt(184, 248).UntilTrue(() => Loaded<InfosController>(), "the notices from their banner");
            game.Key(Key.Escape).UntilTrue(() => !Loaded<InfosController>(), "the notices closed by the back key");

            // The links count what waits behind them (the presents, the day's visit cleared), and the room tile tells
            // that she may be greeted. The present link opens the box.
            Assert.Equal(("1", true), (home.MainView.ChipBadges.Achievements, home.MainView.GreetingMarkShown));
            Assert.NotNull(home.MainView.ChipBadges.Presents);
            game.Tap("プレゼント").UntilScreen<Sorvell.Screens.Gacha.PresentController>().Key(Key.Escape).UntilScreen<MypageController>();
            CloseNotices(game);

            // The story tile leads to the index, whose back leads home; a second entry the same day has no bonus.
            game.Tap("ストーリー").UntilScreen<StoryIndexController>().Until("メインストーリー");
            game.Key(Key.Escape).UntilScreen<MypageController>();
            CloseNotices(game);
            Assert.False(Loaded<LoginBonusAnimationController>());
            // The header's menu also leads to the index and home.
            game.Tap("メニュー").Until("ホーム").TapNamed("Menu:ストーリー").UntilScreen<StoryIndexController>();
            game.Tap("メニュー").Until("ホーム").Tap("ホーム").UntilScreen<MypageController>();
            CloseNotices(game);
            game.Key(Key.Escape).UntilScreen<TitleController>();
            game.AssertNoUnexpectedErrors();
        }

        // A second start the same day: home without the bonus.
        using (var game = Start(scratch.Paths))
        {
            game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<MypageController>();
            CloseNotices(game);
            Assert.False(Loaded<LoginBonusAnimationController>());
            Assert.DoesNotContain(game.State().Sounds, s => s.Contains("login_bonus", StringComparison.Ordinal));
            game.AssertNoUnexpectedErrors();
        }
    }

    [Fact]
    public void The_back_key_closes_the_login_bonus_and_home_goes_on_with_its_music()
    {
        using var game = Games.Start(online: true);
        game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<LoginBonusAnimationController>();
        var bonus = Screen<LoginBonusAnimationController>(game, LoginBonusAnimationController.SceneName);
        game.UntilTrue(() => bonus.CurrentMotion == "02_beginning_loop", "the roulette");
        game.State();
        game.Key(Key.Escape).UntilTrue(() => !Loaded<LoginBonusAnimationController>(), "the bonus closed by the back key");
        // The chain goes on to its end, and the home music comes back.
        game.UntilTrue(() => Games.Home(game).ChainStep == "done", "the home screen's appear chain");
        Assert.Contains(game.State().Sounds, s => s.StartsWith("sound/bgm/chararoom_", StringComparison.Ordinal));
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Forced_messages_play_with_home_hidden_and_the_stacked_screen_they_name_leaves_a_home_that_answers_taps()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game);
        Ask<Sorvell.Protocol.Core.EmptyResponse>(game, new ForcedMessagesRequest("Sorvell.MailpageController"));
        game.Tap("ストーリー").UntilScreen<StoryIndexController>().Key(Key.Escape).UntilScreen<MypageController>();
        var home = Games.Home(game);
        game.UntilTrue(() => home.ChainStep == "forced_messages" && home.FullScreenButton.Active, "the forced messages");
        Assert.False(home.MainView.Active);
        game.Until("見せたいもの").TapAt(568, 400).Until("新しいお話");
        game.TapAt(568, 400).UntilTrue(() => Loaded<MailpageController>(), "the named screen stacked over home").Until("ご意見・ご要望").Wait(0.5);
        // Home is back under it: closing it shows the main view, and a tap no longer redirects.
        game.Key(Key.Escape).UntilTrue(() => !Loaded<MailpageController>(), "the stacked screen closed");
        Assert.True(home.MainView.Active);
        Assert.False(home.FullScreenButton.Active);
        game.TapAt(568, 400).Wait(1);
        Assert.False(Loaded<MailpageController>());
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_student_model_that_never_arrives_fails_the_entry_instead_of_holding_the_cover()
    {
        using var game = Games.Start(online: true);
        game.Until("はじめる").Wait(20);
        game.Fault("puppet/character/1/default/model.json", "stall");
        game.Tap("はじめる").Wait(45);
        Assert.DoesNotContain(nameof(MypageController), game.State().Screens);
        Assert.Equal(0, game.State().Overlay);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_notice_whose_address_is_no_web_page_is_not_loaded_and_the_count_counts_only_listed_unread_notices()
    {
        using var game = Games.Start(online: true);
        var answers = LocalAnswers.Of(game.World);
        answers.Answer("infos/", new Dictionary<string, object?>
        {
            ["infos"] = new List<object?>
            {
                new Dictionary<string, object?> { ["id"] = 1, ["title"] = "ひとつめ", ["published_at"] = "2026-04-01T12:00:00+09:00" },
                new Dictionary<string, object?> { ["id"] = 2, ["title"] = "ふたつめ", ["published_at"] = "2026-04-02T12:00:00+09:00" },
            },
            ["urls"] = new List<object?> { "file:///etc/passwd", "javascript:alert(1)" },
            ["all_infos_count"] = 2,
            // Read ids of notices taken down count for nothing.
            ["user_read_ids"] = new List<object?> { 7, 8, 9 },
        });
        Games.StartHome(game);
        game.Tap("お知らせ").UntilTrue(() => Loaded<InfosController>(), "the notices");
        var infos = Screen<InfosController>(game, InfosController.SceneName);
        Assert.Equal(2, infos.UnreadInfoCount);
        game.Tap("ひとつめ").UntilTrue(() => infos.PageLoaded, "the notice's page");
        Assert.Contains(InfosController.PageNotOpened, game.Texts());
        Assert.DoesNotContain(game.State().Opened, o => o.StartsWith("file:", StringComparison.Ordinal));
        game.AssertNoUnexpectedErrors();
    }

    [Theory]
    [InlineData(0, 0, 1f)]
    [InlineData(0, -5, 1f)]
    [InlineData(50, 100, 0.5f)]
    [InlineData(140, 100, 1f)]
    public void The_experience_gauge_is_full_for_a_level_that_needs_nothing_and_never_a_number_that_is_none(int exp, int required, float fill) =>
        Assert.Equal(fill, MypageView.ExpFill(exp, required));
}
