/*
 * Holds a reward tied to a score in an event, with its contents as a map from text key to number.
 * Initialize copies the entry from a keyed dictionary, converts the contents and ends with
 * AfterInitialize; the derived class adds nothing of its own.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class EventAchievedScoreRewardBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string EventId = "event_id";
        public const string ScorePt = "score_pt";
        public const string RepeatIntervalScorePt = "repeat_interval_score_pt";
        public const string ContentMapsBase = "content_maps";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public int EventId { get; set; }
    public int ScorePt { get; set; }
    public int RepeatIntervalScorePt { get; set; }
    /// <summary>
    /// Null, not empty, when the list has no entries or its first entry is not a string-keyed
    /// dictionary, so test for null before enumerating.
    /// </summary>
    public OrderedDictionary<string, int>? ContentMapsBase { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        EventId = dictionary.GetValue<int>(ValueKey.EventId);
        ScorePt = dictionary.GetValue<int>(ValueKey.ScorePt);
        RepeatIntervalScorePt = dictionary.GetValue<int>(ValueKey.RepeatIntervalScorePt);
        // The contents are the first map of the list; later entries are not read.
        ContentMapsBase = dictionary.GetList<object?>(ValueKey.ContentMapsBase).FirstOrDefault() is IDictionary<string, object?> first
            ? first.ConvertToDictionary<string, int>() : null;
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // The hook follows the conversion, so an override sees the finished ContentMapsBase and
        // not the raw list.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class EventAchievedScoreReward : EventAchievedScoreRewardBase
{
}
