/*
 * Posts one attack on a raid mission and reads its outcome. The request names the mission by owner
 * and id and adds the deck and the cost. The response fills its four records from the answer map
 * in AfterInitialize, and they stay null until that has run.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Events.RaidMissions;

public sealed class AttackRequest : ServerRequest
{
    public AttackRequest(string? ownerUserId, string? userRaidMissionId, int deckId, int cost)
        : base(MethodType.POST, "event/raid_missions/attack")
    {
        Parameter.Set("owner_user_id", ownerUserId);
        Parameter.Set("user_raid_mission_id", userRaidMissionId);
        Parameter.Set("deck_id", deckId);
        Parameter.Set("cost", cost);
    }
}

public sealed class AttackResponse : ServerResponse
{
    public ViewRaidMission? Mission { get; private set; }
    public BattleRaidMission? BattleRaidMission { get; private set; }
    public MissionResult? MissionResult { get; private set; }
    public ViewCurrentEventScore? ViewCurrentEventScore { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Mission = Record<ViewRaidMission>(map, "mission");
        BattleRaidMission = Record<BattleRaidMission>(map, "battle_raid_mission");
        MissionResult = Record<MissionResult>(map, "mission_result");
        // The score arrives as a whole record here, while the stab mission attack reads a bare
        // number.
        ViewCurrentEventScore = Record<ViewCurrentEventScore>(map, "view_current_event_score");
    }
}
