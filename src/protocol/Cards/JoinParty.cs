namespace Sorvell.Protocol.Cards;

public sealed class JoinPartyRequest : ServerRequest
{
    public JoinPartyRequest(int[] cardIds)
        : base(MethodType.POST, "/cards/join_party") =>
        Parameter.Set("card_ids", cardIds);
}
