/*
 * Links a character to an event, together with a dress value, as one record read from a keyed
 * dictionary. Initialize copies the entries and then calls the empty AfterInitialize hook; the
 * derived class adds nothing.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class EventCreationsCharacterBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string EventId = "event_id";
        public const string CharacterId = "character_id";
        public const string Dress = "dress";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public int EventId { get; set; }
    public int CharacterId { get; set; }
    /// <summary>
    /// Text that is copied without being interpreted here; it is null before Initialize runs, so a
    /// reader has to allow for that.
    /// </summary>
    public string? Dress { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        EventId = dictionary.GetValue<int>(ValueKey.EventId);
        CharacterId = dictionary.GetValue<int>(ValueKey.CharacterId);
        Dress = dictionary.GetValue<string>(ValueKey.Dress);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Placed last so that an override can use EventId, CharacterId and Dress together.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class EventCreationsCharacter : EventCreationsCharacterBase
{
}
