/*
 * Edits the appeal deck on the profile window by pressing fixed screen positions and checks the
 * outcome on the window's card objects. Open lays the profile over the current screen and returns
 * once its pictures are loaded, since the presses need the slots in place; Profile finds the live
 * controller for it. One test follows swaps, the random entry and a save through to a reopened
 * profile; the other abandons an edit and then makes the picker's card request fail.
 */
using Sorvell.Protocol.Core;
using Sorvell.Screens.Community;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;

namespace Sorvell.Flows.Tests;

public sealed class AppealDeckFlowTests
{
    // Slot centres on the screen (from the top left): the two left of the leader, the leader, the two right of it.
    const float Row = 303, Leader = 568, Left = 256, Right = 730;

    /// <summary>
    /// Gives null while the scene is absent or holds no live controller, so Open can poll it before
    /// the profile exists.
    /// </summary>
    static UserProfileController? Profile(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(UserProfileController.SceneName)?.Roots.OfType<UserProfileController>().FirstOrDefault(c => c.IsAlive);

    static UserProfileController Open(Pilot.Pilot game)
    {
        AppApplication.AddSubController<UserProfileController>(UserProfileController.GenerateParameter(null, true, null), null);
        game.Until("アピールデッキ").UntilTrue(() => Profile(game)?.ProfileWindow.CardsLoaded == true, "the appeal deck's pictures").Wait(0.3);
        return Profile(game)!;
    }

    [Fact]
    public void Slots_swap_by_a_long_press_and_a_tap_the_leader_never_turns_random_and_a_saved_deck_comes_back()
    {
        using var game = Games.Start(online: true);
        game.Until("はじめる").Wait(20);
        var profile = Open(game);
        var window = profile.ProfileWindow;
        // Index 0 is the leader, 1 the slot at Left and 3 the slot at Right.
        var cards = window.ProfileCards;
        var (first, third) = (cards[1].CardId, cards[3].CardId);

        game.TapNamed("EditStart").Wait(0.2);
        Assert.True(window.IsEditMode && cards.All(c => c.ChangeIconShown));
        // A long press selects without opening the picker; a tap on another slot swaps; swapping back is no change.
        game.Hold(Left, Row, 1).Wait(0.2);
        Assert.Same(cards[1], window.SelectedCard);
        Assert.False(profile.CardSelectWindow.Active);
        game.TapAt(Right, Row).Wait(0.2);
        Assert.Equal((third, first), (cards[1].CardId, cards[3].CardId));
        Assert.Null(window.SelectedCard);
        // The same pair is swapped again from the other side, so each slot holds its starting card
        // and the comparison finds no change.
        game.Hold(Right, Row, 1).Wait(0.2).TapAt(Left, Row).Wait(0.2);
        Assert.False(window.CheckImageChange());

        // The leader's picker offers no random entry; another slot's starts with it.
        game.TapAt(Leader, Row).UntilTrue(() => profile.CardSelectWindow.Active, "the picker").Wait(0.3);
        // A null entry stands for random, so a card in first place means the leader's list has
        // none.
        Assert.NotNull(profile.CardSelectWindow.Cards[0]);
        game.Key(Engine.Input.Key.Escape).Wait(0.3);
        Assert.True(window.Active);
        game.TapAt(Left, Row).UntilTrue(() => profile.CardSelectWindow.Active, "the picker").Wait(0.3);
        Assert.Null(profile.CardSelectWindow.Cards[0]);
        game.Tap("ランダム").Wait(0.3);
        Assert.True(cards[1].IsRandom);

        // Slot 1 is random by now, so swapping it with the leader would make the leader random;
        // the swap is refused with a dialog.
        game.Hold(Leader, Row, 1).Wait(0.2).TapAt(Left, Row).Until("ランダムに設定できません");
        game.Tap("OK").Wait(0.3);
        Assert.False(cards[0].IsRandom);

        game.Tap("保存する").Wait(1);
        Assert.False(window.IsEditMode);
        profile.Close();
        game.Wait(0.5);
        // The window is fetched again because the earlier one belongs to the closed profile. Slot
        // 3 still holds its starting card, as the first swap was undone and only slot 1 turned
        // random.
        window = Open(game).ProfileWindow;
        Assert.True(window.ProfileCards[1].IsRandom);
        Assert.Equal(third, window.ProfileCards[3].CardId);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Leaving_an_edit_with_changes_asks_and_reverts_and_a_picker_whose_cards_do_not_come_gives_the_profile_back()
    {
        using var game = Games.Start(online: true);
        game.Until("はじめる").Wait(20);
        var profile = Open(game);
        var window = profile.ProfileWindow;
        var leader = window.ProfileCards[0].CardId;
        game.TapNamed("EditStart").Wait(0.2).Hold(Leader, Row, 1).Wait(0.2).TapAt(Right, Row).Wait(0.2);
        Assert.NotEqual(leader, window.ProfileCards[0].CardId);
        // Confirming drops the swap and ends the edit but leaves the profile open; a second Escape
        // is not needed to get there.
        game.Key(Engine.Input.Key.Escape).Until("保存せずに戻りますか");
        game.Tap("はい").Wait(0.3);
        Assert.False(window.IsEditMode);
        Assert.Equal(leader, window.ProfileCards[0].CardId);
        Assert.NotNull(Profile(game));

        // The path is failed both with and without its leading slash, so the request fails in
        // either form.
        LocalAnswers.Of(game.World).Fail("/cards/get_possession_cards").Fail("cards/get_possession_cards");
        // A fixed wait, because the expected outcome is that no picker appears and there is
        // nothing to wait for.
        game.TapNamed("EditStart").Wait(0.2).TapAt(Left, Row).Wait(1.5);
        Assert.False(profile.CardSelectWindow.Active);
        Assert.True(window.Active && window.IsEditMode);
        // No overlay or dialog may remain, or it would cover the profile that was given back.
        Assert.Equal(0, game.State().Overlay);
        Assert.Null(ModalDialog.TopDialog);
        game.AssertNoUnexpectedErrors();
    }
}
