using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Decks;

public sealed class UpdateDeckCardsRequest : TutorialAwareRequest
{
    /// <summary>One entry per slot in slot order: the card id as text, an empty slot as the empty text.</summary>
    public UpdateDeckCardsRequest(int deckId, int?[] cardIds)
        : base(MethodType.POST, "decks/update_deck_cards", "tutorials/update_deck_cards")
    {
        Parameter.Set("deck_id", deckId);
        Parameter.Set("card_ids", cardIds.Select(id => id?.ToString(CultureInfo.InvariantCulture) ?? "").ToArray());
    }
}

public sealed class UpdateDeckCardsResponse : ServerResponse
{
    public UserModification? UserModification { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) => UserModification = Modification(map);
}
