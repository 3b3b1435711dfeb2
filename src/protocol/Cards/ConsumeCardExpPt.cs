namespace Sorvell.Protocol.Cards;

public sealed class ConsumeCardExpPtRequest : TutorialAwareRequest
{
    public ConsumeCardExpPtRequest(int cardId, int exp)
        : base(MethodType.POST, "/cards/consume_card_exp_pt", "/tutorials/consume_card_exp_pt")
    {
        Parameter.Set("card_id", cardId);
        Parameter.Set("exp", exp);
    }
}
