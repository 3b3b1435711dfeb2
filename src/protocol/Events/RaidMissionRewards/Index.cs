/*
 * Fetches the raid missions with their levels, types and rewards. The request has no parameters.
 * The missions come as a list and the rest as separate maps keyed by mission id, which the caller
 * joins by looking up each mission's id.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Events.RaidMissionRewards;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "events/raid_mission_rewards/")
    {
    }
}

public sealed class IndexResponse : ServerResponse
{
    public List<QuestMission> QuestMissions { get; private set; } = [];
    /// <summary>
    /// The level, type and reward maps are read independently and not compared with QuestMissions,
    /// so an id found in one may be absent from another.
    /// </summary>
    public OrderedDictionary<int, int> MissionIdRaidMissionLevelMap { get; private set; } = [];
    public OrderedDictionary<int, int> MissionIdRaidMissionTypeMap { get; private set; } = [];
    public OrderedDictionary<int, List<ViewContent>> MissionIdRewardViewContentMaps { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        QuestMissions = Records<QuestMission>(map, "quest_missions");
        MissionIdRaidMissionLevelMap = RequiredIntMap(map, "mission_id_raid_mission_level_map");
        MissionIdRaidMissionTypeMap = RequiredIntMap(map, "mission_id_raid_mission_type_map");
        // Read last; if the map is missing this throws after the other properties have been set.
        MissionIdRewardViewContentMaps = RecordListMap<ViewContent>(map, "mission_id_reward_view_content_maps")
            ?? throw new InvalidDataException("\"mission_id_reward_view_content_maps\" is missing");
    }
}
