/*
 * Plays the quest index by a player's taps against a started game and checks what its views show,
 * then checks a few text helpers with plain values. OpenIndex brings a game from home to the quest
 * list, OpenDeckPicker goes on through OpenFirstDeckPicker to the first stage's decks, and Index
 * finds the live controller whose views the assertions read. The user record, the preferences and
 * the loaded screens are reached through statics rather than the game object, so a game must be
 * running before they are read. Steps wait for a text or a condition before the next assertion,
 * since screens and answers arrive over later frames.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Input;
using Sorvell.Protocol.Core;
using Sorvell.Screens.Cards;
using Sorvell.Screens.Home;
using Sorvell.Screens.QuestIndex;
using Sorvell.Shell.Controllers;
using Vantor.Transport;

namespace Sorvell.Flows.Tests;

public sealed class QuestIndexFlowTests
{
    /// <summary>
    /// Single throws when no live index is found or when two are. The IsAlive filter passes over a
    /// controller that has been left but still stands among the scene's roots.
    /// </summary>
    static QuestIndexController Index(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(QuestIndexController.SceneName)!.Roots.OfType<QuestIndexController>().Single(c => c.IsAlive);

    /// <summary>
    /// Waits for a quest title after the screen itself, so a caller can read the list's items at
    /// once.
    /// </summary>
    static Pilot.Pilot OpenIndex(Pilot.Pilot game) =>
        Games.StartHome(game).Tap("クエスト").UntilScreen<QuestIndexController>().Until("はじまりの四月");

    /// <summary>The first quest's first stage and its deck picker, as a player's taps reach them from home.</summary>
    static QuestIndexController OpenDeckPicker(Pilot.Pilot game)
    {
        OpenIndex(game);
        var index = Index(game);
        OpenFirstDeckPicker(game, index);
        return index;
    }

    /// <summary>
    /// Needs the quest list showing the tab that holds this quest. It takes the controller as an
    /// argument, so a test that opened the index in its own way can use it too.
    /// </summary>
    static void OpenFirstDeckPicker(Pilot.Pilot game, QuestIndexController index) =>
        game.Tap("はじまりの四月").UntilTrue(() => index.StageList.Active, "the stage list").Tap("このステージへ").UntilTrue(() => index.DeckList.Active, "the deck picker");

    [Fact]
    public void Home_leads_to_a_quest_its_stage_and_the_decks_and_back_walks_up_one_level_at_a_time()
    {
        using var game = Games.Start(online: true);
        OpenIndex(game);
        var index = Index(game);
        // The main quests, the later one first; the challenge tab holds the third.
        Assert.Equal(["夕凪の鐘\n屋上の約束", "はじまりの四月\n春風と放課後"], index.QuestList.Items.Select(i => i.TitleText));
        Assert.All(index.QuestList.Items, i => Assert.Equal(QuestStageClearedStatus.New, i.Mark));
        // The trip through the tabs must end on the main one, because the quest tapped next is
        // listed there.
        game.Tap("チャレンジ").Until("潮騒チャレンジ").Tap("メイン").Until("はじまりの四月");
        Assert.Equal("", index.QuestList.LastStageTitle);

        game.Tap("はじまりの四月").UntilTrue(() => index.StageList.Active, "the stage list");
        Assert.False(index.QuestList.Active);
        Assert.Equal("1-1 新しい教室", Assert.Single(index.StageList.Items).TitleText);
        Assert.Equal("消費AP 10", index.StageList.Items[0].CostText);
        Assert.True(index.StageList.Items[0].IsCurrent);
        Assert.Equal(["汐路 みのは", "鳴砂 ひまち"], index.StageList.CharacterChips.Where(c => c.Active).Select(c => c.NameText));
        Assert.Equal("ステージ達成率 0%", index.StageList.QuestProgressText);
        // Escape closes the detail alone; the stage list under it has to stay for the next tap.
        game.Tap("ステージ詳細").Until("新しいクラスの初日。").Key(Key.Escape).UntilTrue(() => !index.StageDetail.Active, "the detail closed");
        Assert.True(index.StageList.Active);

        game.Tap("このステージへ").UntilTrue(() => index.DeckList.Active, "the deck picker");
        Assert.False(index.StageList.Active);
        var decks = index.DeckList;
        Assert.Equal("1-1 新しい教室", decks.StageName);
        Assert.Equal([false, false, false], decks.StarsOn);
        Assert.Equal(3, decks.RandomMissions.Count(m => m.Active));
        var first = decks.CurrentDeck!;
        // The expected power is summed anew from the deck's cards. OfType skips nulls and other
        // kinds of card view, so a slot without a battle card adds nothing.
        Assert.Equal(QuestTexts.Power(first.ViewCards.OfType<Data.Views.ViewCardBattle>().Sum(c => c.OffensePower)), decks.OffensePowerText);
        // Back from the first deck is the last one, and forward from there the first again.
        var count = decks.DeckPositions.Count;
        game.TapNamed("DeckBack").Wait(0.2);
        Assert.Equal(count - 1, decks.CurrentDeckIndex);
        game.TapNamed("DeckForward").Wait(0.2);
        Assert.Equal(0, decks.CurrentDeckIndex);
        Assert.Equal(first.UserDeck!.Name, decks.DeckName);

        game.Tap("課題").Until("テンション80以上でクリアする");
        Assert.All(index.TaskDetails.Rows, r => Assert.False(r.Done));
        game.Key(Key.Escape).UntilTrue(() => !index.TaskDetails.Active, "the tasks closed");
        game.Tap("報酬").Until("テンション 90〜100");
        Assert.Equal(["テンション 90〜100", "ミニラムネ ×3", "テンション 50〜89", "ミニラムネ ×2", "テンション 0〜49", "ミニラムネ ×1"], index.TensionRewards.Lines);
        game.Tap("ドロップ").Until("ひとくちキャンディ");
        // Closed with the drop tab in front, which is the state the reopening below must find.
        game.TapNamed("Close").UntilTrue(() => !index.TensionRewards.Active, "the rewards closed");
        // The same stage again: the drop tab as it was left, without asking the server.
        game.Tap("報酬").Wait(0.5);
        Assert.False(index.TensionRewards.TensionTabCurrent);
        // The rewards have to be gone before the deck arrow beneath them is tapped.
        game.Key(Key.Escape).Wait(0.3);

        // The deck editor comes back to this stage's picker with the deck it showed.
        // The deck's first visit: the back key closes its rule pages, and then leaves.
        game.TapNamed("DeckForward").Wait(0.2).Tap("編成する").UntilScreen<DeckController>().Until("デッキ編成について").Wait(0.5)
            .Key(Key.Escape).Wait(0.5).Key(Key.Escape).UntilScreen<QuestIndexController>();
        game.UntilTrue(() => Index(game).DeckList.Active && Index(game).DeckList.CurrentDeck != null, "the picker again");
        // The index was left for the deck editor, so the live controller is looked up again
        // instead of reading the earlier reference.
        index = Index(game);
        // The forward tap before the editor moved the picker from 0 to 1, so a picker that merely
        // started afresh would show 0 and fail here.
        Assert.Equal(1, index.DeckList.CurrentDeckIndex);
        Assert.Equal("1-1 新しい教室", index.DeckList.StageName);

        // Back: the picker, the stages (fetched, never shown on this screen), the quests (built), then home.
        game.Key(Key.Escape).UntilTrue(() => index.StageList.Active, "the stage list again");
        Assert.False(index.DeckList.Active);
        game.Key(Key.Escape).UntilTrue(() => index.QuestList.Active, "the quest list again");
        game.Key(Key.Escape).UntilScreen<MypageController>();
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Departure_asks_to_heal_when_ap_is_short_and_with_enough_spends_the_stages_cost()
    {
        using var game = Games.Start(online: true);
        var index = OpenDeckPicker(game);
        // Moves off deck 0, so that the remembered index checked below cannot pass as an untouched
        // default.
        game.TapNamed("DeckForward").Wait(0.2);
        // The player's record as the client holds it: the check reads it, the server judges with its own.
        var ap = UserService.SharedInstance.User!.St;
        // Changes the client's record in place and returns that same object, which lets the caller
        // notice later when an answer has replaced it. The time is stamped along with the value,
        // so the points held count from now.
        User HoldAp(int st)
        {
            var user = UserService.SharedInstance.User!;
            ((UserBase)user).St = st;
            user.StUpdatedAt = TimeService.SharedInstance.ServerDateTime;
            return user;
        }
        // One point short of the stage's cost of 10.
        HoldAp(9);
        game.Tap("出発する").Until("APが不足しています").Tap("はい").UntilTrue(() => AppApplication.IsLoadedController<ItemUseController>(), "the AP heal").Until("AP回復");
        // The deck shown at departure is remembered, also when the checks stopped it.
        Assert.Equal(1, LocalUserSetting.SharedInstance.QuestLastSelectedDeckIndex);
        game.Key(Key.Escape).UntilTrue(() => !AppApplication.IsLoadedController<ItemUseController>(), "the heal closed");

        // Exactly the cost is enough.
        var held = HoldAp(10);
        // The answer puts a new User object in place of the held one, so a changed reference shows
        // that it has come. Reading St earlier would give the held 10.
        game.Tap("出発する").UntilTrue(() => !ReferenceEquals(UserService.SharedInstance.User, held), "the departure's answer");
        // The cost comes off the server's own count, not the 10 held here: with 50 points at the
        // start this expects 40, while the held value would have led to 0.
        Assert.Equal(ap - 10, UserService.SharedInstance.User!.St);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void While_a_session_is_open_the_quest_index_leads_back_into_it()
    {
        using var game = Games.Start(online: true);
        var index = OpenDeckPicker(game);
        game.Tap("出発する").UntilScreen<Screens.Quest.QuestController>().Wait(1);
        // Away from the session, home's quest tile asks the index, which the server answers by naming the quest screen.
        AppApplication.SwitchController<MypageController>(null);
        // Home must have finished its own chain of opening steps before the tile is tapped.
        game.UntilScreen<MypageController>().UntilTrue(() => Games.Home(game).ChainStep == "done", "home at rest");
        game.Tap("クエスト").UntilScreen<Screens.Quest.QuestController>();
        Assert.False(AppApplication.IsLoadedController<QuestIndexController>());
    }

    [Fact]
    public void The_achievement_mark_and_the_rewards_stage_are_kept_only_once_their_answer_has_come()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game);
        PrefUtil.SetBool(PrefUtil.PrefKey.AchievementCheckedKey, true);
        var answers = LocalAnswers.Of(game.World).Fail("quests");
        // A fixed wait, because no new screen is expected whose arrival could end it.
        game.Tap("クエスト").Wait(2);
        Assert.True(AppApplication.IsLoadedController<MypageController>());
        // The fallback is the opposite of the expected value, here and in the later check, so a
        // missing key fails the test instead of passing it.
        Assert.True(PrefUtil.GetBool(PrefUtil.PrefKey.AchievementCheckedKey, false));
        answers.Forget("quests");
        game.Tap("クエスト").UntilScreen<QuestIndexController>().Until("はじまりの四月");
        Assert.False(PrefUtil.GetBool(PrefUtil.PrefKey.AchievementCheckedKey, true));

        var index = Index(game);
        OpenFirstDeckPicker(game, index);
        answers.Fail("quests/get_tension_rewards");
        game.Tap("報酬").Wait(1);
        // A stage id kept after the failure would make the next tap look like a return to a stage
        // already fetched, which is shown without asking the server.
        Assert.Equal(0, index.TensionRewards.StageId);
        Assert.False(index.TensionRewards.Active);
        answers.Forget("quests/get_tension_rewards");
        game.Tap("報酬").Until("テンション 90〜100");
        Assert.Equal(1001, index.TensionRewards.StageId);
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in a float, so 12.5 and 37.5 are true halves: the first goes down
    /// to 12, the second up to 38.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.5f, "50%")]
    [InlineData(1f, "100%")]
    public void Progress_rounds_halves_to_the_even_percent(float share, string text) => Assert.Equal(text, QuestTexts.Percent(share));

    /// <summary>
    /// 0.125 lies exactly between 0.12 and 0.13 and takes the even digit, and 2 shows no trailing
    /// zeros.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "1.5")]
    [InlineData(2f, "2")]
    [InlineData(0.8f, "0.8")]
    [InlineData(1.234f, "1.23")]
    [InlineData(0.125f, "0.12")]
    public void A_challenge_rate_is_rounded_to_two_places_in_its_shortest_form(float rate, string text) => Assert.Equal(text, QuestTexts.Rate(rate));

    /// <summary>
    /// The first name has fourteen characters and keeps twelve before the dots; the second has
    /// exactly thirteen and stays whole.
    /// </summary>
    [Theory]
    [InlineData("はじまりの四月と春風の放課後", "はじまりの四月と春風の放...")]
    [InlineData("はじまりの四月と春風の放課", "はじまりの四月と春風の放課")]
    public void The_last_quest_name_is_cut_past_thirteen_characters(string name, string shown) => Assert.Equal(shown, QuestTexts.ShortQuestName(name));

    /// <summary>
    /// The points decide first: with 0 points even a ranking of 7 shows dashes. With points, a
    /// ranking of 0 reads as unranked, and 12 is shown as a number.
    /// </summary>
    [Theory]
    [InlineData(7, 0, "ーーー位")]
    [InlineData(0, 100, "順位なし")]
    [InlineData(12, 100, "12位")]
    public void The_event_rank_reads_its_state(int ranking, int point, string text) => Assert.Equal(text, SelectEventStageView.RankTextOf(ranking, point));
}
