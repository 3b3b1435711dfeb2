using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Communities;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "communities/")
    {
    }
}

public sealed class IndexResponse : ServerResponse
{
    public List<Community> Communities { get; private set; } = [];

    public bool UncheckedFriendMessageExists { get; private set; }

    /// <summary>Each followed board with its last post, or null when it has none.</summary>
    public OrderedDictionary<UserCommunity, CommunityResponse?> FollowingCommunityLastResponseMap { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Communities = Records<Community>(map, "communities");
        UncheckedFriendMessageExists = map.GetValue<bool>("unchecked_friend_message_exists");
        var following = Records<UserCommunity>(map, "following_communities");
        var last = Records<CommunityResponse>(map, "last_responses");
        FollowingCommunityLastResponseMap = ByRecord(following, board => board.CommunityId,
            board => last.FirstOrDefault(post => post.CommunityId == board.CommunityId));
    }
}
