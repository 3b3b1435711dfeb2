using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Debug;

/// <summary>Discovers a raid in the current raid event, as a cleared quest stage would.</summary>
public sealed class SpawnRaidMissionRequest : ServerRequest
{
    public SpawnRaidMissionRequest()
        : base(MethodType.GET, "/debug/events/raid_missions/spawn")
    {
    }
}

public sealed class SpawnRaidMissionResponse : ServerResponse
{
    public ViewRaidMission? Mission { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) => Mission = Record<ViewRaidMission>(map, "mission");
}

/// <summary>Ends the player's latest own raid, won or expired.</summary>
public sealed class FinishRaidMissionRequest : ServerRequest
{
    public FinishRaidMissionRequest(bool won)
        : base(MethodType.GET, "/debug/events/raid_missions/finish") =>
        Parameter.Set("result", won ? "won" : "expired");
}

public sealed class FinishRaidMissionResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
