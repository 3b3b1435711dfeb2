namespace Sorvell.Protocol.Stories;

public sealed class GetTagChaptersRequest : ServerRequest
{
    public GetTagChaptersRequest(int tagId)
        : base(MethodType.GET, "stories/get_tag_chapters") =>
        Parameter.Set("tag_id", tagId);
}
