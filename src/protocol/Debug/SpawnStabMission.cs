using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Debug;

/// <summary>Gives the player a stab mission in the current stab event, as a cleared quest stage would; a time left may be set.</summary>
public sealed class SpawnStabMissionRequest : ServerRequest
{
    public SpawnStabMissionRequest(int? seconds = null)
        : base(MethodType.GET, "/debug/events/stab_missions/spawn")
    {
        if (seconds is { } s)
            Parameter.Set("seconds", s);
    }
}

public sealed class SpawnStabMissionResponse : ServerResponse
{
    public ViewStabMission? Mission { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) => Mission = Record<ViewStabMission>(map, "view_stab_mission");
}

/// <summary>Ends the player's current stab mission, won or expired.</summary>
public sealed class FinishStabMissionRequest : ServerRequest
{
    public FinishStabMissionRequest(bool won)
        : base(MethodType.GET, "/debug/events/stab_missions/finish") =>
        Parameter.Set("result", won ? "won" : "expired");
}

public sealed class FinishStabMissionResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
