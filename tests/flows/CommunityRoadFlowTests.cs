/*
 * Runs three game sessions one after another against a single in-process server, and carries one
 * account through them. The first session calls the step methods in turn, the second reopens the
 * same profile to see what was kept and links the account, and the third takes it over on another
 * profile. The steps depend on their order: Friends needs the talk hub that Board leaves open,
 * Achievements needs the post made in Board, and the later sessions check the values that Settings
 * changed. Steps that wait for bots receive an action that moves the server's clock.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Pilot;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Settings;
using Sorvell.Sandbox;
using Sorvell.Screens.Achievements;
using Sorvell.Screens.Community;
using Sorvell.Screens.Home;
using Sorvell.Screens.Settings;
using Sorvell.Screens.TalkHub;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using static Sorvell.Flows.Tests.ServerAnswers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Flows.Tests;

/// <summary>
/// The community's whole road in one run, by a player's input from home against one stand-in server: the talk hub's
/// board, the friends, the profile and its appeal deck, the achievements, the settings kept over a restart, and the
/// account taken over on a second profile through the games-service link. Each screen's rules have flows of their
/// own; this one holds them together.
/// </summary>
public sealed class CommunityRoadFlowTests
{
    /// <summary>
    /// The point over which the wheel is turned in the thread and the chat, with y counted from the
    /// top.
    /// </summary>
    const float ListX = 568, ListY = 360;
    /// <summary>
    /// Where the appeal deck's slots 1 and 3 lie on the screen: one height, two x positions.
    /// </summary>
    const float DeckRow = 303, DeckLeft = 256, DeckRight = 730;

    /// <summary>
    /// List does not support adding from several threads at once, so the game's log callback in
    /// Open takes a lock on it.
    /// </summary>
    readonly List<string> _log = [];
    readonly Engine.Core.ManualWallClock _serverClock = new(DateTimeOffset.UtcNow);

    /// <summary>The bots answer once their delay has passed on the server's clock.</summary>
    void BotsAnswer() => _serverClock.Advance(TimeSpan.FromSeconds(7));

    /// <summary>
    /// Starts a session on the given profile and brings it to rest at home. The caller owns the
    /// game and disposes it before opening the same profile again.
    /// </summary>
    Pilot.Pilot Open(Engine.Core.WorldPaths paths, IServed server, string keyFile)
    {
        var game = Pilot.Pilot.Start(new PilotOptions
        {
            Paths = paths,
            Client = new ClientOptions { ContentDir = PackLocator.Find(), Online = true, Server = new Uri(server.BaseUrl), KeyFile = keyFile },
            Log = e => { lock (_log) _log.Add(e.Area + ": " + e.Message); },
        });
        Games.StartHome(game).Wait(1);
        return Home(game);
    }

    /// <summary>
    /// Waits until home's opening chain reports "done", then closes the news if it has come up. As
    /// the news is optional, this serves both after a start and on each return from another screen.
    /// </summary>
    internal static Pilot.Pilot Home(Pilot.Pilot game)
    {
        game.UntilScreen<MypageController>().UntilTrue(() => Games.Home(game).ChainStep == "done", "home at rest").Wait(1);
        if (AppApplication.IsLoadedController<InfosController>()) game.Tap("閉じる").Wait(0.5);
        return game;
    }

    /// <summary>
    /// Throws when the scene is not loaded or does not hold exactly one live root of the type, so
    /// wait for the screen first.
    /// </summary>
    internal static T Find<T>(Pilot.Pilot game, string scene) where T : Engine.Tree.Node =>
        game.World.Loop.Scenes.Find(scene)!.Roots.OfType<T>().Single(c => c.IsAlive);

    /// <summary>
    /// ScreenCenter counts y from the bottom and TapAt from the top, on a layout 640 high: a node
    /// centred at 600 is tapped at 40.
    /// </summary>
    internal static Pilot.Pilot TapOn(Pilot.Pilot game, Engine.Tree.Node node)
    {
        var centre = Pilot.Pilot.ScreenCenter(node);
        return game.TapAt(centre.X, 640 - centre.Y);
    }

    /// <summary>
    /// Plays an input method's steps: the reading is shown as a composition, a frame passes so that
    /// the field can take it up, then the composition is emptied and the finished text is typed.
    /// </summary>
    internal static Pilot.Pilot TypeByIme(Pilot.Pilot game, string reading, string text)
    {
        game.World.Loop.Input.PostComposition(reading, reading.Length);
        game.Frames(1);
        game.World.Loop.Input.PostComposition("", 0);
        return game.Type(text);
    }

    [Fact]
    public void Talk_friends_profile_achievements_settings_and_a_take_over_on_a_second_profile_by_a_players_input()
    {
        // Declared before the server, so it is disposed after it, and the data folder outlasts the
        // server that uses it.
        using var serverData = new ScratchProfile();
        var data = Path.Combine(serverData.Paths.Data, "served");
        // The server and all three sessions are given this same key file.
        var keyFile = DeploymentKeyFile.MakeIfMissing(Path.Combine(data, DeploymentKeyFile.Name));
        // The server's clock is the test's: the bots answer when it is moved past their delay.
        using var server = Served.InProcess(data, keyFile, _log, _serverClock.AsTimeProvider());
        using var firstProfile = new ScratchProfile();
        using var secondProfile = new ScratchProfile();
        // Both profiles are pointed at this one folder, which stands for the games service. It is
        // what lets the second profile find the link made on the first.
        var service = Path.Combine(serverData.Paths.Temp, "games-service");
        var first = firstProfile.Paths.WithGamesService(service);

        string searchId;
        using (var game = Open(first, server, keyFile))
        {
            // The search id identifies the account; the third session compares its own with it
            // after the take-over.
            searchId = Ask<IndexResponse>(game, new IndexRequest()).SearchId!;
            Board(game, BotsAnswer);
            Friends(game, BotsAnswer);
            // Friends ends inside the talk hub, and AppealDeck begins from home's header.
            game.Key(Engine.Input.Key.Escape);
            Home(game);
            AppealDeck(game);
            Achievements(game);
            Settings(game);
            game.AssertNoUnexpectedErrors();
        }

        using (var game = Open(first, server, keyFile))
        {
            // The device's settings and the new nickname outlive the restart; then the account is linked.
            game.Tap("設定").UntilScreen<SettingController>();
            var screen = Find<SettingController>(game, SettingController.SceneName);
            game.UntilTrue(() => screen.ApplicationView.Initialized, "the settings").Wait(0.3);
            // This and the toggle below were set by Settings in the session before, and are read
            // here from the screen of a fresh start.
            Assert.True(screen.ApplicationView.BgmSlider.Value > 0.8f);
            Assert.True(screen.ApplicationView.HighPerformanceToggle.IsOn);
            game.Tap("ユーザー").Wait(0.3).Until("りんどう");
            game.Tap("連携").Wait(0.3);
            game.Tap("連携する").UntilTrue(() => screen.LinkView.Linked, "the link on").Wait(0.3);
            game.AssertNoUnexpectedErrors();
        }

        // This profile starts with an account of its own. Linking finds the first one, and
        // accepting it replaces the account, after which the way to home is walked again.
        using (var game = Open(secondProfile.Paths.WithGamesService(service), server, keyFile))
        {
            game.Tap("設定").UntilScreen<SettingController>().Wait(0.5).Tap("連携").Wait(0.3).Tap("連携する");
            game.UntilTrue(() => ModalDialog.TopDialog?.Message == LinkSettingView.FoundMessage, "the linked account found").Wait(0.4);
            game.Tap("はい").UntilTrue(() => ModalDialog.TopDialog?.Message == LinkSettingView.TakenOverMessage, "the take-over").Wait(0.4);
            game.Tap("OK");
            Games.StartHome(game).Wait(1);
            Home(game);
            // The same search id as in the first session shows that the account itself came over,
            // not just its nickname.
            Assert.Equal(searchId, Ask<IndexResponse>(game, new IndexRequest()).SearchId);
            Assert.Equal("りんどう", UserService.SharedInstance.User!.Name);
            game.AssertNoUnexpectedErrors();
        }
    }

    /// <summary>A board read and paged both ways by the wheel, a post by the input method, a stamp, the post taken back; a board followed and searched.</summary>
    internal static void Board(Pilot.Pilot game, Action botsAnswer)
    {
        game.Tap("トーク").UntilScreen<TalkController>();
        var hub = Find<TalkController>(game, TalkController.SceneName);
        // The rule pages lie over the board list on this first visit and have to be closed before
        // a board can be tapped.
        game.UntilTrue(() => hub.Rules != null, "the rule pages").Wait(0.5);
        TapOn(game, hub.Rules!.Close).Wait(0.5);
        game.TapInRow("ざつだん広場", "見る").UntilTrue(() => hub.Thread.ActiveInTree && hub.Thread.ShownRows.Count > 0, "the thread").Wait(0.5);
        var thread = hub.Thread;
        // Turning the wheel up past the oldest entry loads another page, seen as a growing count.
        // The entries run from oldest to newest, so the last one stays the newest.
        var held = thread.Responses.Count;
        game.Wheel(ListX, ListY, 200).UntilTrue(() => thread.Responses.Count > held, "an older page").Wait(2.5);
        var newest = thread.Responses[^1].Response!.OrderNum;

        TapOn(game, thread.Input).Wait(0.2);
        TypeByIme(game, "よろしく", "よろしくおねがいします");
        game.TapNamed("PostButton").UntilTrue(() => thread.Responses[^1].Message == "よろしくおねがいします", "the own post").Wait(0.5);
        game.TapNamed("StampButton").UntilTrue(() => hub.Stamps.ActiveInTree && hub.Stamps.ShownCells.Count > 0, "the stamp picker").Wait(0.6);
        TapOn(game, hub.Stamps.ShownCells[0]).UntilTrue(() => hub.Stamps.PopupShown, "the stamp's confirmation");
        game.Tap("送信する").UntilTrue(() => thread.Responses[^1].Response!.StampId > 0, "the stamp post").Wait(0.5);
        // The newer end: the bots' answers come by pulling past it.
        botsAnswer();
        // The own post and the stamp take the next two order numbers. If the newest was 40, they
        // are 41 and 42, and a number above 42 has to be a bot's answer.
        game.Wait(2.5).Wheel(ListX, ListY, -400).UntilTrue(() => thread.Responses[^1].Response!.OrderNum > newest + 2, "the bots' answers").Wait(2.5);
        // The id is noted while the post exists, so the removal is checked on this very entry and
        // not on its text.
        var own = thread.Responses.Single(p => p.Message == "よろしくおねがいします").Response!.Id;
        // The answers have pushed the list on; a small turn back brings the own post among the
        // shown rows, where Single needs to find it.
        game.Wheel(ListX, ListY, 2).Wait(0.3);
        TapOn(game, thread.ShownRows.Single(r => r.MessageText == "よろしくおねがいします").RemoveButton)
            .UntilTrue(() => thread.Responses.All(p => p.Response!.Id != own), "the removal");

        game.Key(Engine.Input.Key.Escape).UntilTrue(() => hub.CommunityList.ActiveInTree, "the board list again").Wait(0.5);
        game.TapInRow("図書室の本の話", "フォローする").UntilTrue(() => hub.CommunityList.FollowingCommunityIds.Contains(3), "the follow").Wait(0.3);
        // The search leaves a single row, the board followed just above, and the row must already
        // show that it is followed.
        TapOn(game, hub.CommunityList.SearchField).Type("本の").Tap("検索").Wait(0.5);
        Assert.True(Assert.Single(hub.CommunityList.Rows).Followed);
    }

    /// <summary>A friend's chat with a message, a stamp and her answer; a player found and asked; a request accepted.</summary>
    internal static void Friends(Pilot.Pilot game, Action botsAnswer)
    {
        // Opens no screen itself: the talk hub must already be loaded.
        var hub = Find<TalkController>(game, TalkController.SceneName);
        game.Tap("フレンド").UntilTrue(() => hub.FriendList.ActiveInTree && hub.FriendList.Rows.Count > 0, "the friends").Wait(0.3);
        var friend = hub.FriendList.Rows[0];
        game.TapInRow(friend.Title, "チャット").UntilTrue(() => hub.Chat.ActiveInTree, "the chat").Wait(0.5);
        var chat = hub.Chat;
        TapOn(game, chat.Input).Wait(0.2);
        TypeByIme(game, "またね", "またね！");
        game.TapNamed("PostButton").UntilTrue(() => chat.Responses.Count > 0 && chat.Responses[^1].Message == "またね！", "the message");
        game.TapNamed("StampButton").UntilTrue(() => hub.Stamps.ActiveInTree && hub.Stamps.ShownCells.Count > 0, "the stamp picker").Wait(0.6);
        TapOn(game, hub.Stamps.ShownCells[0]).UntilTrue(() => hub.Stamps.PopupShown, "the confirmation");
        game.Tap("送信する").UntilTrue(() => chat.Responses[^1].Response!.StampId > 0, "the stamp");
        // The stamp is the last thing sent, so any higher order number belongs to an answer, and
        // the author check below ties it to this friend.
        var sent = chat.Responses[^1].Response!.OrderNum;
        botsAnswer();
        game.Wait(2.5).Wheel(ListX, ListY, -400).UntilTrue(() => chat.Responses[^1].Response!.OrderNum > sent, "her answer").Wait(2.5);
        Assert.Equal(friend.FriendUserId, chat.Responses[^1].Response!.AuthorUserId);
        game.TapNamed("Back").UntilTrue(() => hub.FriendList.ActiveInTree, "the friends again").Wait(0.3);

        game.Tap("フレンド検索").UntilTrue(() => hub.FriendSearch.ActiveInTree && hub.FriendSearch.Rows.Count > 0, "the recommended users").Wait(0.3);
        TapOn(game, hub.FriendSearch.KeyWord).Type("なぎ");
        // The bot, and the event's ranked players of like names once the rankings have been seen.
        game.Tap("検索").UntilTrue(() => hub.FriendSearch.ViewUsers.Any(u => u.Nickname == "なぎさ")
            && hub.FriendSearch.ViewUsers.All(u => u.Nickname!.Contains("なぎ", StringComparison.Ordinal)), "the search").Wait(0.3);
        game.TapInRow("なぎさ", "申請する").Until("フレンド申請を送りました").Tap("OK").Wait(0.3);
        game.Tap("フレンド申請").UntilTrue(() => hub.ApplyList.ActiveInTree && hub.ApplyList.RequestorRows.Count > 0, "the requests").Wait(0.3);
        // The name is read before the request is accepted, as it is then looked for among the
        // friends.
        var asker = hub.ApplyList.RequestorRows[0].Title;
        game.TapInRow(asker, "承認").Until("フレンドに追加しました").Tap("OK").Wait(0.3);
        game.Tap("フレンド").UntilTrue(() => hub.FriendList.ActiveInTree && hub.FriendList.Friends.Any(f => f.Key.Nickname == asker), "the new friend").Wait(0.3);
    }

    /// <summary>The own profile from the header's menu, two slots of its appeal deck swapped and saved.</summary>
    internal static void AppealDeck(Pilot.Pilot game)
    {
        game.TapNamed("Menu").Wait(0.3).Tap("プロフィール").Until("アピールデッキ");
        var profile = Find<UserProfileController>(game, UserProfileController.SceneName);
        game.UntilTrue(() => profile.ProfileWindow.CardsLoaded, "the appeal deck's pictures").Wait(0.3);
        var cards = profile.ProfileWindow.ProfileCards;
        // The two ids are copied before the swap, because the same card list is read again
        // afterwards and must then give them the other way round.
        var (left, right) = (cards[1].CardId, cards[3].CardId);
        // Holding the left slot for a second picks it up, and the tap on the right slot swaps the
        // two.
        game.TapNamed("EditStart").Wait(0.2).Hold(DeckLeft, DeckRow, 1).Wait(0.2).TapAt(DeckRight, DeckRow).Wait(0.2);
        game.Tap("保存する").Wait(1);
        Assert.False(profile.ProfileWindow.IsEditMode);
        Assert.Equal((right, left), (cards[1].CardId, cards[3].CardId));
        game.Key(Engine.Input.Key.Escape);
        Home(game);
    }

    /// <summary>The achievements: the first post's clear is received before the list.</summary>
    internal static void Achievements(Pilot.Pilot game)
    {
        game.Tap("課題").UntilScreen<AchievementController>().Until("はじめての投稿");
        var screen = Find<AchievementController>(game, AchievementController.SceneName);
        // What lies over the list can vary, so each round closes a window if it offers a close
        // button and otherwise taps near the bottom. It stops once rows are shown, or after eight
        // rounds, when the assertion below fails.
        for (var i = 0; i < 8 && !screen.ListView.ShownRows.Any(); i++)
        {
            if (game.Texts().Contains("閉じる")) game.Tap("閉じる");
            else game.TapAt(568, 597);
            game.Wait(1);
        }
        Assert.NotEmpty(screen.ListView.ShownRows);
        game.Key(Engine.Input.Key.Escape);
        Home(game);
    }

    /// <summary>The music louder by a drag, the high quality, and a new nickname.</summary>
    internal static void Settings(Pilot.Pilot game)
    {
        game.Tap("設定").UntilScreen<SettingController>();
        var screen = Find<SettingController>(game, SettingController.SceneName);
        game.UntilTrue(() => screen.ApplicationView.Initialized, "the settings").Wait(0.3);
        // Drags the music slider's handle 120 units to the right, which must take the volume above
        // 0.8.
        game.Drag(352, 194, 472, 194).Wait(0.5);
        Assert.True(LocalUserSetting.SharedInstance.BgmVolume > 0.8f);
        game.Tap("高").Wait(0.2);
        game.Tap("ユーザー").Wait(0.3).TapInRow("ニックネーム", "変更").UntilTrue(() => screen.UserView.NickNameWindow.ActiveInTree, "the nickname window");
        TapOn(game, screen.UserView.NickNameWindow.Field).Wait(0.2);
        // Typing adds to what the field holds, so the old nickname is cleared first.
        screen.UserView.NickNameWindow.Field.Text = "";
        TypeByIme(game, "りんどう", "りんどう");
        game.Tap("変更する").Wait(1);
        Assert.Equal("りんどう", UserService.SharedInstance.User!.Name);
        game.Key(Engine.Input.Key.Escape);
        Home(game);
    }
}
