/*
 * Describes the contents tied to one numbered range, with its lower and upper bounds, decoded by
 * Initialize from a map; the bounds are stored as sent, without checking their order.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewQuestTensionReward : Entity
{
    public abstract class ValueKey
    {
        public const string RangeId = "range_id";
        public const string RangeMin = "range_min";
        public const string RangeMax = "range_max";
        public const string Contents = "view_contents";
    }

    public int RangeId { get; set; }
    public int RangeMin { get; set; }
    public int RangeMax { get; set; }
    /// <summary>
    /// Starts as an empty list, so it can be walked before Initialize; single entries may be null.
    /// </summary>
    public List<ViewContent?> Contents { get; set; } = [];

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        RangeId = dictionary.GetValue<int>(ValueKey.RangeId);
        RangeMin = dictionary.GetValue<int>(ValueKey.RangeMin);
        RangeMax = dictionary.GetValue<int>(ValueKey.RangeMax);
        Contents = ConvertToList<ViewContent>(dictionary.GetValue(ValueKey.Contents));
    }
}
