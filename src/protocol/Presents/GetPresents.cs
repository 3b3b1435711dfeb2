/*
 * Fetches the presents with the given ids, which lets a caller load a chosen part of the box, and
 * exposes them as view records.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Presents;

public sealed class GetPresentsRequest : ServerRequest
{
    public GetPresentsRequest(string[] presentIds)
        : base(MethodType.GET, "/presents/get_presents") =>
        Parameter.Set("present_ids", presentIds);
}

public sealed class GetPresentsResponse : ServerResponse
{
    public List<ViewPresent> ViewPresents { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map) => ViewPresents = Records<ViewPresent>(map, "view_presents");
}
