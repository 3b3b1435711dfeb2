namespace Sorvell.Protocol.Items;

public sealed class GetRetryMissionItemsRequest : ServerRequest
{
    public GetRetryMissionItemsRequest()
        : base(MethodType.GET, "/items/get_retry_mission_items")
    {
    }
}
