/*
 * Builds the POST that creates a quest session for one stage and one deck.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Quests;

public sealed class CreateSessionRequest : ServerRequest
{
    public CreateSessionRequest(int stageId, int deckId)
        : base(MethodType.POST, "quests/create_session")
    {
        Parameter.Set("stage_id", stageId);
        Parameter.Set("deck_id", deckId);
    }
}
