/*
 * Defines what talk posts have in common and the version used on boards. CommunityResponseBase
 * copies a post from a keyed dictionary, and CommunityResponse fits it to ITalkResponse by
 * exposing UserId as AuthorUserId and deriving Removed. The remaining interface members are met by
 * the inherited properties.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

/// <summary>A post on a board or in a friend chat: one post list shows both.</summary>
public interface ITalkResponse
{
    string? Id { get; }
    int OrderNum { get; }
    string? AuthorUserId { get; }
    int StampId { get; }
    int RemoveTypeId { get; }
    DateTimeOffset UpdatedAt { get; }
    /// <summary>
    /// ChatResponse and CommunityResponse both derive this from RemoveTypeId, so there is no
    /// separate flag to keep in step.
    /// </summary>
    bool Removed { get; }
}

public class CommunityResponseBase : Entity
{
    public abstract class ValueKey
    {
        public const string CommunityId = "community_id";
        public const string Id = "id";
        public const string OrderNum = "order_num";
        public const string UserId = "user_id";
        public const string StampId = "stamp_id";
        public const string RemoveTypeId = "remove_type_id";
        public const string UpdatedAt = "updated_at";
    }

    public int CommunityId { get; set; }
    public string? Id { get; set; }
    public int OrderNum { get; set; }
    public string? UserId { get; set; }
    public int StampId { get; set; }
    public int RemoveTypeId { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        CommunityId = dictionary.GetValue<int>(ValueKey.CommunityId);
        Id = dictionary.GetValue<string>(ValueKey.Id);
        OrderNum = dictionary.GetValue<int>(ValueKey.OrderNum);
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        StampId = dictionary.GetValue<int>(ValueKey.StampId);
        RemoveTypeId = dictionary.GetValue<int>(ValueKey.RemoveTypeId);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Comes after the copying so that an override can read the finished post.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class CommunityResponse : CommunityResponseBase, ITalkResponse
{
    /// <summary>
    /// Board posts keep their author under user_id, whereas chat posts use author_user_id; this
    /// alias lets one interface member serve both and follows later changes to UserId.
    /// </summary>
    public string? AuthorUserId => UserId;

    public bool Removed => RemoveTypeId != 0;
}
