using System.Globalization;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>One ranked player: the account, the score and the rank among every ranked player (best first).</summary>
public readonly record struct RankedPlayer(long UserId, int Score, int Rank, int Phase);

/// <summary>
/// Scores and rankings of the events. Besides the players, the server keeps ranking bots (made once, enough that a
/// ranking crosses the client's 300-row window) and gives the profile bots (the players' bot friends) scores too.
/// A new player starts with a score in the running raid event and in the ended one, so the first visits have a
/// phase promotion, an interim and a final reward and score rewards to report.
/// </summary>
public static class EventStandings
{
    public const int RankingBots = 352;

    /// <summary>The user_profiles mark of a ranking bot (the profile bots are 1).</summary>
    const int RankingBotMark = 2;

    static readonly string[] s_names =
    [
        "あかり", "いおり", "うらら", "えま", "おとは", "かのん", "きらら", "くるみ", "けい", "こはる",
        "さあや", "しずく", "すみれ", "せな", "そら", "たまき", "ちなつ", "つばさ", "てまり", "ともえ",
        "なぎさ", "にこ", "ねね", "のあ", "はるか", "ひより", "ふうか", "ほのか", "まい", "みさき",
        "むぎ", "めい", "もも", "やよい", "ゆい", "よつば", "らん", "りさ", "るな", "れい",
    ];

    static readonly string[] s_marks = ["", "☆", "@放課後", "♪", "部", "(ねむい)", "⚓", "🌙"];

    static readonly string[] s_messages =
    [
        "イベント走ってます！", "のんびり参加中", "Sランク目指してます", "フレンド募集中", "毎日コツコツ",
        "文化祭たのしみ", "お手伝いします！", "ランキング上位を目指して", "よろしくお願いします", "ゆるく遊んでます",
    ];

