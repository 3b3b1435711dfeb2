namespace Sorvell.Protocol.Events.RaidMissions;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "event/raid_missions/")
    {
    }
}
