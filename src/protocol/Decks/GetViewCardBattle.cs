namespace Sorvell.Protocol.Decks;

public sealed class GetViewCardBattleRequest : ServerRequest
{
    public GetViewCardBattleRequest(int cardId)
        : base(MethodType.GET, "decks/get_view_card_battle") =>
        Parameter.Set("card_id", cardId);
}
