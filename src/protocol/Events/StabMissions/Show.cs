/*
 * Loads the stab mission and the decks with a GET that names no mission.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Events.StabMissions;

public sealed class ShowRequest : ServerRequest
{
    public ShowRequest()
        : base(MethodType.GET, "events/stab_missions/show")
    {
    }
}

public sealed class ShowResponse : BpBoostMissionShowResponse
{
    public ViewStabMission? ViewStabMission { get; private set; }

    public List<ViewDeck> ViewDecks { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        ViewStabMission = Record<ViewStabMission>(map, "view_stab_mission");
        ViewDecks = Records<ViewDeck>(map, "view_decks");
        // The inherited reader works on the same map; an override that leaves it out leaves the
        // powers unread.
        ReadPowers(map);
    }
}
