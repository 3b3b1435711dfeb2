
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Events;

/// <summary>
/// What the raid and stab mission screens both read: for each of the five decks, the deck's total power for every amount of
/// BP spent on the boost, and the cards with a specific effect.
/// </summary>
public abstract class BpBoostMissionShowResponse : ServerResponse
{
    public OrderedDictionary<int, int> BpBoostDeck1TotalPowerMapBase { get; private set; } = [];
    public OrderedDictionary<int, int> BpBoostDeck2TotalPowerMapBase { get; private set; } = [];
    public OrderedDictionary<int, int> BpBoostDeck3TotalPowerMapBase { get; private set; } = [];
    public OrderedDictionary<int, int> BpBoostDeck4TotalPowerMapBase { get; private set; } = [];
    public OrderedDictionary<int, int> BpBoostDeck5TotalPowerMapBase { get; private set; } = [];

    /// <summary>For each deck in order (index 0 is deck 1): BP spent to the deck's total power with it.</summary>
    public List<OrderedDictionary<int, int>> BpBoostDeckTotalPowerMaps { get; private set; } = [];

    public List<int> SpecificEffectCardIds { get; private set; } = [];

    protected void ReadPowers(IDictionary<string, object?> map)
    {
        BpBoostDeck1TotalPowerMapBase = RequiredIntMap(map, "bp_boost_deck1_total_power_map");
        BpBoostDeck2TotalPowerMapBase = RequiredIntMap(map, "bp_boost_deck2_total_power_map");
        BpBoostDeck3TotalPowerMapBase = RequiredIntMap(map, "bp_boost_deck3_total_power_map");
        BpBoostDeck4TotalPowerMapBase = RequiredIntMap(map, "bp_boost_deck4_total_power_map");
        BpBoostDeck5TotalPowerMapBase = RequiredIntMap(map, "bp_boost_deck5_total_power_map");
        BpBoostDeckTotalPowerMaps = [BpBoostDeck1TotalPowerMapBase, BpBoostDeck2TotalPowerMapBase, BpBoostDeck3TotalPowerMapBase,
            BpBoostDeck4TotalPowerMapBase, BpBoostDeck5TotalPowerMapBase];
        SpecificEffectCardIds = map.GetList<int>("specific_effect_card_ids");
    }
}
