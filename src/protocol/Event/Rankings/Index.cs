/*
 * Fetches the player's score, rank and ranking phase in an event, and the time its first half
 * ends. That time has two possible sources in the answer, tried in order by AfterInitialize.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Event.Rankings;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest(int eventId)
        : base(MethodType.GET, "/event/rankings/") =>
        Parameter.Set("event_id", eventId);
}

public sealed class IndexResponse : ServerResponse
{
    /// <summary>The end of the event's first half: "half_ended_at", else the first-half chapter's end.</summary>
    public DateTimeOffset FirstHalfEndedAt { get; private set; }
    public int EventScore { get; private set; }
    public int EventRank { get; private set; }
    public int EventRankingPhaseId { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        // The chapter is consulted when the key is absent, not when its value is unusable. With
        // neither source, FirstHalfEndedAt keeps its default value, so that value means the end is
        // unknown.
        if (map.ContainsKey("half_ended_at"))
            FirstHalfEndedAt = map.GetValue<DateTimeOffset>("half_ended_at");
        else if (Record<EventChapter>(map, "first_half_chapter") is { } chapter)
            FirstHalfEndedAt = chapter.EndedAt;
        EventScore = map.GetValue<int>("event_score");
        EventRank = map.GetValue<int>("event_rank");
        EventRankingPhaseId = map.GetValue<int>("event_ranking_phase_id");
    }
}
