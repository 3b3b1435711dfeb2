/*
 * Registers read handlers for the event and campaign screens, each writing its result into
 * c.Answer. The ranking and score reward handlers start from Standing, which picks the event,
 * loads its ranking best first and finds the player in it. Row building goes to EventStandings,
 * event and bracket shapes to EventTop, and the reward tables to EventCatalog. Nothing is paid out
 * here: prizes are put in the present box when EventTop fills an event's top. The limited card and
 * campaign handlers work from card master data instead, sharing one rarity order.
 */
using System.Globalization;
using Sorvell.Sandbox.Api.Cards;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The rankings of an event (pages of twenty, blocks of a hundred, around the player, among friends and among the
/// heroes of the top phase), the lists of its ranking and score rewards, its limited cards, and the campaign.
/// </summary>
public sealed class EventRankings : IApiFeature
{
    public void Register(ApiRoutes routes)
    {
        routes.Add("event/rankings", Index);
        routes.Add("event/rankings/get_ranking_around_self", AroundSelf);
        routes.Add("event/rankings/get_friend_ranking", Friends);
        routes.Add("event/rankings/get_ranking", Page);
        routes.Add("event/rankings/get_ranking_rewards", RankingRewards);
        routes.Add("event/rankings/get_score_rewards", ScoreRewardList);
        routes.Add("events/score_rewards", AchievedScoreRewards);
        routes.Add("event/limited_cards", LimitedCards);
        routes.Add("campaigns", Campaign);
        routes.Add("campaigns/detail", CampaignDetail);
    }

    /// <summary>
    /// EventTop.Chosen has to run first, because it calls EventStandings.Ensure, which makes the
    /// bots and the player's starting scores that the ranking query then reads. A player without a
    /// score is missing from the list and comes back as rank 0, phase 0, which callers test with
    /// Rank &lt; 1 or Rank &gt; 0.
    /// </summary>
    static (EventDefinition Event, List<RankedPlayer> Ranking, RankedPlayer Me) Standing(ApiContext c)
    {
        var e = EventTop.Chosen(c);
        var ranking = EventStandings.Ranking(c, e.Id);
        return (e, ranking, EventStandings.Standing(ranking, c.Account.Id));
    }

    static void Index(ApiContext c)
    {
        var (e, _, me) = Standing(c);
        c.Answer["first_half_chapter"] = EventTop.Chapter(e, c.Now, true);
        c.Answer["event_score"] = me.Score;
        c.Answer["event_rank"] = me.Rank;
        c.Answer["event_ranking_phase_id"] = me.Phase;
    }

    /// <summary>
    /// The page size sent here is the constant that Page slices by, so the page numbers a client
    /// works out match the rows it gets.
    /// </summary>
    static void Counts(ApiContext c, int rankedCount)
    {
        c.Answer["ranking_user_count"] = rankedCount;
        c.Answer["user_count_per_page"] = EventCatalog.UserCountPerPage;
        c.Answer["user_count_per_tab"] = EventCatalog.UserCountPerTab;
    }

    /// <summary>The player with the one above and the one below (the top three for a player without a rank), and the page that holds the player.</summary>
    static void AroundSelf(ApiContext c)
    {
        var (_, ranking, me) = Standing(c);
        // Ranks count from 1, hence the subtraction before dividing: with twenty to a page, rank
        // 20 is on page 1 and rank 21 on page 2.
        var page = me.Rank < 1 ? 1 : (me.Rank - 1) / EventCatalog.UserCountPerPage + 1;
        // A zero-based start for a window of three, clamped at both ends so that it stays full.
        // Rank 50 starts at index 48 (ranks 49 to 51), rank 1 at index 0, and the last of 353 at
        // index 350 (ranks 351 to 353).
        var first = me.Rank < 1 ? 0 : Math.Max(0, Math.Min(me.Rank - 2, ranking.Count - 3));
        var rows = ranking.Skip(first).Take(3).ToList();
        EventStandings.Rows(c, rows);
        Counts(c, ranking.Count);
        c.Answer["ranking_page"] = page;
        // The player's index within the three rows, not the rank; FindIndex gives -1 for a player
        // without a rank, which becomes 0.
        c.Answer["self_ranking_position"] = (float)Math.Max(0, rows.FindIndex(p => p.UserId == c.Account.Id));
    }

    static void Friends(ApiContext c)
    {
        var (_, ranking, _) = Standing(c);
        EventStandings.Rows(c, EventStandings.Friends(c, ranking));
        // The count is that of the whole ranking, not of the friends listed.
        Counts(c, ranking.Count);
    }

    /// <summary>A page of the whole ranking, or of the heroes (the top phase) with "hero".</summary>
    static void Page(ApiContext c)
    {
        var (_, ranking, _) = Standing(c);
        var page = c.Int("page");
        // Skip treats a negative count as zero, so without this check page 0 would quietly answer
        // the first page. A page past the end is not refused and has empty rows.
        if (page < 1)
            throw ApiContext.Refuse("ページが正しくありません");
        // The top phase holds the highest scores, so the heroes are the head of the ranking and
        // keep their overall ranks. The count sent below is that of the filtered list, so paging
        // ends with the heroes.
        var list = c.Params.Flag("hero") ? ranking.Where(p => p.Phase == EventCatalog.HeroPhase).ToList() : ranking;
        EventStandings.Rows(c, list.Skip((page - 1) * EventCatalog.UserCountPerPage).Take(EventCatalog.UserCountPerPage));
        c.Answer["ranking_user_count"] = list.Count;
    }

    static void RankingRewards(ApiContext c)
    {
        var (e, ranking, me) = Standing(c);
        var firstHalf = c.Params.Flag("first_half");
        var brackets = EventCatalog.Brackets().ToList();
        var contents = new OrderedDictionary<string, object?>();
        var borders = new OrderedDictionary<string, object?>();
        foreach (var b in brackets)
        {
            var key = b.Id.ToString(CultureInfo.InvariantCulture);
            contents[key] = EventCatalog.BracketPrizes(b.Id, firstHalf).Select(p => (object?)Home.Content(c, p.ItemId, p.Amount)).ToList();
            // The score that enters the bracket now: that of the last player it holds, when it is full.
            var inPhase = ranking.Where(p => p.Phase == b.Phase).ToList();
            // Relies on the ranking being best first, so that index MaxRank - 1 is the bracket's
            // last player. For the bracket ending at 10, twelve players in the phase give the
            // tenth one's score and seven give 0. The open-ended bracket has no last place and
            // always gives 0.
            borders[key] = b.MaxRank < EventCatalog.OpenEnd && inPhase.Count >= b.MaxRank ? inPhase[b.MaxRank - 1].Score : 0;
        }
        var phases = new OrderedDictionary<string, object?>();
        foreach (var p in EventCatalog.Phases)
            phases[p.Id.ToString(CultureInfo.InvariantCulture)] = new OrderedDictionary<string, object?> { ["name"] = p.Name, ["score_range"] = EventCatalog.ScoreRange(p.Id) };
        c.Answer["ranking_rewards"] = brackets.Select(b => (object?)EventTop.BracketWire(e, b, firstHalf, EventCatalog.BracketPrizes(b.Id, firstHalf))).ToList();
        c.Answer["view_content_maps"] = contents;
        c.Answer["border_score_map"] = borders;
        c.Answer["view_ranking_phase_map"] = phases;
        c.Answer["first_half_ranking_phase_id"] = me.Phase;
        // Rank is above 0 only for a player with a score, so one without any is never told of a
        // first-half reward.
        c.Answer["first_half_ranking_reward_receivable"] = c.Now >= e.Dates(c.Now).HalfEnds && me.Rank > 0;
    }

    static void ScoreRewardList(ApiContext c)
    {
        var (_, _, me) = Standing(c);
        c.Answer["event_score"] = me.Score;
        c.Answer["view_event_score_rewards"] = EventCatalog.ScoreRewards.Select(r => (object?)new OrderedDictionary<string, object?>
        {
            ["score"] = r.Score,
            ["view_contents"] = new List<object?> { Home.Content(c, r.Prize.ItemId, r.Prize.Amount) },
        }).ToList();
    }

    /// <summary>
    /// Lists the whole reward table whatever the score, then the thresholds reached. These come
    /// from comparing with the current score, not from the record of paid rewards: 12,400 points
    /// give 1,000, 3,000, 5,000 and 10,000.
    /// </summary>
    static void AchievedScoreRewards(ApiContext c)
    {
        var (e, _, me) = Standing(c);
        var contents = new OrderedDictionary<string, object?>();
        foreach (var r in EventCatalog.ScoreRewards)
            contents[r.Id.ToString(CultureInfo.InvariantCulture)] = new List<object?> { Home.Content(c, r.Prize.ItemId, r.Prize.Amount) };
        c.Answer["event"] = EventTop.EventWire(e, c.Now);
        c.Answer["event_score"] = me.Score;
        c.Answer["event_rank"] = me.Rank;
        c.Answer["achieved_score_rewards"] = EventCatalog.ScoreRewards.Select(r => (object?)new OrderedDictionary<string, object?>
        {
            ["id"] = r.Id,
            ["event_id"] = e.Id,
            ["score_pt"] = r.Score,
            ["repeat_interval_score_pt"] = 0,
            ["content_maps"] = new List<object?> { new OrderedDictionary<string, object?> { ["item_id"] = r.Prize.ItemId, ["amount"] = r.Prize.Amount } },
        }).ToList();
        c.Answer["reward_id_view_content_maps"] = contents;
        c.Answer["user_achieved_scores"] = EventCatalog.ScoreRewards.Where(r => r.Score <= me.Score).Select(r => (object?)r.Score).ToList();
    }

    /// <summary>
    /// Ties in rarity are settled by id, so the order is the same on each request; the limited
    /// cards are picked by position in it and would shift otherwise.
    /// </summary>
    static List<int> RarestFirst(ApiContext c) =>
        [.. c.Master.Cards.Values.OrderByDescending(card => card.Int("rare_type_id")).ThenBy(MasterData.Id).Select(MasterData.Id)];

    static void LimitedCards(ApiContext c)
    {
        var e = EventTop.Chosen(c);
        // The event id is the starting position among the first ten cards, wrapping round: with
        // ten or more cards, event 4 takes positions 4 to 8 and event 6 takes 6 to 9 and then 0.
        // The ids do not repeat, so each keeps its own key in the maps below.
        var ids = EventCatalog.LimitedCards(RarestFirst(c), e.Id);
        var names = new OrderedDictionary<string, object?>();
        var skills = new OrderedDictionary<string, object?>();
        var descriptions = new OrderedDictionary<string, object?>();
        var questSkills = new OrderedDictionary<string, object?>();
        foreach (var id in ids)
        {
            var key = id.ToString(CultureInfo.InvariantCulture);
            var card = CardWire.Master(c, id);
            names[key] = c.Master.Characters.GetValueOrDefault(card.Int("character_id"))?.Text("name") ?? "";
            skills[key] = card.Text("skill_name") ?? "";
            descriptions[key] = card.Text("skill_comment") ?? "";
            // A card without a quest skill still gets its key, with a null value.
            questSkills[key] = CardWire.QuestSkill(c, card)?.Copy();
        }
        c.Answer["cards"] = ids.Select(id => (object?)CardWire.ViewCardMaster(c, id)).ToList();
        c.Answer["card_id_skill_name_map"] = skills;
        c.Answer["card_id_skill_description_map"] = descriptions;
        c.Answer["card_id_character_name_map"] = names;
        c.Answer["card_id_quest_skill_map"] = questSkills;
    }

    /// <summary>The campaign's collection: every card, the rarest first, each counted once the player holds it (in hand or in the album).</summary>
    static List<(int CardId, bool Held)> Collection(ApiContext c) =>
        [.. RarestFirst(c).Select(id => (id, OwnedCards.Find(c, id) != null || OwnedCards.Album(c, id) != null))];

    static void Campaign(ApiContext c)
    {
        var collection = Collection(c);
        c.Answer["story_chapter_id"] = 9;
        c.Answer["story_chapter_name"] = c.Master.Chapters.GetValueOrDefault(9)?.Text("name") ?? "";
        // Cards held over all cards in the master data, such as "12/80枚".
        c.Answer["amount_with_suffix"] = collection.Count(x => x.Held).ToString(CultureInfo.InvariantCulture) + "/" + collection.Count.ToString(CultureInfo.InvariantCulture) + "枚";
    }

    /// <summary>
    /// Cards not held are listed too, with amount 0, so the entries match the total that Campaign
    /// shows.
    /// </summary>
    static void CampaignDetail(ApiContext c) =>
        c.Answer["view_campaign_collection_contents"] = Collection(c).Select(x =>
        {
            var card = CardWire.Master(c, x.CardId);
            return (object?)new OrderedDictionary<string, object?>
            {
                ["image_asset"] = new OrderedDictionary<string, object?> { ["code"] = "image/card/square/frame/content/default/normal/" + x.CardId.ToString(CultureInfo.InvariantCulture) + ".png.respack" },
                ["display_name"] = card.Text("main_name") ?? "",
                ["amount"] = x.Held ? 1 : 0,
                ["amount_with_suffix"] = x.Held ? "×1" : "×0",
                ["description"] = "",
            };
        }).ToList();
}
