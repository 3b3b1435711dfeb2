namespace Sorvell.Protocol.CharacterRooms;

public sealed class GetCharacterProfileRequest : ServerRequest
{
    public GetCharacterProfileRequest(int characterId)
        : base(MethodType.GET, "/character_rooms/get_character_profile") =>
        Parameter.Set("character_id", characterId);
}
