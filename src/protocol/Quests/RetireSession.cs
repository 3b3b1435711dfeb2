/*
 * Posts the retirement of a quest session without setting parameters; the response reads nothing
 * from the answer's map.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Quests;

public sealed class RetireSessionRequest : ServerRequest
{
    public RetireSessionRequest()
        : base(MethodType.POST, "quests/retire_session")
    {
    }
}

public sealed class RetireSessionResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
