namespace Sorvell.Protocol.Cards;

public sealed class LockRequest : ServerRequest
{
    public LockRequest(int cardId, bool locked)
        : base(MethodType.POST, "/cards/lock")
    {
        Parameter.Set("card_id", cardId);
        Parameter.Set("locked", locked);
    }
}
