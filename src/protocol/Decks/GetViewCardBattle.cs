/*
 * Fetches the battle view of a single card: the request names it by id, and the response reads one
 * record from the "card" key.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Decks;

public sealed class GetViewCardBattleRequest : ServerRequest
{
    public GetViewCardBattleRequest(int cardId)
        : base(MethodType.GET, "decks/get_view_card_battle") =>
        Parameter.Set("card_id", cardId);
}

public sealed class GetViewCardBattleResponse : ServerResponse
{
    /// <summary>
    /// Null until the answer has been read.
    /// </summary>
    public ViewCardBattle? ViewCard { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) => ViewCard = Record<ViewCardBattle>(map, "card");
}
