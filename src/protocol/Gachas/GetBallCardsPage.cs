namespace Sorvell.Protocol.Gachas;

public sealed class GetBallCardsPageRequest : ServerRequest
{
    public GetBallCardsPageRequest(int gachaId, string? tabName, int page)
        : base(MethodType.GET, "/gachas/get_ball_cards_page/")
    {
        Parameter.Set("gacha_id", gachaId);
        Parameter.Set("tab_name", tabName);
        Parameter.Set("page", page);
    }
}
