/*
 * Ties a user to a community id, with creation and update times. Initialize copies the values out
 * of a dictionary and then calls AfterInitialize; UserCommunity inherits all of this unchanged.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserCommunityBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string CommunityId = "community_id";
        public const string UpdatedAt = "updated_at";
        public const string CreatedAt = "created_at";
    }

    public string? UserId { get; set; }
    public int CommunityId { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        CommunityId = dictionary.GetValue<int>(ValueKey.CommunityId);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        AfterInitialize(dictionary);
    }

    /// <summary>
    /// Does nothing here; values derived from the record belong in an override, which runs with the
    /// properties already set.
    /// </summary>
    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class UserCommunity : UserCommunityBase
{
}
