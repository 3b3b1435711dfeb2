using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.CharacterRooms;

public sealed class UpdateRoomCharacterRequest : TutorialAwareRequest
{
    public UpdateRoomCharacterRequest(int characterId)
        : base(MethodType.POST, "/character_rooms/update_room_character", "/tutorials/register_favorite_character") =>
        Parameter.Set("character_id", characterId);
}

public sealed class UpdateRoomCharacterResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
