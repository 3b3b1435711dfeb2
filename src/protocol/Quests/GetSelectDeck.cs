namespace Sorvell.Protocol.Quests;

public sealed class GetSelectDeckRequest : ServerRequest
{
    public GetSelectDeckRequest(int stageId)
        : base(MethodType.GET, "quests/get_select_deck") =>
        Parameter.Set("stage_id", stageId);
}
