/*
 * Fetches the user views for a list of user ids given by the caller; the response list is empty
 * until AfterInitialize has filled it from "view_users".
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Events.RaidMissions;

public sealed class GetSupportedFriendsRequest : ServerRequest
{
    public GetSupportedFriendsRequest(IReadOnlyList<string> userIds)
        : base(MethodType.GET, "event/raid_missions/get_supported_friends") =>
        Parameter.Set("user_ids", userIds);
}

public sealed class GetSupportedFriendsResponse : ServerResponse
{
    public List<ViewUser> ViewUsers { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map) => ViewUsers = Records<ViewUser>(map, "view_users");
}
