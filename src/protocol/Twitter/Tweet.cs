using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Twitter;

public sealed class TweetRequest : ServerRequest
{
    public TweetRequest(string? text)
        : base(MethodType.POST, "twitter/tweet") =>
        Parameter.Set("text", text);
}

public class TweetResponse : ServerResponse
{
    public TweetResult? TweetResult { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) =>
        TweetResult = Record<TweetResult>(map, "result");
}
