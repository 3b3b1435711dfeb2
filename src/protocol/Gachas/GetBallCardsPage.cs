/*
 * Fetches one lineup page of a gacha by tab name and page number. It reads the cards with the same
 * Lineup.Read as the first page, so a page without cards throws instead of giving an empty map. No
 * tab probabilities are read here.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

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

public sealed class GetBallCardsPageResponse : ServerResponse
{
    public OrderedDictionary<ViewCardMaster, bool> CardPickedupMap { get; private set; } = [];

    public int LastPageIndex { get; private set; }

    public RareType RareType { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        (CardPickedupMap, RareType) = Lineup.Read(map);
        LastPageIndex = map.GetValue<int>("last_page_index");
    }
}
