namespace Sorvell.Protocol.Twitter;

public sealed class StartAuthorizationRequest : ServerRequest
{
    public StartAuthorizationRequest()
        : base(MethodType.POST, "twitter/start_authorization")
    {
    }
}
