/*
 * Posts the giving up of one stab mission, named by its id alone; the response reads nothing from
 * the answer map.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Events.StabMissions;

public sealed class GiveUpRequest : ServerRequest
{
    public GiveUpRequest(string? userStabMissionId)
        : base(MethodType.POST, "events/stab_missions/give_up") =>
        Parameter.Set("user_stab_mission_id", userStabMissionId);
}

public sealed class GiveUpResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
