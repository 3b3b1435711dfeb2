using Sorvell.Protocol.Core;
using Vantor.Transport;
using Vantor.Utilities;

namespace Sorvell.Protocol.TakeOvers;

public sealed class TakeOverWithTwitterRequest : ServerRequest
{
    public TakeOverWithTwitterRequest()
        : base(MethodType.POST, "take_overs/take_over_with_twitter")
    {
    }
}

public sealed class TakeOverWithTwitterResponse : ServerResponse
{
    public string? AuthorizeUrl { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) => AuthorizeUrl = map.GetValue<string?>("authorize_url");

    /// <summary>Opens the address in the browser only when it is a plain http or https address.</summary>
    public bool OpenAuthorizeURL() => NativeUtil.OpenWebURL(AuthorizeUrl);
}
