/*
 * Gathers the state of a stab mission: the user's record, the event and quest mission records,
 * flags, type, remaining time and rewards. Initialize decodes them from one map. Hp and Attacked
 * are worked out at each read from MaxHp and the user record's TotalDamage, so they need no update
 * of their own.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewStabMission : Entity
{
    public abstract class ValueKey
    {
        public const string UserEventStabMission = "user_event_mission";
        public const string EventMission = "event_mission";
        public const string Mission = "mission";
        public const string Expired = "expired";
        public const string Active = "active";
        public const string MaxHp = "max_hp";
        /// <summary>
        /// The type and the two event records use general "event_mission" key names, without
        /// "stab"; keep the strings as the data spells them.
        /// </summary>
        public const string StabMissionType = "event_mission_type_id";
        public const string RemainingSecondsToExpiredAt = "remaining_second_to_expired_at";
        public const string Contents = "view_contents";
    }

    public UserEventStabMission? UserEventStabMission { get; set; }
    public EventStabMission? EventMission { get; set; }
    public QuestMission? Mission { get; set; }
    public bool Expired { get; set; }
    public bool Active { get; set; }
    public int MaxHp { get; set; }
    public StabMissionType StabMissionType { get; set; }
    public int RemainingSecondsToExpiredAt { get; set; }
    /// <summary>Null when the answer has no rewards.</summary>
    public List<ViewContent?>? RewardContents { get; set; }

    /// <summary>
    /// Damage beyond the maximum is cut off at 0: MaxHp 500 with TotalDamage 650 gives 0, not -150.
    /// Without a user record the damage counts as 0 and the result is MaxHp.
    /// </summary>
    public int Hp => Math.Max(0, MaxHp - (UserEventStabMission?.TotalDamage ?? 0));

    /// <summary>
    /// Needs damage above 0, so a user record with no damage yet does not count as attacked.
    /// </summary>
    public bool Attacked => (UserEventStabMission?.TotalDamage ?? 0) > 0;

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserEventStabMission = ConvertTo<UserEventStabMission>(dictionary.GetValue(ValueKey.UserEventStabMission));
        EventMission = ConvertTo<EventStabMission>(dictionary.GetValue(ValueKey.EventMission));
        Mission = ConvertTo<QuestMission>(dictionary.GetValue(ValueKey.Mission));
        Expired = dictionary.GetValue<bool>(ValueKey.Expired);
        Active = dictionary.GetValue<bool>(ValueKey.Active);
        MaxHp = dictionary.GetValue<int>(ValueKey.MaxHp);
        StabMissionType = dictionary.GetValue<StabMissionType>(ValueKey.StabMissionType);
        RemainingSecondsToExpiredAt = dictionary.GetValue<int>(ValueKey.RemainingSecondsToExpiredAt);
        RewardContents = dictionary.HasValue(ValueKey.Contents) ? ConvertToList<ViewContent>(dictionary.GetValue(ValueKey.Contents)) : null;
    }
}
