using System.Globalization;

namespace Sorvell.Protocol.Decks;

/// <summary>The deck id is part of the path; no parameter of its own.</summary>
public sealed class ShowRequest(int deckId) : ServerRequest(MethodType.GET, "decks/")
{
    public override string RequestPath => "decks/" + deckId.ToString(CultureInfo.InvariantCulture);
}
