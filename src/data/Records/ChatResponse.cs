/*
 * Carries one friend-chat post from a keyed dictionary into typed properties. Initialize copies
 * the values stored under the ValueKey names and then calls AfterInitialize, the hook for
 * subclasses. ChatResponse adds the removed test and satisfies ITalkResponse through the inherited
 * properties, so code written for that interface can read it like a board post.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class ChatResponseBase : Entity
{
    public abstract class ValueKey
    {
        public const string RoomId = "room_id";
        public const string Id = "id";
        public const string OrderNum = "order_num";
        public const string AuthorUserId = "author_user_id";
        public const string StampId = "stamp_id";
        public const string RemoveTypeId = "remove_type_id";
        public const string UpdatedAt = "updated_at";
    }

    public string? RoomId { get; set; }
    public string? Id { get; set; }
    public int OrderNum { get; set; }
    public string? AuthorUserId { get; set; }
    public int StampId { get; set; }
    public int RemoveTypeId { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        RoomId = dictionary.GetValue<string>(ValueKey.RoomId);
        Id = dictionary.GetValue<string>(ValueKey.Id);
        OrderNum = dictionary.GetValue<int>(ValueKey.OrderNum);
        AuthorUserId = dictionary.GetValue<string>(ValueKey.AuthorUserId);
        StampId = dictionary.GetValue<int>(ValueKey.StampId);
        RemoveTypeId = dictionary.GetValue<int>(ValueKey.RemoveTypeId);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Runs last so that an override finds the properties already filled; the base version does
        // nothing.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class ChatResponse : ChatResponseBase, ITalkResponse
{
    /// <summary>
    /// Computed from RemoveTypeId on each read: 0 means not removed, and any other value, negative
    /// included, means removed.
    /// </summary>
    public bool Removed => RemoveTypeId != 0;
}
