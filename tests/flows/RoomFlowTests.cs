using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Pilot;
using Sorvell.Screens.CharacterRoomIndices;
using Sorvell.Screens.CharacterRooms;
using Sorvell.Screens.Home;
using Sorvell.Screens.Story;
using Sorvell.Screens.StoryIndex;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;

namespace Sorvell.Flows.Tests;

/// <summary>The students' rooms online, by a player's input: greeting, gifts, a love level, dresses and backgrounds, voices, the profile, the index.</summary>
public sealed class RoomFlowTests
{
    static Pilot.Pilot Start(Engine.Core.WorldPaths paths) =>
        Pilot.Pilot.Start(new PilotOptions { Paths = paths, Client = new ClientOptions { Online = true } });

    /// <summary>Home's room tile, and the room once it has slid in.</summary>
    static CharacterRoomView EnterRoom(Pilot.Pilot game)
    {
        var home = Games.Home(game);
        game.Tap("ルーム").UntilTrue(() => home.CurrentViewType == MypageController.ViewType.CharacterRoom, "the room");
        game.Wait(1);
        return home.CharacterRoomView;
    }

    /// <summary>The gift panel's plus button, where the player holds it (the panel's window stands at the screen's left).</summary>
    static (float X, float Y) Plus(Pilot.Pilot game) =>
        game.LabelPoints().Where(p => p.Text == "好感度").Select(p => (p.X + 530f, p.Y + 15f)).First();

