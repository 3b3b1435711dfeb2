using Sorvell.Data.Records;
using Sorvell.Engine.Core;
using Vantor.Transport;

namespace Sorvell.Data.Views;

/// <summary>The sortable and filterable card collection behind every card list, and one list's sort and filter state.</summary>
public static class ViewCards
{
    /// <summary>A sort key, an order and four filters. A new state sorts by rarity, descending, and lets every card of a year through.</summary>
    public sealed class SortStatus
    {
        public ViewCard.CardSortType SortType { get; set; } = ViewCard.CardSortType.レア度順;

        /// <summary>The years shown; All (0) is never in it, so a card without a year is not listed.</summary>
        public HashSet<YearType> FilterYearTypes { get; set; } = [YearType.First, YearType.Second, YearType.Third];

        public HashSet<RareType> FilterRareTypes { get; set; } = [.. Enum.GetValues<RareType>()];

        public HashSet<PassiveSkillType> FilterSkillTypes { get; set; } = [.. Enum.GetValues<PassiveSkillType>()];

        /// <summary>How many of the two advantage abilities a card may hold.</summary>
        public HashSet<int> FilterAbilityCounts { get; set; } = [0, 1, 2];

        public OrderType OrderType { get; set; } = OrderType.Desc;

        /// <summary>A state with the same key and order and its own copies of the filters.</summary>
        public SortStatus Clone() => new()
        {
            SortType = SortType,
            OrderType = OrderType,
            FilterYearTypes = [.. FilterYearTypes],
            FilterRareTypes = [.. FilterRareTypes],
            FilterSkillTypes = [.. FilterSkillTypes],
            FilterAbilityCounts = [.. FilterAbilityCounts],
        };
    }

    /// <summary>
    /// The cards of one list with the state they show in (committed) and the scratch copy the sort popup edits
    /// (temporary). The list is the caller's, held and changed in place by <see cref="Remove"/> and <see cref="Replace"/>;
    /// its order is the order of cards whose sort values are equal.
    /// </summary>
    public sealed class Collection(List<ISortableCard> viewCards)
    {
        SortStatus? _sortStatus;
        SortStatus? _temporarySortStatus;
        readonly List<ISortableCard> _viewCards = viewCards;

        public IReadOnlyList<ISortableCard> Cards => _viewCards;

        public SortStatus SortStatus
        {
            get => _sortStatus ??= new SortStatus();
            set => _sortStatus = value;
        }

        public SortStatus TemporarySortStatus
        {
            get => _temporarySortStatus ??= SortStatus.Clone();
            set => _temporarySortStatus = value;
        }

        public ViewCard.CardSortType SortType { get => SortStatus.SortType; set => SortStatus.SortType = value; }
        public OrderType OrderType { get => SortStatus.OrderType; set => SortStatus.OrderType = value; }
        public HashSet<YearType> FilterYearTypes { get => SortStatus.FilterYearTypes; set => SortStatus.FilterYearTypes = value; }
        public HashSet<RareType> FilterRareTypes { get => SortStatus.FilterRareTypes; set => SortStatus.FilterRareTypes = value; }
        public HashSet<PassiveSkillType> FilterSkillTypes { get => SortStatus.FilterSkillTypes; set => SortStatus.FilterSkillTypes = value; }
        public HashSet<int> FilterAbilityCounts { get => SortStatus.FilterAbilityCounts; set => SortStatus.FilterAbilityCounts = value; }

        /// <summary>
        /// The cards that pass the committed filters, ordered by the committed key (descending for Desc, ascending
        /// otherwise), equal values in the collection's order. The ability-count filter applies only with
        /// <paramref name="advantageCardAbilityIds"/> given.
        /// </summary>
        public List<ISortableCard> GenerateSortedList(IReadOnlyCollection<int>? advantageCardAbilityIds)
        {
            var status = SortStatus;
            var passed = _viewCards.Where(c => c.Contained(status.FilterYearTypes) && c.Contained(status.FilterRareTypes) && c.Contained(status.FilterSkillTypes)
                && (advantageCardAbilityIds == null || c.Contained(advantageCardAbilityIds, status.FilterAbilityCounts)));
            var key = status.SortType;
            // OrderBy and OrderByDescending are stable: equal values keep the list's order both ways.
            return status.OrderType == OrderType.Desc ? [.. passed.OrderByDescending(c => c.GetValue(key))] : [.. passed.OrderBy(c => c.GetValue(key))];
        }

