/*
 * Loads the first page of a gacha's lineup and the probabilities of its tabs. Lineup.Read turns
 * the cards and the picked-up map into one ordered map and a rarity, and GetBallCardsPageResponse
 * uses it for its pages too. Lineup.Probabilities converts the two tab maps, and the first normal
 * tab becomes the current one. Malformed data throws InvalidDataException instead of giving a
 * partial lineup.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Gachas;

public sealed class GetBallCardsIndexRequest : ServerRequest
{
    public GetBallCardsIndexRequest(int gachaId)
        : base(MethodType.GET, "/gachas/get_ball_cards_index/") =>
        Parameter.Set("gacha_id", gachaId);
}

/// <summary>The first page of a gacha's lineup with the probabilities of its tabs.</summary>
public sealed class GetBallCardsIndexResponse : ServerResponse
{
    /// <summary>The cards the picked-up map names, each with whether it is picked up.</summary>
    public OrderedDictionary<ViewCardMaster, bool> CardPickedupMap { get; private set; } = [];

    public int LastPageIndex { get; private set; }

    public OrderedDictionary<string, float> TabNamePickupProbabilityMap { get; private set; } = [];

    public OrderedDictionary<string, float> TabNameNormalProbabilityMap { get; private set; } = [];

    public string? GachaName { get; private set; }

    public RareType RareType { get; private set; }

    /// <summary>The tab the first page shows: the first of the normal probability map.</summary>
    public string? TabName { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        (CardPickedupMap, RareType) = Lineup.Read(map);
        LastPageIndex = map.GetValue<int>("last_page_index");
        TabNamePickupProbabilityMap = Lineup.Probabilities(RequiredMap(map, "tab_name_pickup_probability_map"));
        TabNameNormalProbabilityMap = Lineup.Probabilities(RequiredMap(map, "tab_name_normal_probability_map"));
        GachaName = map.GetValue<string?>("gacha_name");
        // Needs the normal map read just before; the entry at position 0 is the first one that was
        // added from the answer.
        TabName = TabNameNormalProbabilityMap.Count > 0
            ? TabNameNormalProbabilityMap.GetAt(0).Key
            : throw new InvalidDataException("the normal probability map is empty");
    }
}

/// <summary>A lineup page: the cards of the picked-up map and the first card's rarity.</summary>
static class Lineup
{
    /// <summary>
    /// The result follows the order of the picked-up map, not of the card list, and a card the map
    /// does not name is left out.
    /// </summary>
    public static (OrderedDictionary<ViewCardMaster, bool>, RareType) Read(IDictionary<string, object?> map)
    {
        var cards = Entity.ConvertToListSkippingNulls<ViewCardMaster>(map.GetValue("cards"));
        // This check also guards the use of cards[0] at the end.
        if (cards.Count == 0)
            throw new InvalidDataException("a lineup page has no cards");
        var pickedUp = map.GetValue("card_id_pickedup_map") as IDictionary<string, object?>
            ?? throw new InvalidDataException("\"card_id_pickedup_map\" is missing or not a map");
        var result = new OrderedDictionary<ViewCardMaster, bool>();
        foreach (var (key, value) in pickedUp)
        {
            // Only digits with an optional leading sign pass: "12" gives 12, while " 12" and
            // "1,200" throw.
            var id = int.TryParse(key, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n)
                ? n
                : throw new InvalidDataException("a key is not a decimal number");
            // A key without a matching card is refused, so each entry of the result has a card
            // from this page.
            var card = cards.SingleOrDefault(c => c.Card?.Id == id) ?? throw new InvalidDataException("card " + id + " is not listed once");
            result.Add(card, Flag(value));
        }
        // The rarity comes from the first listed card, even if the map does not name it; a card
        // view without a card record gives the enum's default.
        return (result, cards[0].Card?.RareType ?? default);
    }

    /// <summary>A decoded boolean, or the text true or false in any letter case.</summary>
    static bool Flag(object? value) => value switch
    {
        bool flag => flag,
        string text when bool.TryParse(text, out var flag) => flag,
        _ => throw new InvalidDataException("a picked-up value is not a boolean"),
    };

    public static OrderedDictionary<string, float> Probabilities(IDictionary<string, object?> map)
    {
        var result = new OrderedDictionary<string, float>();
        // Null, text and booleans are refused before the cast, so "0.5" sent as text throws while
        // the number 0.5 is accepted.
        foreach (var (tab, value) in map)
            result.Add(tab, value is null or string or bool ? throw new InvalidDataException("a probability is not a number") : DictionaryExtentions.Cast<float>(value));
        return result;
    }
}