    [Fact]
    public void The_room_road_greets_gives_levels_up_reads_her_story_changes_her_dress_and_background_and_keeps_them()
    {
        using var scratch = new ScratchProfile();
        using (var game = Start(scratch.Paths))
        {
            Games.StartHome(game);
            var room = EnterRoom(game);
            var menu = room.MenuView;
            Assert.Equal(("汐路 みのは", "Lv.1", "0", "100"), (menu.CharacterName, menu.LoveLevelText, menu.LovePtText, menu.MaxLovePtText));

            // A greeting: her line with its voice, and the gauge counting up over four seconds with the heart.
            game.Tap("あいさつ").Until("あいさつしに来てくれたの");
            Assert.Contains("web:voice/character/1/room_greet.wav", game.State().Sounds);
            game.UntilTrue(() => menu.CountingUp && menu.HeartShown, "the gauge counting up");
            game.UntilTrue(() => !menu.CountingUp && menu.LovePtText == "20", "the gauge at 20");
            // Again at once: the server's wait is told, and nothing else changes.
            game.Tap("あいさつ").Until("今はあいさつできません").Tap("OK");
            Assert.Equal("20", menu.LovePtText);

            // A gift: the cookies, the plus held until all ten are chosen, the gauge easing to the level they reach.
            game.Tap("ギフト").UntilTrue(() => room.UseItemsView.Active, "the gift panel");
            var gifts = room.UseItemsView;
            game.TapNamed("GiftCell0");
            Assert.Equal((1, "手作りクッキー"), (gifts.UseAmount, gifts.ItemName));
            // The gauge eases to the one cookie's points, with its looping sound, and stops with it.
            Assert.True(gifts.GaugeMoving && gifts.GaugeSoundPlaying);
            game.UntilTrue(() => !gifts.GaugeMoving && !gifts.GaugeSoundPlaying, "the gauge at rest");
            Assert.Equal(50, gifts.GaugeLovePt);
            var (x, y) = Plus(game);
            game.Hold(x, y, 2);
            Assert.Equal(10, gifts.UseAmount);
            game.UntilTrue(() => !gifts.GaugeMoving, "the gauge at rest");
            Assert.Equal((3, 3), (gifts.AfterLevel, gifts.GaugeLevel));
            game.Tap("プレゼントする").Until("好感度レベルアップ！");
            var reward = room.RewardView!;
            game.UntilTrue(() => reward.Window != null, "the rewards");
            // Levels 2 and 3 at once: a dress and a mini dress, then the summer dress.
            Assert.Contains("私服（ドレス）", reward.Window!.Rows.Select(r => r.Title));
            Assert.Contains("ミニ私服（ドレス）", reward.Window.Rows.Select(r => r.Title));
            Assert.Contains("夏服（ドレス）", reward.Window.Rows.Select(r => r.Title));
            Assert.Contains("ボイス2", reward.Window.Rows.Select(r => r.Title));
            Assert.Contains("「天文部の合宿計画」", reward.Window.Rows.Select(r => r.Title));
            // The burst's title and heart stand whole between the header and the window's top edge.
            game.UntilTrue(() => reward.BurstAtRest, "the burst at rest");
            var (title, heart, window) = (reward.PartOnScreen("title")!.Value, reward.PartOnScreen("heart")!.Value, reward.WindowOnScreen!.Value);
            Assert.True(title.YMax <= 640 - Space.HeaderHeight, $"the title {title} under the header");
            Assert.True(heart.Y >= window.YMax && heart.YMax <= 640 - Space.HeaderHeight, $"the heart {heart} over the window {window}");
            // The back key closes the rewards; then her reply and the gauge follow.
            game.Key(Key.Escape).UntilTrue(() => reward.IsClosed, "the rewards closed");
            game.Until("今夜の観測のお供").UntilTrue(() => menu.LoveLevelText == "Lv.3" && !menu.CountingUp, "level 3");

            // The casual dress she has now, and the library, saved; the back key closes the changer.
            game.Tap("きせかえ").UntilTrue(() => room.DressListView.Active, "the dress changer");
            Assert.False(room.ColumnsShown);
            Assert.Equal(["制服", "私服", "夏服"], room.DressListView.EntryNames);
            game.Tap("夏服").Until("夏服、風が通って");
            Assert.Equal(103, Games.Home(game).CharacterController.DressId);
            // Her line stands at her right, clear of the changer at the left of the screen.
            var presenter = Games.Home(game).CharacterController;
            Assert.True(presenter.BalloonAside);
            Assert.True(Pilot.Pilot.ScreenCenter(presenter.TalkView).X - TalkView.BalloonWidth / 2 > 620);
            game.Tap("私服").Wait(1);
            Assert.Equal(102, Games.Home(game).CharacterController.DressId);
            game.Tap("決定").Wait(1).Tap("ミニドレス").Wait(0.5);
            Assert.Equal(["ミニ制服", "ミニ私服"], room.DressListView.EntryNames);
            game.Tap("ミニ私服").Wait(1).Tap("決定").Wait(1);
            Assert.Equal(112, room.DressListView.SavedMiniDress!.Id);
            game.Tap("背景").Wait(0.5).Tap("図書室").Wait(0.5).Tap("決定").Wait(1);
            Assert.Equal(2, room.DressListView.SavedBackground!.Id);
            game.Key(Key.Escape).UntilTrue(() => !room.DressListView.Active && room.ColumnsShown, "the changer closed");
            Assert.False(presenter.BalloonAside);
            Assert.Equal(102, Games.Home(game).CharacterController.DressId);
            Assert.Contains("library", Games.Home(game).Background.AssetCode, StringComparison.Ordinal);

            // The voices: the second, unlocked by the level, plays; the back key closes the list.
            game.Tap("ボイス").Until("ボイス2");
            game.State();
            game.Tap("ボイス2").Until("きみと見る星");
            Assert.Contains("web:voice/character/1/room_voice_2.wav", game.State().Sounds);
            game.Key(Key.Escape).UntilTrue(() => !room.VoiceListView.Active && room.ColumnsShown, "the voices closed");

            // The profile and her club's page; the back key closes one and then the other.
            game.Tap("プロフィール").Until("CV:青海 なのり").Until("7月20日");
            game.TapNamed("Button:部活").UntilTrue(() => room.DetailView.Active && room.DetailView.Caption == "天文部", "the club's page");
            game.Key(Key.Escape).UntilTrue(() => !room.DetailView.Active && room.ProfileView.Active, "the club's page closed");
            game.Key(Key.Escape).UntilTrue(() => !room.ProfileView.Active, "the profile closed");

            // The room index, by relation and year; back returns to her room.
            game.Tap("ルーム一覧").UntilScreen<CharacterRoomIndexController>();
            var index = game.World.Loop.Scenes.Find(CharacterRoomIndexController.SceneName)!.Roots.OfType<CharacterRoomIndexController>().Single();
            game.Until("同級生").Tap("3年生");
            Assert.All(index.CharacterListView.ShownItems, i => Assert.Equal(3, i.Character!.YearTypeId));
            Assert.Equal("(0人)", index.CharacterListView.Ribbons[2].CountText);
            game.Key(Key.Escape).UntilScreen<MypageController>();
            room = Games.Home(game).CharacterRoomView;
            game.UntilTrue(() => Games.Home(game).CurrentViewType == MypageController.ViewType.CharacterRoom && room.Character?.Id == 1, "her room again");

            // Her stories: the one the level unlocked is read.
            game.Tap("ストーリー").UntilScreen<StoryIndexController>().Until("サブストーリー").Tap("サブストーリー");
            game.Until("天文部の合宿計画").TapInRow("天文部の合宿計画", "読む").UntilScreen<StoryController>();
            // Read to its end: the read is reported, and the new account's first read clears its achievement.
            bool Ended() => game.FindLabel("はじめの一話") != null;
            for (var i = 0; i < 300 && !Ended(); i++)
                game.TapAt(568, 300).Wait(0.3);
            Assert.True(Ended(), string.Join(" | ", game.Texts()));
        }

        // A new start: the dress and the background are still hers, at home and in the room.
        using (var game = Start(scratch.Paths))
        {
            Games.StartHome(game);
            Assert.Equal(102, Games.Home(game).CharacterController.DressId);
            Assert.Contains("library", Games.Home(game).Background.AssetCode, StringComparison.Ordinal);
            var room = EnterRoom(game);
            Assert.Equal("Lv.3", room.MenuView.LoveLevelText);
            // The back key in the room slides home back.
            game.Key(Key.Escape).UntilTrue(() => Games.Home(game).CurrentViewType == MypageController.ViewType.Main, "home again");
        }
    }

