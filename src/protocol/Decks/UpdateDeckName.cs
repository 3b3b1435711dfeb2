/*
 * Posts a new name for one deck, and the response keeps nothing from the answer.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Decks;

public sealed class UpdateDeckNameRequest : ServerRequest
{
    public UpdateDeckNameRequest(int deckId, string? name)
        : base(MethodType.POST, "decks/update_deck_name")
    {
        Parameter.Set("deck_id", deckId);
        // A null name is handed on as it is, without a check here.
        Parameter.Set("name", name);
    }
}

public sealed class UpdateDeckNameResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
