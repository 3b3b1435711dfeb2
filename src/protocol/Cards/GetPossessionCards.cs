/*
 * Fetches the player's possessed cards through a GET without parameters; the response builds its
 * list of card views from "cards" in AfterInitialize.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Cards;

public sealed class GetPossessionCardsRequest : ServerRequest
{
    public GetPossessionCardsRequest()
        : base(MethodType.GET, "/cards/get_possession_cards")
    {
    }
}

public sealed class GetPossessionCardsResponse : ServerResponse
{
    public List<ViewCard> Cards { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map) => Cards = Records<ViewCard>(map, "cards");
}
