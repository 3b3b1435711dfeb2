using System.Globalization;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// An event's top: the event with its two chapters, the player's score, phase and rank, the next phase and score
/// reward, and what the top reports once: a phase promotion, the interim reward after the first half, the final
/// reward after the end and newly reached score rewards. Each is reported on one answer only and paid into the
/// present box then. A creation event's top also carries its materials and deliverables; a craft answers with the
/// whole top.
/// </summary>
public static class EventTop
{
    /// <summary>The current event of the player (the debug switch changes it), else the event the request names.</summary>
    public static EventDefinition Chosen(ApiContext c)
    {
        EventStandings.Ensure(c);
        if (c.Params.TryInt("event_id") is { } asked)
            return EventCatalog.Find(asked) ?? throw ApiContext.Refuse("イベントが見つかりません");
        return Current(c);
    }

    /// <summary>The first stage of the first quest, the school's guide, that a player clears before joining events.</summary>
    public const int GuideStageId = 1001;

    /// <summary>Events are open to a player past the tutorial who has cleared the guide stage (or whom the debug switch let in).</summary>
    public static bool Joinable(ApiContext c) =>
        c.Account.GameStatus == Account.GameStatusPlay
        && (SandboxDb.Scalar(c.Db, c.Tx, "SELECT 1 FROM event_joinable WHERE user_id = $u", ("$u", c.Account.Id)) is not null
            || SandboxDb.Scalar(c.Db, c.Tx, "SELECT 1 FROM user_quest_stages WHERE user_id = $u AND stage_id = $s", ("$u", c.Account.Id), ("$s", GuideStageId)) is not null);

    /// <summary>The player's current event while it runs and its missions are of one of <paramref name="kinds"/>; else none.</summary>
    public static EventDefinition? RunningWith(ApiContext c, params EventMissions[] kinds)
    {
        var e = Current(c);
        var (began, _, ends, _) = e.Dates(c.Now);
        return kinds.Contains(e.Missions) && c.Now >= began && c.Now < ends ? e : null;
    }

    /// <summary>The running event that follows the current one in the catalogue, round to the first; the current when none other runs.</summary>
    public static EventDefinition NextRunning(ApiContext c)
    {
        EventStandings.Ensure(c);
        var current = Current(c);
        var running = EventCatalog.Events.Where(e => e.Dates(c.Now) is var (began, _, ends, _) && c.Now >= began && c.Now < ends).ToList();
        if (running.Count == 0) return current;
        var at = running.FindIndex(e => e.Id == current.Id);
        return running[(at + 1) % running.Count];
    }

    public static EventDefinition Current(ApiContext c) =>
        EventCatalog.Find(Convert.ToInt32(SandboxDb.Scalar(c.Db, c.Tx, "SELECT current_event_id FROM event_players WHERE user_id = $u", ("$u", c.Account.Id))
            ?? (long)EventCatalog.DefaultCurrentId, CultureInfo.InvariantCulture)) ?? EventCatalog.Find(EventCatalog.DefaultCurrentId)!;

    public static OrderedDictionary<string, object?> EventWire(EventDefinition e, DateTimeOffset now)
    {
        var (began, _, ends, rewardEnds) = e.Dates(now);
        return new()
        {
            ["id"] = e.Id,
            ["type_id"] = (int)e.Kind,
            ["story_chapter_id"] = e.StoryChapterId,
            ["began_at"] = began,
            ["ended_at"] = ends,
            ["reward_ended_at"] = rewardEnds,
            ["created_at"] = began,
            ["updated_at"] = began,
        };
    }

    /// <summary>The first half's chapter (always sent) and the second half's.</summary>
    public static OrderedDictionary<string, object?> Chapter(EventDefinition e, DateTimeOffset now, bool firstHalf)
    {
        var (began, half, ends, rewardEnds) = e.Dates(now);
        return new()
        {
            ["id"] = e.Id * 10 + (firstHalf ? 1 : 2),
            ["event_id"] = e.Id,
            ["began_at"] = firstHalf ? began : half,
            ["ended_at"] = firstHalf ? half : ends,
            ["reward_ended_at"] = rewardEnds,
            ["created_at"] = began,
            ["updated_at"] = began,
        };
    }

