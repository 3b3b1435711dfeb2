/*
 * Fetches the finished raid missions and their event with a GET that has no parameters. The
 * response joins two differently typed lists into one through their shared interface.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Events.RaidMissions;

public sealed class GetFinishedMissionsRequest : ServerRequest
{
    public GetFinishedMissionsRequest()
        : base(MethodType.GET, "event/raid_missions/get_finished_missions")
    {
    }
}

public sealed class GetFinishedMissionsResponse : ServerResponse
{
    public Data.Records.Event? Event { get; private set; }

    /// <summary>The player's own finished missions, then the friends'.</summary>
    public List<IFinishedRaidMission> Missions { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Event = Record<Data.Records.Event>(map, "event");
        // Each list keeps its own order: with 2 own missions, index 2 holds the first friend's.
        Missions =
        [
            .. Records<UserEventRaidMissionFinishedMyMission>(map, "my_missions"),
            .. Records<UserEventRaidMissionFinishedFriendMission>(map, "fried_missions"),
        ];
    }
}
