/*
 * Sends the touched part for one quest touch event; the id is required, while the part may be null
 * and is passed to Set regardless.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Debug;

public sealed class UpdateQuestTouchEventRequest : ServerRequest
{
    public UpdateQuestTouchEventRequest(int touchEventId, string? touchedPart)
        : base(MethodType.GET, "debug/quests/update_touch_event")
    {
        Parameter.Set("touch_event_id", touchEventId);
        Parameter.Set("touched_part", touchedPart);
    }
}
