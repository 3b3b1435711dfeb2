namespace Sorvell.Protocol.Stories;

public sealed class GetCharactersRequest : ServerRequest
{
    public GetCharactersRequest(int yearTypeId)
        : base(MethodType.GET, "stories/get_characters") =>
        Parameter.Set("year_type_id", yearTypeId);
}
