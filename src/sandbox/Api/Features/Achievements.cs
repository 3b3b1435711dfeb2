/*
 * Defines the sandbox's achievements, tracks a player's progress on them and answers the
 * achievement list and trophy requests. Features call Count, which raises stored counters and
 * files a clear row once a goal is reached; the row waits until Index reports it and grants the
 * reward. Story achievements take another path: CheckStories judges them from the read states and
 * clears them through c.Grants, so a story must be marked read before that call. Count, Progress
 * and Cleared agree on a period through PeriodOf, which is what lets daily and event goals start
 * afresh.
 */
using System.Globalization;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>An achievement of the sandbox's own: its kind, goal, reward, trophy and the screen it is worked on in.</summary>
public sealed class SandboxAchievement
{
    /// <summary>
    /// The category picks the period an achievement is counted and cleared under, through PeriodOf;
    /// a value other than Daily or Event falls back to the all-time period.
    /// </summary>
    public const int Normal = 1;
    public const int Daily = 2;
    public const int Event = 3;

    /// <summary>
    /// Stored in the clear rows and reused as the trophy id and in the trophy's icon path, so
    /// renumbering an achievement cuts it off from clears already saved. It must be unique in All,
    /// since Index takes the first match.
    /// </summary>
    public required int Id { get; init; }
    public required string Name { get; init; }
    public required string Description { get; init; }

    /// <summary>The trophy a clear opens; none for an achievement that only rewards.</summary>
    public string? TrophyName { get; init; }
    public string TrophyDescription { get; init; } = "";
    /// <summary>
    /// Zero means no reward: the wire forms and the payout in Index all test for a value above 0.
    /// </summary>
    public int RewardItemId { get; init; }
    public int RewardAmount { get; init; }
    /// <summary>
    /// Trophies finds the following achievement by comparing this with Name, so the two texts must
    /// stay identical when either is edited.
    /// </summary>
    public string? Next { get; init; }

    /// <summary>Normal 1, daily 2 (counted afresh each server day), event 3 (counted per event).</summary>
    public int Category { get; init; } = Normal;

    /// <summary>The row's kind icon: 1 story, 2 talk, 3 quest, 4 settings.</summary>
    public int Kind { get; init; } = 1;

    /// <summary>The counter that feeds it; none for the story achievements, which read the story states.</summary>
    public string? Counter { get; init; }
    /// <summary>
    /// The counter value that clears the achievement. Zero marks one held from the start: Trophies
    /// shows it open without looking for a clear.
    /// </summary>
    public int Condition { get; init; } = 1;
    public string? Link { get; init; }
    public OrderedDictionary<string, object?>? LinkParams { get; init; }

    /// <summary>Daily clears are many small ones: the overlay lists them together rather than one by one.</summary>
    public bool Bulk => Category == Daily;

    /// <param name="eventId">The player's current event, which an event achievement is counted under.</param>
    public OrderedDictionary<string, object?> AchievementWire(int eventId) => new()
    {
        ["id"] = Id,
        ["type"] = Counter ?? "story",
        ["name"] = Name,
        ["description"] = Description,
        ["group"] = 1,
        ["level"] = 1,
        ["condition_map"] = new OrderedDictionary<string, object?>(),
        ["content_map"] = RewardItemId > 0 ? new OrderedDictionary<string, object?> { ["item_id"] = RewardItemId, ["amount"] = RewardAmount } : new OrderedDictionary<string, object?>(),
        ["link_scene_controller_name"] = Link,
        ["created_at"] = StoryRules.MasterSince,
        ["updated_at"] = StoryRules.MasterSince,
        ["category"] = Category,
        ["event_id"] = Category == Event ? eventId : 0,
        ["kind"] = Kind,
        ["trophy_id"] = TrophyName is null ? 0 : Id,
        ["condition_hash"] = "",
    };

    /// <summary>
    /// Null when there is no reward, where AchievementWire sends an empty content_map instead. An
    /// item the master data lacks still gets a display name, from the fixed text.
    /// </summary>
    public OrderedDictionary<string, object?>? ContentWire(ApiContext c)
    {
        if (RewardItemId <= 0)
            return null;
        var id = RewardItemId.ToString(CultureInfo.InvariantCulture);
        return new()
        {
            ["image_asset"] = new OrderedDictionary<string, object?> { ["code"] = "web:res/images/item/frame/content/" + id + ".jpg" },
            ["display_name"] = c.Master.Items.GetValueOrDefault(RewardItemId)?.Text("name") ?? "サブストーリーチケット",
            ["amount"] = RewardAmount,
            ["amount_with_suffix"] = "×" + RewardAmount.ToString(CultureInfo.InvariantCulture),
            ["description"] = Description,
        };
    }

