/*
 * Posts the giving up of one raid mission, named by its id alone; the response reads nothing from
 * the answer map.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Events.RaidMissions;

public sealed class GiveUpRequest : ServerRequest
{
    public GiveUpRequest(string? userRaidMissionId)
        : base(MethodType.POST, "event/raid_missions/give_up") =>
        Parameter.Set("user_raid_mission_id", userRaidMissionId);
}

public sealed class GiveUpResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
