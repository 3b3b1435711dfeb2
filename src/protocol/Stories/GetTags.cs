namespace Sorvell.Protocol.Stories;

public sealed class GetTagsRequest : ServerRequest
{
    public GetTagsRequest()
        : base(MethodType.GET, "stories/get_tags")
    {
    }
}
