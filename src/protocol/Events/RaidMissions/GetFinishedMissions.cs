namespace Sorvell.Protocol.Events.RaidMissions;

public sealed class GetFinishedMissionsRequest : ServerRequest
{
    public GetFinishedMissionsRequest()
        : base(MethodType.GET, "event/raid_missions/get_finished_missions")
    {
    }
}
