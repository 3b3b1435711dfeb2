namespace Sorvell.Protocol.CharacterRooms;

public sealed class GetDressesRequest : ServerRequest
{
    public GetDressesRequest(int characterId)
        : base(MethodType.GET, "/character_rooms/get_dresses") =>
        Parameter.Set("character_id", characterId);
}
