namespace Sorvell.Protocol.CharacterRooms;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "/character_rooms/")
    {
    }

    public IndexRequest(int characterId)
        : this() =>
        Parameter.Set("character_id", characterId);
}
