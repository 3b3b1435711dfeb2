using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Twitter;

public sealed class RetweetRequest : ServerRequest
{
    public RetweetRequest(string? tweetId)
        : base(MethodType.POST, "twitter/retweet") =>
        Parameter.Set("tweet_id", tweetId);
}

public sealed class RetweetResponse : TweetResponse;
