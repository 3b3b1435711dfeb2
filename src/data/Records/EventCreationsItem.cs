/*
 * Records that an item belongs to an event and at which order number, as read from a keyed
 * dictionary. Initialize copies the values and finishes with the empty AfterInitialize hook; the
 * derived class adds nothing.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class EventCreationsItemBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string EventId = "event_id";
        public const string ItemId = "item_id";
        public const string OrderNum = "order_num";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public int EventId { get; set; }
    /// <summary>
    /// Not the same as Id: Id identifies this record, while ItemId points to the item, so look
    /// items up by this one.
    /// </summary>
    public int ItemId { get; set; }
    public int OrderNum { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        EventId = dictionary.GetValue<int>(ValueKey.EventId);
        ItemId = dictionary.GetValue<int>(ValueKey.ItemId);
        OrderNum = dictionary.GetValue<int>(ValueKey.OrderNum);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // An override runs with EventId, ItemId and OrderNum already assigned.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class EventCreationsItem : EventCreationsItemBase
{
}
