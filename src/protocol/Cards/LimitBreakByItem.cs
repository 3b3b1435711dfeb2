/*
 * Breaks a card's limit with a number of items, sent as one POST; the response adds nothing to
 * GetCardPropertiesResponse, whose parsing it inherits whole.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Cards;

public sealed class LimitBreakByItemRequest : ServerRequest
{
    public LimitBreakByItemRequest(int useCount, int cardId, int itemId)
        : base(MethodType.POST, "/cards/limit_break_by_item")
    {
        Parameter.Set("use_count", useCount);
        Parameter.Set("card_id", cardId);
        Parameter.Set("item_id", itemId);
    }
}

/// <summary>A limit break answers with the card's new properties.</summary>
public sealed class LimitBreakByItemResponse : GetCardPropertiesResponse;
