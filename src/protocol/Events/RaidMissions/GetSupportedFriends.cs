namespace Sorvell.Protocol.Events.RaidMissions;

public sealed class GetSupportedFriendsRequest : ServerRequest
{
    public GetSupportedFriendsRequest(IReadOnlyList<string> userIds)
        : base(MethodType.GET, "event/raid_missions/get_supported_friends") =>
        Parameter.Set("user_ids", userIds);
}
