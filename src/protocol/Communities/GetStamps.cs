using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Communities;

public sealed class GetStampsRequest : ServerRequest
{
    public GetStampsRequest()
        : base(MethodType.GET, "communities/get_stamps")
    {
    }
}

public sealed class GetStampsResponse : ServerResponse
{
    public List<Stamp> Stamps { get; private set; } = [];

    public List<StampGroup> StampGroups { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Stamps = Records<Stamp>(map, "stamps");
        StampGroups = Records<StampGroup>(map, "stamp_groups");
    }
}
