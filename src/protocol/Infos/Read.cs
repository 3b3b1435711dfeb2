/*
 * Posts that one notice was read, named by its id; the response reads nothing from the answer map.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Infos;

public sealed class ReadRequest : ServerRequest
{
    public ReadRequest(int infoId)
        : base(MethodType.POST, "infos/read") =>
        Parameter.Set("info_id", infoId);
}

public sealed class ReadResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
