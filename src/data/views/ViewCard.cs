/*
 * Builds a card view from a string-keyed dictionary, pairing a nested UserCard with power figures
 * and evolution and limit-break state. Initialize converts the nested card with ConvertTo and
 * reads the other entries as plain values.
 */
using Vantor;

namespace Sorvell.Data;

public class ViewCard : Entity
{
    public abstract class ValueKey
    {
        public const string UserCard = "user_card";
        public const string BaseOffensePower = "base_offense_power";
        public const string BaseDefensePower = "base_defense_power";
        public const string BaseTotalPower = "base_total_power";
        public const string Evolved = "evolved";
        public const string LimitBrokenCount = "limit_broken_count";
    }

    public UserCard? UserCard { get; set; }
    public int BaseOffensePower { get; set; }
    public int BaseDefensePower { get; set; }
    /// <summary>
    /// Read from its own entry, not added up from offense and defense, so changing either of those
    /// leaves this as it was.
    /// </summary>
    public int BaseTotalPower { get; set; }
    public bool Evolved { get; set; }
    public int LimitBrokenCount { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        // Only this entry needs ConvertTo, being a record of its own and not a plain value.
        UserCard = ConvertTo<UserCard>(dictionary.GetValue(ValueKey.UserCard));
        BaseOffensePower = dictionary.GetValue<int>(ValueKey.BaseOffensePower);
        BaseDefensePower = dictionary.GetValue<int>(ValueKey.BaseDefensePower);
        BaseTotalPower = dictionary.GetValue<int>(ValueKey.BaseTotalPower);
        Evolved = dictionary.GetValue<bool>(ValueKey.Evolved);
        LimitBrokenCount = dictionary.GetValue<int>(ValueKey.LimitBrokenCount);
    }
}
