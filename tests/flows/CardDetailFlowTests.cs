/*
 * Opens the card detail scene in a running online game and drives it with taps, keys and waits, as
 * a player would. A scene test starts a game, adds CardViewSceneController for one card id, and
 * then compares what its views expose with what the opener hears through the modified and closed
 * callbacks. Steps build on each other: a view is read only after an Until, UntilTrue or Wait has
 * let the previous action land, so moving a wait changes what is checked. The two theories need no
 * game and call the text helpers directly. The second class covers the description view reached
 * from the same detail.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Screens.Cards;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

public sealed class CardDetailFlowTests
{
    /// <summary>
    /// Gives null both when the scene is not found and when it holds no live controller, so the
    /// tests use it two ways: with ! to reach an open detail, and with Assert.Null to show that it
    /// has closed.
    /// </summary>
    static CardViewSceneController? Detail(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(CardViewSceneController.SceneName)?.Roots.OfType<CardViewSceneController>().FirstOrDefault(c => c.IsAlive);

    /// <summary>
    /// Ownership of the game passes to the caller, which is why the tests take the result with
    /// using. The start button's text is awaited, then twenty seconds pass before any detail is
    /// added on top.
    /// </summary>
    static Pilot.Pilot Online()
    {
        var game = Games.Start(online: true);
        game.Until("はじめる").Wait(20);
        return game;
    }

    /// <summary>
    /// Makes two changes in one visit, storing and then locking, to show that the opener hears
    /// nothing while the detail is open and hears once at its close. That one entry must carry both
    /// changes: a call per change would give two entries, and an entry kept from the first change
    /// would lack the lock.
    /// </summary>
    [Fact]
    public void Locking_and_storing_a_card_tell_the_opener_the_latest_entry_once_on_close()
    {
        using var game = Online();
        var modified = new List<ViewAlbum>();
        var closed = 0;
        AppApplication.AddSubController<CardViewSceneController>(CardViewSceneController.GenerateParameter(1019, true, modified.Add, () => closed++, false), null);
        game.Until("ロック").Wait(0.5);
        var view = Detail(game)!.CardView;
        // Read before any change, so that the False further down is known to come from the storing
        // and locking and not from how the card began.
        Assert.True(view.MixerGachaInteractable);
        game.Tap("アルバムへ").Until("アルバムに保存しました").Tap("OK").Until("取り出す").Wait(0.3);
        game.Tap("ロック").Until("ロック解除").Wait(0.3);
        Assert.False(view.MixerGachaInteractable);
        Assert.Empty(modified);
        game.Key(Engine.Input.Key.Escape).Wait(0.5);
        Assert.Null(Detail(game));
        Assert.Equal(1, closed);
        // Assert.Single fails on none as well as on two, then hands over the one album for the
        // checks of its contents.
        var album = Assert.Single(modified);
        Assert.True(album.Stored);
        Assert.True(album.ViewCard?.UserCard?.Locked);
    }

    /// <summary>
    /// Follows the room button out of the detail: home must be loaded, stand on its room view and
    /// hold the same student, and the detail must be gone.
    /// </summary>
    [Fact]
    public void The_room_button_leads_home_into_the_room_of_the_cards_student()
    {
        using var game = Online();
        AppApplication.AddSubController<CardViewSceneController>(CardViewSceneController.GenerateParameter(1019, true, null, null, false), null);
        game.Until("ルームへ").Wait(0.5);
        // The student's id has to be taken before the tap, because the detail it is read from no
        // longer exists once home is up.
        var student = Detail(game)!.CardView.ViewAlbum!.Character!.Id;
        game.Tap("ルームへ").UntilScreen<Screens.Home.MypageController>().Wait(0.5);
        var home = game.World.Loop.Scenes.Find(Screens.Home.MypageController.SceneName)!.Roots.OfType<Screens.Home.MypageController>().Single(c => c.IsAlive);
        Assert.Equal((Screens.Home.MypageController.ViewType.CharacterRoom, student), (home.CurrentViewType, home.CharacterId));
        Assert.Null(Detail(game));
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// Puts the zoom away in two ways, first by the back key and then by a tap on the picture.
    /// After both, the detail must still be there, and only a further back key may close it.
    /// </summary>
    [Fact]
    public void The_expand_button_shows_the_whole_picture_which_a_tap_or_the_back_key_puts_away_leaving_the_detail()
    {
        using var game = Online();
        AppApplication.AddSubController<CardViewSceneController>(CardViewSceneController.GenerateParameter(1025, true, null, null, false), null);
        game.Until("ルームへ").Wait(0.5);
        var detail = Detail(game)!;
        var card = detail.CardView.ViewAlbum!.ViewCard!;
        game.TapNamed("IconButton:search").Wait(0.5);
        // The expected picture comes from the card's own data, so the check follows the card and
        // not a fixed path.
        Assert.Equal(card.FullsizeNoFrameImageAsset, detail.ZoomView.Shown);
        Assert.Contains(game.State().Sounds, s => s.Contains("tap", StringComparison.Ordinal));
        game.Key(Engine.Input.Key.Escape).Wait(0.4);
        Assert.Null(detail.ZoomView.Shown);
        // Same, not merely non-null: a detail closed and opened again would be another controller
        // and would fail here.
        Assert.Same(detail, Detail(game));
        game.TapNamed("IconButton:search").Wait(0.4).TapAt(568, 320).Wait(0.4);
        Assert.Null(detail.ZoomView.Shown);
        // The zoom left the stack with it: the next back key closes the detail itself.
        game.Key(Engine.Input.Key.Escape).Wait(0.5);
        Assert.Null(Detail(game));
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// Covers the quiet close: a card that was looked at but not changed must give no modified
    /// call, yet exactly one closed call, so the pair compared at the end is (0, 1).
    /// </summary>
    [Fact]
    public void A_card_at_its_cap_shows_max_and_a_full_gauge_and_closing_unchanged_only_calls_the_close()
    {
        using var game = Online();
        var modified = 0;
        var closed = 0;
        // The third card of the sample collection stands at its level cap.
        AppApplication.AddSubController<CardViewSceneController>(CardViewSceneController.GenerateParameter(1003, false, _ => modified++, () => closed++, false), null);
        game.Until("MAX").Wait(0.3);
        var view = Detail(game)!.CardView;
        // The gauge's value runs to 1, so a card with no next level shows it full and not empty.
        Assert.Equal(1f, view.ExpValue);
        Assert.False(view.MixerGachaInteractable);
        game.Key(Engine.Input.Key.Escape).Wait(0.5);
        Assert.Equal((0, 1), (modified, closed));
    }

    /// <summary>
    /// Trains card 1019 from level 7 to 9 and follows the result through the level-up scene, the
    /// detail, the player's points and the opener's callback. The training view proposes one level
    /// at first, 8, and one press of plus makes it 9.
    /// </summary>
    [Fact]
    public void Training_two_levels_plays_the_level_up_and_shows_the_card_again_with_its_new_level_and_points()
    {
        using var game = Online();
        var modified = new List<ViewAlbum>();
        AppApplication.AddSubController<CardViewSceneController>(CardViewSceneController.GenerateParameter(1019, true, modified.Add, null, false), null);
        game.Until("育成").Wait(0.5);
        var detail = Detail(game)!;
        // The balance before spending; both checks of the remaining points subtract the shown cost
        // from it.
        var points = UserService.SharedInstance.User!.CardExpPt;
        game.Tap("育成").Until("必要な育成pt").Wait(0.4);
        var training = detail.TrainingView;
        Assert.Equal(8, training.CurrentExpectedLevel);
        game.TapNamed("IconButton:plus").Wait(0.2);
        Assert.Equal(9, training.CurrentExpectedLevel);
        // The cost is taken from the text the player sees, read with thousands separators allowed:
        // "1,200" would parse as 1200, while a unit or other word in the text would throw.
        var cost = int.Parse(training.ConsumedText, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        game.Tap("育成する");
        // The scene can be found before its animation has begun, so the wait is for Played to be
        // set; a tap sent earlier might not reach the animation.
        game.UntilTrue(() => game.World.Loop.Scenes.Find(CardLevelUpAnimationController.SceneName)?.Roots.OfType<CardLevelUpAnimationController>().Any(c => c.Played != null) == true, "the level-up");
        game.Wait(0.5).TapAt(568, 320).Wait(1);
        game.UntilTrue(() => detail.CardView.LevelText == "9/50", "the card at its new level");
        Assert.False(training.Active);
        // Checked in two places, the user service and the card view, since a detail that kept its
        // old balance would pass with the first check alone.
        Assert.Equal(points - cost, UserService.SharedInstance.User!.CardExpPt);
        Assert.Equal(points - cost, detail.CardView.UserCardExpPt);
        game.Key(Engine.Input.Key.Escape).Wait(0.5);
        Assert.Equal(9, Assert.Single(modified).ViewCard?.UserCard?.Level);
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// Runs two upgrades on one card in a single visit. Training the missing level must play the
    /// evolution instead of the plain level-up, and the limit break that follows must raise the cap
    /// of the card now shown.
    /// </summary>
    [Fact]
    public void Training_the_card_a_level_short_plays_its_evolution_and_a_limit_break_by_item_raises_the_cap()
    {
        using var game = Online();
        // The first card of the sample collection stands a level short of evolving.
        AppApplication.AddSubController<CardViewSceneController>(CardViewSceneController.GenerateParameter(1001, true, null, null, false), null);
        game.Until("育成").Wait(0.5);
        var detail = Detail(game)!;
        // Kept from before the evolution, as the later comparison only asks for a cap above this
        // one.
        var cap = detail.CardView.ViewAlbum!.ViewCard!.UserCard!.CurrentMaxLevel;
        game.Tap("育成").Until("必要な育成pt").Wait(0.4).Tap("育成する");
        CardEvolutionAnimationController? evolution = null;
        // The assignment inside the condition keeps the controller that ended the wait, so the
        // next step watches the motion of that same animation.
        game.UntilTrue(() => (evolution = game.World.Loop.Scenes.Find(CardEvolutionAnimationController.SceneName)?.Roots.OfType<CardEvolutionAnimationController>().FirstOrDefault(c => c.Played != null)) != null, "the evolution");
        // The tap waits for the looping motion of the last scene; sent during an earlier scene, it
        // would not be the tap that leaves the finished evolution.
        game.UntilTrue(() => evolution!.Played!.Root.Player.CurrentMotionName == "scene3_loop", "the evolved card").Wait(0.5).TapAt(568, 320);
        // Both halves are needed: the evolved card must have reached the detail, and the training
        // view must have closed, before the card is opened for training again.
        game.UntilTrue(() => detail.CardView.ViewAlbum!.ViewCard!.Evolved && !detail.TrainingView.Active, "the evolved card in the detail").Wait(0.5);

        game.Tap("育成").Until("必要な育成pt").Wait(0.4).TapNamed("Button:限界突破").Until("アイテム使用").Wait(0.5);
        var popup = game.World.Loop.Scenes.Find(ItemUseController.SceneName)!.Roots.OfType<ItemUseController>().Single();
        Assert.Equal(ItemUseType.CardLimitBreak, popup.ItemUseType);
        // Takes the first item that can be used at all, whatever its name, and then taps within
        // that row, because other rows may carry the same button text.
        var row = popup.ListView.Rows.First(r => r.UseButton.Interactable);
        game.TapInRow(row.ItemName, "使用する").Until("使用後").Wait(0.3).Tap("使用する").Until("使用しますか").Tap("はい");
        game.Until("アイテムを使用しました").Tap("OK").Wait(0.5);
        // The album is read again through the detail, so the cap belongs to the card shown after
        // the item and not to an object held from before.
        Assert.True(detail.CardView.ViewAlbum!.ViewCard!.UserCard!.CurrentMaxLevel > cap);
        Assert.False(detail.TrainingView.Active);
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// Lets the training succeed and then fails the request for the fresh card. The player must
    /// still see the level-up, and as there is no current card to show after it, the detail closes
    /// and tells the opener once.
    /// </summary>
    [Fact]
    public void Spent_points_whose_fresh_card_does_not_come_play_the_result_and_close_the_detail()
    {
        using var game = Online();
        var closed = 0;
        AppApplication.AddSubController<CardViewSceneController>(CardViewSceneController.GenerateParameter(1019, true, null, () => closed++, false), null);
        game.Until("育成").Wait(0.5).Tap("育成").Until("必要な育成pt").Wait(0.4);
        // Set only now, with the training view already open, so the failure cannot touch the
        // answers needed to get this far.
        Sorvell.Protocol.Core.LocalAnswers.Of(game.World).Fail("/cards/get_card_properties");
        game.Tap("育成する");
        game.UntilTrue(() => game.World.Loop.Scenes.Find(CardLevelUpAnimationController.SceneName)?.Roots.OfType<CardLevelUpAnimationController>().Any(c => c.Played != null) == true, "the level-up");
        game.Wait(0.5).TapAt(568, 320).Wait(1);
        game.UntilTrue(() => closed == 1, "the detail's close");
        Assert.Null(Detail(game));
    }

    /// <summary>
    /// Checks two ways of having nothing to train: a card at its level cap, reached through the
    /// screen, and a training view given no requirement data, reached by calling Show directly.
    /// </summary>
    [Fact]
    public void At_the_cap_and_without_a_requirement_map_there_is_nothing_to_train()
    {
        using var game = Online();
        AppApplication.AddSubController<CardViewSceneController>(CardViewSceneController.GenerateParameter(1003, false, null, null, false), null);
        game.Until("MAX").Wait(0.5).Tap("育成").Until("必要な育成pt").Wait(0.3);
        var training = Detail(game)!.TrainingView;
        Assert.False(training.ExecuteButton.Interactable);
        Assert.False(training.PlusButton.Interactable);

        var album = Detail(game)!.CardView.ViewAlbum!;
        // Plenty of points are passed, so the disabled button cannot be put down to a lack of
        // them. With no requirements known, the highest level offered falls back to the card's
        // present level.
        training.Show(album, 99999, null, null, null, null, _ => { }, () => { });
        Assert.Equal(album.ViewCard!.UserCard!.Level, training.CardMaxLevel);
        Assert.False(training.ExecuteButton.Interactable);
        // Calls the handler directly, past the disabled button, to show that the handler itself
        // also refuses; the absent loading text is the sign that nothing was started.
        training.OnClickedLevelUpButton();
        Assert.DoesNotContain("Now Loading", game.Wait(0.2).Texts());
    }

    /// <summary>
    /// Rank 2 of 5 with 30 of 100 points shows the points; rank 5 of 5 shows MAX in their place,
    /// and its zeros do not appear.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 30, 100, "Lv 2/5 (30/100)")]
    [InlineData(5, 5, 0, 0, "Lv 5/5 (MAX)")]
    public void The_usage_rank_line_shows_points_until_the_top_rank(int rank, int max, int points, int required, string line) =>
        Assert.Equal(line, CardView.UsageRankLine(rank, max, points, required));

    /// <summary>
    /// A sub name goes in front in brackets, and an empty one leaves no brackets. In the second
    /// case the main name holds only the given name, not the whole "汐路 みのは", so the student's name
    /// is added in parentheses.
    /// </summary>
    [Theory]
    [InlineData("宵凪の屋上で", "汐路 みのは", "汐路 みのは", "[宵凪の屋上で]汐路 みのは")]
    [InlineData("", "みのはの一番星", "汐路 みのは", "みのはの一番星(汐路 みのは)")]
    public void A_cards_name_gets_its_students_name_only_when_it_lacks_it(string sub, string main, string student, string shown) =>
        Assert.Equal(shown, CardPanel.NameOf(new ViewAlbum
        {
            ViewCardMaster = new ViewCardMaster { Card = new Card { MainName = main, SubName = sub } },
            Character = new Character { Name = student },
        }));
}

public sealed class CardDescriptionFlowTests
{
    /// <summary>
    /// Maps two opposite corners and sorts them again by axis, because the mapping may turn the y
    /// axis over and a rectangle needs its smaller corner first. The result lets labels under
    /// different parents be compared in one space.
    /// </summary>
    static Engine.Graphics.Rect OnScreen(Engine.Tree.Node node)
    {
        var a = Engine.Input.InputSystem.LocalToScreen(node, node.Rect.Min);
        var b = Engine.Input.InputSystem.LocalToScreen(node, node.Rect.Max);
        return Engine.Graphics.Rect.FromMinMax(System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b));
    }

    /// <summary>
    /// Walks through the description of a card with one copy: its texts and locks, the layout of
    /// its labels, the zoom opened from it, and last a second Show after the album has turned
    /// special.
    /// </summary>
    [Fact]
    public void The_description_shows_held_copies_locks_and_voices_and_judges_the_special_lock_anew_at_each_showing()
    {
        using var game = Games.Start(online: true);
        game.Until("はじめる").Wait(20);
        // The first card of the sample collection: one copy, a level short of evolving.
        AppApplication.AddSubController<CardViewSceneController>(CardViewSceneController.GenerateParameter(1001, true, null, null, false), null);
        game.Until("詳細").Wait(0.5).Tap("詳細").Until("カード説明").Wait(0.5);
        var detail = game.World.Loop.Scenes.Find(CardViewSceneController.SceneName)!.Roots.OfType<CardViewSceneController>().Single();
        var description = detail.DescriptionView;
        Assert.Equal("1枚", description.HeldText);
        Assert.True(description.SpecialLockShown);
        // One copy is held and five more are asked for, so the special pictures are locked by
        // number of copies, while selector 1 is locked by level.
        Assert.Equal("同カードをあと5枚", description.SpecialLockText);
        Assert.False(description.Selectors[1].Interactable);
        Assert.StartsWith("Lv.", description.LockText(1), StringComparison.Ordinal);
        Assert.Equal("", description.LockText(2));
        Assert.Equal(3, description.VoiceButtons.Count(b => b.Active));
        // A lock takes its selector's place: no text is drawn over another (the selector's name under its lock was).
        var texts = description.FindAll<Engine.Text.Label>(includeInactive: false)
            .Where(l => Pilot.Pilot.IsVisible(l) && l.VisibleText.Length > 0).Select(l => (l.VisibleText, Rect: OnScreen(l))).ToList();
        // Skipping i + 1 entries compares each pair once and no label with itself: three labels
        // give the pairs 0-1, 0-2 and 1-2. The texts of a clashing pair go into the failure
        // message.
        var overlapping = texts.SelectMany((a, i) => texts.Skip(i + 1).Where(b => a.Rect.Overlaps(b.Rect)).Select(b => a.VisibleText + " / " + b.VisibleText)).ToList();
        Assert.True(overlapping.Count == 0, "texts drawn over each other: " + string.Join(", ", overlapping));

        game.TapAt(200, 300).Wait(0.3);
        Assert.EndsWith("default/normal/1001.jpg", detail.ZoomView.Shown, StringComparison.Ordinal);
        game.TapAt(568, 320).Wait(0.3);
        Assert.Null(detail.ZoomView.Shown);
        // The zoom opened from the description closes before it on the back key, and does not come back with it.
        game.TapNamed("Zoom").Wait(0.3);
        Assert.NotNull(detail.ZoomView.Shown);
        game.Key(Engine.Input.Key.Escape).Wait(0.3);
        Assert.Null(detail.ZoomView.Shown);
        Assert.True(description.Active);

        // The card turns special (as a limit break can make it); the next showing no longer locks the special pictures.
        var album = detail.CardView.ViewAlbum!;
        // The flag is set on the very album passed to Show below, with an empty response, so a
        // lifted lock can only come from Show judging the album again.
        album.UserAlbum!.Special = true;
        description.Show(album, new Sorvell.Protocol.Cards.GetCardDescriptionResponse());
        Assert.False(description.SpecialLockShown);
        Assert.True(description.Selectors[2].Interactable);
    }
}
