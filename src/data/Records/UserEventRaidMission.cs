/*
 * Holds one raid mission instance of a user, with its level, status and the damage dealt by each
 * user. Initialize reads the raw values and then calls AfterInitialize, where the derived class
 * converts the damage map to integers. The derived class also hides the numeric status behind an
 * enum of the same name.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserEventRaidMissionBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string Id = "id";
        public const string UserDamageMapBase = "user_damage_map";
        public const string Level = "level";
        public const string Status = "status";
        public const string SupportRquested = "support_rquested";
        public const string RaidMissionId = "raid_mission_id";
        public const string MissionId = "mission_id";
        public const string ExpiredAt = "expired_at";
        public const string DiscoveredAt = "discovered_at";
        public const string UpdatedAt = "updated_at";
    }

    public string? UserId { get; set; }
    public string? Id { get; set; }
    /// <summary>
    /// Null when no map is present; UserEventRaidMission.UserDamageMap is the form that is never
    /// null after initialization.
    /// </summary>
    public IDictionary<string, object?>? UserDamageMapBase { get; set; }
    public int Level { get; set; }
    public int Status { get; set; }
    public bool SupportRquested { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        Id = dictionary.GetValue<string>(ValueKey.Id);
        UserDamageMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.UserDamageMapBase);
        Level = dictionary.GetValue<int>(ValueKey.Level);
        Status = dictionary.GetValue<int>(ValueKey.Status);
        SupportRquested = dictionary.GetValue<bool>(ValueKey.SupportRquested);
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>One raid mission instance as its screen shows it.</summary>
public class UserEventRaidMission : UserEventRaidMissionBase
{
    /// <summary>User id to the damage dealt; empty when the answer has no damage map.</summary>
    public OrderedDictionary<string, int> UserDamageMap { get; private set; } = [];

    /// <summary>
    /// Hides the integer property instead of overriding it, so the type of the reference decides:
    /// through UserEventRaidMissionBase a caller still gets the number. The explicit base access
    /// keeps the property from calling itself.
    /// </summary>
    public new RaidMissionStatus Status => (RaidMissionStatus)base.Status;

    /// <summary>
    /// A null raw map skips the conversion and yields a new empty dictionary.
    /// </summary>
    public override void AfterInitialize(IDictionary<string, object?> dictionary) =>
        UserDamageMap = UserDamageMapBase?.ConvertToDictionary<string, int>() ?? [];
}