    [Fact]
    public void A_touch_on_her_head_arms_or_body_asks_for_that_parts_line_at_most_once_a_second()
    {
        using var scratch = new ScratchProfile();
        using var game = Start(scratch.Paths);
        Games.StartHome(game);
        var room = EnterRoom(game);
        var presenter = Games.Home(game).CharacterController;
        game.UntilTrue(() => presenter.IsInitialized, "her model");
        var areas = presenter.Model!.GetHitAreaIdRectMap();
        // The layout point of a hit area's middle, from the bottom-left as the engine counts.
        System.Numerics.Vector2 Middle(string id)
        {
            var r = areas[id];
            var world = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            return InputSystem.LocalToScreen(presenter.Model!, presenter.Model!.WorldToLocal(world));
        }
        var head = Middle("D_REF.HEAD");
        var body = Middle("D_REF.BODY");
        Assert.Equal(("head", "body"), (presenter.TouchPartAt(head), presenter.TouchPartAt(body)));
        game.TapAt(head.X, 640 - head.Y).Until("髪くしゃくしゃ");
        Assert.Contains("sound/se/quest_friendship_tap.wav.respack", game.State().Sounds);
        // Within the second a touch is not taken.
        game.TapAt(body.X, 640 - body.Y);
        Assert.Equal(1, presenter.TouchCount);
        game.Wait(1.1).TapAt(body.X, 640 - body.Y).Until("くすぐったいってば");
        Assert.Equal(2, presenter.TouchCount);
        Assert.NotNull(room.Character);
    }

    [Fact]
    public void A_new_line_or_another_student_stops_the_timed_motions_of_the_line_before_and_a_missing_effect_leaves_the_rest()
    {
        using var scratch = new ScratchProfile();
        using var game = Start(scratch.Paths);
        Games.StartHome(game);
        var room = EnterRoom(game);
        var presenter = Games.Home(game).CharacterController;
        // The greeting's effect does not come: her line and the gauge follow all the same.
        game.Fault("characterroomgreet", "404").ExpectErrors(1);
        game.Tap("あいさつ").Until("あいさつしに来てくれたの");
        game.UntilTrue(() => room.MenuView.CountingUp, "the gauge counting up");
        // Her greeting holds a motion at 2.5 s; taking her model away stops it.
        Assert.Equal(1, presenter.PendingTimedMotions);
        presenter.DestroyPuppet();
        Assert.Equal(0, presenter.PendingTimedMotions);
        presenter.Show();
        game.UntilTrue(() => presenter.IsInitialized, "her model again");
        presenter.Play(room.Character is { } _ ? LastGreeting(game) : null);
        game.UntilTrue(() => presenter.PendingTimedMotions == 1, "the line's timed motion");
        presenter.Set(room.Character!, presenter.Dress, 1f, 72);
        Assert.Equal(0, presenter.PendingTimedMotions);
        Assert.Null(presenter.Model);
        game.Wait(3);
    }

