/*
 * Holds one friendship request between two users, the requestor who sent it and the requestee who
 * receives it. Initialize copies the ids and times from a dictionary and then calls the
 * AfterInitialize hook, which is left empty here.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserFriendshipRequestBase : Entity
{
    public abstract class ValueKey
    {
        public const string RequesteeId = "requestee_id";
        public const string Id = "id";
        public const string RequestorId = "requestor_id";
        public const string UpdatedAt = "updated_at";
        public const string CreatedAt = "created_at";
    }

    /// <summary>
    /// The three ids are strings and may be null, for instance before Initialize has run, so check
    /// them before use.
    /// </summary>
    public string? RequesteeId { get; set; }
    public string? Id { get; set; }
    public string? RequestorId { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        RequesteeId = dictionary.GetValue<string>(ValueKey.RequesteeId);
        Id = dictionary.GetValue<string>(ValueKey.Id);
        RequestorId = dictionary.GetValue<string>(ValueKey.RequestorId);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class UserFriendshipRequest : UserFriendshipRequestBase
{
}
