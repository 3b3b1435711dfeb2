/*
 * Posts one attack on a stab mission and reads its outcome. The request names the mission by owner
 * and id and adds the deck and the cost. The response takes three records and the event score from
 * the answer map in AfterInitialize, each under its own key.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Events.StabMissions;

public sealed class AttackRequest : ServerRequest
{
    public AttackRequest(string? ownerUserId, string? userStabMissionId, int deckId, int cost)
        : base(MethodType.POST, "events/stab_missions/attack")
    {
        Parameter.Set("owner_user_id", ownerUserId);
        Parameter.Set("user_stab_mission_id", userStabMissionId);
        Parameter.Set("deck_id", deckId);
        Parameter.Set("cost", cost);
    }
}

public sealed class AttackResponse : ServerResponse
{
    public ViewStabMission? ViewStabMission { get; private set; }
    public BattleStabMission? BattleStabMission { get; private set; }
    public MissionResult? MissionResult { get; private set; }
    public int EventScore { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        ViewStabMission = Record<ViewStabMission>(map, "view_stab_mission");
        BattleStabMission = Record<BattleStabMission>(map, "battle_stab_mission");
        MissionResult = Record<MissionResult>(map, "mission_result");
        // A plain number, so unlike the records above it cannot show by null that it is not yet
        // read.
        EventScore = map.GetValue<int>("event_score");
    }
}
