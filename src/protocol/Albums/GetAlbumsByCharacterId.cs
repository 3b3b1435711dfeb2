namespace Sorvell.Protocol.Albums;

public sealed class GetAlbumsByCharacterIdRequest : ServerRequest
{
    public GetAlbumsByCharacterIdRequest(int characterId)
        : base(MethodType.GET, "/albums/get_albums_by_character_id") =>
        Parameter.Set("character_id", characterId);
}
