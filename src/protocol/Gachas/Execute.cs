/*
 * Draws from a gacha and reads what the draw gave. The request hands its base class a normal and a
 * tutorial path, and sets the same three parameters whichever is used. The response then reads the
 * result, the gacha and the amounts from one answer map.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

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

/// <summary>A draw: its result and the gacha's state after it. The draw animation's parameter is built by the gacha screens from these.</summary>
public sealed class ExecuteResponse : ServerResponse
{
    public Data.Records.Gachas.Result? Result { get; private set; }

    public ViewGacha? Gacha { get; private set; }

    public UserModification? UserModification { get; private set; }

    public int PaidCreditAmount { get; private set; }

    public int FilmAmount { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        // The result is read as required, while the gacha and the modification are nullable, so
        // callers must check those two before use.
        Result = RequiredRecord<Data.Records.Gachas.Result>(map, "gacha_result");
        Gacha = Record<ViewGacha>(map, "gacha");
        UserModification = Modification(map);
        PaidCreditAmount = map.GetValue<int>("paid_credit_amount");
        FilmAmount = map.GetValue<int>("film_amount");
    }
}