    /// <summary>The bots, the player's friendships and the player's own starting scores, made as needed.</summary>
    public static void Ensure(ApiContext c)
    {
        Profiles.Ensure(c);
        EnsureRankingBots(c);
        foreach (var e in EventCatalog.Events)
            EnsureBotScores(c, e);
        if (SandboxDb.Scalar(c.Db, c.Tx, "SELECT 1 FROM event_players WHERE user_id = $u", ("$u", c.Account.Id)) is not null)
            return;
        SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO event_players (user_id, current_event_id, craft_count) VALUES ($u, $e, 0)",
            ("$u", c.Account.Id), ("$e", EventCatalog.DefaultCurrentId));
        foreach (var e in EventCatalog.Events)
        {
            var start = e.Id switch { 4 => 12_400, 3 => 23_000, _ => 0 };
            if (start > 0)
                SetScore(c, e.Id, c.Account.Id, start);
            // The ended event has nothing left to promote; a running one was entered at the lowest phase, so the first
            // rank a score reaches past it is reported, from a starting score as from none.
            var shown = e.Id == 3 ? EventCatalog.PhaseOf(start) : 1;
            SandboxDb.Exec(c.Db, c.Tx, """
                INSERT INTO event_reports (user_id, event_id, phase_shown, half_paid, final_paid, score_paid) VALUES ($u, $e, $p, 0, 0, 0)
                """, ("$u", c.Account.Id), ("$e", e.Id), ("$p", shown));
        }
        foreach (var (itemId, amount) in EventCatalog.Materials)
            UserItems.Add(c, itemId, amount);
    }

    static void EnsureRankingBots(ApiContext c)
    {
        var made = Count(c, "SELECT COUNT(*) FROM user_profiles WHERE bot = $b", ("$b", RankingBotMark));
        if (made >= RankingBots)
            return;
        var cards = c.Master.Cards.Keys.ToList();
        for (var i = made; i < RankingBots; i++)
        {
            var bot = Account.Create(c.Db, c.Tx, c.Now);
            bot.Name = s_names[i % s_names.Length] + s_marks[i / s_names.Length % s_marks.Length];
            bot.Level = 3 + i * 13 % 90;
            bot.LoggedAt = c.Now - TimeSpan.FromMinutes(3 + i * 37 % 2000);
            bot.Save(c.Db, c.Tx, c.Now);
            var leader = cards.Count == 0 ? "" : cards[(i * 7) % cards.Count].ToString(CultureInfo.InvariantCulture) + ":" + (i % 4 == 0 ? "1" : "0") + ":0";
            SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO user_profiles (user_id, message, appeal_deck, bot) VALUES ($u, $m, $d, $b)",
                ("$u", bot.Id), ("$m", s_messages[i % s_messages.Length]), ("$d", leader + ",,,,"), ("$b", RankingBotMark));
        }
    }

    /// <summary>Every bot has a score in every event: the ranking bots fall off from the top, the profile bots stand in the middle.</summary>
    static void EnsureBotScores(ApiContext c, EventDefinition e)
    {
        var bots = Count(c, "SELECT COUNT(*) FROM user_profiles WHERE bot > 0");
        if (Count(c, "SELECT COUNT(*) FROM event_scores s JOIN user_profiles p ON p.user_id = s.user_id WHERE s.event_id = $e AND p.bot > 0", ("$e", e.Id)) >= bots)
            return;
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT user_id, bot FROM user_profiles WHERE bot > 0 ORDER BY user_id");
        var rows = new List<(long Id, long Kind)>();
        using (var r = command.ExecuteReader())
            while (r.Read())
                rows.Add((r.GetInt64(0), r.GetInt64(1)));
        int ranking = 0, profile = 0;
        foreach (var (id, kind) in rows)
        {
            var jitter = (int)((id * 7919 + e.Id * 104729) % 400);
            var score = kind == RankingBotMark
                ? (int)(95_000 * Math.Exp(-ranking++ / 60.0)) + jitter
                : 2_500 + profile++ * 1_900 + jitter;
            SandboxDb.Exec(c.Db, c.Tx, "INSERT OR IGNORE INTO event_scores (event_id, user_id, score) VALUES ($e, $u, $s)",
                ("$e", e.Id), ("$u", id), ("$s", (int)(score * e.BotScale)));
        }
    }

    static int Count(ApiContext c, string sql, params (string, object?)[] values) =>
        Convert.ToInt32(SandboxDb.Scalar(c.Db, c.Tx, sql, values) ?? 0L, CultureInfo.InvariantCulture);

    public static int Score(ApiContext c, int eventId, long userId) =>
        Count(c, "SELECT score FROM event_scores WHERE event_id = $e AND user_id = $u", ("$e", eventId), ("$u", userId));

    public static void SetScore(ApiContext c, int eventId, long userId, int score) =>
        SandboxDb.Exec(c.Db, c.Tx, """
            INSERT INTO event_scores (event_id, user_id, score) VALUES ($e, $u, $s) ON CONFLICT DO UPDATE SET score = $s
            """, ("$e", eventId), ("$u", userId), ("$s", Math.Max(0, score)));

    /// <summary>Every player with a score, best first; equal scores by who joined first, so ranks are never shared.</summary>
    public static List<RankedPlayer> Ranking(ApiContext c, int eventId)
    {
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT user_id, score FROM event_scores WHERE event_id = $e AND score > 0 ORDER BY score DESC, user_id",
            ("$e", eventId));
        var result = new List<RankedPlayer>();
        using var r = command.ExecuteReader();
        while (r.Read())
        {
            var score = r.GetInt32(1);
            result.Add(new RankedPlayer(r.GetInt64(0), score, result.Count + 1, EventCatalog.PhaseOf(score)));
        }
        return result;
    }

    /// <summary>The player's standing: rank 0 and phase 0 without a score.</summary>
    public static RankedPlayer Standing(List<RankedPlayer> ranking, long userId) =>
        ranking.FirstOrDefault(p => p.UserId == userId) is { UserId: > 0 } found ? found : new RankedPlayer(userId, 0, 0, 0);

    /// <summary>The rank within the player's phase, which the reward brackets count.</summary>
    public static int RankInPhase(List<RankedPlayer> ranking, RankedPlayer player) =>
        player.Rank < 1 ? 0 : ranking.Count(p => p.Phase == player.Phase && p.Rank <= player.Rank);

    /// <summary>The friends of the player (and the player), ranked among themselves by score.</summary>
    public static List<RankedPlayer> Friends(ApiContext c, List<RankedPlayer> ranking)
    {
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT other_id FROM friendships WHERE user_id = $u AND state = 1", ("$u", c.Account.Id));
        var ids = new HashSet<long> { c.Account.Id };
        using (var r = command.ExecuteReader())
            while (r.Read())
                ids.Add(r.GetInt64(0));
        var ranked = ranking.Where(p => ids.Contains(p.UserId)).ToList();
        foreach (var id in ids.Where(id => ranked.All(p => p.UserId != id)).Order())
            ranked.Add(new RankedPlayer(id, 0, 0, 0));
        return ranked;
    }

    /// <summary>A ranked player as the client shows them: the account, nickname, comment and icon card (the appeal deck's leader).</summary>
    public static OrderedDictionary<string, object?> ViewUser(ApiContext c, long userId)
    {
        var account = userId == c.Account.Id ? c.Account : Account.Load(c.Db, c.Tx, userId) ?? throw new InvalidOperationException("a ranked player without an account");
        var leader = Profiles.AppealDeck(c, userId)[0];
        return new()
        {
            ["user"] = account.ToWire(),
            ["nickname"] = account.Name,
            ["message"] = SandboxDb.Scalar(c.Db, c.Tx, "SELECT message FROM user_profiles WHERE user_id = $u", ("$u", userId)) as string ?? "",
            ["icon_card_id"] = leader?.CardId ?? c.Master.Cards.Keys.FirstOrDefault(),
            ["icon_card_evolved"] = leader?.Evolved ?? false,
            ["icon_card_special"] = leader?.Special ?? false,
        };
    }

    public static OrderedDictionary<string, object?> Entry(ApiContext c, RankedPlayer p) => new()
    {
        ["user_id"] = PublicId(c, p.UserId),
        ["point"] = p.Score,
        ["rank"] = p.Rank,
        ["phase_id"] = p.Phase,
    };

    static string PublicId(ApiContext c, long userId) =>
        userId == c.Account.Id ? c.Account.PublicId : SandboxDb.Scalar(c.Db, c.Tx, "SELECT public_id FROM users WHERE id = $u", ("$u", userId)) as string ?? "";

    /// <summary>The rows of a ranking answer: "score_rankings" and, for each of them, its "view_users" entry.</summary>
    public static void Rows(ApiContext c, IEnumerable<RankedPlayer> players)
    {
        var list = players.ToList();
        c.Answer["score_rankings"] = list.Select(p => (object?)Entry(c, p)).ToList();
        c.Answer["view_users"] = list.Select(p => (object?)ViewUser(c, p.UserId)).ToList();
    }
}
