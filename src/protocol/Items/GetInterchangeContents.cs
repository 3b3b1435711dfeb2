namespace Sorvell.Protocol.Items;

public sealed class GetInterchangeContentsRequest : ServerRequest
{
    public GetInterchangeContentsRequest()
        : base(MethodType.GET, "/items/get_interchange_contents")
    {
    }
}
