/*
 * Holds a user's stock of one item, with the used amount and an optional expiry. Initialize fills
 * the properties from a dictionary and then calls AfterInitialize, where UserItem notes whether an
 * expiry was given. CreateOfflineData builds a record on the device through that same path, so the
 * flag is set for it too.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserItemBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string ItemId = "item_id";
        public const string Amount = "amount";
        public const string UsedAmount = "used_amount";
        public const string ExpiredAt = "expired_at";
        public const string UpdatedAt = "updated_at";
        public const string CreatedAt = "created_at";
    }

    public string? UserId { get; set; }
    public int ItemId { get; set; }
    public int Amount { get; set; }
    public int UsedAmount { get; set; }
    /// <summary>
    /// Not nullable, so the value alone cannot tell a missing expiry from a real one; check
    /// UserItem.HasExpiredAt first.
    /// </summary>
    public DateTimeOffset ExpiredAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        ItemId = dictionary.GetValue<int>(ValueKey.ItemId);
        Amount = dictionary.GetValue<int>(ValueKey.Amount);
        UsedAmount = dictionary.GetValue<int>(ValueKey.UsedAmount);
        ExpiredAt = dictionary.GetValue<DateTimeOffset>(ValueKey.ExpiredAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>An item the player owns.</summary>
public class UserItem : UserItemBase
{
    /// <summary>Whether the item expires at all; <see cref="UserItemBase.ExpiredAt"/> is compared only when it does.</summary>
    public bool HasExpiredAt { get; private set; }

    /// <summary>
    /// Asks the dictionary rather than the converted property, because the absence of a date is
    /// lost once it becomes a DateTimeOffset.
    /// </summary>
    public override void AfterInitialize(IDictionary<string, object?> dictionary) =>
        HasExpiredAt = dictionary.HasValue(ValueKey.ExpiredAt);

    /// <summary>An owned item made on the device, for the offline edition. It never enters the entity cache.</summary>
    public static UserItem CreateOfflineData(int itemId, int amount)
    {
        // Taken once, so the created and updated times match exactly.
        var now = Sorvell.Engine.Core.World.Current.Wall.Now;
        var item = new UserItem();
        // Goes through Initialize so that the hook runs as well. The null expiry is what marks the
        // item as having no end date.
        item.Initialize(new OrderedDictionary<string, object?>
        {
            ["user_id"] = Settings.Offlines.UserData.UserId,
            ["item_id"] = itemId,
            ["amount"] = amount,
            ["used_amount"] = 0,
            ["expired_at"] = null,
            ["updated_at"] = now,
            ["created_at"] = now,
        });
        return item;
    }

    /// <summary>
    /// A record for item id 1 with an amount of 0.
    /// </summary>
    public static UserItem CreateDummyData() => CreateOfflineData(1, 0);
}
