namespace Sorvell.Protocol.Events.RaidMissions;

public sealed class HelpMeRequest : ServerRequest
{
    public HelpMeRequest()
        : base(MethodType.POST, "event/raid_missions/help_me")
    {
    }
}
