using Sorvell.Data.Views;
using Sorvell.Engine.Input;
using Sorvell.Screens.Cards;
using Sorvell.Screens.Cards.Decks;
using Sorvell.Screens.Home;

namespace Sorvell.Flows.Tests;

public sealed class DeckFlowTests
{
    static DeckController Deck(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(DeckController.SceneName)!.Roots.OfType<DeckController>().First(c => c.IsAlive);

    // Places stand from x 96, 192 apart; a tap on the picture. Picker cells stand eight to a row, 132 apart and 162 down.
    static (float X, float Y) Slot(int i) => (184 + i * 192, 230);

    static (float X, float Y) Cell(int i) => (110 + i % 8 * 132, 214 + i / 8 * 162);

    /// <summary>
    /// From home to the deck screen, past the rule pages of the first visit: by the header's menu or home's card tile to
    /// the album storage, then its button to the card menu.
    /// </summary>
    static DeckView ToTheDecks(Pilot.Pilot game, bool byHome = false)
    {
        Games.StartHome(game);
        if (byHome) game.Tap("カード");
        else game.Tap("メニュー").Until("アイテム").TapNamed("Menu:カード");
        game.UntilScreen<StoredCardController>().Until("カードメニュー").Wait(0.5).Tap("カードメニュー");
        game.UntilScreen<CardMenuController>().Until("デッキ編成").Wait(0.5);
        game.Tap("デッキ編成").UntilScreen<DeckController>().Until("デッキ編成について").Wait(0.5);
        game.TapNamed("Close").Wait(0.5);
        return Deck(game).DeckView;
    }

    /// <summary>Taps a place and picks, among the picker's first two rows, the first card that <paramref name="which"/> accepts (card id, in the deck).</summary>
    static int Pick(Pilot.Pilot game, int slot, Func<int, bool, bool> which)
    {
        game.TapAt(Slot(slot).X, Slot(slot).Y).Until("編成するカードを選択").Wait(0.5);
        var picker = Deck(game).CardListView;
        var deckIds = Deck(game).DeckView.CurrentDeckCardIds;
        var index = picker.Cards.Take(16).ToList().FindIndex(c => which(c.UserCard!.CardId, deckIds.Contains(c.UserCard!.CardId)));
        Assert.True(index >= 0, "no such card in the first two rows");
        var id = picker.Cards[index].UserCard!.CardId;
        game.TapAt(Cell(index).X, Cell(index).Y).UntilTrue(() => Deck(game).DeckView.Active, "the deck shown again").Wait(0.3);
        return id;
    }

    [Fact]
    public void A_deck_is_edited_place_by_place_another_is_left_by_the_prompt_a_recommended_one_is_saved_and_renamed_in_japanese()
    {
        using var game = Games.Start(online: true);
        var deck = ToTheDecks(game, byHome: true);
        Assert.Equal(1, deck.DeckId);
        Assert.Equal("デッキ1", deck.DeckName);
        var loaded = deck.CurrentDeckCardIds.ToArray();
        Assert.False(deck.SaveButton.Interactable);

        // A card from outside the deck takes the second place; the first place then takes the card of the fourth: they swap.
        var outside = Pick(game, 1, (_, inDeck) => !inDeck);
        Assert.Equal([loaded[0], outside, loaded[2], loaded[3], loaded[4]], deck.CurrentDeckCardIds);
        Assert.True(deck.SaveButton.Interactable);
        Pick(game, 0, (id, _) => id == loaded[3]);
        Assert.Equal([loaded[3], outside, loaded[2], loaded[0], loaded[4]], deck.CurrentDeckCardIds);
        // Picking the card a place already holds changes nothing.
        Pick(game, 2, (id, _) => id == loaded[2]);
        Assert.Equal([loaded[3], outside, loaded[2], loaded[0], loaded[4]], deck.CurrentDeckCardIds);
        var difference = deck.Differences;
        game.Tap("保存する").Until("デッキの内容を変更しました").Tap("OK").Wait(0.3);
        Assert.False(deck.SaveButton.Interactable);
        // The differences still compare with the deck as it was loaded.
        Assert.Equal(difference, deck.Differences);

        // The view type steps through the three and stays for the next deck.
        game.Tap("ステータス").Wait(0.2);
        Assert.Equal("解決スキル", deck.ViewTypeText);
        Assert.True(deck.Slots[0].SkillInfoShown);

        // A change left unsaved: the prompt before the switch, answered No, shows deck 2 as the server holds it.
        var saved = deck.CurrentDeckCardIds.ToArray();
        Pick(game, 4, (_, inDeck) => !inDeck);
        game.TapNamed("DeckRight").Until("デッキが保存されていません").Tap("いいえ").UntilTrue(() => deck.DeckId == 2 && !deck.Switching, "deck 2").Wait(0.3);
        Assert.Equal("デッキ2", deck.DeckName);
        Assert.False(deck.IsDeckModified());
        Assert.Equal(DeckView.SlotViewType.Skill, deck.ViewType);
        // Left from deck 2 is deck 1, as saved before the unsaved change; left again wraps to the last deck.
        game.TapNamed("DeckLeft").UntilTrue(() => deck.DeckId == 1 && !deck.Switching, "deck 1").Wait(0.3);
        Assert.Equal(saved, deck.CurrentDeckCardIds);
        game.TapNamed("DeckLeft").UntilTrue(() => deck.DeckId == 5 && !deck.Switching, "deck 5").Wait(0.3);
        game.TapNamed("DeckRight").UntilTrue(() => deck.DeckId == 1 && !deck.Switching, "deck 1 again").Wait(0.3);
        game.TapNamed("DeckRight").UntilTrue(() => deck.DeckId == 2 && !deck.Switching, "deck 2 again").Wait(0.3);

        // The strongest by knowledge, taken unsaved, then saved.
        var before = deck.ViewDeck!.TotalDefensePower;
        game.Tap("おすすめ編成").Until("知力重視").Tap("知力重視").UntilTrue(() => !Deck(game).RecommendDeckView.Active, "the recommended deck").Wait(0.3);
        Assert.True(deck.ViewDeck!.TotalDefensePower >= before);
        Assert.True(deck.IsDeckModified() || deck.ViewDeck.TotalDefensePower == before);
        game.Tap("保存する").Until("デッキの内容を変更しました").Tap("OK").Wait(0.3);

        // Renamed by the input method: kana composed, then the kanji committed.
        game.Tap("名前変更").Until("デッキ名変更").Wait(0.3).TapNamed("InputField").Key(Key.End);
        for (var i = 0; i < 4; i++) game.Key(Key.Backspace);
        game.Loop.Input.PostComposition("ほしぞら", 4);
        game.Wait(0.1);
        game.Loop.Input.PostComposition("", 0);
        game.Type("星空のデッキ").Tap("変更する").Until("変更しました").Tap("OK").Wait(0.3);
        Assert.Equal("星空のデッキ", deck.DeckName);

        // Back to the card menu (nothing unsaved), and from there home.
        game.Key(Key.Escape).UntilScreen<CardMenuController>().Wait(0.5).Key(Key.Escape).UntilScreen<MypageController>();
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_switch_whose_deck_does_not_come_keeps_the_shown_deck_where_it_was_so_a_save_writes_into_that_deck()
    {
        using var game = Games.Start(online: true);
        var deck = ToTheDecks(game);
        var home = deck.SlotFrame.AnchoredPosition;
        Pick(game, 1, (_, inDeck) => !inDeck);
        var shown = deck.CurrentDeckCardIds.ToArray();
        game.Fault("decks/2", "500");
        game.TapNamed("DeckRight").Until("デッキが保存されていません").Tap("いいえ").Until("OK").Tap("OK").UntilTrue(() => !deck.Switching, "the switch's end").Wait(0.3);
        Assert.Equal(1, deck.DeckId);
        Assert.Equal(home, deck.SlotFrame.AnchoredPosition);
        Assert.Equal(1f, deck.SlotFrame.GroupAlpha);
        Assert.Equal(shown, deck.CurrentDeckCardIds);
        // The screen is not blocked: the save goes to deck 1, as the next visit of deck 2 and 1 shows.
        game.Tap("保存する").Until("デッキの内容を変更しました").Tap("OK").Wait(0.3);
        game.TapNamed("DeckRight").UntilTrue(() => deck.DeckId == 2 && !deck.Switching, "deck 2").Wait(0.3);
        Assert.NotEqual(shown, deck.CurrentDeckCardIds);
        game.TapNamed("DeckLeft").UntilTrue(() => deck.DeckId == 1 && !deck.Switching, "deck 1").Wait(0.3);
        Assert.Equal(shown, deck.CurrentDeckCardIds);

        // Yes to the prompt saves, then switches once: to the next deck, not the one after.
        Pick(game, 3, (_, inDeck) => !inDeck);
        var changed = deck.CurrentDeckCardIds.ToArray();
        game.TapNamed("DeckRight").Until("デッキが保存されていません").Tap("はい").Until("デッキの内容を変更しました").Tap("OK")
            .UntilTrue(() => deck.DeckId != 1 && !deck.Switching, "the next deck").Wait(0.5);
        Assert.Equal(2, deck.DeckId);
        game.TapNamed("DeckLeft").UntilTrue(() => deck.DeckId == 1 && !deck.Switching, "deck 1 saved").Wait(0.3);
        Assert.Equal(changed, deck.CurrentDeckCardIds);
        game.ExpectErrors(1).AssertNoUnexpectedErrors();
    }

    [Fact]
    public void In_the_picker_a_locked_card_replaces_the_shown_one_a_stored_card_leaves_and_a_long_press_on_a_place_opens_no_picker()
    {
        using var game = Games.Start(online: true);
        var deck = ToTheDecks(game);
        // A long press on a place opens its card's detail; releasing opens no picker, and a change there reaches the deck.
        var first = deck.CurrentDeckCardIds[0];
        game.Hold(Slot(0).X, Slot(0).Y, 0.6).Until("ロック").Wait(0.5);
        game.Tap("ロック").Until("ロック解除").Wait(0.3).Key(Key.Escape).Wait(0.6);
        Assert.False(Deck(game).CardListView.Active);
        Assert.True(deck.Slots[0].ViewCard!.UserCard!.Locked);
        Assert.Equal(first, deck.CurrentDeckCardIds[0]);

        game.TapAt(Slot(1).X, Slot(1).Y).Until("編成するカードを選択").Wait(0.5);
        var picker = Deck(game).CardListView;
        var count = picker.Cards.Count;
        // A deck card locked in the picker's detail is locked in its place too, and the deck stays hidden behind the picker.
        var deckCard = Enumerable.Range(0, 16).First(i => deck.CurrentDeckCardIds.Contains(picker.Cards[i].UserCard!.CardId) && !picker.Cards[i].UserCard!.Locked);
        var deckCardId = picker.Cards[deckCard].UserCard!.CardId;
        game.Hold(Cell(deckCard).X, Cell(deckCard).Y, 0.6).Until("ロック").Wait(0.5).Tap("ロック").Until("ロック解除").Wait(0.3).Key(Key.Escape).Wait(0.6);
        Assert.True(picker.Active);
        Assert.False(deck.Active);
        Assert.True(deck.Slots.Single(s => s.ViewCard?.UserCard?.CardId == deckCardId).ViewCard!.UserCard!.Locked);
        var free = Enumerable.Range(0, 16).Where(i => !deck.CurrentDeckCardIds.Contains(picker.Cards[i].UserCard!.CardId) && !picker.Cards[i].UserCard!.Locked).ToList();
        var locked = picker.Cards[free[0]].UserCard!.CardId;
        game.Hold(Cell(free[0]).X, Cell(free[0]).Y, 0.6).Until("ロック").Wait(0.5).Tap("ロック").Until("ロック解除").Wait(0.3).Key(Key.Escape).Wait(0.6);
        Assert.True(picker.Active);
        var shown = Assert.Single(picker.Cards, c => c.UserCard!.CardId == locked);
        Assert.True(shown.UserCard!.Locked);
        Assert.Same(shown, Assert.Single(picker.Collection.Cards, c => c.UserCard!.CardId == locked));

        var stored = picker.Cards[free[1]].UserCard!.CardId;
        game.Hold(Cell(free[1]).X, Cell(free[1]).Y, 0.6).Until("アルバムへ").Wait(0.5).Tap("アルバムへ").Until("アルバムに保存しました").Tap("OK").Wait(0.3).Key(Key.Escape).Wait(0.6);
        Assert.Equal(count - 1, picker.Cards.Count);
        Assert.DoesNotContain(picker.Collection.Cards, c => c is null || c.UserCard!.CardId == stored);
        Assert.False(deck.IsDeckModified());
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Names_are_cut_to_ten_units_without_a_broken_pair_and_the_advantage_time_never_shows_zero()
    {
        Assert.Equal("一二三四五六七八九十", EditNameView.Cut("一二三四五六七八九十百千", 10));
        Assert.Equal("七文字のデッキ", EditNameView.Cut("七文字のデッキ", 10));
        // Ten units would end on the first half of the star's pair: the half goes.
        Assert.Equal("一二三四五六七八九", EditNameView.Cut("一二三四五六七八九\U0001F31F", 10));
        Assert.Equal("一二三四五六七八\U0001F31F", EditNameView.Cut("一二三四五六七八\U0001F31F星", 10));
        Assert.Equal("1分", Screens.Cards.Decks.CardListView.ChangeTime(TimeSpan.FromSeconds(30)));
        Assert.Equal("1時間", Screens.Cards.Decks.CardListView.ChangeTime(TimeSpan.FromMinutes(90)));
        Assert.Equal("2日", Screens.Cards.Decks.CardListView.ChangeTime(new TimeSpan(2, 5, 0, 0)));
        Assert.Equal((5, 1, 3, 4), (DeckView.Beside(1, -1, 5), DeckView.Beside(5, +1, 5), DeckView.Beside(2, +1, 5), DeckView.Beside(5, -1, 5)));
    }

    [Fact]
    public void The_name_field_cuts_a_long_name_as_the_edit_ends_and_an_unchanged_name_sends_nothing()
    {
        using var game = Games.Start(online: true);
        var deck = ToTheDecks(game);
        game.Tap("名前変更").Until("デッキ名変更").Wait(0.3);
        var view = Deck(game).EditNameView;
        game.Tap("変更する").Wait(0.3);
        Assert.True(view.Active);
        Assert.DoesNotContain(game.State().Opened, o => o.Contains("update_deck_name", StringComparison.Ordinal));
        game.TapNamed("InputField").Key(Key.End).Type("あいうえおかきく").Tap("変更する").Until("変更しました").Tap("OK").Wait(0.3);
        Assert.Equal("デッキ1あいうえおか", deck.DeckName);
        Assert.False(view.Active);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_deck_of_a_running_quest_can_be_looked_at_and_renamed_but_not_changed()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game);
        var departed = false;
        Shell.Controllers.ServerRequests.Communicate<Protocol.Quests.UpdateSessionResponse>(new Protocol.Quests.CreateSessionRequest(1001, 2),
            Shell.Loading.Loading.LoadingViewType.Invisible, _ => departed = true, null);
        game.UntilTrue(() => departed, "the departure with deck 2");
        Shell.Controllers.AppApplication.SwitchController(typeof(DeckController), DeckController.GenerateParameter(2, typeof(CardMenuController), null), null, null,
            Shell.Loading.Loading.LoadingViewType.FullScreen);
        game.UntilScreen<DeckController>().Until("デッキ編成について").Wait(0.5).TapNamed("Close").Wait(0.5);
        var deck = Deck(game).DeckView;
        Assert.Equal(2, deck.DeckId);
        Assert.True(deck.Locked);
        Assert.True(deck.AlertShown);
        Assert.Contains("クエスト中のデッキです", game.Texts());
        Assert.False(deck.RecommendButton.Interactable);
        game.TapAt(Slot(2).X, Slot(2).Y).Wait(0.5);
        Assert.False(Deck(game).CardListView.Active);
        game.Hold(Slot(2).X, Slot(2).Y, 0.6).Until("ロック").Wait(0.5).Key(Key.Escape).Wait(0.6);
        Assert.False(Deck(game).CardListView.Active);
        // Other decks are free, and the quest's deck is locked again on the way back.
        game.TapNamed("DeckRight").UntilTrue(() => deck.DeckId == 3 && !deck.Switching, "deck 3").Wait(0.3);
        Assert.False(deck.Locked);
        Assert.True(deck.RecommendButton.Interactable);
        game.TapNamed("DeckLeft").UntilTrue(() => deck.DeckId == 2 && !deck.Switching, "deck 2").Wait(0.3);
        Assert.True(deck.Locked);
        game.Key(Key.Escape).UntilScreen<CardMenuController>();
        game.AssertNoUnexpectedErrors();
    }
}
