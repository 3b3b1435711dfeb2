/*
 * Tracks a user's mixer-gacha points for one rarity as two totals, earned and consumed. Initialize
 * fills them from a dictionary and then calls AfterInitialize; UserMixerGacha derives the
 * remaining points and the typed rarity from the stored values.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserMixerGachaBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string RareTypeId = "rare_type_id";
        public const string TotalAmount = "total_amount";
        public const string ConsumedAmount = "consumed_amount";
        public const string UpdatedAt = "updated_at";
        public const string CreatedAt = "created_at";
    }

    public string? UserId { get; set; }
    public int RareTypeId { get; set; }
    /// <summary>
    /// The running total before consumption; spending shows up in ConsumedAmount instead of
    /// lowering this.
    /// </summary>
    public int TotalAmount { get; set; }
    public int ConsumedAmount { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        RareTypeId = dictionary.GetValue<int>(ValueKey.RareTypeId);
        TotalAmount = dictionary.GetValue<int>(ValueKey.TotalAmount);
        ConsumedAmount = dictionary.GetValue<int>(ValueKey.ConsumedAmount);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>Mixer-gacha points of one rarity.</summary>
public class UserMixerGacha : UserMixerGachaBase
{
    /// <summary>
    /// Computed on each read, so it follows changes to either total: 120 in total with 50 consumed
    /// leaves 70. The result is not clamped at zero.
    /// </summary>
    public int CurrentAmount => TotalAmount - ConsumedAmount;
    public RareType RareType => (RareType)RareTypeId;
}
