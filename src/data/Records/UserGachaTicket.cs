/*
 * Holds how many tickets a user has for one gacha, filled from a dictionary by Initialize. The
 * AfterInitialize hook runs at the end and does nothing here, as UserGachaTicket adds no members.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserGachaTicketBase : Entity
{
    /// <summary>
    /// Abstract because it only groups constants and is not meant to be instantiated. The strings
    /// are the lookup keys, so they have to match the source data.
    /// </summary>
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string GachaId = "gacha_id";
        public const string Amount = "amount";
        public const string UpdatedAt = "updated_at";
        public const string CreatedAt = "created_at";
    }

    public string? UserId { get; set; }
    public int GachaId { get; set; }
    public int Amount { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        GachaId = dictionary.GetValue<int>(ValueKey.GachaId);
        Amount = dictionary.GetValue<int>(ValueKey.Amount);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class UserGachaTicket : UserGachaTicketBase
{
}
