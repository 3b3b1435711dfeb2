using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Debug;

/// <summary>The developers' switch: the player's next last mission is lost at its first attempt, so that its retry can be seen.</summary>
public sealed class FailNextLastMissionRequest : ServerRequest
{
    public FailNextLastMissionRequest()
        : base(MethodType.POST, "debug/quests/fail_next_last_mission")
    {
    }
}