    /// <summary>
    /// The trophy has no id of its own; it borrows the achievement's, which is also what
    /// AchievementWire sends as trophy_id.
    /// </summary>
    public OrderedDictionary<string, object?>? TrophyWire() => TrophyName is null ? null : new()
    {
        ["id"] = Id,
        ["name"] = TrophyName,
        ["group_id"] = 1,
        ["level"] = 1,
        ["description"] = TrophyDescription,
        ["effect_type_id"] = 0,
        ["effect_value"] = 0,
        ["created_at"] = StoryRules.MasterSince,
        ["updated_at"] = StoryRules.MasterSince,
    };

    /// <summary>
    /// Built from the id even when there is no trophy, so callers check TrophyName first, as
    /// ToClearWire does and as Trophies does by filtering its list.
    /// </summary>
    public string TrophyIcon => "images/trophy/" + Id.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>The "clear_achievements" entry of a change report.</summary>
    public OrderedDictionary<string, object?> ToClearWire(ApiContext c) => new()
    {
        ["achievement"] = AchievementWire(EventTop.Current(c).Id),
        ["content"] = ContentWire(c),
        ["trophy_name"] = TrophyName,
        ["trophy_asset_code"] = TrophyName is null ? null : TrophyIcon,
        ["next_achievement_name"] = Next,
        ["is_bluk"] = Bulk,
    };
}

/// <summary>
/// The achievements: the story ones read from the story states, and the counted ones that every feature feeds through
/// <see cref="Count"/> (posting, following, a friend accepted, the first volume change, a take-over password, quests,
/// the home screen's daily visit). A counted clear waits to be reported, once, in the achievements list's
/// "user_modification", and its reward is handed over with that report.
/// </summary>
public sealed class Achievements : IApiFeature
{
    /// <summary>
    /// The three story achievements are named fields because CheckStories, Progress and Cleared
    /// pick them out by reference. All must hold these same instances; a copy with equal values
    /// would be treated as a counted achievement.
    /// </summary>
    public static readonly SandboxAchievement FirstStory = new()
    {
        Id = 1,
        Name = "はじめの一話",
        Description = "ストーリーを1話読む",
        TrophyName = "しおり",
        TrophyDescription = "物語の入口に挟んだしおり",
        RewardItemId = StoryRules.TicketItemId,
        RewardAmount = 1,
        Next = "ひとつの章",
        Link = ClientScreens.StoryIndex,
    };

    public static readonly SandboxAchievement FirstChapter = new()
    {
        Id = 2,
        Name = "ひとつの章",
        Description = "ひとつのチャプターを読み終える",
        TrophyName = "ブックカバー",
        TrophyDescription = "一章を読み終えた証",
        RewardItemId = StoryRules.TicketItemId,
        RewardAmount = 1,
        Next = "十話の旅",
        Link = ClientScreens.StoryIndex,
    };

    public static readonly SandboxAchievement TenStories = new()
    {
        Id = 3,
        Name = "十話の旅",
        Description = "ストーリーを10話読む",
        TrophyName = "本棚",
        TrophyDescription = "読んだ物語が並ぶ本棚",
        RewardItemId = StoryRules.TicketItemId,
        RewardAmount = 2,
        Link = ClientScreens.StoryIndex,
    };

