/*
 * Asks the server what exchanging the chosen cards would bring, sending their ids with a GET, and
 * reads the balances, costs, expected points and profile-page flag for a confirmation.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.MixerGachas;

public sealed class BeforeExchangeConfirmRequest : ServerRequest
{
    public BeforeExchangeConfirmRequest(IReadOnlyList<int> cardIds)
        : base(MethodType.GET, "mixer_gachas/before_exchange_confirm/") =>
        Parameter.Set("card_ids", cardIds);
}

public sealed class BeforeExchangeConfirmResponse : ServerResponse
{
    public List<UserMixerGacha> MixerGachas { get; private set; } = [];

    public OrderedDictionary<RareType, int> RareTypeCostMap { get; private set; } = [];

    /// <summary>The points the chosen cards will add, per rarity.</summary>
    public OrderedDictionary<RareType, int> RareTypeWillExchangeCountMap { get; private set; } = [];

    /// <summary>A chosen card is on the player's profile page.</summary>
    public bool IncludeAppealDeck { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        MixerGachas = Records<UserMixerGacha>(map, "mixer_gachas");
        // The server's integer keys are cast to RareType. A C# enum cast does not check for a
        // defined member, so an unknown rarity number becomes a key as it is instead of failing
        // here.
        RareTypeCostMap = RequiredIntMap(map, "rare_type_cost_map").ConvertKeys(rarity => (RareType)rarity);
        RareTypeWillExchangeCountMap = RequiredIntMap(map, "rare_type_will_exchange_count_map").ConvertKeys(rarity => (RareType)rarity);
        IncludeAppealDeck = map.GetValue<bool>("include_appeal_deck");
    }
}
