/*
 * Lists quest character events as texts keyed by integer id, in the order the server sent them.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Debug;

public sealed class QuestCharacterEventsRequest : ServerRequest
{
    public QuestCharacterEventsRequest()
        : base(MethodType.GET, "/debug/quests/character_events/")
    {
    }
}

public sealed class QuestCharacterEventsResponse : ServerResponse
{
    public OrderedDictionary<int, string> QuestCharacterEvents { get; private set; } = new();

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        // An absent or null map gives an empty result, but a key such as "abc" throws in ParseId
        // and the answer ends as UnknownError.
        QuestCharacterEvents = IdMap(Map(map, "quest_character_events") ?? new OrderedDictionary<string, object?>(), TextOf);
    }

    /// <summary>
    /// A null value is accepted here, where RequiredTextMap would throw.
    /// </summary>
    static string TextOf(object? value) => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
}
