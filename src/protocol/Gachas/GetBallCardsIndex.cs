namespace Sorvell.Protocol.Gachas;

public sealed class GetBallCardsIndexRequest : ServerRequest
{
    public GetBallCardsIndexRequest(int gachaId)
        : base(MethodType.GET, "/gachas/get_ball_cards_index/") =>
        Parameter.Set("gacha_id", gachaId);
}
