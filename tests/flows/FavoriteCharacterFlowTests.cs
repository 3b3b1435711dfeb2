/*
 * Tests the favourite choice at two levels. The ring tests hang the screen on the title scene
 * through `Hung`, with made-up profiles, and call its methods directly; `Shown` reads the three
 * windows by their index. The last test starts an online game and makes the choice by taps and a
 * drag, through a failed registration, until home shows the chosen character. Three windows are
 * reused as the selection moves, so the window in front and the character selected are checked
 * separately.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Screens.Home;
using Sorvell.Screens.Title;
using Sorvell.Screens.Tutorials;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>The favourite student's choice: its ring of three windows by its rules, and the choice made by taps.</summary>
public sealed class FavoriteCharacterFlowTests
{
    static ViewCharacterProfile Profile(int id, int orderNum, string name, string? birthday = null) => new()
    {
        Character = new Character { Id = id, OrderNum = orderNum, Name = name, Birthday = birthday },
        VoiceActor = "声 " + name,
    };

    /// <summary>The screen hung on the title with the profiles given, so that its windows' tweens run.</summary>
    static (Pilot.Pilot Game, SelectFavoriteCharacterController Screen) Hung(params ViewCharacterProfile[] profiles)
    {
        // No server is asked for here. The game is handed to the caller, who must dispose it,
        // hence the `using (game)` blocks in the tests.
        var game = Pilot.Pilot.Start();
        game.UntilScreen<TitleController>();
        var screen = new SelectFavoriteCharacterController { CharacterProfileList = [.. profiles] };
        // The screen joins the living scene before its view is initialised, so that time advanced
        // by the pilot reaches its tweens.
        game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().Add(screen);
        screen.ProfileView.Init(screen);
        return (game, screen);
    }

    /// <summary>
    /// In window order, not display order; a window without a profile reads as "".
    /// </summary>
    static string[] Shown(ProfileView ring) => [.. ring.Windows.Select(w => w.ViewCharacterProfile?.Character?.Name ?? "")];

    [Fact]
    public void The_ring_walks_the_students_in_display_order_and_wraps_at_both_ends()
    {
        var (game, screen) = Hung(Profile(1, 1, "A"), Profile(2, 2, "B"), Profile(3, 3, "C"));
        using (game)
        {
            var ring = screen.ProfileView;
            // The argument is a character's id, not a position: id 2 opens B in window 0, with C
            // after it in window 1 and A, wrapped round, in window 2.
            screen.SwitchProfile(2);
            Assert.Equal(["B", "C", "A"], Shown(ring));
            Assert.False(screen.CharacterListView.Active);
            Assert.Equal([true, false, false], ring.Windows.Select(w => w.Active));
            // The front moves from window 0 to 1 and no name changes place: C's neighbours, B
            // before and A after, already stand in windows 0 and 2.
            ring.OnLeftSwipe();
            Assert.Equal(1, ring.SelectCharacterIndex);
            Assert.Equal("C", ring.SelectCharacterProfile?.Character?.Name);
            Assert.Equal(["B", "C", "A"], Shown(ring));
            // The selection changes at once, but which windows are active is checked only after
            // the slide has had time to end.
            game.Wait(0.7);
            Assert.Equal([false, true, false], ring.Windows.Select(w => w.Active));
            Assert.Equal(1, ring.Windows[1].ProfileTextsAlpha);

            // A swipe back while the windows still move starts the new slides from their start values.
            ring.OnRightSwipe();
            game.Frames(2);
            // Two frames into the first slide. The two swipes take the selection from C to B to A,
            // and the front from window 1 to 0 to 2.
            ring.OnRightSwipe();
            Assert.Equal("A", ring.SelectCharacterProfile?.Character?.Name);
            Assert.Equal(["B", "C", "A"], Shown(ring)); // the previous of A wraps to C, already in window 1
            Assert.Equal(0, ring.Windows[2].ProfileTextsAlpha);
            game.Wait(0.7);
            Assert.Equal([false, false, true], ring.Windows.Select(w => w.Active));

            // The ring goes on from the window last in front: B opens in window 2, C after it in 0, A before it in 1.
            screen.SwitchCharacterList();
            screen.SwitchProfile(2);
            Assert.Equal(["C", "A", "B"], Shown(ring));
        }
    }

    [Fact]
    public void A_lone_student_is_her_own_neighbour_and_a_window_shown_her_again_changes_nothing()
    {
        var lone = Profile(7, 1, "A", "0405");
        var (game, screen) = Hung(lone);
        using (game)
        {
            var ring = screen.ProfileView;
            Assert.Same(lone, ring.GetNextCharacterProfile(lone));
            Assert.Same(lone, ring.GetPrevCharacterProfile(lone));
            screen.SwitchProfile(7);
            var window = ring.Windows[0];
            Assert.Equal("4月5日", window.BirthdayText);
            Assert.Equal("CV:声 A", window.VoiceActorText);
            // The same object is renamed behind the window's back: had `SetCharacterProfile`
            // redrawn it, the text would read "changed".
            lone.Character!.Name = "changed";
            window.SetCharacterProfile(lone);
            Assert.Equal("A", window.NameText);
        }
    }

    /// <summary>
    /// Only four digits are split, and leading zeros go: "0405" is 04 and 05, shown as 4月5日. Three
    /// digits, five digits or text already written out come back unchanged, and null gives an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData("0405", "4月5日")]
    [InlineData("1231", "12月31日")]
    [InlineData("4月5日", "4月5日")]
    [InlineData("405", "405")]
    [InlineData("04051", "04051")]
    [InlineData(null, "")]
    public void A_birthday_of_four_digits_reads_as_month_and_day(string? stored, string shown) =>
        Assert.Equal(shown, ProfileCharacterWindow.Birthday(stored));

    [Fact]
    public void A_debug_started_account_chooses_her_favourite_by_taps_and_home_opens_with_her()
    {
        using var game = Games.Start(online: true, developer: true);
        game.Until("はじめる").Wait(2).Tap("DEBUG").Tap("ホームチュートリアル").Until("ホームのチュートリアルから").Tap("OK").Wait(0.5);
        game.Tap("お気に入り生徒選択").UntilScreen<SelectFavoriteCharacterController>();
        var screen = game.World.Loop.Scenes.Find(SelectFavoriteCharacterController.SceneName)!.Roots.OfType<SelectFavoriteCharacterController>().Single();
        // The back key does nothing here.
        game.Until("たくさんいるから迷っちゃうよね").Key(Engine.Input.Key.Escape).Wait(0.5);
        Assert.True(AppApplication.IsLoadedController<SelectFavoriteCharacterController>());
        game.TapAt(568, 500).Until("気軽な気持ちで選んでみてよ").TapAt(568, 500).Wait(0.5);
        // The order is read from the screen, so no character is named here. Index 1 is tapped and
        // the leftward drag moves on to index 2, so the list must hold at least three.
        var order = screen.CharacterProfileList.Select(p => p.Character!).ToList();
        game.Tap(order[1].Name!).UntilTrue(() => screen.ProfileView.Active, "her profile");
        Assert.Equal(order[1].Id, screen.ProfileView.SelectCharacterProfile?.Character?.Id);
        game.Drag(900, 320, 400, 320).Wait(0.7);
        var chosen = order[2];
        Assert.Equal(chosen.Id, screen.ProfileView.SelectCharacterProfile?.Character?.Id);
        game.Tap("この生徒にする").Until("「" + chosen.Name + "」を選択するの？");

        // A registration that fails leaves the question open, and yes is pressed again.
        game.Fault("register_favorite_character", "500").ExpectErrors(1).Tap("はい").Wait(1);
        // Closes however many dialogs the failure opens, up to ten, without hanging if one stays.
        for (var i = 0; i < 10 && Shell.Dialogs.ModalDialog.AnyOpen; i++) game.Tap("OK").Wait(0.5);
        Assert.True(screen.ConfirmView.Active);
        game.Tap("はい").Until("に行こっか").TapAt(568, 500).UntilScreen<MypageController>();
        // Polled, so home may take a moment to show the character after its screen has come up.
        game.UntilTrue(() => Games.Home(game).CharacterId == chosen.Id, "home with her");
        game.AssertNoUnexpectedErrors();
    }
}
