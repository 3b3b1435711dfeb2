namespace Sorvell.Protocol.Tutorials;

public sealed class GetCharacterProfilesRequest : ServerRequest
{
    public GetCharacterProfilesRequest()
        : base(MethodType.GET, "tutorials/get_character_profiles")
    {
    }
}
