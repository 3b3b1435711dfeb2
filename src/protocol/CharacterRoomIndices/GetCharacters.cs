namespace Sorvell.Protocol.CharacterRoomIndices;

public sealed class GetCharactersRequest : ServerRequest
{
    public GetCharactersRequest()
        : base(MethodType.GET, "/character_room_indices/get_characters")
    {
    }
}
