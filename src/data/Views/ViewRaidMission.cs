/*
 * Gathers what a raid mission screen needs: the user's raid record, the event and quest mission
 * records, an item, state flags and rewards. Initialize decodes them from one map. Hp and Attacked
 * are not stored but worked out at each read from MaxHp and the damage map in UserRaidMission, so
 * they follow any later change to either.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewRaidMission : Entity
{
    public abstract class ValueKey
    {
        public const string UserRaidMission = "user_raid_mission";
        public const string RaidMission = "raid_mission";
        public const string Mission = "mission";
        public const string CreationItem = "creation_item";
        public const string Expired = "expired";
        public const string Active = "active";
        public const string ZeroAttackable = "zero_attackable";
        public const string MaxHp = "max_hp";
        public const string RaidMissionType = "raid_mission_type_id";
        public const string RemainingSecondsToExpiredAt = "remaining_second_to_expired_at";
        public const string Contents = "view_contents";
    }

    public UserEventRaidMission? UserRaidMission { get; set; }
    public EventRaidMission? RaidMission { get; set; }
    public QuestMission? Mission { get; set; }
    public Item? CreationItem { get; set; }
    public bool Expired { get; set; }
    public bool Active { get; set; }
    public bool ZeroAttackable { get; set; }
    public int MaxHp { get; set; }
    public RaidMissionType RaidMissionType { get; set; }
    /// <summary>
    /// A snapshot taken when the map was decoded; nothing here counts it down, and Expired is read
    /// from its own key, not derived from this.
    /// </summary>
    public int RemainingSecondsToExpiredAt { get; set; }
    /// <summary>Null when the answer has no rewards.</summary>
    public List<ViewContent?>? RewardContents { get; set; }

    /// <summary>The boss's HP: the maximum minus every user's damage, not below 0.</summary>
    public int Hp => (int)Math.Max(0, MaxHp - (UserRaidMission?.UserDamageMap.Values.Sum(d => (long)d) ?? 0));

    /// <summary>
    /// Counts entries, not damage: a map with one user at 0 damage gives true while Hp still equals
    /// MaxHp. Without a UserRaidMission the comparison with null is false.
    /// </summary>
    public bool Attacked => UserRaidMission?.UserDamageMap.Count > 0;

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserRaidMission = ConvertTo<UserEventRaidMission>(dictionary.GetValue(ValueKey.UserRaidMission));
        RaidMission = ConvertTo<EventRaidMission>(dictionary.GetValue(ValueKey.RaidMission));
        Mission = ConvertTo<QuestMission>(dictionary.GetValue(ValueKey.Mission));
        CreationItem = ConvertTo<Item>(dictionary.GetValue(ValueKey.CreationItem));
        Expired = dictionary.GetValue<bool>(ValueKey.Expired);
        Active = dictionary.GetValue<bool>(ValueKey.Active);
        ZeroAttackable = dictionary.GetValue<bool>(ValueKey.ZeroAttackable);
        MaxHp = dictionary.GetValue<int>(ValueKey.MaxHp);
        RaidMissionType = dictionary.GetValue<RaidMissionType>(ValueKey.RaidMissionType);
        RemainingSecondsToExpiredAt = dictionary.GetValue<int>(ValueKey.RemainingSecondsToExpiredAt);
        // The HasValue test keeps "no rewards" as null instead of an empty list, so callers must
        // check for null before walking RewardContents.
        RewardContents = dictionary.HasValue(ValueKey.Contents) ? ConvertToList<ViewContent>(dictionary.GetValue(ValueKey.Contents)) : null;
    }
}
