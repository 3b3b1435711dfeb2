namespace Sorvell.Protocol.Gachas;

public sealed class ExecuteRequest : TutorialAwareRequest
{
    public ExecuteRequest(int gachaId, int executeCount, bool byTicket)
        : base(MethodType.POST, "/gachas/execute", "/tutorials/execute_gacha")
    {
        Parameter.Set("gacha_id", gachaId);
        Parameter.Set("execute_count", executeCount);
        Parameter.Set("by_ticket", byTicket);
    }
}
