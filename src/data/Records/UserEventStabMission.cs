/*
 * Holds one stab mission instance of a user: which mission it is, its level and status, the total
 * damage, and when it was discovered and expires. Initialize fills the properties from a
 * dictionary and ends with the AfterInitialize hook. UserEventStabMission replaces the numeric
 * status with an enum view for callers that use the derived type.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserEventStabMissionBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string Id = "id";
        public const string EventMissionId = "event_mission_id";
        public const string MissionId = "mission_id";
        public const string ExpiredAt = "expired_at";
        public const string DiscoveredAt = "discovered_at";
        public const string Level = "level";
        public const string Status = "status";
        public const string UpdatedAt = "updated_at";
        public const string TotalDamage = "total_damage";
        public const string UseBp = "use_bp";
    }

    public string? UserId { get; set; }
    public string? Id { get; set; }
    public int EventMissionId { get; set; }
    public int MissionId { get; set; }
    public DateTimeOffset ExpiredAt { get; set; }
    public DateTimeOffset DiscoveredAt { get; set; }
    public int Level { get; set; }
    /// <summary>
    /// The stored number; the derived class reads it through base, so setting it here changes the
    /// enum view as well.
    /// </summary>
    public int Status { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public int TotalDamage { get; set; }
    public int UseBp { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        Id = dictionary.GetValue<string>(ValueKey.Id);
        EventMissionId = dictionary.GetValue<int>(ValueKey.EventMissionId);
        MissionId = dictionary.GetValue<int>(ValueKey.MissionId);
        ExpiredAt = dictionary.GetValue<DateTimeOffset>(ValueKey.ExpiredAt);
        DiscoveredAt = dictionary.GetValue<DateTimeOffset>(ValueKey.DiscoveredAt);
        Level = dictionary.GetValue<int>(ValueKey.Level);
        Status = dictionary.GetValue<int>(ValueKey.Status);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        TotalDamage = dictionary.GetValue<int>(ValueKey.TotalDamage);
        UseBp = dictionary.GetValue<int>(ValueKey.UseBp);
        // Last on purpose: an override may depend on any of the properties set above.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>One stab mission instance.</summary>
public class UserEventStabMission : UserEventStabMissionBase
{
    /// <summary>
    /// Declared with new because the type differs from the base property. Code holding a
    /// UserEventStabMissionBase reference still reads the integer, and the cast does not check that
    /// the number is a defined status.
    /// </summary>
    public new StabMissionStatus Status => (StabMissionStatus)base.Status;
}
