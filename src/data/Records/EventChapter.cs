/*
 * Holds one chapter of an event with its own start, end and reward deadline, separate from those
 * of the event itself. EventChapterBase copies the values from a keyed dictionary in Initialize
 * and then calls AfterInitialize; EventChapter inherits this unchanged.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class EventChapterBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string EventId = "event_id";
        public const string BeganAt = "began_at";
        public const string EndedAt = "ended_at";
        public const string RewardEndedAt = "reward_ended_at";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public int EventId { get; set; }
    public DateTimeOffset BeganAt { get; set; }
    public DateTimeOffset EndedAt { get; set; }
    /// <summary>
    /// Kept apart from EndedAt, as it is in Event, so rewards can close at a different time from
    /// the chapter. The dates are stored as read, without a check of their order.
    /// </summary>
    public DateTimeOffset RewardEndedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        EventId = dictionary.GetValue<int>(ValueKey.EventId);
        BeganAt = dictionary.GetValue<DateTimeOffset>(ValueKey.BeganAt);
        EndedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.EndedAt);
        RewardEndedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.RewardEndedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Called once the dates are in place, so an override can compare them.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class EventChapter : EventChapterBase
{
}
