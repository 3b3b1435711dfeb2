/*
 * Checks how a ViewCards.Collection filters and orders its cards, how its sort state is edited and
 * committed, and how DefaultSortStatus remembers that state. Tests build cards with Card, set sort
 * and filter properties, call GenerateSortedList and compare the ids that Ids pulls out. The popup
 * test goes through InitializeTemporary and Commit, and the last test makes a second
 * DefaultSortStatus in the same TestWorld to act as a restart.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;

namespace Sorvell.Data.Tests;

public sealed class CardSortTests
{
    /// <summary>
    /// Year 1 by default keeps a card past the default filter, which drops year 0. Pass into to
    /// fill a derived view such as ViewCardAdvantage; its UserCard is replaced.
    /// </summary>
    static ViewCard Card(int id, int year = 1, int rarity = 1, int level = 1, int skill = 0, int[]? abilities = null, ViewCard? into = null)
    {
        var card = into ?? new ViewCard();
        card.UserCard = new UserCard
        {
            CardId = id,
            YearTypeId = year,
            RareTypeId = rarity,
            Level = level,
            QuestSkillTypeId = skill,
            CurrentMaxLevel = 40,
        };
        card.UserCard.AbilityIds.AddRange(abilities ?? []);
        return card;
    }

    static List<int> Ids(IEnumerable<ISortableCard> cards) => [.. cards.Select(c => c.UserCard!.CardId)];

    [Fact]
    public void Equal_values_keep_the_lists_order_both_ways_and_the_default_state_drops_cards_of_no_year()
    {
        using var world = new TestWorld();
        var collection = new ViewCards.Collection([Card(1, rarity: 2), Card(2, rarity: 4), Card(3, rarity: 2), Card(4, year: 0, rarity: 6), Card(5, rarity: 4)]);
        // Card 4 has the highest rarity, 6, but year 0, so it is left out. The others have
        // rarities 2, 4, 2, 4: the fours come first as 2, 5 and the twos follow as 1, 3.
        Assert.Equal([2, 5, 1, 3], Ids(collection.GenerateSortedList(null)));
        collection.OrderType = OrderType.Asc;
        // Ties stay in list order here too, so ascending is not the descending result reversed,
        // which would be 3, 1, 5, 2.
        Assert.Equal([1, 3, 2, 5], Ids(collection.GenerateSortedList(null)));
        // An order that is neither sorts ascending; a key outside the table keeps the list's order.
        collection.OrderType = 0;
        collection.SortType = (ViewCard.CardSortType)42;
        Assert.Equal([1, 2, 3, 5], Ids(collection.GenerateSortedList(null)));
        Assert.Empty(new ViewCards.Collection([]).GenerateSortedList(null));
    }

    [Theory]
    [InlineData(null, new[] { 0 }, new[] { 1, 2, 3 })]          // no advantage abilities: the count filter is off
    [InlineData(new[] { 7 }, new[] { 0 }, new[] { 1, 2, 3 })]     // one id is not a pair
    [InlineData(new[] { 7, 8, 9 }, new[] { 0 }, new[] { 1, 2, 3 })]
    [InlineData(new[] { 7, 8 }, new[] { 0 }, new[] { 3 })]        // neither ability
    [InlineData(new[] { 7, 8 }, new[] { 2 }, new[] { 1 })]
    [InlineData(new[] { 7, 8 }, new[] { 1, 2 }, new[] { 1, 2 })]
    public void The_ability_count_filter_counts_the_two_advantage_abilities_a_card_holds(int[]? ids, int[] counts, int[] shown)
    {
        using var world = new TestWorld();
        // Of abilities 7 and 8, card 1 holds two, card 2 holds one and card 3 none, so the counts
        // 1 and 2 show cards 1 and 2.
        var collection = new ViewCards.Collection([Card(1, abilities: [7, 8]), Card(2, abilities: [8, 3]), Card(3, abilities: [1, 2])]);
        collection.FilterAbilityCounts = [.. counts];
        collection.OrderType = OrderType.Asc;
        collection.SortType = ViewCard.CardSortType.カードID順;
        Assert.Equal(shown, Ids(collection.GenerateSortedList(ids)));
    }

    [Fact]
    public void Quest_skill_order_goes_by_type_then_rarity_and_an_advantage_record_has_no_stored_time()
    {
        using var world = new TestWorld();
        var collection = new ViewCards.Collection([Card(1, rarity: 1, skill: 2), Card(2, rarity: 5, skill: 1)]) { OrderType = OrderType.Asc, SortType = ViewCard.CardSortType.解決スキル順 };
        Assert.Equal([2, 1], Ids(collection.GenerateSortedList(null)));
        var stored = Card(3);
        stored.UserCard!.StoredAt = DateTimeOffset.UnixEpoch;
        // The time is set on the record, yet the advantage view answers 0 for this key. A plain
        // card answers above 0 even at the Unix epoch, so the key is not seconds counted from
        // there.
        var advantage = Card(4, into: new ViewCardAdvantage());
        advantage.UserCard!.StoredAt = DateTimeOffset.UnixEpoch.AddDays(1);
        Assert.Equal(0, advantage.GetValue(ViewCard.CardSortType.保存順));
        Assert.True(stored.GetValue(ViewCard.CardSortType.保存順) > 0);
    }

    [Fact]
    public void The_popup_edits_a_copy_that_commit_makes_a_new_committed_state_and_replace_and_remove_change_the_list()
    {
        using var world = new TestWorld();
        var remembered = new ViewCards.SortStatus();
        var collection = new ViewCards.Collection([Card(1), Card(2), Card(3)]) { SortStatus = remembered };
        collection.InitializeTemporary();
        collection.TemporarySortStatus.FilterRareTypes.Remove(RareType.N);
        Assert.Contains(RareType.N, collection.FilterRareTypes);
        collection.InitializeTemporary();
        Assert.Contains(RareType.N, collection.TemporarySortStatus.FilterRareTypes);
        collection.Commit();
        // Commit puts in a new status object, and the temporary state keeps a filter set of its
        // own, so later popup edits cannot leak into the committed one.
        Assert.NotSame(remembered, collection.SortStatus);
        Assert.NotSame(collection.SortStatus.FilterRareTypes, collection.TemporarySortStatus.FilterRareTypes);

        var locked = Card(2, level: 9);
        // Replace finds the slot by card id and keeps its place; an id not in the list returns
        // false and adds nothing.
        Assert.True(collection.Replace(locked));
        Assert.False(collection.Replace(Card(99)));
        Assert.Same(locked, collection.Cards[1]);
        collection.Remove(new HashSet<int> { 1, 99 });
        Assert.Equal([2, 3], Ids(collection.Cards));
    }

    [Fact]
    public void Each_lists_key_and_order_are_remembered_in_the_preferences_and_the_filters_only_in_memory()
    {
        using var world = new TestWorld();
        Vantor.Transport.KeyResource.Install(world.World, Vantor.Transport.KeyResource.Layout(
            [.. Enumerable.Range(1, 32).Select(i => (byte)(i * 7))], [.. Enumerable.Range(1, 16).Select(i => (byte)(i * 13))]));
        var sorts = new DefaultSortStatus();
        Assert.Equal(OrderType.Desc, sorts.CardListSortStatus.OrderType);
        Assert.Equal(OrderType.Asc, sorts.MixerGachaCardListSortStatus.OrderType);
        var status = new ViewCards.SortStatus { SortType = ViewCard.CardSortType.レベル順, OrderType = OrderType.Asc };
        status.FilterRareTypes.Remove(RareType.MR);
        // Assigning the property is the step that stores the key and order, so status is filled in
        // before it.
        sorts.CardListSortStatus = status;

        var afterRestart = new DefaultSortStatus();
        Assert.Equal(ViewCard.CardSortType.レベル順, afterRestart.CardListSortStatus.SortType);
        Assert.Equal(OrderType.Asc, afterRestart.CardListSortStatus.OrderType);
        // MR was removed before the assignment, yet a new instance has it back, because filters
        // are not written to the preferences.
        Assert.Contains(RareType.MR, afterRestart.CardListSortStatus.FilterRareTypes);
        Assert.Equal(OrderType.Desc, afterRestart.DeckCardListSortStatus.OrderType);

        afterRestart.ToggleAlbumCardListOrderType();
        Assert.Equal(OrderType.Asc, afterRestart.AlbumCardListOrderType);
    }
}
