namespace Sorvell.Protocol.Quests;

public sealed class GetTensionRewardsRequest : ServerRequest
{
    public GetTensionRewardsRequest(int stageId)
        : base(MethodType.GET, "quests/get_tension_rewards") =>
        Parameter.Set("stage_id", stageId);
}
