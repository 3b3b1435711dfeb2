namespace Sorvell.Protocol.Cards;

public sealed class UnjoinPartyRequest : ServerRequest
{
    public UnjoinPartyRequest(int[] cardIds)
        : base(MethodType.POST, "/cards/unjoin_party") =>
        Parameter.Set("card_ids", cardIds);
}