    /// <summary>Fills the top's answer for an event, reporting (and paying) what has become due since the last answer.</summary>
    public static void Fill(ApiContext c, EventDefinition e)
    {
        var a = c.Answer;
        var (_, half, ends, _) = e.Dates(c.Now);
        var ended = c.Now >= ends;
        var ranking = EventStandings.Ranking(c, e.Id);
        var me = EventStandings.Standing(ranking, c.Account.Id);
        a["event"] = EventWire(e, c.Now);
        a["chapter"] = Chapter(e, c.Now, c.Now < half);
        a["first_half_chapter"] = Chapter(e, c.Now, true);
        a["event_score"] = me.Score;
        a["event_rank"] = me.Rank;
        a["event_ranking_phase_id"] = me.Phase;
        var next = EventCatalog.Phases.FirstOrDefault(p => p.From > me.Score);
        a["next_ranking_phase_id"] = next.Id;
        a["next_ranking_phase_name"] = next.Name;
        a["remaining_score_to_next_ranking_phase"] = next.Id > 0 ? next.From - me.Score : 0;
        var nextReward = EventCatalog.ScoreRewards.FirstOrDefault(r => r.Score > me.Score);
        a["next_achieved_score_reward_content"] = nextReward.Id > 0 ? Home.Content(c, nextReward.Prize.ItemId, nextReward.Prize.Amount) : null;
        a["remaining_score_pt_to_next_achieved_score_reward"] = nextReward.Id > 0 ? nextReward.Score - me.Score : 0;
        a["event_ended"] = ended;
        // The creation event's missions are raids with its own bosses: its top counts them the same way.
        var raids = e.Missions is EventMissions.Raid or EventMissions.Creation;
        a["active_raid_mission_count"] = raids ? RaidMissions.ActiveCount(c) : 0;
        a["active_special_raid_mission_exists"] = raids && RaidMissions.SpecialActive(c);
        a["rule_page_count"] = EventCatalog.RulePageCount;
        a["story_chapter_name"] = c.Master.Chapters.GetValueOrDefault(e.StoryChapterId)?.Text("name") ?? e.Name;
        a["limted_story_unlocked_and_unread_count"] = e.UnreadStories;
        Report(c, e, ranking, me, c.Now >= half, ended);
        if (e.Kind == EventKind.Creation)
            Creation(c);
        a["user_modification"] = c.Grants.Report();
    }

