/*
 * Posts a call for help without parameters; the response keeps only the user modification that
 * Modification reads from the answer map.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Events.RaidMissions;

public sealed class HelpMeRequest : ServerRequest
{
    public HelpMeRequest()
        : base(MethodType.POST, "event/raid_missions/help_me")
    {
    }
}

public sealed class HelpMeResponse : ServerResponse
{
    public UserModification? UserModification { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) => UserModification = Modification(map);
}
