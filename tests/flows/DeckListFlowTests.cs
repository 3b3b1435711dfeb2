/*
 * Tests the deck picker as a sub-controller opened over the title. Open adds it with a callback
 * that appends to the caller's list, and Picker looks the live controller up afresh, giving null
 * once it is gone. One list serves all three openings, so its staying at [2] shows that neither a
 * plain close nor a failed load called back.
 */
using Sorvell.Screens.Cards;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

public sealed class DeckListFlowTests
{
    static DeckListController? Picker(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(DeckListController.SceneName)?.Roots.OfType<DeckListController>().FirstOrDefault(c => c.IsAlive);

    static void Open(Pilot.Pilot game, List<int> chosen) =>
        AppApplication.AddSubController(typeof(DeckListController), DeckListController.GenerateParameter(chosen.Add), null, Shell.Loading.Loading.LoadingViewType.Invisible);

    [Fact]
    public void The_picker_hands_back_the_chosen_decks_position_closing_tells_nothing_and_a_list_that_does_not_come_stays_closable()
    {
        using var game = Games.Start(online: true);
        game.Until("はじめる").Wait(20);
        var chosen = new List<int>();
        Open(game, chosen);
        game.Until("デッキ4").Wait(0.5);
        Assert.Equal(5, Picker(game)!.ListView.Rows.Count);
        // The callback gets the zero-based position, so デッキ3, the third row, gives 2.
        game.TapInRow("デッキ3", "決定").Wait(0.5);
        Assert.Equal([2], chosen);
        Assert.Null(Picker(game));

        Open(game, chosen);
        game.Until("デッキ1").Wait(0.5).Key(Engine.Input.Key.Escape).Wait(0.5);
        Assert.Null(Picker(game));
        Assert.Equal([2], chosen);

        // The decks do not come: the failure dialog, no list, and back still closes the picker.
        game.Fault("decks/", "500");
        Open(game, chosen);
        game.Until("OK").Tap("OK").Wait(0.5);
        // The picker itself is still open here; only its list is inactive.
        Assert.False(Picker(game)!.ListView.Active);
        game.Key(Engine.Input.Key.Escape).Wait(0.5);
        Assert.Null(Picker(game));
        Assert.Equal([2], chosen);
        game.ExpectErrors(1).AssertNoUnexpectedErrors();
    }
}
