using Sorvell.Sandbox.Api.Quests;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The events' own quests: offered while their event is the player's current one and runs, once the player may join
/// events. A clear of one of their stages earns the event's points (the result tells them, with the next score reward).
/// </summary>
public static class EventQuests
{
    /// <summary>The points a clear of an event stage earns: its AP cost, twenty-five times over.</summary>
    public static int Points(QuestStageDef stage) => stage.Cost * 25;

    /// <summary>The player's current event while it runs and the player may join events; none otherwise.</summary>
    public static EventDefinition? Running(ApiContext c)
    {
        if (!EventTop.Joinable(c))
            return null;
        var e = EventTop.Current(c);
        var (began, _, ends, _) = e.Dates(c.Now);
        return c.Now >= began && c.Now < ends ? e : null;
    }

    public static RankedPlayer Standing(ApiContext c, int eventId)
    {
        EventStandings.Ensure(c);
        return EventStandings.Standing(EventStandings.Ranking(c, eventId), c.Account.Id);
    }

    /// <summary>Adds <paramref name="gained"/> to the player's score in the event and answers it as the results show it.</summary>
    public static OrderedDictionary<string, object?> AddScore(ApiContext c, int eventId, int gained)
    {
        EventStandings.Ensure(c);
        var score = EventStandings.Score(c, eventId, c.Account.Id) + gained;
        EventStandings.SetScore(c, eventId, c.Account.Id, score);
        var next = EventCatalog.ScoreRewards.FirstOrDefault(r => r.Score > score);
        return new()
        {
            ["increased_event_score"] = gained,
            ["current_event_score"] = score,
            ["next_score_reward_content"] = next.Id > 0 ? Home.Content(c, next.Prize.ItemId, next.Prize.Amount) : null,
            ["remaining_score_to_next_score_reward"] = next.Id > 0 ? next.Score - score : 0,
        };
    }

    /// <summary>The event score a clear earns: for a stage of the running event's quest, else none.</summary>
    public static OrderedDictionary<string, object?>? ClearScore(ApiContext c, QuestStageDef stage, bool succeeded) =>
        succeeded && QuestCatalog.Quest(stage.QuestId) is { EventId: > 0 } quest && Running(c) is { } e && e.Id == quest.EventId
            ? AddScore(c, e.Id, Points(stage)) : null;
}
