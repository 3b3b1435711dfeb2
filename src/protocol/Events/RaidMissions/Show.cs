/*
 * Loads one raid mission, named by its owner and id, together with simple views of the decks.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Events.RaidMissions;

public sealed class ShowRequest : ServerRequest
{
    public ShowRequest(string? ownerUserId, string? userRaidMissionId)
        : base(MethodType.GET, "event/raid_missions/show")
    {
        Parameter.Set("owner_user_id", ownerUserId);
        Parameter.Set("user_raid_mission_id", userRaidMissionId);
    }
}

public sealed class ShowResponse : BpBoostMissionShowResponse
{
    public ViewRaidMission? Mission { get; private set; }

    public List<ViewDeckSimple> ViewDecks { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Mission = Record<ViewRaidMission>(map, "mission");
        ViewDecks = Records<ViewDeckSimple>(map, "view_deck_simples");
        // An inherited step that this override has to call itself; without it the powers in the
        // answer would stay unread.
        ReadPowers(map);
    }
}
