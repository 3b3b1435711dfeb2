using System.Globalization;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>An event's kind as the client reads it ("type_id"): raid and stab events are normal events.</summary>
public enum EventKind
{
    Normal = 1,
    Creation = 2,
}

/// <summary>What the player does in an event; it decides the missions, not the screens.</summary>
public enum EventMissions
{
    Raid,
    Stab,
    Creation,
}

/// <summary>One event of the stand-in server, its dates given as offsets from the start of the server day.</summary>
public sealed record EventDefinition(int Id, string Name, EventKind Kind, EventMissions Missions, int StoryChapterId,
    TimeSpan Began, TimeSpan FirstHalfEnds, TimeSpan Ends, int UnreadStories, double BotScale)
{
    /// <summary>Dates stand still within a server day, so that every answer of the day names the same times.</summary>
    public (DateTimeOffset Began, DateTimeOffset HalfEnds, DateTimeOffset Ends, DateTimeOffset RewardEnds) Dates(DateTimeOffset now)
    {
        var local = now.ToOffset(TimeSpan.FromHours(9));
        var day = new DateTimeOffset(local.Year, local.Month, local.Day, 0, 0, 0, local.Offset);
        return (day + Began, day + FirstHalfEnds, day + Ends, day + Ends + TimeSpan.FromDays(7));
    }
}

/// <summary>A reward of an event: premium credit (item 0) or an item, and how many.</summary>
public readonly record struct EventPrize(int ItemId, int Amount);

/// <summary>
/// The events, their ranking phases, reward brackets and score rewards, and the creation event's materials and
/// deliverables: the stand-in server's content of the events, in code as the quest catalog is.
/// </summary>
public static class EventCatalog
{
    public const int RulePageCount = 3;
    public const int UserCountPerPage = 20;
    public const int UserCountPerTab = 100;
    public const int OpenEnd = 999999;

    static readonly TimeSpan s_hour = TimeSpan.FromHours(1);

    /// <summary>A running raid event (the current one at first) whose first half is over, a stab event, a creation event and an ended one.</summary>
    public static readonly EventDefinition[] Events =
    [
        new(3, "夏の灯籠流し", EventKind.Normal, EventMissions.Raid, 9, TimeSpan.FromDays(-20) + 15 * s_hour, TimeSpan.FromDays(-13) + 21 * s_hour,
            TimeSpan.FromDays(-6) + 22 * s_hour, 0, 0.8),
        new(4, "星降る夜の文化祭", EventKind.Normal, EventMissions.Raid, 6, TimeSpan.FromDays(-4) + 15 * s_hour, TimeSpan.FromDays(-1) + 21 * s_hour,
            TimeSpan.FromDays(5) + 22 * s_hour, 2, 1.0),
        new(5, "放課後の影を追え", EventKind.Normal, EventMissions.Stab, 7, TimeSpan.FromDays(-1) + 15 * s_hour, TimeSpan.FromDays(2) + 21 * s_hour,
            TimeSpan.FromDays(6) + 22 * s_hour, 1, 0.7),
        new(6, "潮風の手作りマルシェ", EventKind.Creation, EventMissions.Creation, 8, TimeSpan.FromDays(-2) + 15 * s_hour, TimeSpan.FromDays(1) + 21 * s_hour,
            TimeSpan.FromDays(4) + 22 * s_hour, 0, 0.5),
    ];

    public const int DefaultCurrentId = 4;

    public const int CreationId = 6;

    public static EventDefinition? Find(int id) => Events.FirstOrDefault(e => e.Id == id);

    /// <summary>
    /// The event's banner: the home screen's own where the event has one, else the picture that heads it on the quest list.
    /// </summary>
    public static string BannerAsset(int eventId) => eventId switch
    {
        DefaultCurrentId => "images/banner/4.png",
        CreationId => "images/banner/5.png",
        _ => "images/event/banner/" + eventId.ToString(CultureInfo.InvariantCulture) + ".jpg",
    };

    /// <summary>Five phases, the top one S, by the score that enters each.</summary>
    public static readonly (int Id, string Name, int From)[] Phases =
    [
        (1, "Dランク", 1), (2, "Cランク", 2_000), (3, "Bランク", 8_000), (4, "Aランク", 20_000), (5, "Sランク", 50_000),
    ];

