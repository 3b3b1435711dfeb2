/*
 * Holds the friend list of one user as a single record, not one record per friend. Initialize
 * reads it from a dictionary and then calls AfterInitialize; UserFriendship adds nothing to the
 * base.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserFriendshipBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string FriendIdsBase = "friend_ids";
        public const string UpdatedAt = "updated_at";
        public const string CreatedAt = "created_at";
    }

    public string? UserId { get; set; }
    /// <summary>
    /// Entries stay untyped objects, so a reader has to convert each one before using it as an id.
    /// </summary>
    public List<object?> FriendIdsBase { get; set; } = [];
    public DateTimeOffset UpdatedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        FriendIdsBase = dictionary.GetList<object?>(ValueKey.FriendIdsBase);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class UserFriendship : UserFriendshipBase
{
}
