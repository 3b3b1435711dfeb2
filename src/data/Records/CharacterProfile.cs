/*
 * Holds the profile of a character: the voice actor and its place in a class, a club and a
 * committee. Initialize in the base copies the columns from a dictionary and then runs the
 * AfterInitialize hook. CharacterProfile adds only the cachable interface, so all data and
 * behaviour come from the base.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class CharacterProfileBase : Entity
{
    /// <summary>
    /// The three memberships follow one pattern: an id, a role name and an order number, each under
    /// a prefix of class, club or committee.
    /// </summary>
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string CharacterId = "character_id";
        public const string VoiceActor = "voice_actor";
        public const string ClassId = "class_id";
        public const string ClassRoleName = "class_role_name";
        public const string ClassOrderNum = "class_order_num";
        public const string ClubId = "club_id";
        public const string ClubRoleName = "club_role_name";
        public const string ClubOrderNum = "club_order_num";
        public const string CommitteeId = "committee_id";
        public const string CommitteeRoleName = "committee_role_name";
        public const string CommitteeOrderNum = "committee_order_num";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    /// <summary>
    /// A reference by number only; this record does not load or check the character it names, and
    /// its own Id is a separate value.
    /// </summary>
    public int CharacterId { get; set; }
    public string? VoiceActor { get; set; }
    /// <summary>
    /// Held as a bare number, like ClubId and CommitteeId; no group object is resolved here, so a
    /// caller has to look it up.
    /// </summary>
    public int ClassId { get; set; }
    public string? ClassRoleName { get; set; }
    public int ClassOrderNum { get; set; }
    public int ClubId { get; set; }
    public string? ClubRoleName { get; set; }
    public int ClubOrderNum { get; set; }
    public int CommitteeId { get; set; }
    public string? CommitteeRoleName { get; set; }
    public int CommitteeOrderNum { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        CharacterId = dictionary.GetValue<int>(ValueKey.CharacterId);
        VoiceActor = dictionary.GetValue<string>(ValueKey.VoiceActor);
        ClassId = dictionary.GetValue<int>(ValueKey.ClassId);
        ClassRoleName = dictionary.GetValue<string>(ValueKey.ClassRoleName);
        ClassOrderNum = dictionary.GetValue<int>(ValueKey.ClassOrderNum);
        ClubId = dictionary.GetValue<int>(ValueKey.ClubId);
        ClubRoleName = dictionary.GetValue<string>(ValueKey.ClubRoleName);
        ClubOrderNum = dictionary.GetValue<int>(ValueKey.ClubOrderNum);
        CommitteeId = dictionary.GetValue<int>(ValueKey.CommitteeId);
        CommitteeRoleName = dictionary.GetValue<string>(ValueKey.CommitteeRoleName);
        CommitteeOrderNum = dictionary.GetValue<int>(ValueKey.CommitteeOrderNum);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Kept as the last step because an override may depend on the columns read above.
        AfterInitialize(dictionary);
    }

    /// <summary>
    /// Empty by default, so a subclass with no extra data, such as CharacterProfile, need not
    /// override it.
    /// </summary>
    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>
/// Place for profile behaviour that should stay apart from the column list; it inherits Initialize
/// unchanged.
/// </summary>
public class CharacterProfile : CharacterProfileBase, ICachableEntity
{
}
