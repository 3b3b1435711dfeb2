namespace Sorvell.Protocol.Twitter;

public sealed class TweetRequest : ServerRequest
{
    public TweetRequest(string? text)
        : base(MethodType.POST, "twitter/tweet") =>
        Parameter.Set("text", text);
}
