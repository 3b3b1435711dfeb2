/*
 * Holds one quest task as read from a keyed data map. Initialize copies each entry into its
 * property under the names in ValueKey, then calls AfterInitialize, where a subclass can derive
 * further values; QuestTask adds nothing of its own.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class QuestTaskBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string StageId = "stage_id";
        public const string TypeId = "type_id";
        public const string ConditionMapBase = "condition_map";
        public const string ContentMapsBase = "content_maps";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public int StageId { get; set; }
    public int TypeId { get; set; }
    public IDictionary<string, object?>? ConditionMapBase { get; set; }
    public List<object?> ContentMapsBase { get; set; } = [];
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        StageId = dictionary.GetValue<int>(ValueKey.StageId);
        TypeId = dictionary.GetValue<int>(ValueKey.TypeId);
        ConditionMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.ConditionMapBase);
        ContentMapsBase = dictionary.GetList<object?>(ValueKey.ContentMapsBase);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Stays last, so that an override of the hook finds the properties above already filled.
        AfterInitialize(dictionary);
    }

    /// <summary>
    /// Empty here, so an override need not call the base. It receives the same map as Initialize
    /// and can read entries that have no property.
    /// </summary>
    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class QuestTask : QuestTaskBase
{
}
