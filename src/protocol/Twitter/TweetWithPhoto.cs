using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Twitter;

public sealed class TweetWithPhotoRequest : ServerRequest
{
    public TweetWithPhotoRequest(string? text)
        : base(MethodType.POST, "twitter/tweet_with_photo") =>
        Parameter.Set("text", text);
}

public sealed class TweetWithPhotoResponse : TweetResponse;
