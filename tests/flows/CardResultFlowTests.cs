/*
 * Plays a report of changed cards through the running game and checks which phases it shows and in
 * what order: evolutions, level-ups, the amount list, achievements, then the completion callback.
 * Both tests start at the title and hand a CardSamples report to
 * CardModificationAnimationSubController, which leads from one phase to the next. The first test
 * taps through a report that fills every phase and notes each in a list as it appears. The second
 * asks the evolution and level-up controllers directly which cards they take, then plays a report
 * that gives no phase anything to show.
 */
using Sorvell.Data.Records;
using Sorvell.Screens.Achievements;
using Sorvell.Screens.Cards;
using Sorvell.Screens.Title;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

public sealed class CardResultFlowTests
{
    /// <summary>
    /// Gives null while the scene is not loaded or has no live root of the type, so it can be
    /// polled inside UntilTrue and can also show that a phase has gone.
    /// </summary>
    static T? Find<T>(Pilot.Pilot game, string scene) where T : Sorvell.Engine.Tree.Node =>
        game.World.Loop.Scenes.Find(scene)?.Roots.OfType<T>().FirstOrDefault(n => n.IsAlive);

    /// <summary>
    /// 1025 and 1021 evolve (false to true), 1013 rises from level 10 to 14 without evolving, and
    /// 1009 stays at level 30. The last pair rises for 1021 (1 to 2) and 1009 (2 to 3), so those
    /// two make up the amount list.
    /// </summary>
    static UserModification TwoEvolutionsALevelUpAndAchievements() => CardSamples.Report(
    [
        CardSamples.Diff(1025, "汐路 みのは", "一番星を見つけた", 1, (49, 50), (false, true), (1, 1), cap: 50),
        CardSamples.Diff(1021, "鳴砂 ひまち", "駅前ライブ", 3, (29, 30), (false, true), (1, 2)),
        CardSamples.Diff(1013, "汐路 みのは", "雨宿りの図書室", 1, (10, 14), (false, false), (1, 1)),
        CardSamples.Diff(1009, "鳴砂 ひまち", "駄菓子屋の帰り道", 3, (30, 30), (false, false), (2, 3), cap: 30),
    ], "はじめての才能開花");

    [Fact]
    public void A_change_report_plays_evolutions_level_ups_amounts_and_achievements_in_order_and_completes_once()
    {
        using var game = Games.Start(online: true);
        // The title has set up the asset bundles (the animations' templates) a while after its start button shows.
        game.Until("はじめる").Wait(20).UntilScreen<TitleController>();
        var steps = new List<string>();
        var completed = 0;
        AppApplication.AddSubController<CardModificationAnimationSubController>(
            CardModificationAnimationSubController.GenerateParameter(TwoEvolutionsALevelUpAndAchievements(), true, () => { completed++; steps.Add("completion"); }), null);

        // Each scene3_loop waits for a tap; every other scene may be tapped through, so taps walk both evolutions.
        var voices = new List<string>();
        for (var card = 0; card < 2; card++)
        {
            game.UntilTrue(() => Find<CardEvolutionAnimationController>(game, CardEvolutionAnimationController.SceneName)?.Played != null, "the evolution");
            var evolution = Find<CardEvolutionAnimationController>(game, CardEvolutionAnimationController.SceneName)!;
            // The list holds phases, not cards, so the second evolution adds no entry.
            if (card == 0) steps.Add("evolution");
            game.UntilTrue(() => evolution.Played!.Root.Player.MotionIndex("scene3_loop") == evolution.Played.Root.Player.CurrentMotion, "scene3_loop of card " + card);
            Assert.True(evolution.FrameHooks <= 1, "only the card on show keeps its voice hook");
            // Read while the card rests in scene3_loop, before the tap moves it on. The comparison
            // after the loop wants one voice per card, so a first voice still reported during the
            // second card would fail it.
            voices.AddRange(game.State().Sounds.Where(s => s.Contains("battle_level_up", StringComparison.Ordinal)));
            game.TapAt(568, 320).Wait(0.2);
        }
        Assert.Equal(["web:voice/character/1/battle_level_up.wav", "web:voice/character/3/battle_level_up.wav"], voices);

        game.UntilTrue(() => Find<CardLevelUpAnimationController>(game, CardLevelUpAnimationController.SceneName)?.Played != null, "the level-up");
        steps.Add("level-up");
        Assert.Null(Find<CardEvolutionAnimationController>(game, CardEvolutionAnimationController.SceneName));
        game.TapAt(568, 320);

        var sequence = Find<CardModificationAnimationSubController>(game, CardModificationAnimationSubController.SceneName)!;
        game.UntilTrue(() => sequence.CompositeResultView.Opened, "the amount list");
        steps.Add("amounts");
        Assert.Equal(["鳴砂 ひまち", "鳴砂 ひまち"], sequence.CompositeResultView.Items.Select(i => i.CardName));
        game.Wait(0.4).Tap("OK");
        // The back key after the list has closed does not close it (or complete) a second time.
        sequence.CompositeResultView.OnClickedCloseButton();

        game.Until("はじめての才能開花");
        steps.Add("achievements");
        // The callback has to wait for the achievement overlay, which is still open here.
        Assert.Equal(0, completed);
        game.UntilTrue(() => !Sorvell.Shell.Loading.Loading.LoadingViewExists(), "the achievement overlay's entry").Wait(1);
        game.TapAt(80, 80);
        // The extra second gives a wrongly repeated callback time to raise the count before it is
        // compared with 1.
        game.UntilTrue(() => completed > 0, "the completion").Wait(1);

        Assert.Equal(["evolution", "level-up", "amounts", "achievements", "completion"], steps);
        Assert.Equal(1, completed);
        Assert.Equal(["TitleController"], game.State().Screens);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Each_animation_takes_only_its_cards_and_an_empty_report_goes_straight_to_its_completion()
    {
        using var game = Games.Start();
        game.Until("はじめる").UntilScreen<TitleController>();
        var report = TwoEvolutionsALevelUpAndAchievements();
        Assert.True(CardEvolutionAnimationController.TryGenerateParameter(report.CardDiffs, null, out var evolution));
        Assert.Equal([1025, 1021], ((List<Card>)evolution["cards"]!).Select(c => c.Id));
        // A card that evolved and rose in level only evolves; one that kept its level does not level up.
        Assert.True(CardLevelUpAnimationController.TryGenerateParameter(report.CardDiffs, null, out var levelUp));
        Assert.Equal([1013], ((List<Card>)levelUp["cards"]!).Select(c => c.Id));
        // With no cards the answer is false, yet the parameter is still filled in: its "cards"
        // entry is an empty list, not null.
        Assert.False(CardEvolutionAnimationController.TryGenerateParameter([], null, out var none));
        Assert.Empty((List<Card>)none["cards"]!);

        var completed = 0;
        // The report does hold a card, but one that changed nothing: level 3 to 3, not evolved,
        // amount 1 to 1, and no achievement name is given.
        AppApplication.AddSubController<CardModificationAnimationSubController>(
            CardModificationAnimationSubController.GenerateParameter(CardSamples.Report([CardSamples.Diff(1001, "汐路 みのは", "はじまりの坂道", 1, (3, 3), (false, false), (1, 1))]), false, () => completed++), null);
        game.UntilTrue(() => completed == 1, "the completion").Wait(0.5);
        Assert.Equal(["TitleController"], game.State().Screens);
        Assert.Null(Find<ClearAchievementsAnimationController>(game, ClearAchievementsAnimationController.SceneName));
    }
}
