namespace Sorvell.Protocol.Presents;

public sealed class ReceiveRequest : ServerRequest
{
    public ReceiveRequest(string[] presentIds)
        : base(MethodType.POST, "/presents/receive") =>
        Parameter.Set("present_ids", presentIds);
}
