/*
 * Loads the raid mission overview with a GET that has no parameters; the answer gives the event,
 * the open missions and how often to reload them.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Events.RaidMissions;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "event/raid_missions/")
    {
    }
}

public sealed class IndexResponse : ServerResponse
{
    public Data.Records.Event? Event { get; private set; }

    /// <summary>The open missions.</summary>
    public List<UserEventRaidMissionActiveMission> Missions { get; private set; } = [];

    /// <summary>Seconds between automatic reloads of the open list; below 1 there are none.</summary>
    public int AutoLoadIntervalSeconds { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Event = Record<Data.Records.Event>(map, "event");
        Missions = Records<UserEventRaidMissionActiveMission>(map, "missions");
        // Stored as sent, without clamping, so a caller must test for at least 1 before starting a
        // timer.
        AutoLoadIntervalSeconds = map.GetValue<int>("auto_load_interval_seconds");
    }
}
