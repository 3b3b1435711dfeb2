/*
 * Drives the gacha screens from end to end with a pilot that taps, presses keys and waits, then
 * reads the live controllers to check what the player sees. Each case starts its own online game
 * and goes through OpenGacha, which walks from the title to the gacha screen and hands back its
 * controller. Screen looks a controller up in its scene, so it is asked again whenever a scene has
 * been opened anew, and CloseChangeList clears the list laid over a result before a case goes on.
 * Pictures and pages arrive some frames after a tap, so a wait stands between a tap and the
 * asserts that depend on it.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Sorvell.Screens.Cards;
using Sorvell.Screens.Gacha;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>The gacha from home: draws with their animations, the result and its follow-up, the lineup, the tabs.</summary>
public sealed class GachaFlowTests
{
    /// <summary>
    /// Brings a node's rectangle into screen coordinates, so that nodes under different parents can
    /// be compared. Two opposite corners are enough as long as the node is not rotated.
    /// </summary>
    static Engine.Graphics.Rect OnScreen(Engine.Tree.Node node)
    {
        var a = Engine.Input.InputSystem.LocalToScreen(node, node.Rect.Min);
        var b = Engine.Input.InputSystem.LocalToScreen(node, node.Rect.Max);
        // The conversion may swap the corners' order, so the smaller and larger coordinates are
        // sorted out again: corners (10, 90) and (50, 40) give the rectangle from (10, 40) to (50,
        // 90).
        return Engine.Graphics.Rect.FromMinMax(System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b));
    }

    /// <summary>
    /// The scene must be loaded. Single throws unless exactly one live root of the type is there,
    /// so a controller that has ended is not handed back by mistake.
    /// </summary>
    static T Screen<T>(Pilot.Pilot game, string scene) where T : AppSceneController =>
        game.World.Loop.Scenes.Find(scene)!.Roots.OfType<T>().Single(c => c.IsAlive);

    /// <summary>
    /// Expects a game still at its title. The ten-draw label is awaited as well as the screen, so
    /// the caller gets a controller whose buttons can already be tapped.
    /// </summary>
    static GachaController OpenGacha(Pilot.Pilot game)
    {
        Games.StartHome(game).Wait(0.5);
        game.Tap("ガチャ").UntilScreen<GachaController>().Until("10回引く").Wait(0.3);
        return Screen<GachaController>(game, GachaController.SceneName);
    }

    /// <summary>Closes the card-change list the result opens when it lists the drawn cards.</summary>
    static void CloseChangeList(Pilot.Pilot game)
    {
        // Looking for the list before the result is ready could find none yet and return too
        // early.
        game.UntilTrue(() => Screen<GachaResultController>(game, GachaResultController.SceneName).Ready, "the result's pictures");
        // No list means no round at all. Otherwise up to 20 rounds of half a second are given, and
        // running out of them does not itself fail the case.
        for (var i = 0; i < 20 && AppApplication.IsLoadedController<CardModificationAnimationSubController>(); i++)
        {
            // The tap throws while no OK can be tapped, for instance during the list's animation;
            // the next round tries again.
            try { game.Tap("OK"); }
            catch (Pilot.PilotException) { }
            game.Wait(0.5);
        }
    }

    [Fact]
    public void A_single_draw_is_tapped_through_and_a_ten_draw_skipped_to_their_results()
    {
        using var game = Games.Start(online: true);
        var gacha = OpenGacha(game);
        Assert.Equal(1, gacha.CurrentGacha!.Gacha!.Id);
        // Read before either draw, because both later checks measure from it: 50 less after the
        // single draw, then 500 more for the ten, 550 in all.
        var credit = UserService.SharedInstance.Credit;

        // One card: the opening, its hold, the card's appearance and hold, each ended by a tap.
        game.Tap("1回引く").Until("を50個消費してガチャを1回引きますか？").Tap("はい").UntilScreen<GachaAnimationController>();
        var animation = Screen<GachaAnimationController>(game, GachaAnimationController.SceneName);
        Assert.Equal(4, animation.Scenes.Count);
        Assert.StartsWith("scene1_", animation.Scenes[0].MotionName, StringComparison.Ordinal);
        Assert.EndsWith("_roop", animation.Scenes[3].MotionName, StringComparison.Ordinal);
        // Twelve rounds are more than the four motions need, so a tap that ends nothing does no
        // harm. The result is looked for before each round, and the wait after the loop fails if
        // it never came.
        for (var i = 0; i < 12 && !AppApplication.IsLoadedController<GachaResultController>(); i++)
            game.Wait(1.5).TapAt(568, 320);
        game.UntilScreen<GachaResultController>();
        Assert.Equal(credit - 50, UserService.SharedInstance.Credit);
        CloseChangeList(game);
        var result = Screen<GachaResultController>(game, GachaResultController.SceneName);
        Assert.Single(result.CardResultPanel.Items);
        // One card fits in the top row, so the second row must stay hidden.
        Assert.False(result.CardResultPanel.BottomRowShown);

        // A card's detail over the result, which hides meanwhile and comes back when it closes.
        var cardId = result.CardResultPanel.Items[0].CardId;
        game.TapNamed("CardResultItem").UntilTrue(() => AppApplication.IsLoadedController<CardViewSceneController>(), "the card's detail");
        game.Wait(0.5);
        // The result's controller lives on beneath the detail, so the same object can be asked
        // here and again after the detail has closed.
        Assert.False(result.ScreenShown);
        game.Key(Engine.Input.Key.Escape).UntilTrue(() => !AppApplication.IsLoadedController<CardViewSceneController>(), "the detail closed");
        Assert.True(result.ScreenShown);
        Assert.NotEqual(0, cardId);

        // Draw again, ten this time, and skip its animation: the result lists all ten, five a row, and new cards once.
        game.Tap("10回引く").Until("10回引きますか？").Tap("はい").UntilScreen<GachaAnimationController>().Wait(0.5).Tap("スキップ").UntilScreen<GachaResultController>();
        CloseChangeList(game);
        // The second draw opened the result scene again, so its controller is looked up anew; the
        // one held from the single draw belongs to the earlier visit.
        result = Screen<GachaResultController>(game, GachaResultController.SceneName);
        var items = result.CardResultPanel.Items;
        Assert.Equal((10, 5, true), (items.Count, result.CardResultPanel.TopRowCount, result.CardResultPanel.BottomRowShown));
        // Counts the ids marked new with and without repeats. If a new card came twice and both
        // copies were marked, the counts would be 2 and 1.
        Assert.Equal(items.Where(i => i.IsNew).Select(i => i.CardId).Count(), items.Where(i => i.IsNew).Select(i => i.CardId).Distinct().Count());
        Assert.Equal(credit - 550, UserService.SharedInstance.Credit);
        // The sample holds every card, so each drawn one shows its limit breaks: beside the face, not over its rarity.
        Assert.Contains(items, i => i.LimitBreakShown);
        // The assert above makes sure that this loop has at least one item to look at.
        foreach (var item in items.Where(i => i.LimitBreakShown))
        {
            // The count and the picture sit in different places of the item's tree, so both are
            // compared as screen rectangles.
            var count = item.FindAll<Engine.Tree.Node>().First(n => n.Name == "LimitBreak");
            Assert.False(OnScreen(count).Overlaps(OnScreen(item.Find("CardPicture")!)), "the limit-break count covers the card's face");
        }

        game.Tap("ガチャトップへ").UntilScreen<GachaController>().Until("10回引く");
        game.Key(Engine.Input.Key.Escape).UntilScreen<Screens.Home.MypageController>();
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// The same tab is tapped twice, first with its page request made to fail and then with the
    /// failure lifted, so the two halves differ only in the answer.
    /// </summary>
    [Fact]
    public void The_lineup_turns_to_a_rarity_tab_and_keeps_its_page_when_a_fetch_fails()
    {
        using var game = Games.Start(online: true);
        var gacha = OpenGacha(game);
        game.Tap("ラインナップ").UntilTrue(() => gacha.CardsView.Active, "the lineup").Wait(0.5);
        var lineup = gacha.CardsView;
        Assert.Equal(["MR", "UR", "SR", "HR", "R", "N"], lineup.Tabs.Select(t => t.TabName));
        // A rarity whose cards fit on one page reads 1/1 and shows none of the four arrows.
        Assert.Equal(("MR", "1/1", false), (lineup.CurrentTabName, lineup.PageText, lineup.ArrowsShown));
        Assert.Equal((false, false, false, false), lineup.Arrows);
        var heading = lineup.Rows.OfType<RarityItem>().Single();
        Assert.Equal(("MR", 6), (heading.RarityText, heading.StarCount));
        Assert.StartsWith("提供割合：", heading.PercentText, StringComparison.Ordinal);

        // A tab whose page does not come stays unmarked and the page shown stays.
        LocalAnswers.Of(game.World).Fail("/gachas/get_ball_cards_page/");
        // A refused page changes nothing that could be waited for, so a fixed second gives the
        // failure time to arrive.
        game.TapNamed("RarityTab:SR").Wait(1);
        Assert.Equal("MR", lineup.CurrentTabName);
        Assert.True(lineup.Tabs.Single(t => t.TabName == "MR").Selected);
        // The ids tell which page the cells hold: MR cards start at 1028 here, while the SR page
        // asked for holds 1019 to 1023.
        Assert.All(lineup.Cells, c => Assert.True(c.CardId >= 1028));

        // The failure stays in force until it is forgotten, so this has to come before the second
        // tap.
        LocalAnswers.Of(game.World).Forget("/gachas/get_ball_cards_page/");
        game.TapNamed("RarityTab:SR").UntilTrue(() => lineup.CurrentTabName == "SR", "the SR tab").Wait(0.3);
        Assert.True(lineup.Tabs.Single(t => t.TabName == "SR").Selected);
        Assert.Equal(5, lineup.Cells.Count());
        Assert.All(lineup.Cells, c => Assert.InRange(c.CardId, 1019, 1023));

        // The back key closes only the lineup; the gacha's own panel must be showing again beneath
        // it.
        game.Key(Engine.Input.Key.Escape).UntilTrue(() => !lineup.Active, "the lineup closed");
        Assert.True(gacha.NormalPanel!.Active);
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// One detail view serves both cards, so its buttons must follow the card it is opened for and
    /// keep nothing from the MR card when the SR card comes.
    /// </summary>
    [Fact]
    public void A_lineup_card_opens_its_detail_with_the_evolved_picture_on_offer_except_for_an_MR_card()
    {
        using var game = Games.Start(online: true);
        var gacha = OpenGacha(game);
        game.Tap("ラインナップ").UntilTrue(() => gacha.CardsView.Active, "the lineup").Wait(0.5);
        var lineup = gacha.CardsView;
        var detail = lineup.Detail;

        var mr = lineup.Cells.First();
        // Clicks the cell itself, with no need to know where it stands on the screen.
        mr.Click();
        game.UntilTrue(() => detail.Active, "the MR card's detail").Wait(0.3);
        Assert.Equal(mr.CardId, detail.CurrentCardId);
        Assert.Equal(0, detail.CurrentImage);
        Assert.Contains("/default/normal/", detail.ImageAsset, StringComparison.Ordinal);
        Assert.StartsWith("解決スキル ", detail.QuestSkillText, StringComparison.Ordinal);
        Assert.DoesNotContain("", detail.Powers.Split(' '));
        // Button n leads to picture n, and the button of the picture being shown is hidden. With
        // picture 0 up, button 0 is hidden and button 1 stands; for an MR card it stands but
        // cannot be pressed.
        Assert.False(detail.ImageChangeButtons[0].Active);
        Assert.True(detail.ImageChangeButtons[1].Active);
        Assert.False(detail.ImageChangeButtons[1].Interactable);

        // The back key closes the detail and leaves the lineup standing.
        game.Key(Engine.Input.Key.Escape).UntilTrue(() => !detail.Active, "the detail closed");
        Assert.True(lineup.Active);

        game.TapNamed("RarityTab:SR").UntilTrue(() => lineup.CurrentTabName == "SR", "the SR tab").Wait(0.3);
        lineup.Cells.First().Click();
        game.UntilTrue(() => detail.Active, "the SR card's detail").Wait(0.3);
        Assert.True(detail.ImageChangeButtons[1].Interactable);
        game.TapNamed("ImageChange:1").UntilTrue(() => detail.CurrentImage == 1, "the evolved picture");
        Assert.Contains("/evolved/normal/", detail.ImageAsset, StringComparison.Ordinal);
        // The buttons have changed places: picture 1 is up, so only the way back to picture 0 is
        // offered.
        Assert.Equal((true, false), (detail.ImageChangeButtons[0].Active, detail.ImageChangeButtons[1].Active));
        game.TapNamed("ImageChange:0").UntilTrue(() => detail.CurrentImage == 0, "the plain picture");

        game.TapNamed("DetailClose").UntilTrue(() => !detail.Active, "the detail closed by its button");
        Assert.True(lineup.Active);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_last_tab_tapped_is_the_one_marked_and_shown()
    {
        using var game = Games.Start(online: true);
        var gacha = OpenGacha(game);
        // Two taps in one frame: the first gacha's picture is still on its way when the second is asked for.
        gacha.Tabs[2].Click();
        // Tabs is keyed by gacha id, so these two clicks ask for gacha 2 and then gacha 4.
        gacha.Tabs[4].Click();
        // The extra second lets a late answer for gacha 2 arrive. If it could still replace the
        // later choice, the asserts below would find 2 in place of 4.
        game.UntilTrue(() => gacha.CurrentGacha?.Gacha?.Id == 4, "the start-dash gacha").Wait(1);
        Assert.Equal(4, gacha.NormalPanel!.Gacha!.Gacha!.Id);
        // Comparing the whole list of marked keys also catches a mark left behind on gacha 2.
        Assert.Equal([4], gacha.Tabs.Where(t => t.Value.IsCurrent).Select(t => t.Key));
        Assert.StartsWith("のこり ", gacha.NormalPanel.RemainingTimeText, StringComparison.Ordinal);
        Assert.Equal("お気に入り生徒：汐路 みのは", gacha.NormalPanel.FavoriteCharacterText);

        // The pickup gacha's count bonus names what its third draw gives.
        game.Tap("ピック").UntilTrue(() => gacha.CurrentGacha?.Gacha?.Id == 2, "the pickup gacha").Wait(0.5);
        Assert.True(gacha.NormalPanel.CountBonusShown);
        Assert.False(gacha.NormalPanel.CountBonusEmptyShown);

        // The film row: its toggle, its gacha, and back.
        game.Tap("フィルム").UntilTrue(() => gacha.CurrentGacha?.Gacha?.Id == 3, "the film gacha");
        // The toggle names the row it leads to, not the one on show.
        Assert.Equal((true, "ダイヤ"), (gacha.FilmRowShown, gacha.ToggleText));
        // Coming back from the film row lands on gacha 1, although the pickup gacha 2 was current
        // before it.
        game.Tap("ダイヤ").UntilTrue(() => gacha.CurrentGacha?.Gacha?.Id == 1, "the premium gacha");
        game.AssertNoUnexpectedErrors();
    }
}
