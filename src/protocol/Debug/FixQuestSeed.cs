using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Debug;

/// <summary>
/// The developers' switch: the player's later quest sessions are drawn from <paramref name="seed"/>, so the same choices
/// meet the same course every time; a negative seed lets each session draw its own again.
/// </summary>
public sealed class FixQuestSeedRequest : ServerRequest
{
    public FixQuestSeedRequest(int seed)
        : base(MethodType.POST, "debug/quests/seed") =>
        Parameter.Set("seed", seed);
}
