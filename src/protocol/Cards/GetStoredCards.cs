/*
 * Fetches the stored cards, the limit on how many may be taken out, and a list of ability ids.
 * Both paths read the same keys: AfterInitialize builds the cards from records, while
 * AfterInitializeOffline expects typed lists.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Cards;

public sealed class GetStoredCardsRequest : ServerRequest
{
    public GetStoredCardsRequest()
        : base(MethodType.GET, "/cards/get_stored_cards")
    {
    }
}

public sealed class GetStoredCardsResponse : ServerResponse
{
    public List<ViewCard> Cards { get; private set; } = [];

    public int MaxTakeOutCardCount { get; private set; }

    public List<int> AdvantageCardAbilityIds { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Cards = Records<ViewCard>(map, "cards");
        MaxTakeOutCardCount = map.GetValue<int>("max_take_out_card_count");
        AdvantageCardAbilityIds = map.GetList<int>("advantage_card_ability_ids");
    }

    /// <summary>
    /// Null lists become empty ones, so Cards and AdvantageCardAbilityIds can be looped over
    /// without a null check.
    /// </summary>
    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        Cards = map.GetValue<List<ViewCard>?>("cards") ?? [];
        MaxTakeOutCardCount = map.GetValue<int>("max_take_out_card_count");
        AdvantageCardAbilityIds = map.GetValue<List<int>?>("advantage_card_ability_ids") ?? [];
    }
}
