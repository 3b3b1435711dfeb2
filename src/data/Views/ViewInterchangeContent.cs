/*
 * Holds one exchange offer decoded from a key-value map: the content given, the medal item and
 * price asked, and the limits, discount and end times. Initialize fills every property from the
 * map through the ValueKey names, so a second call on the same object replaces all of it. The
 * values are stored as sent; nothing here compares the end times with a clock or picks between the
 * two prices.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewInterchangeContent : Entity
{
    public abstract class ValueKey
    {
        public const string Content = "view_content";
        public const string Id = "id";
        public const string MedalItemId = "medal_item_id";
        public const string Price = "price";
        public const string MaxCount = "max_count";
        public const string RemainingCount = "remaining_count";
        public const string OrderNum = "order_num";
        public const string Discounted = "discounted";
        public const string DiscountPrice = "discount_price";
        public const string DiscountEndedAt = "discount_ended_at";
        public const string EndedAt = "ended_at";
        public const string IsNew = "is_new";
    }

    public ViewContent? Content { get; set; }
    public int Id { get; set; }
    public int MedalItemId { get; set; }
    public int Price { get; set; }
    /// <summary>No value when the row has no limit; a null limit reads as 0.</summary>
    public int? MaxCount { get; set; }
    /// <summary>
    /// Follows the same rule as MaxCount: a missing key gives null, while a stored 0 stays 0. Test
    /// for null, not for 0, to find a row without a count.
    /// </summary>
    public int? RemainingCount { get; set; }
    public int OrderNum { get; set; }
    public bool Discounted { get; set; }
    /// <summary>
    /// Kept beside Price, not in place of it; Discounted is a separate flag, and a reader has to
    /// combine the three.
    /// </summary>
    public int DiscountPrice { get; set; }
    public DateTimeOffset DiscountEndedAt { get; set; }
    public DateTimeOffset EndedAt { get; set; }
    public bool IsNew { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Content = ConvertTo<ViewContent>(dictionary.GetValue(ValueKey.Content));
        Id = dictionary.GetValue<int>(ValueKey.Id);
        MedalItemId = dictionary.GetValue<int>(ValueKey.MedalItemId);
        Price = dictionary.GetValue<int>(ValueKey.Price);
        // The key is tested first because a plain int could not tell a missing limit from 0: no
        // max_count gives null, max_count 5 gives 5.
        MaxCount = dictionary.ContainsKey(ValueKey.MaxCount) ? dictionary.GetValue<int>(ValueKey.MaxCount) : null;
        RemainingCount = dictionary.ContainsKey(ValueKey.RemainingCount) ? dictionary.GetValue<int>(ValueKey.RemainingCount) : null;
        OrderNum = dictionary.GetValue<int>(ValueKey.OrderNum);
        Discounted = dictionary.GetValue<bool>(ValueKey.Discounted);
        DiscountPrice = dictionary.GetValue<int>(ValueKey.DiscountPrice);
        DiscountEndedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.DiscountEndedAt);
        EndedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.EndedAt);
        IsNew = dictionary.GetValue<bool>(ValueKey.IsNew);
    }
}
