using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

/// <summary>A class, club or committee with its members and their role names, ordered for display.</summary>
public class ViewCharacterGroup : Entity
{
    public abstract class ValueKey
    {
        public const string CharacterGroup = "character_group";
        public const string Members = "members";
        public const string Characters = "characters";
    }

    public CharacterGroup? CharacterGroup { get; set; }

    /// <summary>Each member's profile to its character (null when the answer lacks it), in the order of "members".</summary>
    public OrderedDictionary<CharacterProfile, Character?> Members { get; set; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Members with a role name first, then by order number; for the kind of group this is.</summary>
    public OrderedDictionary<Character, string?> MemberRoleMap { get; set; } = new(ReferenceEqualityComparer.Instance);

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        CharacterGroup = ConvertTo<CharacterGroup>(dictionary.GetValue(ValueKey.CharacterGroup));
        var members = ConvertToList<CharacterProfile>(dictionary.GetValue(ValueKey.Members));
        var characters = ConvertToList<Character>(dictionary.GetValue(ValueKey.Characters));
        Members = new(ReferenceEqualityComparer.Instance);
        foreach (var profile in members)
            if (profile is not null)
                Members.TryAdd(profile, characters.FirstOrDefault(c => c is not null && c.Id == profile.CharacterId));
        MemberRoleMap = new(ReferenceEqualityComparer.Instance);
        if (Members.Count == 0 || CharacterGroup is null)
            return;
        var first = Members.Keys.First();
        // When the first member belongs to the group in several ways, club wins over committee over class.
        if (first.ClassId == CharacterGroup.Id)
            MemberRoleMap = GenerateClassMemberRoleMap();
        if (first.CommitteeId == CharacterGroup.Id)
            MemberRoleMap = GenerateCommitteeMemberRoleMap();
        if (first.ClubId == CharacterGroup.Id)
            MemberRoleMap = GenerateClubMemberRoleMap();
    }

    public OrderedDictionary<Character, string?> GenerateClassMemberRoleMap() => RoleMap(p => p.ClassRoleName, p => p.ClassOrderNum);
    public OrderedDictionary<Character, string?> GenerateCommitteeMemberRoleMap() => RoleMap(p => p.CommitteeRoleName, p => p.CommitteeOrderNum);
    public OrderedDictionary<Character, string?> GenerateClubMemberRoleMap() => RoleMap(p => p.ClubRoleName, p => p.ClubOrderNum);

    OrderedDictionary<Character, string?> RoleMap(Func<CharacterProfile, string?> role, Func<CharacterProfile, int> order)
    {
        var map = new OrderedDictionary<Character, string?>(ReferenceEqualityComparer.Instance);
        var sorted = Members.OrderBy(m => string.IsNullOrEmpty(role(m.Key)) ? 1 : 0).ThenBy(m => order(m.Key));
        foreach (var (profile, character) in sorted)
            if (character is not null)
                map.TryAdd(character, role(profile));
        return map;
    }
}
