namespace Sorvell.Protocol.CharacterRooms;

public sealed class GetPlayableVoicesRequest : ServerRequest
{
    public GetPlayableVoicesRequest(int characterId)
        : base(MethodType.GET, "/character_rooms/get_playable_voices") =>
        Parameter.Set("character_id", characterId);
}
