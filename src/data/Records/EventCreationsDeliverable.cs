/*
 * Describes something a creation event lets the player make, and which items that consumes. The
 * base class copies the entry from a keyed dictionary, leaving the materials raw; the derived
 * Initialize then converts them into a typed map. Picture paths come from UserEventDeliverable, by
 * this record's id.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class EventCreationsDeliverableBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Name = "name";
        public const string EventId = "event_id";
        public const string Pt = "pt";
        public const string OrderNum = "order_num";
        public const string Suffix = "suffix";
        public const string MaterialsMapBase = "materials_map";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public string? Name { get; set; }
    public int EventId { get; set; }
    public int Pt { get; set; }
    public int OrderNum { get; set; }
    public string? Suffix { get; set; }
    /// <summary>
    /// Assigning this later does not refresh MaterialsMap, which is computed only in Initialize.
    /// </summary>
    public IDictionary<string, object?>? MaterialsMapBase { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        EventId = dictionary.GetValue<int>(ValueKey.EventId);
        Pt = dictionary.GetValue<int>(ValueKey.Pt);
        OrderNum = dictionary.GetValue<int>(ValueKey.OrderNum);
        Suffix = dictionary.GetValue<string>(ValueKey.Suffix);
        MaterialsMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.MaterialsMapBase);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // At this point MaterialsMapBase is set but MaterialsMap is not yet built from it, so an
        // override of the hook must not rely on the latter.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>A deliverable a creation event makes from material items.</summary>
public class EventCreationsDeliverable : EventCreationsDeliverableBase
{
    /// <summary>Item id to the amount one creation consumes; empty when the answer has no materials.</summary>
    public OrderedDictionary<int, int> MaterialsMap { get; private set; } = [];

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        // Has to come first, as it fills MaterialsMapBase; converting earlier would use the
        // previous value, which is null on a new object.
        base.Initialize(dictionary);
        // Keys and values become int, so "3": 10 reads as item 3, amount 10. A null source gives a
        // new empty map, which also clears the result of an earlier call.
        MaterialsMap = MaterialsMapBase?.ConvertToDictionary<int, int>() ?? [];
    }

    public string FrameImageAsset => UserEventDeliverable.GetFrameImageAsset(Id);

    public string NoFrameImageAsset => UserEventDeliverable.GetNoFrameImageAsset(Id);
}
