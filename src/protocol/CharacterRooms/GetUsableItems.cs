namespace Sorvell.Protocol.CharacterRooms;

public sealed class GetUsableItemsRequest : ServerRequest
{
    public GetUsableItemsRequest(int characterId)
        : base(MethodType.GET, "/character_rooms/get_usable_items") =>
        Parameter.Set("character_id", characterId);
}
