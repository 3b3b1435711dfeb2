/*
 * Posts a deck id to update the favorite, and the response takes no values from the answer map.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Decks;

public sealed class UpdateFavoriteRequest : ServerRequest
{
    public UpdateFavoriteRequest(int deckId)
        : base(MethodType.POST, "decks/update_favorite") =>
        Parameter.Set("deck_id", deckId);
}

public sealed class UpdateFavoriteResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
