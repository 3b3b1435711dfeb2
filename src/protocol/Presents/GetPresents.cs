namespace Sorvell.Protocol.Presents;

public sealed class GetPresentsRequest : ServerRequest
{
    public GetPresentsRequest(string[] presentIds)
        : base(MethodType.GET, "/presents/get_presents") =>
        Parameter.Set("present_ids", presentIds);
}
