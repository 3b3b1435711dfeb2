using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Core;
using Sorvell.Pilot;
using Sorvell.Screens.Cards;
using Sorvell.Screens.Gacha;
using Sorvell.Screens.Home;
using Sorvell.Screens.Quest;
using Sorvell.Screens.QuestIndex;
using Sorvell.Screens.QuestResult;
using Sorvell.Screens.Story;
using Sorvell.Screens.Tutorials;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Toolkit.Tutorial;

namespace Sorvell.Flows.Tests;

/// <summary>
/// The first-run tutorial from an empty profile online, by a player's input only: the tutorial quest with its guide,
/// the favourite student, home's name, gift and first love story, the tutorial gacha, the training of its card, and
/// the deck saved before the first quest, which ends the tutorial. The server moves the step on by itself; a restart
/// comes back where the player left off.
/// </summary>
public sealed class TutorialRoadFlowTests
{
    /// <summary>Where the guide sends the player at each turn the quest shows (the free turns go to the classroom and the hallway).</summary>
    static readonly Dictionary<int, string> s_guidedPlaces = new()
    {
        [10] = "教室",
        [9] = "教室",
        [8] = "廊下",
        [7] = "廊下",
        [6] = "自宅",
        [5] = "グラウンド",
        [4] = "教室",
        [3] = "教室",
        [2] = "廊下",
        [1] = "自宅",
    };

    /// <summary>A picture of the step, for looking at the road beside the style guide: "tutorial-road-NAME.png" in the temporary folder.</summary>
    static Pilot.Pilot Look(Pilot.Pilot game, string name) => game.Shot(Path.Combine(Path.GetTempPath(), "tutorial-road-" + name + ".png"));

    static Pilot.Pilot FirstRun(WorldPaths? profile = null) => Pilot.Pilot.Start(new PilotOptions
    {
        Paths = profile,
        FirstRun = true,
        Client = new ClientOptions { ContentDir = PackLocator.Find(), Online = true },
    });

    static T Screen<T>(Pilot.Pilot game, string scene) where T : AppSceneController =>
        game.World.Loop.Scenes.Find(scene)!.Roots.OfType<T>().First(c => c.IsAlive);

    static QuestController Quest(Pilot.Pilot game) => Screen<QuestController>(game, QuestController.SceneName);

    static User Player => UserService.SharedInstance.User!;

    /// <summary>A real tap on a control under the guide's hook: the hook, not the pilot, decides what it reaches.</summary>
    static Pilot.Pilot Under(Pilot.Pilot game, Engine.Tree.Node control)
    {
        var centre = Pilot.Pilot.ScreenCenter(control);
        return game.TapAt(centre.X, Engine.Rendering.Canvas.LayoutHeight - centre.Y);
    }

    static Pilot.Pilot Under(Pilot.Pilot game, string text)
    {
        var labels = game.LabelPoints();
        var (_, x, y) = labels.LastOrDefault(l => l.Text == text) is { Text: not null } exact ? exact
            : labels.Last(l => l.Text.StartsWith(text, StringComparison.Ordinal));
        return game.TapAt(x, y);
    }

    /// <summary>The guide's finger stands over the middle of its target as the screen shows it now.</summary>
    static void AssertPointsAt(TutorialRoot root, Engine.Tree.Node target)
    {
        var holder = root.TutorialObjects.Last(o => o.IsAlive && o.ActiveInTree && o.FindNode<TutorialFinger>() != null);
        var aim = root.TutorialCanvas.FromScreen(Pilot.Pilot.ScreenCenter(target));
        Assert.True(Vector2.Distance(holder.AnchoredPosition, aim) < 4, $"the finger stands at {holder.AnchoredPosition}, its target at {aim}");
    }

    /// <summary>The guide's messages on any screen, front first.</summary>
    static List<TutorialMessageWindow> Messages(Pilot.Pilot game) =>
        [.. game.World.Loop.Scenes.Loaded.SelectMany(s => s.Roots).SelectMany(r => r.FindAll<TutorialMessageWindow>(includeInactive: false))];

    /// <summary>Taps the guide's messages away until none is left (each tap on the screen goes on).</summary>
    static Pilot.Pilot TapMessagesAway(Pilot.Pilot game)
    {
        for (var i = 0; i < 20 && Messages(game).Count > 0; i++)
            game.TapAt(568, 320).Wait(0.4);
        return game;
    }

