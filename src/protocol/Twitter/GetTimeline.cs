using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Twitter;

public sealed class GetTimelineRequest : ServerRequest
{
    public GetTimelineRequest(string? maxId)
        : base(MethodType.GET, "twitter/get_timeline")
    {
        if (!string.IsNullOrEmpty(maxId))
            Parameter.Set("max_id", maxId);
    }
}

public sealed class GetTimelineResponse : ServerResponse
{
    public static new class ValueKey
    {
        public const string Tweets = "tweets";
    }

    public List<Tweet> Tweets { get; private set; } = [];

    /// <summary>The id of the last tweet, the next "max_id" when paging back; null for no tweets.</summary>
    public string? OldestId { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Tweets = Records<Tweet>(map, ValueKey.Tweets);
        OldestId = Tweets.Count > 0 ? Tweets[^1].Id : null;
    }
}