    /// <summary>Every achievement, in the order the list shows them.</summary>
    public static readonly SandboxAchievement[] All =
    [
        new() { Id = 101, Category = SandboxAchievement.Daily, Kind = 4, Counter = "visit", Name = "今日も登校", Description = "ホーム画面を開く", RewardItemId = DailyRewardItemId, RewardAmount = 1 },
        new() { Id = 102, Category = SandboxAchievement.Daily, Kind = 2, Counter = "post", Name = "今日のひとこと", Description = "トークの掲示板に1回投稿する", RewardItemId = DailyRewardItemId, RewardAmount = 1, Link = ClientScreens.Talk },
        new() { Id = 103, Category = SandboxAchievement.Daily, Kind = 3, Counter = "quest", Name = "今日の課外活動", Description = "クエストに1回挑戦する", RewardItemId = DailyRewardItemId, RewardAmount = 1, Link = ClientScreens.QuestIndex },
        new() { Id = 104, Category = SandboxAchievement.Daily, Kind = 1, Counter = "read", Name = "今日の一話", Description = "ストーリーを1話読む", RewardItemId = DailyRewardItemId, RewardAmount = 1, Link = ClientScreens.StoryIndex },
        FirstStory,
        FirstChapter,
        TenStories,
        new() { Id = 11, Kind = 2, Counter = "post", Name = "はじめての投稿", Description = "トークの掲示板に投稿する", TrophyName = "おしゃべり", TrophyDescription = "掲示板に最初の一言を書いた", RewardItemId = StoryRules.TicketItemId, RewardAmount = 1, Next = "掲示板の常連", Link = ClientScreens.Talk },
        new() { Id = 12, Kind = 2, Counter = "post", Condition = 10, Name = "掲示板の常連", Description = "トークの掲示板に10回投稿する", TrophyName = "常連さん", TrophyDescription = "掲示板でおなじみの顔", RewardItemId = StoryRules.TicketItemId, RewardAmount = 2, Link = ClientScreens.Talk },
        new() { Id = 13, Kind = 2, Counter = "follow", Name = "気になる話題", Description = "掲示板を1つフォローする", TrophyName = "聞き耳", TrophyDescription = "話題を追いかける人", RewardItemId = StoryRules.TicketItemId, RewardAmount = 1, Link = ClientScreens.Talk },
        new() { Id = 14, Kind = 2, Counter = "friend", Name = "はじめてのフレンド", Description = "フレンド申請を承認する", TrophyName = "頼れる仲間", TrophyDescription = "誰かと一緒なら心強い", RewardItemId = StoryRules.TicketItemId, RewardAmount = 1, Link = ClientScreens.Talk },
        new() { Id = 15, Kind = 3, Counter = "quest", Condition = 1000, Name = "千の課外活動", Description = "クエストに1,000回挑戦する", RewardItemId = StoryRules.TicketItemId, RewardAmount = 5, Link = ClientScreens.QuestIndex },
        new() { Id = 16, Kind = 4, Counter = "volume", Name = "ちょうどいい音", Description = "設定で音量を変える", TrophyName = "調律師", TrophyDescription = "自分の音を知る人", RewardItemId = StoryRules.TicketItemId, RewardAmount = 1 },
        new() { Id = 17, Kind = 4, Counter = "password", Name = "もしものために", Description = "引き継ぎ用のパスワードを設定する", TrophyName = "備えあり", TrophyDescription = "引き継ぎの準備ができた", RewardItemId = StoryRules.TicketItemId, RewardAmount = 1 },
        new() { Id = 18, Kind = 4, Counter = null, Condition = 0, Name = "入学記念", Description = "星見坂学園に入学する", TrophyName = "新入生", TrophyDescription = "学園生活のはじまり" },
        new() { Id = 201, Category = SandboxAchievement.Event, Kind = 3, Counter = "event_top", Name = "イベントに参加", Description = "開催中のイベント画面を開く", RewardItemId = StoryRules.TicketItemId, RewardAmount = 1, Link = ClientScreens.EventTop },
        new() { Id = 202, Category = SandboxAchievement.Event, Kind = 3, Counter = "quest", Condition = 3, Name = "イベント期間の課外活動", Description = "イベント期間中にクエストに3回挑戦する", RewardItemId = StoryRules.TicketItemId, RewardAmount = 2, Link = ClientScreens.QuestIndex },
    ];

    /// <summary>The daily ones hand out a drink for AP, not story tickets, which the story keeps scarce.</summary>
    const int DailyRewardItemId = 101;

    /// <summary>
    /// Static initializers run in the order they are written, so this array and All must both stay
    /// below the three fields they contain, or they would capture nulls.
    /// </summary>
    static readonly SandboxAchievement[] s_stories = [FirstStory, FirstChapter, TenStories];

    public void Register(ApiRoutes routes)
    {
        routes.Add("achievements", Index);
        routes.Add("achievements/get_trophies", Trophies);
    }

    /// <summary>Clears what reading <paramref name="story"/> (already marked read) achieves.</summary>
    public static void CheckStories(ApiContext c, Tree story)
    {
        var states = StoryStates.All(c);
        var read = states.Count(s => s.Value == StoryStates.Read);
        if (read >= 1)
            c.Grants.ClearAchievement(FirstStory);
        // Stories outside any chapter are no chapter to read through.
        var chapterId = story.Int("chapter_id");
        var chapter = c.Master.Chapters.ContainsKey(chapterId) ? c.Master.ChapterStories(chapterId) : [];
        // All is true for an empty list, so without the count test a story outside any chapter
        // would clear FirstChapter at once.
        if (chapter.Count > 0 && chapter.All(s => states.GetValueOrDefault(MasterData.Id(s)) == StoryStates.Read))
            c.Grants.ClearAchievement(FirstChapter);
        if (read >= 10)
            c.Grants.ClearAchievement(TenStories);
        // Feeds the daily reading goal, which is counted by calls to this method and not by the
        // read states the tests above use.
        Count(c, "read");
    }

