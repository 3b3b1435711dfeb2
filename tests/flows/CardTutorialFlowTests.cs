using Sorvell.Data.Records;
using Sorvell.Engine.Input;
using Sorvell.Screens.Cards;
using Sorvell.Screens.Home;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

public sealed class CardTutorialFlowTests
{
    static T Screen<T>(Pilot.Pilot game, string scene) where T : AppSceneController =>
        game.World.Loop.Scenes.Find(scene)!.Roots.OfType<T>().First(c => c.IsAlive);

    /// <summary>
    /// The player as the first-run tutorial has them. The stand-in server plays every account, so each player record
    /// an answer brings is turned back to the tutorial as it arrives.
    /// </summary>
    static void InTheTutorial()
    {
        static void Tutorial(User user) => ((UserBase)user).GameStatus = (int)GameStatus.tutorial;
        UserService.SharedInstance.OnReceiveUser += Tutorial;
        Tutorial(UserService.SharedInstance.User!);
    }

    /// <summary>A tap on a control under the guide's hook, which lets presses through only there.</summary>
    static Pilot.Pilot TapThrough(Pilot.Pilot game, Engine.Tree.Node control)
    {
        var centre = Pilot.Pilot.ScreenCenter(control);
        return game.TapAt(centre.X, Engine.Rendering.Canvas.LayoutHeight - centre.Y);
    }

    [Fact]
    public void In_the_tutorial_the_guide_leads_from_the_card_menu_to_a_cards_detail_its_training_and_the_rules_and_then_home()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game);
        InTheTutorial();
        game.Tap("メニュー").Until("アイテム").TapNamed("Menu:カード").UntilScreen<CardMenuController>().Until("カード一覧").Wait(0.5);
        var menu = Screen<CardMenuController>(game, CardMenuController.SceneName);
        Assert.NotEmpty(menu.TutorialRoot.TutorialObjects);
        // Back stays, and only the owned-card list can be pressed.
        game.Key(Key.Escape).Wait(0.5);
        Assert.True(menu.IsAlive);
        TapThrough(game, game.FindNamed("CardButton")!).UntilScreen<CardController>().Until("枚選択中").Wait(0.5);
        var list = Screen<CardController>(game, CardController.SceneName);
        game.UntilTrue(() => list.TutorialRoot.TutorialObjects.Count > 0, "the finger on the top card");
        var top = list.ListView.TopCell!;
        var first = list.ListView.SortedCards[0].UserCard!.CardId;
        game.Hold(110, 214, 0.6).Until("恥ずかしいかも").Wait(0.3);
        var detail = Screen<CardViewSceneController>(game, CardViewSceneController.SceneName);
        Assert.Equal(first, detail.CardView.ViewAlbum!.ViewCard!.UserCard!.CardId);
        game.TapAt(568, 320).Until("振りわけよう").Wait(0.3).TapAt(568, 320).Wait(0.5);
        TapThrough(game, detail.CardView.TrainingButton).Until("レベル39").Wait(0.3).TapAt(568, 320).Until("今回はそれを使って").Wait(0.3).TapAt(568, 320).Wait(0.5);
        Assert.NotEmpty(detail.TutorialRoot.TutorialObjects);
        TapThrough(game, detail.TrainingView.ExecuteButton);
        // The change report plays (a tap moves it on), then the guide's four messages and the rule pages; their close leads home.
        for (var i = 0; i < 40 && !game.Texts().Any(t => t.Contains("レベルMAXになると", StringComparison.Ordinal)); i++) game.TapAt(568, 600).Wait(0.5);
        game.Until("レベルMAXになると").TapAt(568, 320).Until("お楽しみに").TapAt(568, 320).Until("おしまいだよ").TapAt(568, 320).Until("手に入れたときにも").TapAt(568, 320);
        game.UntilTrue(() => detail.RuleView is { Active: true }, "the rule pages").Wait(0.3);
        Assert.Equal(Shell.Toolkit.Tutorial.Tutorial.Type.Main, detail.RuleView!.Type);
        game.TapNamed("Close").UntilScreen<MypageController>();
        Assert.NotNull(top);
    }

    [Fact]
    public void In_the_tutorial_the_deck_screen_leads_to_a_saved_recommended_deck_by_offense_and_then_back_to_the_card_menu()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game);
        InTheTutorial();
        game.Tap("メニュー").Until("アイテム").TapNamed("Menu:カード").UntilScreen<CardMenuController>().Until("デッキ編成").Wait(0.5);
        // The card menu's hook lets only the owned-card list through; the deck screen is opened as the quest index would.
        AppApplication.SwitchController(typeof(DeckController), null, null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
        game.UntilScreen<DeckController>().Until("おすすめ編成を選んで").Wait(0.3);
        var deck = Screen<DeckController>(game, DeckController.SceneName);
        Assert.Null(deck.RuleView);
        game.TapAt(568, 320).Wait(0.5).Key(Key.Escape).Wait(0.3);
        Assert.True(deck.IsAlive);
        TapThrough(game, deck.DeckView.RecommendButton).Until("今回は体力重視").TapAt(568, 320).Wait(0.5);
        TapThrough(game, deck.RecommendDeckView.AtButton).Until("一番体力がおおい").Wait(0.3);
        Assert.True(deck.DeckView.SaveButton.Interactable);
        game.TapAt(568, 320).Until("自由に編成できる").TapAt(568, 320).Wait(0.5);
        TapThrough(game, deck.DeckView.SaveButton).Until("デッキの内容を変更しました").Tap("OK");
        game.Until("アドバイスはおしまい").TapAt(568, 320).Until("いっぱい作ってね").TapAt(568, 320).UntilScreen<CardMenuController>();
        game.AssertNoUnexpectedErrors();
    }
}
