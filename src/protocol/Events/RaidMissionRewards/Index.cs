namespace Sorvell.Protocol.Events.RaidMissionRewards;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "events/raid_mission_rewards/")
    {
    }
}