    /// <summary>Raises a counter by <paramref name="amount"/> and clears what it now reaches; the clears wait for the list.</summary>
    public static void Count(ApiContext c, string counter, int amount = 1)
    {
        // Each call raises three rows: the all-time one (empty period), today's and the current
        // event's. One quest attempt thus moves the daily goal 103, the event goal 202 and the
        // long goal 15 together. The rows are kept whether or not an achievement uses them yet, so
        // one added later to an existing counter starts from what is already there.
        foreach (var period in new[] { "", Day(c), EventPeriod(c) })
            SandboxDb.Exec(c.Db, c.Tx, """
                INSERT INTO achievement_counters (user_id, counter, period, value) VALUES ($u, $c, $p, $n)
                ON CONFLICT DO UPDATE SET value = value + $n
                """, ("$u", c.Account.Id), ("$c", counter), ("$p", period), ("$n", amount));
        // Runs after the rows are raised because Progress reads them back. Counters keep growing
        // past the goal, so Cleared is what stops a second row: the tenth post clears achievement
        // 12, and the eleventh still meets 11 >= 10 but finds the clear. Goals do not wait for one
        // another; the first post already counts toward 12 as well as 11.
        foreach (var a in All)
            if (a.Counter == counter && Progress(c, a) >= a.Condition && !Cleared(c, a))
                SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO achievement_clears (user_id, achievement_id, period, reported, cleared_at) VALUES ($u, $a, $p, 0, $t)",
                    ("$u", c.Account.Id), ("$a", a.Id), ("$p", PeriodOf(c, a)), ("$t", Wire.Dates.Format(c.Now)));
    }

    /// <summary>
    /// The "day:" and "event:" prefixes keep the two kinds of period apart in one column, and apart
    /// from the empty all-time period. A new server day gives a new key, so daily counts start from
    /// no row and nothing has to be reset.
    /// </summary>
    static string Day(ApiContext c) => "day:" + HomeState.ServerDay(c.Now);

    // Event achievements count afresh in each event: the period is the player's current one.
    static string EventPeriod(ApiContext c) => "event:" + EventTop.Current(c).Id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The same key must be used to read a counter, to file a clear and to look the clear up. If
    /// they differed, a goal could be cleared twice or never be found cleared.
    /// </summary>
    static string PeriodOf(ApiContext c, SandboxAchievement a) => a.Category switch
    {
        SandboxAchievement.Daily => Day(c),
        SandboxAchievement.Event => EventPeriod(c),
        _ => "",
    };

    /// <summary>
    /// Story clears are kept by UserAchievements and the others in achievement_clears. The query
    /// ignores the reported flag, so a clear counts from the moment it is filed, before the list
    /// has shown it.
    /// </summary>
    static bool Cleared(ApiContext c, SandboxAchievement a) =>
        s_stories.Contains(a) ? UserAchievements.Has(c, a.Id)
        : (SandboxDb.Scalar(c.Db, c.Tx, "SELECT 1 FROM achievement_clears WHERE user_id = $u AND achievement_id = $a AND period = $p",
            ("$u", c.Account.Id), ("$a", a.Id), ("$p", PeriodOf(c, a))) is not null);

    /// <summary>
    /// Gives the value to set against Condition, and it can run past it: five posts give 5 for a
    /// goal of 1.
    /// </summary>
    public static int Progress(ApiContext c, SandboxAchievement a)
    {
        // A chapter is either finished or not, so its progress is 0 or 1, taken from the recorded
        // clear and not from the number of stories read.
        if (a == FirstChapter)
            return UserAchievements.Has(c, a.Id) ? 1 : 0;
        if (s_stories.Contains(a))
            return StoryStates.All(c).Count(s => s.Value == StoryStates.Read);
        // Achievement 18 has neither a counter nor a story rule and would have no row to read.
        if (a.Counter is null)
            return 0;
        // A counter that was never raised in this period has no row; the null becomes 0.
        return Convert.ToInt32(SandboxDb.Scalar(c.Db, c.Tx, "SELECT value FROM achievement_counters WHERE user_id = $u AND counter = $c AND period = $p",
            ("$u", c.Account.Id), ("$c", a.Counter), ("$p", PeriodOf(c, a))) ?? 0L, CultureInfo.InvariantCulture);
    }

    /// <summary>The counted clears that wait for the list to report them: what the home screen's achievement link counts.</summary>
    public static int WaitingCount(ApiContext c) => Convert.ToInt32(SandboxDb.Scalar(c.Db, c.Tx,
        "SELECT COUNT(*) FROM achievement_clears WHERE user_id = $u AND reported = 0", ("$u", c.Account.Id)) ?? 0L, CultureInfo.InvariantCulture);

    static void Index(ApiContext c)
    {
        var joinable = EventTop.Joinable(c);
        var e = EventTop.Current(c);
        var list = new List<object?>();
        foreach (var a in All)
        {
            var progress = Progress(c, a);
            list.Add(new OrderedDictionary<string, object?>
            {
                ["achievement"] = a.AchievementWire(e.Id),
                ["progress_value"] = progress,
                ["condition_value"] = a.Condition,
                ["content"] = a.ContentWire(c),
                ["cleared_now"] = false,
                ["trophy"] = a.TrophyWire(),
                ["link_controller_name"] = a.Link,
                ["link_controller_params"] = a.LinkParams,
            });
        }
        // The counted clears not yet reported, each once.
        var waiting = new List<int>();
        // The ids are read into a list before the update below, which would otherwise leave
        // nothing to select. The period is not part of the filter, so a daily clear left from
        // yesterday is still reported, and the same id can appear twice if two days' clears are
        // waiting.
        using (var cmd = SandboxDb.Command(c.Db, c.Tx, "SELECT achievement_id FROM achievement_clears WHERE user_id = $u AND reported = 0 ORDER BY rowid", ("$u", c.Account.Id)))
        using (var reader = cmd.ExecuteReader())
            while (reader.Read())
                waiting.Add(reader.GetInt32(0));
        // Marking the rows is what makes the reward a one-time grant: opening the list again finds
        // nothing waiting.
        SandboxDb.Exec(c.Db, c.Tx, "UPDATE achievement_clears SET reported = 1 WHERE user_id = $u AND reported = 0", ("$u", c.Account.Id));
        // An id no longer in All is passed over without a reward, though its row is already marked
        // reported.
        foreach (var id in waiting)
            if (All.FirstOrDefault(a => a.Id == id) is { } a)
            {
                // An achievement without a reward item is still reported as cleared; only the
                // grant is skipped.
                if (a.RewardItemId > 0)
                    c.Grants.AddItem(a.RewardItemId, a.RewardAmount);
                c.Grants.ReportCleared(a);
            }
        var answer = c.Answer;
        answer["view_achievements"] = list;
        answer["event"] = EventTop.EventWire(e, c.Now);
        answer["event_banner_asset_code"] = EventCatalog.BannerAsset(e.Id);
        answer["event_joinable"] = joinable;
        answer["trophy_enable"] = true;
        // Taken last, after the loop has put the rewards and clears into c.Grants.
        answer["user_modification"] = c.Grants.Report();
    }

    static void Trophies(ApiContext c)
    {
        var list = new List<object?>();
        var withTrophy = All.Where(a => a.TrophyName is not null).ToList();
        foreach (var a in withTrophy)
        {
            // Condition 0 is tested first because achievement 18 never gets a clear row: Count
            // matches on a counter name, and it has none.
            var open = a.Condition == 0 || (s_stories.Contains(a) ? UserAchievements.Has(c, a.Id) : Cleared(c, a));
            var next = a.Next is null ? null : All.FirstOrDefault(x => x.Name == a.Next);
            var nextOpen = next is null || next.Condition == 0 || Progress(c, next) > 0 || open;
            // An open trophy points on to its Next, while a closed one names itself as the goal
            // and is marked open once it has any progress. With four posts, trophy 11 is open and
            // names 掲示板の常連; trophy 12 is still closed, names itself, and is shown as started
            // because its progress is 4.
            list.Add(new OrderedDictionary<string, object?>
            {
                ["trophy"] = a.TrophyWire(),
                ["next_achievement_name"] = open ? a.Next : a.Name,
                ["is_trophy_open"] = open,
                ["is_next_achievement_open"] = open ? nextOpen : Progress(c, a) > 0,
                ["icon_asset_code"] = a.TrophyIcon,
            });
        }
        c.Answer["view_trophies"] = list;
    }
}