    static void Report(ApiContext c, EventDefinition e, List<RankedPlayer> ranking, RankedPlayer me, bool halfOver, bool ended)
    {
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT phase_shown, half_paid, final_paid, score_paid FROM event_reports WHERE user_id = $u AND event_id = $e",
            ("$u", c.Account.Id), ("$e", e.Id));
        int shown, halfPaid, finalPaid, scorePaid;
        using (var r = command.ExecuteReader())
        {
            if (!r.Read())
                throw new InvalidOperationException("no report row");
            (shown, halfPaid, finalPaid, scorePaid) = (r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3));
        }
        var a = c.Answer;
        a["showable_phase_up"] = !ended && me.Phase > shown && shown > 0;
        a["phase_up_previous_phase_id"] = shown;
        if (me.Phase > shown)
            shown = me.Phase;
        if (halfOver && halfPaid == 0 && me.Rank > 0)
        {
            RankingReward(c, e, ranking, me, "final_first_half_", firstHalf: true);
            halfPaid = 1;
        }
        if (ended && finalPaid == 0 && me.Rank > 0)
        {
            RankingReward(c, e, ranking, me, "final_", firstHalf: false);
            finalPaid = 1;
        }
        var reached = new List<object?>();
        foreach (var (id, score, prize) in EventCatalog.ScoreRewards)
            if (id > scorePaid && score <= me.Score)
            {
                reached.Add(Home.Content(c, prize.ItemId, prize.Amount));
                Presents.Add(c, prize.ItemId, prize.Amount, "「" + e.Name + "」" + score.ToString("#,0", CultureInfo.InvariantCulture) + "pt達成報酬です", c.Now.AddDays(30));
                scorePaid = id;
            }
        a["event_score_contents"] = reached;
        SandboxDb.Exec(c.Db, c.Tx, """
            UPDATE event_reports SET phase_shown = $p, half_paid = $h, final_paid = $f, score_paid = $s WHERE user_id = $u AND event_id = $e
            """, ("$p", shown), ("$h", halfPaid), ("$f", finalPaid), ("$s", scorePaid), ("$u", c.Account.Id), ("$e", e.Id));
    }

    /// <summary>A ranking reward by the player's phase and rank within it, reported under its prefix and put in the present box.</summary>
    static void RankingReward(ApiContext c, EventDefinition e, List<RankedPlayer> ranking, RankedPlayer me, string prefix, bool firstHalf)
    {
        var rank = EventStandings.RankInPhase(ranking, me);
        var bracket = EventCatalog.BracketOf(me.Phase, rank);
        var prizes = EventCatalog.BracketPrizes(bracket.Id, firstHalf);
        var a = c.Answer;
        a[prefix + "ranking_reward"] = BracketWire(e, bracket, firstHalf, prizes);
        a[prefix + "rank"] = rank;
        a[prefix + "ranking_phase_id"] = me.Phase;
        a[prefix + "ranking_phase_name"] = EventCatalog.PhaseName(me.Phase);
        a[prefix + "ranking_reward_view_contents"] = prizes.Select(p => (object?)Home.Content(c, p.ItemId, p.Amount)).ToList();
        var what = firstHalf ? "中間ランキング報酬" : "最終ランキング報酬";
        foreach (var prize in prizes)
            Presents.Add(c, prize.ItemId, prize.Amount, "「" + e.Name + "」" + what + "です", c.Now.AddDays(30));
    }

    public static OrderedDictionary<string, object?> BracketWire(EventDefinition e, (int Id, int Phase, int MaxRank) bracket, bool firstHalf, EventPrize[] prizes) => new()
    {
        ["id"] = bracket.Id,
        ["chapter_id"] = e.Id * 10 + (firstHalf ? 1 : 2),
        ["phase_id"] = bracket.Phase,
        ["max_rank"] = bracket.MaxRank,
        ["content_maps"] = prizes.Select(p => (object?)new OrderedDictionary<string, object?> { ["item_id"] = p.ItemId, ["amount"] = p.Amount }).ToList(),
    };

    static void Creation(ApiContext c)
    {
        var a = c.Answer;
        a["creation_items"] = EventCatalog.Materials.Select((m, i) => (object?)new OrderedDictionary<string, object?>
        {
            ["id"] = i + 1,
            ["event_id"] = 6,
            ["item_id"] = m.ItemId,
            ["order_num"] = i + 1,
        }).ToList();
        a["deliverables"] = EventCatalog.Deliverables.Select(d => (object?)DeliverableWire(d.Id)).ToList();
        a["user_creation_items"] = EventCatalog.Materials.Select(m => (object?)UserItems.ToWire(c, m.ItemId)).ToList();
        a["user_deliverables"] = EventCatalog.Deliverables.Select(d => (object?)new OrderedDictionary<string, object?>
        {
            ["user_id"] = c.Account.PublicId,
            ["event_deliverables_id"] = d.Id,
            ["amount"] = Crafting.Owned(c, d.Id),
        }).ToList();
    }

    public static OrderedDictionary<string, object?> DeliverableWire(int id)
    {
        var d = EventCatalog.Deliverables.First(x => x.Id == id);
        var recipe = new OrderedDictionary<string, object?>();
        foreach (var (itemId, amount) in d.Recipe)
            recipe[itemId.ToString(CultureInfo.InvariantCulture)] = amount;
        return new()
        {
            ["id"] = d.Id,
            ["name"] = d.Name,
            ["event_id"] = 6,
            ["pt"] = d.Pt,
            ["order_num"] = d.Id,
            ["suffix"] = d.Suffix,
            ["materials_map"] = recipe,
        };
    }
}

/// <summary>The event tops, the switch of the current event and a score for trying the reports.</summary>
public sealed class EventTopsFeature : IApiFeature
{
    public void Register(ApiRoutes routes)
    {
        routes.Add("event/tops", c =>
        {
            Achievements.Count(c, "event_top");
            EventTop.Fill(c, EventTop.Chosen(c));
        });
        // Makes the named event the player's current one; without "event_id", the next running event after the
        // current one (the debug menu steps through them so). Answers the event now current.
        routes.Add("debug/events/current", c =>
        {
            var e = c.Params.TryInt("event_id") is null ? EventTop.NextRunning(c) : EventTop.Chosen(c);
            SandboxDb.Exec(c.Db, c.Tx, "UPDATE event_players SET current_event_id = $e WHERE user_id = $u", ("$e", e.Id), ("$u", c.Account.Id));
            c.Answer["event_id"] = e.Id;
            c.Answer["event_name"] = e.Name;
        });
        // Adds to the player's score in an event (the current one without "event_id").
        routes.Add("debug/events/add_score", c =>
        {
            var e = EventTop.Chosen(c);
            EventStandings.SetScore(c, e.Id, c.Account.Id, EventStandings.Score(c, e.Id, c.Account.Id) + Math.Max(0, c.Int("score")));
        });
        // Lets the player join events as if the guide stage were cleared.
        routes.Add("debug/events/update_event_joinable", c =>
            SandboxDb.Exec(c.Db, c.Tx, "INSERT OR IGNORE INTO event_joinable (user_id) VALUES ($u)", ("$u", c.Account.Id)));
        // Gives the creation event's materials again.
        routes.Add("debug/events/materials", c =>
        {
            EventStandings.Ensure(c);
            foreach (var (itemId, amount) in EventCatalog.Materials)
                UserItems.Add(c, itemId, amount);
        });
    }
}
