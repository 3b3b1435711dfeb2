/*
 * Posts the refusal of support for one raid mission, named by its id; the response reads nothing
 * from the answer map.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Events.RaidMissions;

public sealed class DenySupportRequest : ServerRequest
{
    public DenySupportRequest(string? userRaidMissionId)
        : base(MethodType.POST, "event/raid_missions/deny_support") =>
        Parameter.Set("user_raid_mission_id", userRaidMissionId);
}

public sealed class DenySupportResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
