using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Presents;

public sealed class ReceiveRequest : ServerRequest
{
    public ReceiveRequest(string[] presentIds)
        : base(MethodType.POST, "/presents/receive") =>
        Parameter.Set("present_ids", presentIds);
}

public sealed class ReceiveResponse : ServerResponse
{
    public UserModification? UserModification { get; private set; }

    /// <summary>How many of the sent ids were received; fewer when some had expired.</summary>
    public int ReceivedCount { get; private set; }

    /// <summary>Presents put into the box by this receipt.</summary>
    public List<ViewPresent> AdditionalPresents { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        UserModification = Modification(map);
        ReceivedCount = map.GetValue<int>("received_count");
        AdditionalPresents = Records<ViewPresent>(map, "additional_presents");
    }
}
