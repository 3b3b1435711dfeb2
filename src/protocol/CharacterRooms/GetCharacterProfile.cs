/*
 * Fetches one character's profile and the class, club and committee groups it is shown with. The
 * request names the character; AfterInitialize reads each part from its own key, and the three
 * groups share one view type, told apart by key alone.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.CharacterRooms;

public sealed class GetCharacterProfileRequest : ServerRequest
{
    public GetCharacterProfileRequest(int characterId)
        : base(MethodType.GET, "/character_rooms/get_character_profile") =>
        Parameter.Set("character_id", characterId);
}

public sealed class GetCharacterProfileResponse : ServerResponse
{
    public CharacterProfile? CharacterProfile { get; private set; }

    public ViewCharacterGroup? CharacterClassGroup { get; private set; }

    public ViewCharacterGroup? CharacterClubGroup { get; private set; }

    public ViewCharacterGroup? CharacterCommitteeGroup { get; private set; }

    /// <summary>
    /// Each property is nullable, so a caller must check every group on its own; one being present
    /// says nothing about the others.
    /// </summary>
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        CharacterProfile = Record<CharacterProfile>(map, "character_profile");
        CharacterClassGroup = Record<ViewCharacterGroup>(map, "character_class_group");
        CharacterClubGroup = Record<ViewCharacterGroup>(map, "character_club_group");
        CharacterCommitteeGroup = Record<ViewCharacterGroup>(map, "character_committee_group");
    }
}
