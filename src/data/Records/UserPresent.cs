/*
 * Holds one present as read from a dictionary, with its content left as a raw map. Initialize
 * fills the properties by their ValueKey names and then calls AfterInitialize, where a subclass
 * can derive further values; UserPresent adds nothing to this.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserPresentBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string Id = "id";
        public const string ContentMapBase = "content_map";
        public const string Message = "message";
        public const string ExpiredAt = "expired_at";
        public const string UpdatedAt = "updated_at";
    }

    public string? UserId { get; set; }
    public string? Id { get; set; }
    public IDictionary<string, object?>? ContentMapBase { get; set; }
    public string? Message { get; set; }
    public DateTimeOffset ExpiredAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        Id = dictionary.GetValue<string>(ValueKey.Id);
        // Kept as an untyped map and possibly null, so readers must check it and convert its
        // values themselves.
        ContentMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.ContentMapBase);
        Message = dictionary.GetValue<string>(ValueKey.Message);
        ExpiredAt = dictionary.GetValue<DateTimeOffset>(ValueKey.ExpiredAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Must stay last, so that an override finds the properties above already filled.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class UserPresent : UserPresentBase
{
}
