using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Users;

public sealed class HealStByCreditRequest : ServerRequest
{
    public HealStByCreditRequest(int useCount)
        : base(MethodType.POST, "/users/heal_st_by_credit") =>
        Parameter.Set("use_count", useCount);
}

public sealed class HealStByCreditResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
