/*
 * Fetches the player's decks: the request has no parameters, and AfterInitialize turns the
 * "view_decks" entries into the ViewDecks list.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Decks;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "decks/")
    {
    }
}

public sealed class IndexResponse : ServerResponse
{
    public List<ViewDeck> ViewDecks { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map) => ViewDecks = Records<ViewDeck>(map, "view_decks");
}
