using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Twitter;

public sealed class DestroySettingRequest : ServerRequest
{
    public DestroySettingRequest()
        : base(MethodType.POST, "twitter/destroy_setting")
    {
    }
}

public sealed class DestroySettingResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
