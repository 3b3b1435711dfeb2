namespace Sorvell.Protocol.Quests;

public sealed class GetSelectStageRequest : ServerRequest
{
    public GetSelectStageRequest(int questId)
        : base(MethodType.GET, "quests/get_select_stage") =>
        Parameter.Set("quest_id", questId);
}
