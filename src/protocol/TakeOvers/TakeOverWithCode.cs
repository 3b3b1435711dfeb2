using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.TakeOvers;

public sealed class TakeOverWithCodeRequest : ServerRequest
{
    public TakeOverWithCodeRequest(string? takeOverCode, string? takeOverPassword)
        : base(MethodType.POST, "take_overs/take_over_with_code")
    {
        Parameter.Set("take_over_code", takeOverCode);
        Parameter.Set("take_over_password", takeOverPassword);
    }
}

public sealed class TakeOverWithCodeResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
