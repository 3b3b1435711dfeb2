/*
 * Starts one quest touch event through a debug GET, chosen by the id sent as touch_event_id.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Debug;

public sealed class StartQuestTouchEventRequest : ServerRequest
{
    public StartQuestTouchEventRequest(int touchEventId)
        : base(MethodType.GET, "debug/quests/start_touch_event") =>
        Parameter.Set("touch_event_id", touchEventId);
}
