/*
 * Fetches the friends and pairs each with a last chat message, by indexing the messages by author
 * and looking up each friend's id. The Friends helper also serves the requestee and requestor
 * lists, which join users to requests.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Friendships;

public sealed class GetFriendUsersRequest : ServerRequest
{
    public GetFriendUsersRequest()
        : base(MethodType.GET, "friendships/get_friend_users")
    {
    }
}

public sealed class GetFriendUsersResponse : ServerResponse
{
    /// <summary>Each friend with their last chat message, or null when they have none.</summary>
    public OrderedDictionary<ViewUser, ViewChatResponse?> FriendLastResponseMap { get; private set; } = [];

    /// <summary>At most one last message per friend; a second cannot be read.</summary>
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        var last = IndexBy(Records<ViewChatResponse>(map, "last_responses"), message => message.Response?.AuthorUserId ?? "");
        FriendLastResponseMap = ByRecord(Records<ViewUser>(map, "friend_users"), Friends.IdOf,
            friend => last.TryGetValue(Friends.IdOf(friend), out var message) ? message : null);
    }
}

static class Friends
{
    /// <summary>
    /// Throws rather than returning null, because the id is what the joins match on.
    /// </summary>
    public static string IdOf(ViewUser user) => user.User?.Id ?? throw new InvalidDataException("a listed user has no record");

    /// <summary>Each user with the first request whose <paramref name="side"/> is that user.</summary>
    public static OrderedDictionary<ViewUser, UserFriendshipRequest?> Requests(IDictionary<string, object?> map, Func<UserFriendshipRequest, string?> side)
    {
        var requests = Entity.ConvertToListSkippingNulls<UserFriendshipRequest>(map.GetValue("requests"));
        var result = new OrderedDictionary<ViewUser, UserFriendshipRequest?>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var user in Entity.ConvertToListSkippingNulls<ViewUser>(map.GetValue("view_users")))
        {
            // Duplicates are detected by id, so the check does not depend on how ViewUser
            // compares.
            if (!seen.Add(IdOf(user)))
                throw new InvalidDataException("a user is listed twice");
            // With two requests naming user "7" the earlier one wins; a user without a request
            // stays listed with null, and a request for an unlisted user is dropped.
            result.Add(user, requests.FirstOrDefault(request => string.Equals(side(request), IdOf(user), StringComparison.Ordinal)));
        }
        return result;
    }
}
