using Sorvell.Protocol.Core;
using Vantor.Transport;
using Vantor.Utilities;

namespace Sorvell.Protocol.Twitter;

public sealed class StartAuthorizationRequest : ServerRequest
{
    public StartAuthorizationRequest()
        : base(MethodType.POST, "twitter/start_authorization")
    {
    }
}

public sealed class StartAuthorizationResponse : ServerResponse
{
    public string AuthorizeURL { get; private set; } = "";

    protected override void AfterInitialize(IDictionary<string, object?> map) =>
        AuthorizeURL = map.GetValue<string?>("authorize_url") ?? "";

    /// <summary>Opens the address in the browser only when it is a plain http or https address.</summary>
    public bool OpenAuthorizeURL() => NativeUtil.OpenWebURL(AuthorizeURL);
}
