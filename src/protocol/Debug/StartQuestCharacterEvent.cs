/*
 * Starts one quest character event through a debug GET, chosen by the id sent as
 * character_event_id.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Debug;

public sealed class StartQuestCharacterEventRequest : ServerRequest
{
    public StartQuestCharacterEventRequest(int characterEventId)
        : base(MethodType.GET, "debug/quests/start_character_event") =>
        Parameter.Set("character_event_id", characterEventId);
}