        /// <summary>Throws away the popup's earlier edits: the temporary state becomes a copy of the committed one.</summary>
        public void InitializeTemporary() => _temporarySortStatus = SortStatus.Clone();

        /// <summary>The committed state becomes a copy of the temporary one (a new object).</summary>
        public void Commit() => _sortStatus = TemporarySortStatus.Clone();

        public void Remove(ISet<int> cardIds) => _viewCards.RemoveAll(c => cardIds.Contains(CardId(c)));

        /// <summary>Puts <paramref name="card"/> in place of the first card with its id; false when none has it.</summary>
        public bool Replace(ISortableCard card)
        {
            var id = CardId(card);
            var index = _viewCards.FindIndex(c => CardId(c) == id);
            if (index < 0) return false;
            _viewCards[index] = card;
            return true;
        }

        static int CardId(ISortableCard card) => card.UserCard?.CardId ?? 0;
    }
}

/// <summary>
/// The sort states each card list remembers: key and order in the stored preferences (so they survive a restart),
/// the filters only in the held object (so they last for the visit).
/// </summary>
public sealed class DefaultSortStatus
{
    public abstract class ValueKey
    {
        public const string CardListSortType = "card_list/sort_type";
        public const string CardListOrderType = "card_list/order_type";
        public const string DeckCardListSortType = "deck_card_list/sort_type";
        public const string DeckCardListOrderType = "deck_card_list/order_type";
        public const string MixerGachaCardListSortType = "mixer_gacha_card_list/sort_type";
        public const string MixerGachaCardListOrderType = "mixer_gacha_card_list/order_type";
        public const string AlbumCardListOrderType = "album_card_list/order_type";
    }

    ViewCards.SortStatus? _cardListSortStatus;
    ViewCards.SortStatus? _deckCardListSortStatus;
    ViewCards.SortStatus? _mixerGachaCardListSortStatus;

    public static DefaultSortStatus SharedInstance => World.Current.Service(() => new DefaultSortStatus());

    public ViewCards.SortStatus CardListSortStatus
    {
        get => _cardListSortStatus ??= Read(ValueKey.CardListSortType, ValueKey.CardListOrderType, OrderType.Desc);
        set => _cardListSortStatus = Write(value, ValueKey.CardListSortType, ValueKey.CardListOrderType);
    }

    public ViewCards.SortStatus DeckCardListSortStatus
    {
        get => _deckCardListSortStatus ??= Read(ValueKey.DeckCardListSortType, ValueKey.DeckCardListOrderType, OrderType.Desc);
        set => _deckCardListSortStatus = Write(value, ValueKey.DeckCardListSortType, ValueKey.DeckCardListOrderType);
    }

    public ViewCards.SortStatus MixerGachaCardListSortStatus
    {
        get => _mixerGachaCardListSortStatus ??= Read(ValueKey.MixerGachaCardListSortType, ValueKey.MixerGachaCardListOrderType, OrderType.Asc);
        set => _mixerGachaCardListSortStatus = Write(value, ValueKey.MixerGachaCardListSortType, ValueKey.MixerGachaCardListOrderType);
    }

    public OrderType AlbumCardListOrderType
    {
        get => (OrderType)PrefUtil.GetInt(ValueKey.AlbumCardListOrderType, (int)OrderType.Desc);
        set => PrefUtil.SetInt(ValueKey.AlbumCardListOrderType, (int)value);
    }

    public void ToggleAlbumCardListOrderType() =>
        AlbumCardListOrderType = AlbumCardListOrderType == OrderType.Desc ? OrderType.Asc : OrderType.Desc;

    static ViewCards.SortStatus Read(string sortKey, string orderKey, OrderType defaultOrder) => new()
    {
        SortType = (ViewCard.CardSortType)PrefUtil.GetInt(sortKey, 0),
        OrderType = (OrderType)PrefUtil.GetInt(orderKey, (int)defaultOrder),
    };

    static ViewCards.SortStatus Write(ViewCards.SortStatus status, string sortKey, string orderKey)
    {
        PrefUtil.SetInt(sortKey, (int)status.SortType);
        PrefUtil.SetInt(orderKey, (int)status.OrderType);
        return status;
    }
}
