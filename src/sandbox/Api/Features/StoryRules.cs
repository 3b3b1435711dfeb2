using System.Globalization;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The story rules shared by the index and the players: which stories open by themselves, the next story that reading
/// unlocks, the recommended chapter (readable whole while it is recommended), the sub-story ticket, and the wire
/// views (counts per state, view chapters and view stories).
/// </summary>
public static class StoryRules
{
    public const int TypeMain = 1;
    public const int TypeSub = 2;
    public const int TicketItemId = 901;

    /// <summary>The sandbox's own master records (the ticket, achievements) are as old as the pack's.</summary>
    public static readonly DateTimeOffset MasterSince = new(2026, 4, 1, 0, 0, 0, TimeSpan.FromHours(9));

    static readonly string[] s_writers = ["運営", "浜木綿 ゆう", "水無月 透子", "灯守 ミオ", "小夜 ふみか"];

    public static string WriterName(int id) => id >= 1 && id <= s_writers.Length ? s_writers[id - 1] : "";

    /// <summary>The first story of the first chapter of every line that is not unlocked by tickets, and stories outside chapters.</summary>
    public static IEnumerable<int> InitiallyOpen(MasterData m)
    {
        var seen = new HashSet<int>();
        foreach (var chapter in m.Chapters.Values.OrderBy(ch => ch.Int("order_num")))
        {
            var type = chapter.Int("story_type_id");
            if (type == TypeSub || !seen.Add(type))
                continue;
            if (m.ChapterStories(MasterData.Id(chapter)).FirstOrDefault() is { } first)
                yield return MasterData.Id(first);
        }
        foreach (var story in m.Stories.Values)
            if (story.Int("chapter_id") == 0 || !m.Chapters.ContainsKey(story.Int("chapter_id")))
                yield return MasterData.Id(story);
    }

    /// <summary>The story that reading this one unlocks: the next in its chapter, else the first of the next chapter of its line.</summary>
    public static int? NextStory(MasterData m, int storyId)
    {
        if (!m.Stories.TryGetValue(storyId, out var story) || !story.Flag("unlock_next_story"))
            return null;
        var chapterId = story.Int("chapter_id");
        var inChapter = m.ChapterStories(chapterId);
        var at = inChapter.FindIndex(s => MasterData.Id(s) == storyId);
        if (at >= 0 && at + 1 < inChapter.Count)
            return MasterData.Id(inChapter[at + 1]);
        if (!m.Chapters.TryGetValue(chapterId, out var chapter) || story.Int("type_id") != TypeMain)
            return null;
        var next = m.Chapters.Values.Where(ch => ch.Int("story_type_id") == TypeMain && ch.Int("order_num") > chapter.Int("order_num"))
            .OrderBy(ch => ch.Int("order_num")).FirstOrDefault();
        return next is null ? null : m.ChapterStories(MasterData.Id(next)).Select(MasterData.Id).Cast<int?>().FirstOrDefault();
    }

    /// <summary>The recommended chapter: the main chapter published last.</summary>
    public static Tree? RecommendedChapter(MasterData m) =>
        m.Chapters.Values.Where(ch => ch.Int("story_type_id") == TypeMain).OrderByDescending(ch => ch.Int("published_order_num")).FirstOrDefault();

    /// <summary>The recommendation ends at the next Monday 00:00 of the game's time zone.</summary>
    public static DateTimeOffset RecommendEnd(DateTimeOffset now)
    {
        var days = ((int)DayOfWeek.Monday - (int)now.DayOfWeek + 7) % 7;
        return new DateTimeOffset(now.Date, now.Offset).AddDays(days == 0 ? 7 : days);
    }

    public static bool InRecommendedChapter(MasterData m, Tree story) =>
        RecommendedChapter(m) is { } chapter && MasterData.Id(chapter) == story.Int("chapter_id");

    public static OrderedDictionary<string, object?> Counts(IEnumerable<Tree> stories, Dictionary<int, int> states)
    {
        int locked = 0, unread = 0, read = 0;
        foreach (var s in stories)
        {
            switch (states.GetValueOrDefault(MasterData.Id(s)))
            {
                case StoryStates.Read: read++; break;
                case StoryStates.Unread: unread++; break;
                default: locked++; break;
            }
        }
        return new() { ["0"] = locked, ["1"] = unread, ["2"] = read };
    }

    public static string PeriodName(int orderNum) => orderNum switch
    {
        >= 1 and <= 12 => (((orderNum + 2) % 12) + 1).ToString(CultureInfo.InvariantCulture) + "月",
        13 => "過去",
        14 => "未来",
        15 => "その他",
        _ => "",
    };

    public static OrderedDictionary<string, object?> ViewChapter(MasterData m, Tree chapter, Dictionary<int, int> states) => new()
    {
        ["chapter"] = chapter.Copy(),
        ["status_count_map"] = Counts(m.ChapterStories(MasterData.Id(chapter)), states),
        ["period_type_name"] = PeriodName(chapter.Int("period_type_order_num")),
    };

    public static OrderedDictionary<string, object?> ViewStory(MasterData m, Tree story, Dictionary<int, int> states)
    {
        var chapter = m.Chapters.GetValueOrDefault(story.Int("chapter_id"));
        return new()
        {
            ["story"] = story.Copy(),
            ["chapter"] = chapter?.Copy(),
            ["status"] = states.GetValueOrDefault(MasterData.Id(story)),
            ["period_type_order_num"] = chapter?.Int("period_type_order_num") ?? 0,
            ["period_type_name"] = PeriodName(chapter?.Int("period_type_order_num") ?? 0),
        };
    }

    public static OrderedDictionary<string, object?> StatusMap(IEnumerable<Tree> stories, Dictionary<int, int> states)
    {
        var map = new OrderedDictionary<string, object?>();
        foreach (var s in stories)
            map[MasterData.Id(s).ToString(CultureInfo.InvariantCulture)] = states.GetValueOrDefault(MasterData.Id(s));
        return map;
    }

    public static OrderedDictionary<string, object?> TicketItem(DateTimeOffset since) => new()
    {
        ["id"] = TicketItemId,
        ["type"] = "unlock_sub_story",
        ["name"] = "サブストーリーチケット",
        ["description"] = "ロックされたサブストーリーを1話解放できます",
        ["order_num"] = 1,
        ["effect_map"] = new OrderedDictionary<string, object?>(),
        ["enable"] = true,
        ["expired_at"] = null,
        ["created_at"] = since,
        ["updated_at"] = since,
    };

    /// <summary>The ticket and the player's stock of it, which many story answers carry.</summary>
    public static void AddTicket(ApiContext c)
    {
        c.Answer["unlock_sub_story_item"] = TicketItem(MasterSince);
        c.Answer["unlock_sub_story_user_item"] = UserItems.ToWire(c, TicketItemId);
    }

    /// <summary>One page (from 1) of a list, and the page count (at least 1).</summary>
    public static (List<T> Items, int Pages) Page<T>(IReadOnlyList<T> all, int page, int size)
    {
        var pages = Math.Max(1, (all.Count + size - 1) / size);
        if (page < 1)
            page = 1;
        return (all.Skip((page - 1) * size).Take(size).ToList(), pages);
    }
}
