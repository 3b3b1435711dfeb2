/*
 * Fetches the bonus interchange cards with a GET that has no parameters; the response list is
 * empty until AfterInitialize has filled it from "bonus_interchange_item_cards".
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Items;

public sealed class GetBonusInterchangeItemCardsRequest : ServerRequest
{
    public GetBonusInterchangeItemCardsRequest()
        : base(MethodType.GET, "/items/get_bonus_interchange_item_cards")
    {
    }
}

public sealed class GetBonusInterchangeItemCardsResponse : ServerResponse
{
    public List<ViewBonusInterchangeCard> BonusInterchangeItemCards { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map) =>
        BonusInterchangeItemCards = Records<ViewBonusInterchangeCard>(map, "bonus_interchange_item_cards");
}
