/*
 * Sends a selection key for one quest character event; the id is required, while the key may be
 * null and is passed to Set regardless.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Debug;

public sealed class UpdateQuestCharacterEventRequest : ServerRequest
{
    public UpdateQuestCharacterEventRequest(int characterEventId, string? selectionKey)
        : base(MethodType.GET, "debug/quests/update_character_event")
    {
        Parameter.Set("character_event_id", characterEventId);
        Parameter.Set("selection_key", selectionKey);
    }
}
