using Sorvell.Data.Views;
using Sorvell.Screens.Cards;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>The cards, decks and items walked from the title by a player's input only, as one visit.</summary>
public sealed class CardRoadFlowTests
{
    static T Shown<T>(Pilot.Pilot game, string scene) where T : AppSceneController =>
        game.World.Loop.Scenes.Find(scene)!.Roots.OfType<T>().First(c => c.IsAlive);

    [Fact]
    public void From_home_through_the_album_storage_card_list_detail_training_description_deck_and_items()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game);

        // Home's card tile: the album storage, whose button leads on to the card menu.
        game.Tap("カード").UntilScreen<StoredCardController>().Until("取り出し").Wait(0.5);
        game.Tap("カードメニュー").UntilScreen<CardMenuController>().Until("カード一覧").Wait(0.5);
        game.Tap("カード一覧").UntilScreen<CardController>().Until("枚選択中").Wait(0.5);
        var list = Shown<CardController>(game, CardController.SceneName).ListView;
        var all = list.SortedCards.Count;

        // Sorted by level, the first years left out, then the order flipped.
        game.Tap("レア度順").Until("並び替え・絞り込み").Wait(0.3).Tap("レベル順").Tap("1年生").Tap("決定").Wait(0.5);
        Assert.Equal(ViewCard.CardSortType.レベル順, list.Collection.SortType);
        Assert.InRange(list.SortedCards.Count, 1, all - 1);
        Assert.DoesNotContain(list.SortedCards, c => c.UserCard!.YearType == Data.Records.YearType.First);
        game.Tap("降順").Until("昇順").Wait(0.3);
        var levels = list.SortedCards.Select(c => c.GetValue(ViewCard.CardSortType.レベル順)).ToList();
        Assert.Equal(levels.Order(), levels);

        // A long press opens the lowest card's detail: locked, trained a level, its description read.
        game.Hold(110, 214, 0.8).UntilTrue(() => AppApplication.IsLoadedController<CardViewSceneController>(), "the detail").Until("育成").Wait(0.5);
        var detail = Shown<CardViewSceneController>(game, CardViewSceneController.SceneName);
        var level = detail.CardView.ViewAlbum!.ViewCard!.UserCard!.Level;
        game.Tap("ロック").Until("ロック解除").Wait(0.3);
        game.Tap("育成").Until("育成する").Wait(0.3).Tap("育成する").Wait(6);
        game.UntilTrue(() => detail.CardView.ViewAlbum!.ViewCard!.UserCard!.Level == level + 1, "the trained level");
        game.Tap("詳細").Until("カード説明").Wait(0.5);
        Assert.Contains(detail.DescriptionView.VoiceButtons, b => b.Active);
        game.Key(Engine.Input.Key.Escape).Wait(0.3).Key(Engine.Input.Key.Escape).Wait(0.5);
        Assert.False(AppApplication.IsLoadedController<CardViewSceneController>());
        Assert.True(list.Collection.Cards.Single(c => c.UserCard!.CardId == detail.CardView.ViewAlbum.ViewCard.UserCard.CardId).UserCard!.Locked);

        // The deck: its first-visit pages closed by the back key (the screen stays), a recommended deck taken and saved.
        game.Key(Engine.Input.Key.Escape).UntilScreen<CardMenuController>().Until("デッキ編成").Wait(0.5);
        game.Tap("デッキ編成").UntilScreen<DeckController>().Until("デッキ編成について").Wait(0.5).Key(Engine.Input.Key.Escape).Wait(0.8);
        Assert.True(AppApplication.IsLoadedController<DeckController>());
        Assert.Null(Shown<DeckController>(game, DeckController.SceneName).RuleView);
        game.Tap("おすすめ編成").Until("体力重視").Wait(0.3).Tap("体力重視").Until("保存する").Wait(0.8);
        var deck = Shown<DeckController>(game, DeckController.SceneName).DeckView;
        Assert.True(deck.IsDeckModified());
        game.Tap("保存する").Until("デッキの内容を変更しました").Tap("OK").Wait(0.3);
        Assert.False(deck.IsDeckModified());

        // An AP drink from the header, and the item list from its menu.
        game.TapNamed("HealAp").Until("AP回復").Until("ミニラムネ").Wait(0.5);
        game.TapInRow("ミニラムネ", "使用する").Until("使用後").Wait(0.3).Tap("使用する").Until("使用しますか").Tap("はい")
            .Until("アイテムを使用しました").Tap("OK").Wait(0.5);
        game.Tap("メニュー").Until("アイテム").Wait(0.3).Tap("アイテム").UntilScreen<ItemController>().Until("ミニラムネ").Wait(0.5);
        game.AssertNoUnexpectedErrors();
    }
}
