/*
 * Plays through the card list and the album storage behind it in an online game, reaching them by
 * the menus a player would use. ToTheCardList brings a game to the list, List hands over its
 * controller, and the tests then compare the view's sorted cards, selection and whole collection
 * with what was tapped. Cells are tapped by position, so an index into SortedCards and a place on
 * the screen must agree, and free cells are worked out again after the list shrinks. The last test
 * leaves the data alone and checks the drawing while the list scrolls.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Screens.Cards;
using Sorvell.Screens.StoryIndex;

namespace Sorvell.Flows.Tests;

public sealed class CardListFlowTests
{
    /// <summary>
    /// Throws when the list is not open, so it may be called only after ToTheCardList has finished.
    /// </summary>
    static CardController List(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(CardController.SceneName)!.Roots.OfType<CardController>().First(c => c.IsAlive);

    /// <summary>
    /// The header's card entry leads to the album storage, not to the list, so the way goes on
    /// through the card menu. It ends once the selection count is on the screen, when cells can be
    /// tapped.
    /// </summary>
    static void ToTheCardList(Pilot.Pilot game)
    {
        Games.StartStoryIndex(game).Until("メインストーリー");
        game.Tap("メニュー").Until("カード").Tap("カード").UntilScreen<StoredCardController>().Until("カードメニュー").Wait(0.5);
        game.Tap("カードメニュー").UntilScreen<CardMenuController>().Until("カード一覧").Wait(0.5);
        game.Tap("カード一覧").UntilScreen<CardController>().Until("枚選択中").Wait(0.5);
    }

    /// <summary>
    /// The sort value of each card in the order shown. Comparing values and not cards keeps the
    /// sorting checks indifferent to how cards of equal value are arranged.
    /// </summary>
    static List<long> Values(CardListView list, ViewCard.CardSortType key) => [.. list.SortedCards.Select(c => c.GetValue(key))];

    /// <summary>
    /// Runs two games one after the other on the same profile. The first tries every listed key in
    /// both orders and leaves level, ascending and a rarity filter behind; the second must find the
    /// key and order again but not the filter.
    /// </summary>
    [Fact]
    public void The_player_sorts_by_every_key_both_ways_filters_and_finds_the_choice_again_after_a_restart()
    {
        using var profile = new ScratchProfile();
        // The block disposes the first game before the second starts, so what the second finds can
        // come only from the shared profile.
        using (var game = Games.Start(online: true, profile: profile.Paths))
        {
            ToTheCardList(game);
            var list = List(game).ListView;
            var all = list.SortedCards.Count;
            // The order matters at its end: the sort button carries the name of the current key,
            // and the step after the loop opens the dialog by tapping "レア度順", the last one here.
            string[] keys = ["レベル順", "体力順", "知力順", "創造力順", "解決スキル順", "取得順", "レア度順"];
            foreach (var label in keys)
            {
                // The button to tap is found by the current key's name, which changes with each
                // round.
                game.Tap(list.Collection.SortType.ToString()).Until("並び替え・絞り込み").Wait(0.3).Tap(label).Tap("決定").Wait(0.4);
                var key = list.Collection.SortType;
                Assert.Equal(label, key.ToString());
                Assert.Equal(Values(list, key).OrderDescending(), Values(list, key));
                // The order button shows the order in force, so tapping "降順" turns the list to
                // ascending.
                game.Tap("降順").Wait(0.3);
                Assert.Equal(Values(list, key).Order(), Values(list, key));
                // Back to descending, which the next round and the filter step both expect.
                game.Tap("昇順").Wait(0.3);
            }
            game.Tap("レア度順").Until("並び替え・絞り込み").Wait(0.3).Tap("レベル順").Tap("N").Tap("決定").Wait(0.4);
            Assert.True(list.SortedCards.Count < all);
            Assert.DoesNotContain(list.SortedCards, c => c.UserCard!.RareType == RareType.N);
            Assert.StartsWith(list.SortedCards.Count + "/", list.CountText, StringComparison.Ordinal);
            // Leaves the list ascending, the order looked for after the restart; descending was in
            // force at every earlier choice of a key.
            game.Tap("降順").Wait(0.3);
            game.AssertNoUnexpectedErrors();
        }
        using (var game = Games.Start(online: true, profile: profile.Paths))
        {
            ToTheCardList(game);
            var list = List(game).ListView;
            // The key and order come back; the filters lasted only for the visit.
            Assert.Equal(ViewCard.CardSortType.レベル順, list.Collection.SortType);
            Assert.Equal(OrderType.Asc, list.Collection.OrderType);
            Assert.Contains(list.SortedCards, c => c.UserCard!.RareType == RareType.N);
        }
    }

    /// <summary>
    /// Follows one card through a lock and a storing made in its detail, then two more stored by
    /// selection. The list must take over each change when the detail closes, without being loaded
    /// anew by the test.
    /// </summary>
    [Fact]
    public void A_long_press_opens_the_detail_without_selecting_and_a_changed_card_replaces_the_shown_one_while_a_stored_one_leaves()
    {
        using var game = Games.Start(online: true);
        ToTheCardList(game);
        var list = List(game).ListView;
        var count = list.SortedCards.Count;
        // Cells stand eight to a row from (110, 214), 132 apart and 162 down.
        static (float X, float Y) Cell(int i) => (110 + i % 8 * 132, 214 + i / 8 * 162);
        // Looks at the first two rows only, which can be tapped without scrolling, and leaves out
        // cards in a deck or locked. An index maps to a cell by column and row: 9 is column 1, row
        // 1, at (242, 376).
        var free = Enumerable.Range(0, 16).Where(i => !list.InDeck(list.SortedCards[i].UserCard!.CardId) && !list.SortedCards[i].UserCard!.Locked).ToList();
        // The card is remembered by id, since its index may belong to another card once the list
        // changes.
        var first = list.SortedCards[free[0]].UserCard!.CardId;
        game.Hold(Cell(free[0]).X, Cell(free[0]).Y, 0.6).Until("ロック").Wait(0.5);
        Assert.Empty(list.SelectedCardIds);
        var detail = game.World.Loop.Scenes.Find(CardViewSceneController.SceneName)!.Roots.OfType<CardViewSceneController>().Single();
        Assert.Equal(first, detail.CardView.ViewAlbum!.ViewCard!.UserCard!.CardId);
        game.Tap("ロック").Until("ロック解除").Wait(0.3).Key(Engine.Input.Key.Escape).Wait(0.6);
        var shown = Assert.Single(list.SortedCards, c => c.UserCard!.CardId == first);
        Assert.True(shown.UserCard!.Locked);
        // The sorted list and the collection behind it must hold the same object; a card replaced
        // in only one of them would return to its old state at the next sort.
        Assert.Same(shown, Assert.Single(list.Collection.Cards, c => c.UserCard!.CardId == first));
        Assert.Equal(count, list.SortedCards.Count);

        // Unlocked again and stored from its detail, the card leaves the list whole.
        game.Hold(Cell(free[0]).X, Cell(free[0]).Y, 0.6).Until("ロック解除").Wait(0.5).Tap("ロック解除").Until("アルバムへ").Wait(0.3);
        game.Tap("アルバムへ").Until("アルバムに保存しました").Tap("OK").Wait(0.3).Key(Engine.Input.Key.Escape).Wait(0.6);
        Assert.Equal(count - 1, list.SortedCards.Count);
        // The null check catches a card blanked out in the collection but not removed, which the
        // count of sorted cards might not reveal.
        Assert.DoesNotContain(list.Collection.Cards, c => c is null || c.UserCard!.CardId == first);

        // Two cards chosen by taps go to the album together.
        free = Enumerable.Range(0, 16).Where(i => !list.InDeck(list.SortedCards[i].UserCard!.CardId) && !list.SortedCards[i].UserCard!.Locked).ToList();
        // The free cells were worked out again above, because the stored card's leaving moved the
        // later ones up.
        game.TapAt(Cell(free[0]).X, Cell(free[0]).Y).TapAt(Cell(free[1]).X, Cell(free[1]).Y).Wait(0.3);
        Assert.Equal(2, list.SelectedCardIds.Count);
        game.Tap("アルバムへ保存").Until("枚のカードを").Tap("OK").Wait(0.5);
        // One card left through its detail and two through the selection, hence three fewer than
        // at the start.
        Assert.Equal(count - 3, list.SortedCards.Count);
        Assert.Empty(list.SelectedCardIds);
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// Stores two cards from the list, takes the same two out of the album storage, and then checks
    /// where the storage's buttons and the header's card entry lead.
    /// </summary>
    [Fact]
    public void Cards_stored_from_the_list_are_taken_out_of_the_album_storage_together_and_its_buttons_lead_to_the_album_and_the_card_menu()
    {
        using var game = Games.Start(online: true);
        ToTheCardList(game);
        var list = List(game).ListView;
        static (float X, float Y) Cell(int i) => (110 + i % 8 * 132, 214 + i / 8 * 162);
        var free = Enumerable.Range(0, 16).Where(i => !list.InDeck(list.SortedCards[i].UserCard!.CardId) && !list.SortedCards[i].UserCard!.Locked).Take(2).ToList();
        // Ids are collected before the storing, as the indexes mean nothing in the list that
        // remains. Being a set, they match the storage's first two cards in either order.
        var stored = free.Select(i => list.SortedCards[i].UserCard!.CardId).ToHashSet();
        game.TapAt(Cell(free[0]).X, Cell(free[0]).Y).TapAt(Cell(free[1]).X, Cell(free[1]).Y).Tap("アルバムへ保存").Until("枚のカードを").Tap("OK").Wait(0.5);

        // The header's card entry opens the album storage.
        game.Tap("メニュー").Until("カード").Tap("カード").UntilScreen<StoredCardController>().Until("枚選択中").Wait(0.5);
        var album = game.World.Loop.Scenes.Find(StoredCardController.SceneName)!.Roots.OfType<StoredCardController>().Single().ListView;
        Assert.Equal(ViewCard.CardSortType.保存順, album.Collection.SortType);
        // Newest stored first: the two just stored lead.
        Assert.Equal(stored, album.SortedCards.Take(2).Select(c => c.UserCard!.CardId).ToHashSet());
        var before = album.SortedCards.Count;
        game.TapAt(Cell(0).X, Cell(0).Y).Wait(0.2);
        // The button's text follows the selection: one card gives the single wording, and a second
        // turns it into the one for several.
        Assert.Equal("取り出し", album.ActionButton.Text);
        game.TapAt(Cell(1).X, Cell(1).Y).Wait(0.2);
        Assert.Equal("一括取り出し", album.ActionButton.Text);
        game.Tap("一括取り出し").Until("アルバムから取り出しました").Tap("OK").Wait(0.4);
        Assert.Equal(before - 2, album.SortedCards.Count);
        Assert.DoesNotContain(album.SortedCards, c => stored.Contains(c.UserCard!.CardId));
        // The album of every student's cards, and back from it (past its first-visit pages) to the storage.
        game.TapNamed("Button:アルバム").UntilScreen<Screens.Albums.AlbumController>().Wait(0.8);
        game.Key(Engine.Input.Key.Escape).Wait(0.5);
        // The first back key may only have closed the first-visit pages, so a second is sent only
        // if the storage is not loaded yet; sent regardless, it would act on the storage itself.
        if (!Shell.Controllers.AppApplication.IsLoadedController<StoredCardController>()) game.Key(Engine.Input.Key.Escape);
        game.UntilScreen<StoredCardController>().Until("枚選択中").Wait(0.5);
        game.Tap("カードメニュー").UntilScreen<CardMenuController>().Until("アルバム保存").Wait(0.5);
        // On the card menu the header's card entry only closes the menu.
        game.Tap("メニュー").Until("アイテム").TapNamed("Menu:カード").Wait(0.5);
        Assert.True(Shell.Controllers.AppApplication.IsLoadedController<CardMenuController>());
        Assert.DoesNotContain("アイテム", game.State().Texts);
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// Compares two ways of drawing the same frame: repainting only what changed, and drawing
    /// everything. Any byte that differs is recorded with its notch, frame and place.
    /// </summary>
    [Fact]
    public void The_list_scrolled_by_the_wheel_and_repainted_within_its_viewport_equals_it_drawn_whole()
    {
        using var game = Games.Start(online: true);
        ToTheCardList(game);
        // Draws once at rest, so that the repaints below start from a finished picture.
        game.Wait(1).DrawChanged();
        var seams = new List<string>();
        for (var notch = 0; notch < 6; notch++)
        {
            // Four notches one way and two back, so that rows are uncovered at both edges of the
            // viewport.
            game.Wheel(568, 400, notch < 4 ? -2 : 2);
            // Twelve frames for each notch catch the movement between its start and its end; a
            // seam that a later repaint covers would be missed by one look at the end.
            for (var f = 0; f < 12; f++)
            {
                game.Frame();
                game.DrawChanged();
                var (bytes, largest, where) = game.DifferenceFromWhole();
                if (bytes > 0) seams.Add($"notch {notch}, frame {f}: {bytes} bytes, up to {largest}, in {where}");
            }
        }
        // The limit of twenty shortens only the message; a single seam is enough to fail.
        Assert.True(seams.Count == 0, string.Join("\n", seams.Take(20)));
        game.AssertNoUnexpectedErrors();
    }
}
