/*
 * Fills the screen table with a factory for each card, deck and item screen, so a controller is
 * built when its factory runs and not at registration. Some entries carry a ScreenName as their
 * key; the rest are added by type alone.
 */
using Sorvell.Data.Records;
using Sorvell.Shell.Controllers;

namespace Sorvell.Screens.Cards;

/// <summary>The card, deck and item screens in the screen table; the overlays are opened by code only.</summary>
public static class CardScreens
{
    public static void Register(ScreenTable table)
    {
        // These entries have no ScreenName and pass serverMayName as false, unlike the keyed ones
        // further down.
        table.Add(() => new CardModificationAnimationSubController(), serverMayName: false);
        table.Add(() => new CardEvolutionAnimationController(), serverMayName: false);
        table.Add(() => new CardLevelUpAnimationController(), serverMayName: false);
        table.Add(() => new ItemUseController(), serverMayName: false);
        table.Add(() => new CardViewSceneController(), serverMayName: false);
        table.Add(() => new CardSortSubController(), serverMayName: false);
        table.Add(() => new DeckListController(), serverMayName: false);
        table.Add(ScreenName.CardMenu, () => new CardMenuController());
        table.Add(ScreenName.Card, () => new CardController());
        table.Add(ScreenName.Deck, () => new DeckController());
        table.Add(ScreenName.Item, () => new ItemController());
        table.Add(ScreenName.StoredCard, () => new StoredCardController());
    }
}
