using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Users;

public sealed class HealBpByCreditRequest : ServerRequest
{
    public HealBpByCreditRequest(int useCount)
        : base(MethodType.POST, "/users/heal_bp_by_credit") =>
        Parameter.Set("use_count", useCount);
}

public sealed class HealBpByCreditResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
