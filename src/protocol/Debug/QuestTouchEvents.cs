/*
 * Lists quest touch events as texts keyed by integer id, in the order the server sent them.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Debug;

public sealed class QuestTouchEventsRequest : ServerRequest
{
    public QuestTouchEventsRequest()
        : base(MethodType.GET, "/debug/quests/touch_events/")
    {
    }
}

public sealed class QuestTouchEventsResponse : ServerResponse
{
    public OrderedDictionary<int, string> QuestTouchEvents { get; private set; } = new();

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        // Ids must differ once parsed: "7" and "07" both give 7, so the second Add throws and the
        // answer ends as UnknownError.
        QuestTouchEvents = IdMap(Map(map, "quest_touch_events") ?? new OrderedDictionary<string, object?>(), TextOf);
    }

    static string TextOf(object? value) => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
}
