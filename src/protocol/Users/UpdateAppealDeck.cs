using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Users;

/// <summary>Sends the first five slots of the appeal deck, each as "card_N[card_id]", "card_N[evolved]", "card_N[special]".</summary>
public sealed class UpdateAppealDeckRequest : ServerRequest
{
    public UpdateAppealDeckRequest(IReadOnlyList<CardData> cards)
        : base(MethodType.POST, "users/update_appeal_deck")
    {
        for (var i = 0; i < 5; i++)
            Parameter.Set("card_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), cards[i]);
    }

    /// <summary>One slot: the card id (null for an empty slot) and its two flags, in that order.</summary>
    public sealed class CardData : OrderedDictionary<string, object?>
    {
        public CardData(int? cardId, bool evolved, bool special)
        {
            Add("card_id", cardId);
            Add("evolved", evolved);
            Add("special", special);
        }
    }
}

public sealed class UpdateAppealDeckResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