    /// <summary>One step of the tutorial quest as the guide leads it; returns what it was.</summary>
    static string QuestStep(Pilot.Pilot game, List<string> seen)
    {
        if (QuestPlayFlowTests.SeeOverlayThrough(game) is { } overlay)
            return overlay;
        if (Messages(game).Count > 0)
        {
            var said = Messages(game)[0].Description;
            game.TapAt(568, 320);
            return "guide " + said;
        }
        var quest = Quest(game);
        var places = quest.SelectLocationView;
        if (places.Active && places.WindowShown && places.SubmitButton.Active)
        {
            // A found item's guide comes a moment after the choice it plays over: read it first.
            if (game.Wait(0.5) is var _ && Messages(game).Count > 0)
                return "wait";
            var turn = quest.TurnCount;
            var place = s_guidedPlaces[turn];
            var button = places.LocationButtons.First(b => b.Active && b.FindAll<Engine.Text.Label>().Any(l => l.Text == place));
            Look(game, "turn-" + turn);
            Under(game, button).Wait(0.4);
            TapMessagesAway(game);
            Look(game, "turn-" + turn + "-go");
            Under(game, places.SubmitButton).UntilTrue(() => !places.WindowShown, "the place sent at turn " + turn);
            return "place " + turn + " " + place;
        }
        var mission = quest.BeforeMissionView;
        if (mission.Active && mission.Callback != null)
        {
            // The guide asks for one BP on a request and three on the formal one.
            var cost = seen.Count(s => s == "mission") == 0 ? 1 : 3;
            Look(game, "mission-bp-" + cost);
            Under(game, mission.BpToggles.First(t => t.BpCost == cost).Toggle).Wait(0.4);
            Under(game, mission.ExecuteButton).UntilTrue(() => mission.Callback == null, "the mission sent");
            return "mission";
        }
        var events = quest.CharacterEventView;
        if (events.Active && events.ChoiceShown)
        {
            Under(game, events.SelectionWindows[0]).UntilTrue(() => !events.ChoiceShown, "the choice sent");
            return "choice";
        }
        if (events.Active && events.TouchWaiting && events.PointHitArea.Markers is { Count: > 0 } markers)
        {
            var screen = Engine.Input.InputSystem.LocalToScreen(events.PointHitArea, markers.Values.First().AnchoredPosition);
            game.TapAt(screen.X, 640 - screen.Y).UntilTrue(() => !events.TouchWaiting, "the touch sent");
            return "touch";
        }
        game.TapAt(568, 330);
        return "tap";
    }

    /// <summary>Plays the tutorial quest until its screen is left, or until <paramref name="stop"/> holds.</summary>
    static List<string> PlayQuest(Pilot.Pilot game, Func<bool>? stop = null)
    {
        var seen = new List<string>();
        for (var guard = 0; guard < 600 && AppApplication.IsLoadedController<QuestController>() && stop?.Invoke() != true; guard++)
        {
            seen.Add(QuestStep(game, seen));
            game.Wait(0.3);
            if (seen.Count > 20 && seen.TakeLast(20).Distinct().Count() == 1)
                throw new PilotException("the tutorial quest does not go on: " + string.Join(",", seen.TakeLast(30)) + " " + game.Shot(Path.Combine(Path.GetTempPath(), "tutorial-stuck.png")).StateJson(), game);
        }
        return seen;
    }

    static Pilot.Pilot StartQuest(Pilot.Pilot game)
    {
        game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<QuestController>();
        game.UntilTrue(() => Quest(game).SelectLocationView.WindowShown, "the first place choice");
        return game.UntilTrue(() => Messages(game).Count > 0, "the guide's greeting");
    }

