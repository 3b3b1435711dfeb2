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
