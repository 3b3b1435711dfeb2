/*
 * Holds one ranking reward of an event chapter, with a rank limit and its contents. Initialize
 * copies them from a keyed dictionary and then runs AfterInitialize; the derived class adds no
 * behaviour.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class EventChapterRankingRewardBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string ChapterId = "chapter_id";
        public const string MaxRank = "max_rank";
        public const string ContentMapsBase = "content_maps";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public int ChapterId { get; set; }
    public int MaxRank { get; set; }
    /// <summary>
    /// Unlike the property of this name in EventAchievedScoreRewardBase, this keeps the whole list
    /// with untyped entries, and it is empty, not null, before Initialize runs.
    /// </summary>
    public List<object?> ContentMapsBase { get; set; } = [];
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        ChapterId = dictionary.GetValue<int>(ValueKey.ChapterId);
        MaxRank = dictionary.GetValue<int>(ValueKey.MaxRank);
        ContentMapsBase = dictionary.GetList<object?>(ValueKey.ContentMapsBase);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // A subclass that wants typed contents can convert them in this hook, since the list is
        // assigned by then.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class EventChapterRankingReward : EventChapterRankingRewardBase
{
}