    [Fact]
    public void A_new_player_is_led_through_the_whole_tutorial_to_home_and_its_end_sets_status_play()
    {
        using var game = FirstRun();
        PlayThrough(game);
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>The whole tutorial from the title's start to home at rest after the day's login bonus, as a new player plays it.</summary>
    internal static void PlayThrough(Pilot.Pilot game)
    {
        StartQuest(game);
        Assert.Equal(GameStatus.tutorial, Player.GameStatus);
        Assert.Equal(10, Quest(game).TurnCount);
        Assert.Equal(["グラウンド", "教室", "廊下", "自宅"], Quest(game).SelectLocationView.LocationButtons.Where(b => b.Active)
            .Select(b => b.FindAll<Engine.Text.Label>().First().Text));
        // The back key is ignored in the tutorial: no pause panel.
        game.Key(Engine.Input.Key.Escape).Wait(0.5);
        Assert.False(Quest(game).SuspensionView.Active);

        var seen = PlayQuest(game);
        var course = string.Join(",", seen);
        Assert.True(seen.Contains("mission") && seen.Contains("risky") && seen.Contains("touch"), course + " " + game.StateJson());
        // The first free turn finds an item, and the guide tells of it (twice: what was found, and when it is paid).
        Assert.True(seen.Where(s => s.Contains("を手に入れることができるよ", StringComparison.Ordinal) || s.Contains("まとめて自分のものになるから", StringComparison.Ordinal))
            .Distinct().Count() == 2, course);

        // The clear screen's pages, then the guide's three messages, whose last opens the favourite's choice.
        game.UntilScreen<QuestResultSucceedController>();
        for (var i = 0; i < 80 && !game.Texts().Any(t => t.Contains("お疲れさま", StringComparison.Ordinal)); i++)
            (game.Texts().FirstOrDefault(t => t is "閉じる" or "OK") is { } close ? game.Tap(close) : game.TapAt(568, 320)).Wait(0.5);
        Look(game.Until("お疲れさま").Wait(0.5), "result-guide").TapAt(568, 320).Until("いろんな生徒に会えた").TapAt(568, 320).Until("探してみようよ").TapAt(568, 320);
        game.UntilScreen<SelectFavoriteCharacterController>();

        // The favourite: the guide's two words, a student, her profile, yes.
        Look(game.Until("たくさんいるから迷っちゃうよね").Wait(0.5), "favorite").TapAt(568, 500).Until("気軽な気持ちで選んでみてよ").TapAt(568, 500).Wait(0.5);
        var favorite = Screen<SelectFavoriteCharacterController>(game, SelectFavoriteCharacterController.SceneName);
        var chosen = favorite.CharacterProfileList.OrderBy(p => p.Character!.OrderNum).ElementAt(1).Character!;
        game.Tap(chosen.Name!).UntilTrue(() => favorite.ProfileView.Active, "her profile");
        game.Tap("この生徒にする").Until("を選択するの？").Tap("はい").Until("に行こっか").TapAt(568, 500).UntilScreen<MypageController>();
        var home = Games.Home(game);
        game.UntilTrue(() => home.CharacterId == chosen.Id, "home with her");

        // Home's first stretch: her lines, a name of the player's own, the gift in her room, her first love story.
        game.UntilTrue(() => home.TalkTouchButton.Active, "her lines");
        for (var i = 0; i < 10 && !home.NicknameView.Active; i++) game.TapAt(568, 320).Wait(0.5);
        Assert.Equal(MypageTutorial.PresetNickname, home.NicknameView.Text);
        Look(game, "home-name");
        Under(game, home.NicknameView.Field).Wait(0.2);
        for (var i = 0; i < MypageTutorial.PresetNickname.Length; i++) game.Key(Engine.Input.Key.Backspace);
        game.Type("ユウ").Wait(0.2).Tap("決定").UntilTrue(() => !home.NicknameView.Active, "the name sent").Wait(0.3);
        Assert.Equal("ユウ", Player.Name);
        for (var i = 0; i < 10 && !game.Texts().Any(t => t.Contains("花束(小)を1個あげるよ", StringComparison.Ordinal)); i++) game.TapAt(568, 320).Wait(0.5);
        Look(game.TapAt(568, 320).Wait(0.5), "home-room-finger");
        AssertPointsAt(home.TutorialRoot, home.MainView.RoomButton);
        Under(game, "ルーム").UntilTrue(() => home.CurrentViewType == MypageController.ViewType.CharacterRoom && home.CharacterRoomView.ColumnsShown, "her room");
        game.UntilTrue(() => home.TutorialRoot.TutorialObjects.Count > 0, "the finger on the gift entry");
        Look(game.Wait(0.5), "room-gift-finger");
        AssertPointsAt(home.TutorialRoot, home.CharacterRoomView.GiftButton);
        Under(game, "ギフト").UntilTrue(() => home.CharacterRoomView.UseItemsView.Active, "the gift window");
        Look(game.Wait(0.5), "room-gift-window");
        AssertPointsAt(home.TutorialRoot, home.CharacterRoomView.UseItemsView.Cells[1]);
        Under(game, home.CharacterRoomView.UseItemsView.Cells[1]).Wait(0.6);
        Under(game, "プレゼントする");
        game.Until("後で試してみて", 30).TapAt(568, 320).Until("親愛ストーリー").TapAt(568, 320).UntilScreen<StoryController>();
        for (var i = 0; i < 20 && AppApplication.IsLoadedController<StoryOpeningAnimationController>(); i++) game.Wait(1).TapAt(568, 320);
        game.Wait(1).TapNamed("MenuButton").Until("スキップ").Wait(0.5).Tap("スキップ");
        for (var i = 0; i < 10 && Shell.Dialogs.ModalDialog.AnyOpen; i++) game.Tap("はい").Wait(0.5);

        // Home again, pointing at the gacha: the tutorial gacha's ten draws for nothing.
        Look(game.UntilScreen<MypageController>().Until("ガチャを引いてみよう").Wait(0.5), "home-gacha-guide").TapAt(568, 320).Wait(0.5);
        Look(game, "home-gacha-finger");
        home = Games.Home(game);
        AssertPointsAt(home.TutorialRoot, home.MainView.GachaButton);
        Under(game, "ガチャ").UntilScreen<GachaController>();
        var gacha = Screen<GachaController>(game, GachaController.SceneName);
        Assert.Equal(Data.Records.GachaCostType.Tutorial, gacha.CurrentGacha!.Gacha!.CostType);
        Look(game.Until("集めてみてね").Wait(0.5), "gacha-guide").TapAt(568, 320).Until("10回引く").TapAt(568, 320).Wait(0.5);
        Look(game, "gacha-finger");
        AssertPointsAt(gacha.TutorialRoot, gacha.NormalPanel!.GetMultiExecuteGachaButton());
        game.Key(Engine.Input.Key.Escape).Wait(0.5);
        Assert.True(gacha.IsAlive);
        Under(game, gacha.NormalPanel!.GetMultiExecuteGachaButton()).Until("10回引きますか").Tap("はい").UntilScreen<GachaAnimationController>().Wait(0.5).Tap("スキップ");
        game.UntilScreen<GachaResultController>();
        var result = Screen<GachaResultController>(game, GachaResultController.SceneName);
        Assert.Contains(result.CardResultPanel.Items, i => i.CardId == CardListView.TutorialCardId);

        // The result's guide leads through the header's menu to the card menu.
        // The change list of the cards drawn stands over the guide's first words: its OK first, then her messages.
        for (var i = 0; i < 40 && !game.Texts().Any(t => t.Contains("育成pt", StringComparison.Ordinal)); i++)
            (game.Texts().Contains("OK") ? game.Tap("OK") : game.TapAt(568, 320)).Wait(0.5);
        Look(game, "gacha-result-guide").TapAt(568, 320).Wait(0.5);
        Look(game, "gacha-result-menu-finger");
        Under(game, result.Header.MenuButton).Wait(0.5);
        Look(game, "gacha-result-card-finger");
        AssertPointsAt(result.TutorialRoot, result.Header.MenuEntry("カード")!);
        Under(game, result.Header.MenuEntry("カード")!).UntilScreen<CardMenuController>().Until("カード一覧").Wait(0.5);

        // The card menu, the list with the drawn card first, its detail, its training, the rule pages, and home.
        Look(game, "card-menu-finger");
        Under(game, game.FindNamed("CardButton")!).UntilScreen<CardController>().Until("枚選択中").Wait(0.5);
        var list = Screen<CardController>(game, CardController.SceneName);
        Assert.Equal(CardListView.TutorialCardId, list.ListView.SortedCards[0].UserCard!.CardId);
        game.UntilTrue(() => list.TutorialRoot.TutorialObjects.Count > 0, "the finger on the top card");
        Look(game.Wait(0.5), "card-list-finger");
        game.Hold(110, 214, 0.6).Until("恥ずかしいかも").Wait(0.3);
        var detail = Screen<CardViewSceneController>(game, CardViewSceneController.SceneName);
        game.TapAt(568, 320).Until("振りわけよう").Wait(0.3).TapAt(568, 320).Wait(0.5);
        Under(game, detail.CardView.TrainingButton).Until("レベル39").Wait(0.3).TapAt(568, 320).Until("今回はそれを使って").Wait(0.3).TapAt(568, 320).Wait(0.5);
        Look(game, "training-finger");
        Under(game, detail.TrainingView.ExecuteButton);
        for (var i = 0; i < 40 && !game.Texts().Any(t => t.Contains("レベルMAXになると", StringComparison.Ordinal)); i++) game.TapAt(568, 600).Wait(0.5);
        game.Until("レベルMAXになると").TapAt(568, 320).Until("お楽しみに").TapAt(568, 320).Until("おしまいだよ").TapAt(568, 320).Until("手に入れたときにも").TapAt(568, 320);
        game.UntilTrue(() => detail.RuleView is { Active: true }, "the rule pages").Wait(0.3);
        game.TapNamed("Close").UntilScreen<MypageController>();

        // Home points at the quest: the index leads to the first stage's deck, whose recommended deck is saved.
        game.Until("忘れてた").TapAt(568, 320).Until("説明をしないとね").TapAt(568, 320).Wait(0.5);
        Look(game, "home-quest-finger");
        home = Games.Home(game);
        AssertPointsAt(home.TutorialRoot, home.MainView.QuestButton);
        Under(game, "クエスト").UntilScreen<QuestIndexController>().Wait(1);
        var index = Screen<QuestIndexController>(game, QuestIndexController.SceneName);
        Look(game, "quest-index-finger");
        Under(game, "はじまりの四月").Until("1-1 新しい教室").Wait(0.5);
        Look(game, "quest-stage-finger");
        Under(game, "このステージへ").Until("解決スキル").Wait(0.3);
        Look(game, "quest-deck-guide");
        TapMessagesAway(game);
        Look(game, "quest-deck-finger");
        Under(game, "編成する").UntilScreen<DeckController>().Until("おすすめ編成を選んで").Wait(0.3);
        var deck = Screen<DeckController>(game, DeckController.SceneName);
        game.TapAt(568, 320).Wait(0.5);
        Under(game, deck.DeckView.RecommendButton).Until("今回は体力重視").TapAt(568, 320).Wait(0.5);
        Under(game, deck.RecommendDeckView.AtButton).Until("一番体力がおおい").Wait(0.3);
        game.TapAt(568, 320).Until("自由に編成できる").TapAt(568, 320).Wait(0.5);
        Assert.Equal(GameStatus.tutorial, Player.GameStatus);
        Look(game, "deck-save-finger");
        Under(game, deck.DeckView.SaveButton).Until("デッキの内容を変更しました").Tap("OK");
        Assert.Equal(GameStatus.play, Player.GameStatus);
        Look(game.Until("アドバイスはおしまい").Wait(0.5), "deck-last-words").TapAt(568, 320).Until("いっぱい作ってね").TapAt(568, 320).UntilScreen<QuestIndexController>();

        // Past the tutorial the back key works again, and home is home.
        game.Wait(1).Key(Engine.Input.Key.Escape).Wait(0.5).Key(Engine.Input.Key.Escape).Wait(0.5).Key(Engine.Input.Key.Escape).UntilScreen<MypageController>();
        // The day's login bonus waited for the tutorial's end.
        game.UntilTrue(() => AppApplication.IsLoadedController<LoginBonusAnimationController>(), "the login bonus");
        for (var i = 0; i < 60 && AppApplication.IsLoadedController<LoginBonusAnimationController>(); i++)
            game.TapAt(568, 400).Wait(1);
        Pilot.OnlineRoad.SeeHomeThrough(game);
        Assert.Equal("ユウ", Player.Name);
        Assert.NotNull(index);
    }

    [Fact]
    public void A_tap_while_a_requests_announcement_plays_does_not_reach_the_panel_beneath_and_the_guide_then_speaks_over_it()
    {
        using var game = StartQuest(FirstRun());
        static Screens.Quest.MissionEncounterAnimationController? Encounter(Pilot.Pilot game) =>
            game.World.Loop.Scenes.Find(Screens.Quest.MissionEncounterAnimationController.SceneName)?.Roots
                .OfType<Screens.Quest.MissionEncounterAnimationController>().FirstOrDefault(c => c.IsAlive);
        PlayQuest(game, () => Encounter(game) != null);
        var mission = Quest(game).BeforeMissionView;
        var encounter = Encounter(game)!;
        game.UntilTrue(() => mission.Callback != null, "the request's panel under its announcement");
        Assert.False(encounter.WaitsForTap);
        // Answered there, the announcement stayed over the battle and every turn after it, and the guide's words for
        // the request came turns later with a hook on a panel long gone.
        Under(game, mission.ExecuteButton).Wait(0.5);
        Assert.NotNull(mission.Callback);
        game.UntilTrue(() => encounter.WaitsForTap, "the announcement waiting for its tap").TapAt(568, 320);
        game.UntilTrue(() => Encounter(game) == null && Messages(game).Count > 0, "the guide over the request's panel");
        Assert.NotNull(mission.Callback);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_guides_words_on_the_requests_BP_stand_clear_of_the_BP_area_and_its_spotlight_lights_it()
    {
        using var game = StartQuest(FirstRun());
        static Screens.Quest.MissionEncounterAnimationController? Encounter(Pilot.Pilot game) =>
            game.World.Loop.Scenes.Find(Screens.Quest.MissionEncounterAnimationController.SceneName)?.Roots
                .OfType<Screens.Quest.MissionEncounterAnimationController>().FirstOrDefault(c => c.IsAlive);
        PlayQuest(game, () => Encounter(game) != null);
        game.UntilTrue(() => Encounter(game)!.WaitsForTap, "the announcement waiting for its tap").TapAt(568, 320);
        var root = Quest(game).TutorialRoot;
        var bp = Quest(game).BeforeMissionView.BpList;
        foreach (var words in new[] { "使ったぶんだけ上がるよ", "1つ使ってみようか" })
        {
            for (var i = 0; i < 12 && !game.Texts().Any(t => t.Contains(words, StringComparison.Ordinal)); i++) game.TapAt(568, 320).Wait(0.5);
            game.Until(words).Wait(0.3);
            var (bpCentre, bpSize) = root.TargetRect(bp);
            var area = new Engine.Graphics.Rect(bpCentre.X - bpSize.X / 2, bpCentre.Y - bpSize.Y / 2, bpSize.X, bpSize.Y);
            var (frameCentre, frameSize) = root.TargetRect(Messages(game)[0].Frame);
            var frame = new Engine.Graphics.Rect(frameCentre.X - frameSize.X / 2, frameCentre.Y - frameSize.Y / 2, frameSize.X, frameSize.Y);
            // Below the middle, the guide's window covered the area it speaks of, and the spotlight stood off the screen.
            Assert.False(frame.Overlaps(area), $"{words}: the window {frame} over the BP area {area}");
            var light = root.TutorialObjects.OfType<TutorialStencilWindow>().Last(s => s.IsAlive).Window;
            Assert.True(light.Contains(new Vector2(area.X, area.Y)) && light.Contains(new Vector2(area.XMax, area.YMax)), $"{words}: the light {light} off the BP area {area}");
        }
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_restart_in_the_middle_of_the_tutorial_quest_resumes_it_at_the_same_turn()
    {
        using var scratch = new ScratchProfile();
        var profile = scratch.Paths;
        int turn;
        using (var game = StartQuest(FirstRun(profile)))
        {
            PlayQuest(game, () => Quest(game).TurnCount <= 8 && Quest(game).SelectLocationView.WindowShown);
            turn = Quest(game).TurnCount;
            Assert.Equal(8, turn);
        }
        using (var game = FirstRun(profile))
        {
            game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<QuestController>();
            // The session's last answer is played again (the chat that ended the turn before), then the place choice.
            for (var i = 0; i < 30 && !Quest(game).SelectLocationView.WindowShown; i++) game.Wait(0.5).TapAt(568, 330);
            game.UntilTrue(() => Quest(game).SelectLocationView.WindowShown, "the place choice again");
            Assert.Equal(turn, Quest(game).TurnCount);
            game.UntilTrue(() => Messages(game).Count > 0, "the guide of that turn").Until("雑談で終わっちゃった");
            game.AssertNoUnexpectedErrors();
        }
    }
}
