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
