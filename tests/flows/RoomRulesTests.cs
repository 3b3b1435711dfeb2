/*
 * Checks the rules of the room panels by calling their handlers directly and reading back the
 * state they expose, instead of playing through a room. The gift limit and the countdown are plain
 * calculations and need no game. The other tests hang a fresh view on a running title screen
 * through Hung, fill it with Show from records built by hand, and only then press its buttons. The
 * game that Hung starts belongs to the test, which holds it in a using block for as long as the
 * view is read.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Tree;
using Sorvell.Screens.CharacterRoomIndices;
using Sorvell.Screens.CharacterRooms;
using Sorvell.Screens.Title;
using Vantor.Utilities;

namespace Sorvell.Flows.Tests;

/// <summary>The rooms' panels by their rules: the gift stepper and its limits, the love plate, the index's order and layout, closing once.</summary>
public sealed class RoomRulesTests
{
    /// <summary>
    /// Builds an entity from a map keyed by field name, so a test names only the fields its rule
    /// depends on.
    /// </summary>
    static T Record<T>(Dictionary<string, object?> map) where T : Data.Entities.Entity, new()
    {
        var record = new T();
        record.Initialize(map);
        return record;
    }

    /// <summary>
    /// The id is fixed at 501, and the owned records below must carry the same item_id to belong to
    /// this gift.
    /// </summary>
    static Item Gift(int value) => Record<Item>(new() { ["id"] = 501, ["name"] = "クッキー", ["effect_map"] = new Dictionary<string, object?> { ["value"] = value } });

    /// <summary>
    /// The record stores level-ups rather than the level, so level 1 is a count of 0 and level 10 a
    /// count of 9.
    /// </summary>
    static UserCharacter Her(int lovePt, int level) => Record<UserCharacter>(new() { ["character_id"] = 1, ["love_pt"] = lovePt, ["love_level_upped_count"] = level - 1 });

    /// <summary>The love level table of the stand-in server, level 1 at 0 points to level 10 at 4,500.</summary>
    static OrderedDictionary<int, int> Levels()
    {
        var map = new OrderedDictionary<int, int>();
        // Each level costs 100 points more than the one before: level 2 starts at 100, level 3 at
        // 300, level 4 at 600, level 9 at 3,600.
        for (var level = 1; level <= 10; level++) map[level] = 50 * level * (level - 1);
        return map;
    }

    /// <summary>A game at the title, with a node of the test hung on its screen so that its routines run.</summary>
    static (Pilot.Pilot Game, T View) Hung<T>(T view) where T : Node
    {
        // The title is waited for first, because the search by scene name and Single both need its
        // controller to be there. The game is handed back still running, so the caller must
        // dispose it.
        var game = Pilot.Pilot.Start();
        game.UntilScreen<TitleController>();
        game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().Add(view);
        return (game, view);
    }

    /// <summary>
    /// The missing points are divided by the item's value and rounded up: 50 missing at 30 each
    /// takes 2, exactly 60 also takes 2, 90 takes 3, and nothing missing takes 0.
    /// </summary>
    [Theory]
    // Points held, the top's total, the item's value: the smallest count that reaches the top.
    [InlineData(950, 1000, 30, 2)]
    [InlineData(940, 1000, 30, 2)]
    [InlineData(910, 1000, 30, 3)]
    [InlineData(1000, 1000, 30, 0)]
    public void The_giftable_most_is_the_smallest_count_that_reaches_the_top(int lovePt, int top, int value, int most) =>
        Assert.Equal(most, UseItemsView.GiftableMax(Gift(value), lovePt, new OrderedDictionary<int, int> { [1] = 0, [2] = top }));

    [Fact]
    public void Held_plus_steps_by_one_nine_times_then_by_up_to_twenty_and_minus_never_goes_below_one()
    {
        var (game, gifts) = Hung(new UseItemsView());
        using (game)
        {
            var item = Gift(30);
            var owned = Record<UserItem>(new() { ["item_id"] = 501, ["amount"] = 100 });
            // A hundred are owned, so the limit below comes from the points still missing (500 /
            // 30, rounded up to 17) and not from the stock.
            gifts.Show(new OrderedDictionary<Item, UserItem?> { [item] = owned }, Levels(), Her(4000, 9), (_, _, _) => { });
            gifts.OnClickedItemButton(0);
            // From 4,000 points the top (4,500) takes 17 cookies.
            Assert.Equal((1, 17), (gifts.UseAmount, gifts.GiftableMaxValue));
            gifts.OnPointerDownIncreaseButton();
            var amounts = new List<int>();
            // No frame is run between these calls, so the amounts recorded come from the calls
            // alone.
            for (var i = 0; i < 12; i++)
            {
                gifts.OnClickedIncreaseButton();
                amounts.Add(gifts.UseAmount);
            }
            // Nine steps of one; the tenth would take 20 but only as many as the top still needs, at least one.
            Assert.Equal([2, 3, 4, 5, 6, 7, 8, 9, 10, 17], amounts.Take(10));
            Assert.False(gifts.PlusButton.Interactable);
            gifts.OnPointerDownDecreaseButton();
            // Twelve steps of one would only bring 17 down to 5; reaching 1 shows that minus also
            // takes larger steps and stops at the floor.
            for (var i = 0; i < 12; i++) gifts.OnClickedDecreaseButton();
            Assert.Equal(1, gifts.UseAmount);
            game.UntilTrue(() => !gifts.GaugeMoving, "the gauge at rest");
            // One cookie is left chosen, so the gauge settles at 4,030 points, still short of
            // level 10 at 4,500.
            Assert.Equal(9, gifts.GaugeLevel);
        }
    }

    [Fact]
    public void At_the_top_level_the_stepper_stays_off_and_giving_asks_first_and_an_item_owned_none_of_is_refused()
    {
        var (game, gifts) = Hung(new UseItemsView());
        using (game)
        {
            var item = Gift(30);
            // 4,500 points is exactly where level 10 starts, so no gift can raise her further, yet
            // one can still be chosen and given after the question.
            gifts.Show(new OrderedDictionary<Item, UserItem?> { [item] = Record<UserItem>(new() { ["item_id"] = 501, ["amount"] = 5 }) }, Levels(), Her(4500, 10), (_, _, _) => { });
            gifts.OnClickedItemButton(0);
            Assert.Equal(1, gifts.UseAmount);
            Assert.False(gifts.PlusButton.Interactable || gifts.MinusButton.Interactable);
            gifts.OnClickedGiftButton();
            game.Until("好感度MAXですが").Tap("いいえ");

            // The same view is shown again with null for the owned record, which counts as owning
            // none: the item can be selected, but its amount stays 0.
            gifts.Show(new OrderedDictionary<Item, UserItem?> { [item] = null }, Levels(), Her(0, 1), (_, _, _) => { });
            gifts.OnClickedItemButton(0);
            Assert.Equal(0, gifts.UseAmount);
            // This reading is dropped; the one that counts is taken after the click.
            game.State();
            gifts.OnClickedGiftButton();
            Assert.Contains("sound/se/empty.wav.respack", game.State().Sounds);
        }
    }

    [Fact]
    public void The_plate_shows_the_level_reached_with_the_points_inside_it_and_max_at_the_top()
    {
        var (game, menu) = Hung(new CharacterRoomMenuView());
        using (game)
        {
            var answer = new Protocol.CharacterRooms.IndexResponse();
            // The answer's properties are set by reflection under their names as text, so renaming
            // one still compiles and fails only when the test runs.
            typeof(Protocol.CharacterRooms.IndexResponse).GetProperty("LoveLevelTotalRequiredPtMap")!.SetValue(answer, Levels());
            typeof(Protocol.CharacterRooms.IndexResponse).GetProperty("MaxLoveLevel")!.SetValue(answer, 10);
            menu.Show(answer);
            menu.ShowLoveLevel(300);
            // 300 points is the very start of level 3, and level 4 starts at 600, so the plate
            // reads 0 of 300.
            Assert.Equal(("Lv.3", "0", "300", true), (menu.LoveLevelText, menu.LovePtText, menu.MaxLovePtText, menu.ShowsPoints));
            menu.ShowLoveLevel(4500);
            Assert.Equal(("Lv.10", "MAX", false, 1f), (menu.LoveLevelText, menu.MaxLovePtText, menu.ShowsPoints, menu.GaugeFill));
        }
    }

    /// <summary>
    /// Seconds are cut off, not rounded, so 59 seconds reads 00:00. 25 hours is one day and one
    /// hour, and only the hour is shown.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 59, "あいさつまであと 01:05")]
    [InlineData(25, 0, 0, "あいさつまであと 01:00")]
    [InlineData(0, 0, 59, "あいさつまであと 00:00")]
    public void The_countdown_shows_hours_and_minutes_without_days_or_seconds(int hours, int minutes, int seconds, string text) =>
        Assert.Equal(text, CharacterRoomMenuView.Countdown(new TimeSpan(hours, minutes, seconds)));

    [Fact]
    public void The_index_orders_by_love_level_keeping_ties_lays_two_to_a_row_and_keeps_an_empty_ribbon()
    {
        var (game, list) = Hung(new CharacterListView());
        using (game)
        {
            ViewCharacter V(int id, int year, int level) => ViewCharacter.CreateOfflineData(Record<Character>(new() { ["id"] = id, ["name"] = "生徒" + id, ["year_type_id"] = year }), level);
            var map = new OrderedDictionary<int, List<ViewCharacter>>
            {
                [1] = [V(1, 3, 5), V(2, 3, 9), V(3, 2, 9)],
                [2] = [V(4, 2, 1)],
            };
            list.Show(map, new OrderedDictionary<int, string> { [1] = "先輩", [2] = "同級生" }, _ => { }, YearType.All);
            // Students 2 and 3 tie at level 9 and keep the order they were given in; student 1
            // follows at level 5. Sorting stays within a ribbon, so student 4 comes last.
            Assert.Equal([2, 3, 1, 4], list.Items.Select(i => i.Character!.Id));
            var cell = CharacterListItem.CellSize;
            // B and C side by side in the first row, A alone in the second, then the next ribbon.
            Assert.Equal(list.Items[0].AnchoredPosition.Y, list.Items[1].AnchoredPosition.Y);
            // The second column starts after a left margin of 13, one cell and a gap of 5. Going
            // down, Y decreases by a cell and a gap of 10 for each row.
            Assert.Equal(13 + cell.X + 5, list.Items[1].AnchoredPosition.X);
            Assert.Equal(list.Items[0].AnchoredPosition.Y - cell.Y - 10, list.Items[2].AnchoredPosition.Y);
            Assert.Equal(list.Items[2].AnchoredPosition.Y - cell.Y - 10, list.Ribbons[2].AnchoredPosition.Y);

            // A year none of the first type has: its ribbon stays with 0, and the next ribbon stands right under it.
            list.OnClickedFilterButton(YearType.First);
            Assert.Equal("(0人)", list.Ribbons[1].CountText);
            Assert.Equal(list.Ribbons[1].AnchoredPosition.Y - Ribbon.BandHeight - 10, list.Ribbons[2].AnchoredPosition.Y);
            Assert.Empty(list.ShownItems);
            list.OnClickedFilterButton(YearType.Third);
            // Student 3 ties for the highest level but is in year 2, so the filter leaves 2 and 1,
            // still ordered by level.
            Assert.Equal([2, 1], list.ShownItems.Select(i => i.Character!.Id));
        }
    }

    [Fact]
    public void The_rewards_closed_within_a_fifth_of_a_second_show_no_burst_play_no_sound_and_call_back_once()
    {
        var (game, view) = Hung(new LoveLevelRewardView());
        using (game)
        {
            var calls = 0;
            view.Show([], () => calls++);
            game.UntilTrue(() => view.Window != null, "the window");
            game.State();
            // Cancelled as soon as the window exists, since any wait here would use up the fifth
            // of a second. The second call checks that closing again does not call back twice.
            view.OnCanceled();
            view.OnCanceled();
            // The wait runs well past the moment the burst would start, so a sound merely delayed
            // would still be caught below.
            game.Wait(1);
            Assert.Equal(1, calls);
            Assert.DoesNotContain("sound/se/level_up.wav.respack", game.State().Sounds);
            Assert.False(view.IsAlive);
        }
    }
}
