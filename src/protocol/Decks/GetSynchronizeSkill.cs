/*
 * Builds the GET request for one card's synchronize skill, naming the card by id.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Decks;

public sealed class GetSynchronizeSkillRequest : ServerRequest
{
    public GetSynchronizeSkillRequest(int cardId)
        : base(MethodType.GET, "decks/get_synchronize_skill") =>
        Parameter.Set("card_id", cardId);
}
