/*
 * Requests a recommended deck for one power type and reads the returned cards into ViewCards,
 * which is an empty list until AfterInitialize runs.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Decks;

/// <summary>The strongest deck the server builds for a power type.</summary>
public sealed class GetRecommendedDeck : ServerRequest
{
    /// <summary>
    /// The enum is cast to int so that its number is sent, not its name.
    /// </summary>
    public GetRecommendedDeck(BattleDeckPowerType powerType)
        : base(MethodType.GET, "decks/get_recommended_deck") =>
        Parameter.Set("power_type_id", (int)powerType);
}

public sealed class GetRecommendedDeckResponse : ServerResponse
{
    public List<ViewCardBattle> ViewCards { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map) => ViewCards = Records<ViewCardBattle>(map, "view_cards");
}
