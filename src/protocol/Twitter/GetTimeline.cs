namespace Sorvell.Protocol.Twitter;

public sealed class GetTimelineRequest : ServerRequest
{
    public GetTimelineRequest(string? maxId)
        : base(MethodType.GET, "twitter/get_timeline")
    {
        if (!string.IsNullOrEmpty(maxId))
            Parameter.Set("max_id", maxId);
    }
}