    public const int HeroPhase = 5;

    /// <summary>The phase of a score; 0 for no score.</summary>
    public static int PhaseOf(int score)
    {
        var phase = 0;
        foreach (var p in Phases)
            if (score >= p.From)
                phase = p.Id;
        return phase;
    }

    public static string PhaseName(int phase) => Phases.FirstOrDefault(p => p.Id == phase).Name ?? "";

    public static string ScoreRange(int phase)
    {
        var index = Array.FindIndex(Phases, p => p.Id == phase);
        if (index < 0)
            return "";
        var from = Phases[index].From.ToString("#,0", CultureInfo.InvariantCulture) + "pt";
        return index + 1 < Phases.Length ? from + "〜" + (Phases[index + 1].From - 1).ToString("#,0", CultureInfo.InvariantCulture) + "pt" : from + "以上";
    }

    /// <summary>The brackets of one phase's ranking: the best rank of each is one past the one before.</summary>
    static readonly int[] s_bracketEnds = [1, 10, 50, OpenEnd];

    /// <summary>Every reward bracket, the top phase first, then by rank: id, phase, maximum rank.</summary>
    public static IEnumerable<(int Id, int Phase, int MaxRank)> Brackets() =>
        Phases.Reverse().SelectMany(p => s_bracketEnds.Select((end, k) => (p.Id * 10 + k + 1, p.Id, end)));

    /// <summary>The bracket a rank within its phase falls in.</summary>
    public static (int Id, int Phase, int MaxRank) BracketOf(int phase, int rankInPhase) =>
        Brackets().First(b => b.Phase == phase && rankInPhase <= b.MaxRank);

    /// <summary>What a bracket gives: more for a better phase and rank; the first half gives less than the whole event.</summary>
    public static EventPrize[] BracketPrizes(int bracketId, bool firstHalf)
    {
        var phase = bracketId / 10;
        var step = bracketId % 10;
        var credit = (firstHalf ? 30 : 60) * phase * (5 - step);
        var list = new List<EventPrize> { new(0, credit) };
        if (step <= 2)
            list.Add(new(phase >= 4 ? 207 : 203, phase >= 4 ? 2 : 1));
        if (!firstHalf)
            list.Add(new(102, 1 + phase / 2));
        if (step == 1)
            list.Add(new(112, phase));
        return [.. list];
    }

    /// <summary>The score rewards of every event: id, the score that reaches it, and what it gives.</summary>
    public static readonly (int Id, int Score, EventPrize Prize)[] ScoreRewards =
    [
        (1, 1_000, new(101, 2)), (2, 3_000, new(0, 50)), (3, 5_000, new(111, 2)), (4, 10_000, new(201, 1)),
        (5, 20_000, new(0, 100)), (6, 30_000, new(102, 1)), (7, 50_000, new(204, 1)), (8, 80_000, new(0, 300)),
    ];

    /// <summary>The creation event's four materials (items of the event) and what a new player starts with.</summary>
    public static readonly (int ItemId, int Start)[] Materials = [(401, 30), (402, 24), (403, 16), (404, 8)];

    /// <summary>The three deliverables: id, name, points, suffix and recipe (at most four materials each).</summary>
    public static readonly (int Id, string Name, int Pt, string Suffix, (int ItemId, int Amount)[] Recipe)[] Deliverables =
    [
        (1, "貝がらクッキー", 30, "枚", [(401, 2), (402, 1)]),
        (2, "潮風のキャンドル", 80, "個", [(401, 1), (402, 2), (403, 1)]),
        (3, "夜光のランタン", 200, "個", [(401, 2), (402, 1), (403, 2), (404, 1)]),
    ];

    /// <summary>The student who crafts at the creation event, and her motion after a success and a great success.</summary>
    public const int CreationCharacterId = 3;

    public static readonly string[] ResultMotions = ["success_02", "success_03"];

    /// <summary>The cards that only an event gives: five of the rarest, a different run for each event.</summary>
    public static int[] LimitedCards(IReadOnlyList<int> rarestFirst, int eventId) =>
        rarestFirst.Count == 0 ? [] : [.. Enumerable.Range(0, Math.Min(5, rarestFirst.Count)).Select(k => rarestFirst[(eventId + k) % Math.Min(10, rarestFirst.Count)])];
}
