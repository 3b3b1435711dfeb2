/*
 * Holds one coin entry of a user, with its amount and expiry, filled from a dictionary by
 * Initialize; UserCoin adds the display text for the amount.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserCoinBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string UserId = "user_id";
        public const string Amount = "amount";
        public const string ExpiredAt = "expired_at";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public string? UserId { get; set; }
    public int Amount { get; set; }
    public DateTimeOffset ExpiredAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        Amount = dictionary.GetValue<int>(ValueKey.Amount);
        ExpiredAt = dictionary.GetValue<DateTimeOffset>(ValueKey.ExpiredAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Called once the properties are set, so an override can derive values from them.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class UserCoin : UserCoinBase
{
    /// <summary>
    /// The invariant culture keeps the number's format the same whatever the device language. No
    /// group separators are added, so 1500 gives "1500SC" and 0 gives "0SC".
    /// </summary>
    public string GetAmountWithUnit() => Amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "SC";
}
