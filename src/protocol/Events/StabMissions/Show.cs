namespace Sorvell.Protocol.Events.StabMissions;

public sealed class ShowRequest : ServerRequest
{
    public ShowRequest()
        : base(MethodType.GET, "events/stab_missions/show")
    {
    }
}