    [Fact]
    public void Her_room_drawn_by_the_areas_the_slide_her_breathing_and_a_greeting_change_equals_it_drawn_whole()
    {
        using var scratch = new ScratchProfile();
        using var game = Start(scratch.Paths);
        Games.StartHome(game);
        var home = Games.Home(game);
        var renderer = game.World.Service(() => new Renderer(game.World.Loop));
        var viewport = Viewport.For(1136, 640);
        game.Wait(1).DrawChanged();
        var seams = new List<string>();
        // The slide in: the painting eases under her for a moment, then only the two columns slide, each by its area
        // (the player card's captions, taller than their rows, once asked for the whole frame in every one of them).
        game.Tap("ルーム");
        var wholeFrames = 0;
        for (var f = 0; f < 60; f++)
        {
            game.Frame();
            if (renderer.ChangedArea(viewport) == null) wholeFrames++;
            game.DrawChanged();
            if (f % 6 != 5) continue;
            // Drawn whole once more in the same frame, what moves stands still for the second drawing, which then takes
            // the copies kept of it: the painting, set on the move from its copy at the nearest quarter pixel, is then
            // set an eighth of a pixel or so away, and its sharpest edges come out up to about a third of the range
            // apart. A stale or missing piece, a whole step of the slide away, is off by far more.
            var (bytes, largest, where) = game.DifferenceFromWhole();
            if (largest > 48) seams.Add($"slide frame {f}: {bytes} bytes, up to {largest}, in {where}");
        }
        Assert.True(home.CurrentViewType == MypageController.ViewType.CharacterRoom);
        Assert.True(wholeFrames <= 2, $"{wholeFrames} of the slide's 60 frames repainted whole");
        // At rest, once her balloon has faded, her breathing repaints around her, not the painting and the menus across
        // the screen.
        game.Wait(8).DrawChanged();
        for (var f = 0; f < 30; f++)
        {
            game.Frame();
            var areas = renderer.ChangedAreas(viewport);
            Assert.True(areas is { } a && a.Sum(r => r.Width * r.Height) < 1136 * 640 / 2,
                $"at rest, frame {f}: {(areas == null ? "the whole frame" : string.Join(", ", areas))} repainted, most by {renderer.WholeAreaCause.Node?.Path}");
            game.DrawChanged();
        }
        var room = home.CharacterRoomView;
        room.OnClickedGreetButton();
        for (var f = 0; f < 180; f++)
        {
            game.Frame();
            game.DrawChanged();
            if (f % 20 != 19) continue;
            var (bytes, largest, where) = game.DifferenceFromWhole();
            if (bytes > 0) seams.Add($"frame {f}: {bytes} bytes, up to {largest}, in {where}");
        }
        Assert.True(seams.Count == 0, string.Join("\n", seams));
    }

    [Fact]
    public void The_album_from_her_room_shows_her_cards_after_its_rules_once_and_back_or_a_failed_answer_returns_to_her_room()
    {
        using var scratch = new ScratchProfile();
        using var game = Start(scratch.Paths);
        Games.StartHome(game);
        EnterRoom(game);
        game.Tap("カード").UntilScreen<Screens.Albums.AlbumController>().Until("アルバムについて");
        var album = game.World.Loop.Scenes.Find(Screens.Albums.AlbumController.SceneName)!.Roots.OfType<Screens.Albums.AlbumController>().Single();
        // The back key closes the rules first; her cards stand under them, rarest first.
        game.Key(Key.Escape).UntilTrue(() => album.RuleView == null, "the rules closed");
        var cards = album.CharacterCardListView;
        game.UntilTrue(() => cards.CardIds.Count > 0, "her cards");
        Assert.Equal("汐路 みのは  カード一覧", cards.CharacterName);
        Assert.False(cards.TakeOutEnabled);
        game.Key(Key.Escape).UntilScreen<MypageController>();
        game.UntilTrue(() => Games.Home(game).CurrentViewType == MypageController.ViewType.CharacterRoom, "her room again");

        // The second visit shows no rules; an answer that does not come leads back to the room, not to an empty album.
        EnterAlbumFailing(game);
    }

    static void EnterAlbumFailing(Pilot.Pilot game)
    {
        game.Wait(1).Fault("get_albums_by_character_id", "500").ExpectErrors(1);
        game.Tap("カード").UntilScreen<Screens.Albums.AlbumController>();
        Assert.Null(game.FindLabel("アルバムについて"));
        for (var i = 0; i < 20 && ModalDialogOpen(); i++) game.Tap("OK").Wait(0.5);
        game.UntilScreen<MypageController>().UntilTrue(() => Games.Home(game).CurrentViewType == MypageController.ViewType.CharacterRoom, "her room again");
    }

    static bool ModalDialogOpen() => Shell.Dialogs.ModalDialog.AnyOpen;

    static Data.Records.CharacterRoomMessage LastGreeting(Pilot.Pilot game)
    {
        var message = new Data.Records.CharacterRoomMessage();
        message.Initialize(new Dictionary<string, object?>
        {
            ["id"] = 1,
            ["character_id"] = 1,
            ["text"] = "もう一度",
            ["time_motion_map"] = new Dictionary<string, object?> { ["0"] = "wave", ["2"] = "nod" },
        });
        return message;
    }
}
