using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Twitter;

public sealed class DestroySettingRequest : ServerRequest
{
    public DestroySettingRequest()
        : base(MethodType.POST, "twitter/destroy_setting")
    {
    }
}
