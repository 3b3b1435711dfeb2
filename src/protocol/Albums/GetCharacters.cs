namespace Sorvell.Protocol.Albums;

public sealed class GetCharactersRequest : ServerRequest
{
    public GetCharactersRequest()
        : base(MethodType.GET, "/albums/get_characters")
    {
    }
}
