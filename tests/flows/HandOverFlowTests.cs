/*
 * Plays the hand-over of cards through the pilot in an online game, from the card menu to the
 * list, its confirmation, the result and back. Open leads from the title to the list and returns
 * its view, which the cases keep and read again after the hand-over, because the list screen stays
 * loaded while confirmation, result and detail lie over it. Screen and Overlay look up the live
 * controllers of the list and of the layer above it. Cells are tapped by coordinates worked out
 * from a card's place in the sorted list, so those numbers depend on the layout of the top row.
 */
using Sorvell.Screens.Cards;
using Sorvell.Screens.HandOver;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>The card hand-over from the card menu: a selection handed to the newspaper club, its points and rewards.</summary>
public sealed class HandOverFlowTests
{
    /// <summary>
    /// Looked up afresh at each call, also inside waits, so a second visit gets its own controller.
    /// It throws unless exactly one is alive.
    /// </summary>
    static MixerGachaController Screen(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(MixerGachaController.SceneName)!.Roots.OfType<MixerGachaController>().Single(c => c.IsAlive);

    /// <summary>
    /// Can be called only while the confirmation or its result is open; the cases wait for the
    /// controller to be loaded first.
    /// </summary>
    static MixerGachaExecuteController Overlay(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(MixerGachaExecuteController.SceneName)!.Roots.OfType<MixerGachaExecuteController>().Single(c => c.IsAlive);

    /// <summary>
    /// Works once per game, from the title: it waits for the rule pages, and they do not come again
    /// after they have been closed.
    /// </summary>
    static MixerGachaCardListView Open(Pilot.Pilot game)
    {
        Games.StartHome(game);
        game.TapNamed("Menu").Wait(0.3).TapNamed("Menu:カード").UntilScreen<StoredCardController>().Until("カードメニュー").Wait(0.3);
        game.Tap("カードメニュー").UntilScreen<CardMenuController>().Until("カード受け渡し").Wait(0.3);
        game.Tap("カード受け渡し").UntilScreen<MixerGachaController>().Until("枚選択中").Wait(0.5);
        // A first visit shows the rule pages over the list; the back key closes them and leaves the screen as it is.
        game.UntilTrue(() => Screen(game).RuleView is { PictureShown: true }, "the rule pages");
        game.Key(Engine.Input.Key.Escape).UntilTrue(() => Screen(game).RuleView == null, "the rule pages closed").Wait(0.3);
        return Screen(game).CardListView;
    }

    /// <summary>
    /// Walks the road itself instead of calling Open, because Open closes the pages that are to be
    /// read here.
    /// </summary>
    [Fact]
    public void The_rule_pages_show_on_the_first_visit_only()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game);
        game.TapNamed("Menu").Wait(0.3).TapNamed("Menu:カード").UntilScreen<StoredCardController>().Until("カードメニュー").Wait(0.3);
        game.Tap("カードメニュー").UntilScreen<CardMenuController>().Until("カード受け渡し").Wait(0.3);
        game.Tap("カード受け渡し").UntilScreen<MixerGachaController>().Until("新聞部について");
        var rules = Screen(game).RuleView!;
        game.UntilTrue(() => rules.PictureShown, "the first page");
        Assert.Equal(3, rules.PageCount);
        // Picture names count from 1 and the page index from 0, so index 0 asks for 1.jpg and
        // index 2 for 3.jpg.
        Assert.EndsWith("/images/tutorial/mixer_gacha/1.jpg", rules.RequestedPicture!.AssetCode, StringComparison.Ordinal);
        game.TapNamed("RuleForward").TapNamed("RuleForward").UntilTrue(() => rules.CurrentIndex == 2, "the last page");
        Assert.EndsWith("/images/tutorial/mixer_gacha/3.jpg", rules.RequestedPicture!.AssetCode, StringComparison.Ordinal);
        game.TapNamed("Close").UntilTrue(() => Screen(game).RuleView == null, "the pages closed");

        // Read once closed: the next visit goes straight to the list.
        game.Key(Engine.Input.Key.Escape).UntilScreen<CardMenuController>().Until("カード受け渡し").Wait(0.3);
        game.Tap("カード受け渡し").UntilScreen<MixerGachaController>().Until("枚選択中").Wait(1);
        // The second waited above gives the pages time to appear, so null here means that they
        // stayed away and not that they were late.
        Assert.Null(Screen(game).RuleView);
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>Taps the first <paramref name="count"/> cells of the top row whose cards can be chosen; their card ids.</summary>
    static List<int> Choose(Pilot.Pilot game, MixerGachaCardListView list, int count)
    {
        var chosen = new List<int>();
        // Looks no further than the eight cells of the top row, so it may return fewer cards than
        // asked for; the caller checks the number.
        for (var i = 0; i < 8 && chosen.Count < count; i++)
        {
            // An entry without a user card counts as id 0.
            var id = list.SortedCards[i].UserCard?.CardId ?? 0;
            if (!list.CanSelect(id)) continue;
            // Cells lie 132 apart from x = 110, so index 3 is tapped at 506. The index in the list
            // is used, not the number chosen, because a card that cannot be selected still takes
            // up its cell.
            game.TapAt(110 + 132 * i, 214).Wait(0.2);
            chosen.Add(id);
        }
        return chosen;
    }

    [Fact]
    public void Handed_over_cards_leave_the_list_and_their_points_bring_a_reward_card()
    {
        using var game = Games.Start(online: true);
        var list = Open(game);
        // Taken before anything is chosen, as the base for the range checked after the hand-over.
        var before = list.SortedCards.Count;
        var chosen = Choose(game, list, 4);
        Assert.Equal(4, list.SelectedCardIds.Count);
        Assert.Equal("4/10枚選択中", list.SelectedText);

        game.Tap("受け渡す").UntilTrue(() => AppApplication.IsLoadedController<MixerGachaExecuteController>(), "the confirmation").Until("受け渡し確認").Wait(0.4);
        var confirm = Overlay(game).ConfirmExchangeView;
        // At least one rarity's row must announce points to come before the hand-over is
        // confirmed.
        Assert.Contains(confirm.Rows, r => r.IncreaseText.StartsWith("(+", StringComparison.Ordinal));
        game.TapNamed("ConfirmOk").Until("新聞部に受け渡しました").Tap("OK").Until("受け取ったカード").Wait(0.5);
        // Twelve N points against a cost of ten: one reward card.
        var rewards = Overlay(game).CardResultView.Cards.Items.Select(i => i.CardId).ToList();
        // The reward ids were copied into a list while the result is open, because they are still
        // needed after the overlay has closed.
        Assert.Single(rewards);

        // Back while the result shows: the overlay closes and the list still hears of the hand-over.
        // (The card-change list over it takes the back key first.)
        for (var i = 0; i < 6 && AppApplication.IsLoadedController<MixerGachaExecuteController>(); i++)
            game.Key(Engine.Input.Key.Escape).Wait(0.6);
        // The loop above gives up quietly after six presses, so this is what fails if the overlay
        // is still there.
        Assert.False(AppApplication.IsLoadedController<MixerGachaExecuteController>());
        // A reward may be one of the very cards handed over, and then it rightly stands in the
        // list again, so it is not expected to be gone.
        var gone = chosen.Except(rewards).ToList();
        game.UntilTrue(() => list.SelectedCardIds.Count == 0 && gone.All(id => list.SortedCards.All(c => c.UserCard?.CardId != id)), "the list without the cards");
        // The reward need not add an entry of its own. With four cards given and one reward, a
        // list of 30 may end at 26 or 27.
        Assert.InRange(list.SortedCards.Count, before - chosen.Count, before - chosen.Count + rewards.Count);
        Assert.Equal("0/10枚選択中", list.SelectedText);

        // The balances shown on request hold the points just added.
        game.Tap("pt確認").Until("受け渡しpt").Wait(0.4);
        // The text is the balance, a slash and the cost. Putting 0 before the same cost gives the
        // empty balance, and at least one row must differ from it.
        Assert.Contains(Screen(game).MixerGachaListView.Rows, r => r.ConditionText != "0/" + r.ConditionText.Split('/')[1]);
        game.Tap("閉じる").Wait(0.3);
        game.Key(Engine.Input.Key.Escape).UntilScreen<CardMenuController>();
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// Follows one card by its id, from a long press on its cell to the album entry that remains of
    /// it.
    /// </summary>
    [Fact]
    public void A_card_handed_over_from_its_detail_leaves_the_list_and_its_detail_shows_the_album_entry()
    {
        using var game = Games.Start(online: true);
        var list = Open(game);
        // First throws if none of the eight cells in the top row can be selected, so the case
        // cannot go on without a card.
        var index = Enumerable.Range(0, 8).First(i => list.CanSelect(list.SortedCards[i].UserCard?.CardId ?? 0));
        var id = list.SortedCards[index].UserCard!.CardId;
        // Same cell position as in Choose, but held for 0.8 seconds, which opens the detail where
        // a short tap selects.
        game.Hold(110 + 132 * index, 214, 0.8).UntilTrue(() => AppApplication.IsLoadedController<CardViewSceneController>(), "the detail").Until("受け渡し").Wait(0.5);
        game.TapNamed("Button:受け渡し").UntilTrue(() => AppApplication.IsLoadedController<MixerGachaExecuteController>(), "the confirmation").Until("受け渡し確認").Wait(0.4);
        game.TapNamed("ConfirmOk").Until("新聞部に受け渡しました").Tap("OK").Wait(0.5);
        // The result and the card-change list close by different buttons, so each round tries
        // both, and a button that is not there is passed over.
        for (var i = 0; i < 20 && AppApplication.IsLoadedController<MixerGachaExecuteController>(); i++)
        {
            try { game.Tap("閉じる"); }
            catch (Pilot.PilotException) { }
            try { game.Tap("OK"); }
            catch (Pilot.PilotException) { }
            game.Wait(0.5);
        }
        // Nothing here closes the detail by hand; it has to go by itself once its card has been
        // handed over.
        game.UntilTrue(() => !AppApplication.IsLoadedController<CardViewSceneController>(), "the detail closed");
        game.UntilTrue(() => list.SortedCards.All(c => c.UserCard?.CardId != id), "the card gone from the list");
        // Taking the card out must not leave an empty place in the collection behind the list.
        Assert.DoesNotContain(list.Collection.Cards, c => c is null);

        // The album still knows the card: its detail is the album entry's, whose description holds no copies.
        AppApplication.AddSubController<CardViewSceneController>(CardViewSceneController.GenerateParameter(id, true, null, null, false), null);
        game.Until("まだ手元にないカードです").Wait(0.5);
        // The detail opened earlier used the same scene name, so the check for a live controller
        // matters here.
        var detail = game.World.Loop.Scenes.Find(CardViewSceneController.SceneName)!.Roots.OfType<CardViewSceneController>().Single(c => c.IsAlive);
        // No copy is held any more, so the view for a held card stays off and only the album's
        // description can be opened.
        Assert.False(detail.CardView.Active);
        game.Tap("詳細").Until("カード説明").Wait(0.3);
        Assert.Equal("0枚", detail.DescriptionView.HeldText);
        game.AssertNoUnexpectedErrors();
    }
}
