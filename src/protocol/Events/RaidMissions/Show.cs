namespace Sorvell.Protocol.Events.RaidMissions;

public sealed class ShowRequest : ServerRequest
{
    public ShowRequest(string? ownerUserId, string? userRaidMissionId)
        : base(MethodType.GET, "event/raid_missions/show")
    {
        Parameter.Set("owner_user_id", ownerUserId);
        Parameter.Set("user_raid_mission_id", userRaidMissionId);
    }
}
