/*
 * Builds a fixed set of chapters and stories in the constructor and answers story requests from it
 * in memory, as nested dictionaries. AnswerOn registers a callback for each path; a request then
 * goes through Answer, which logs it, applies the failure switch and picks the method that builds
 * the reply. Those methods share small map builders, so a story or chapter has the same shape in
 * each reply. Only the story states and the ticket count change the data served: Unlock alters
 * both, and later replies show the new values because counts and maps are computed per request.
 */
using System.Globalization;
using Sorvell.Protocol.Core;

namespace Sorvell.Screens.StoryIndex;

/// <summary>
/// A small local story server for the gallery and the screen tests: the sample pack's chapters, stories and students,
/// with read states, tickets and pages, answered in the wire form of the game server's story endpoints. Not for play.
/// </summary>
public sealed class StoryIndexSamples
{
    /// <summary>
    /// Starts at 4月, so a chapter's Month is a position in this list counted from 1: Month 1 is 4月
    /// and Month 10 is 1月.
    /// </summary>
    static readonly string[] s_months = ["4月", "5月", "6月", "7月", "8月", "9月", "10月", "11月", "12月", "1月", "2月", "3月"];
    /// <summary>
    /// Ids run from 1 without gaps, so chapter n sits at index n - 1. The get_chapter_tags reply
    /// relies on that when it picks chapters by position (index 2 is chapter 3), and Top asks for
    /// chapter 7 by id.
    /// </summary>
    static readonly (int Id, string Name, int Type)[] s_baseChapters =
    [
        (1, "はじまりの坂道", 1), (2, "窓ぎわの転入生", 1), (3, "宵凪の屋上で", 1), (4, "潮風リレー", 1), (5, "雨音の図書室", 1),
        (6, "夏休みの自由研究は浜辺の天体観測に決めました", 2), (7, "あの日の鐘", 2), (8, "いつかの春へ", 2), (9, "ちいさな番外編", 2),
        (10, "ないしょのひととき", 3), (11, "宵凪学院案内", 4),
    ];
    static readonly string[] s_titles =
    [
        "坂の上の学院", "迷子の転校生", "放課後のスタートライン", "海を描く子", "はじめての浜辺", "スケッチブックの青", "バトンの重さ", "ゴールの向こう",
        "雨やどりの司書席", "雨上がりの駅", "鐘のうわさ", "立入禁止の階段", "風がやむとき", "先輩のしおり", "ふたりぶんの夕焼け", "また、あした",
    ];
    /// <summary>
    /// Ids must stay equal to the index plus one, because Detail turns a story's character id back
    /// into an index by subtracting 1.
    /// </summary>
    static readonly (int Id, string Name, string Kana, int Year)[] s_cast =
    [
        (1, "汐路 みのは", "しおじ みのは", 2), (2, "御簾納 澄玲", "みすの すみれ", 3), (3, "鳴砂 ひまち", "なるさ ひまち", 1),
        (4, "櫂原 いさな", "かいはら いさな", 2), (5, "真珠井 いとは", "まじゅい いとは", 1), (6, "灘浦 汀吾", "なだうら ていご", 3),
    ];
    static readonly string[] s_tags = ["屋上の鐘", "海辺", "部活", "雨の日", "先輩と後輩", "ひとやすみ"];

    readonly List<(int Id, string Name, int Type, int Month, int Published)> _chapters = [];
    readonly List<(int Id, int Chapter, int Order, string Title, int Character)> _stories = [];
    /// <summary>
    /// State by story id, the one store that both counts and status maps read. Unlock moves a story
    /// from 0 (locked) to 1 (unlocked).
    /// </summary>
    readonly Dictionary<int, int> _status = [];

    /// <param name="extraMainChapters">More main chapters after the pack's, for long lists.</param>
    public StoryIndexSamples(int extraMainChapters = 0, int pageSize = 10)
    {
        // Must be above zero, since Paged divides by it.
        PageSize = pageSize;
        // Months follow the ids, while the published rank is shuffled: multiplying by 7 modulo 11
        // gives ids 1 to 11 distinct ranks from 1 to 11. Chapter 1 gets 8 and chapter 2 gets 4, so
        // the two sort orders of the chapter list visibly differ.
        foreach (var (id, name, type) in s_baseChapters) _chapters.Add((id, name, type, (id - 1) % 12 + 1, (id * 7) % 11 + 1));
        // Three chapters in a row share a month, running from 6 to 12 and then starting over: i =
        // 0 to 2 give 6, i = 3 gives 7, i = 21 gives 6 again. Ranks from 20 up place them after
        // the pack's chapters in published order.
        for (var i = 0; i < extraMainChapters; i++)
            _chapters.Add((100 + i, "宵凪の記録 第" + (i + 1).ToString(CultureInfo.InvariantCulture) + "話", 1, 6 + i / 3 % 7, 20 + i));
        var storyId = 1;
        foreach (var chapter in _chapters)
        {
            // Chapter 3 is the long one, with six stories; the others have three.
            var count = chapter.Id == 3 ? 6 : 3;
            for (var k = 1; k <= count; k++)
            {
                // Chapter 3 takes the fixed ids 11 to 16, which Top depends on for story 11. The
                // other chapters share one running counter from 101, which chapter 3 does not
                // advance: chapter 2 ends at 106 and chapter 4 begins at 107.
                var id = chapter.Id == 3 ? 10 + k : storyId++ + 100;
                _stories.Add((id, chapter.Id, k, s_titles[(id + k) % s_titles.Length], s_cast[(chapter.Id + k) % s_cast.Length].Id));
                // Chapters 1 and 2 are wholly in state 2. Elsewhere the first story is 2, the
                // second 1 and the rest 0, so chapter 3 starts as 2, 1, 0, 0, 0, 0 and has four
                // stories left to unlock.
                _status[id] = k == 1 || chapter.Id < 3 ? 2 : k == 2 ? 1 : 0;
            }
        }
    }

    public int PageSize { get; }

    public int Tickets { get; set; } = 3;

    /// <summary>The paths asked for, in order.</summary>
    public List<string> Asked { get; } = [];

    /// <summary>A path that fails from now on (null: none).</summary>
    public string? Failing { get; set; }

    /// <summary>
    /// Throws for an id that is not in the pack.
    /// </summary>
    public int StatusOf(int storyId) => _status[storyId];

    /// <summary>The story endpoints these samples answer.</summary>
    public static readonly string[] Paths =
    [
        "stories/top", "stories/get_chapters", "stories/get_chapter_stories", "stories/get_characters", "stories/get_character_story_types",
        "stories/get_character_stories", "stories/get_story_detail", "stories/get_tags", "stories/get_tag_chapters", "stories/get_chapter_tags",
        "stories/search_chapters", "stories/search_stories", "stories/unlock_sub_story_by_item",
    ];

    /// <summary>Lists every story endpoint in <paramref name="answers"/>, answered by these samples.</summary>
    public LocalAnswers AnswerOn(LocalAnswers answers)
    {
        // Registers a callback rather than a finished reply, so each request sees the states,
        // tickets and Failing value of that moment.
        foreach (var path in Paths) answers.Answer(path, parameters => Answer(path, parameters));
        return answers;
    }

    /// <summary>The answer to one request of <paramref name="path"/>; null fails it (<see cref="Failing"/>).</summary>
    public IDictionary<string, object?>? Answer(string path, IReadOnlyDictionary<string, object?> p)
    {
        // Logged before the failure check, so failed requests appear too, with their parameters,
        // as in "stories/get_story_detail?story_id=11".
        Asked.Add(path + Query(p));
        // Matches any part of the path: "search" fails both search endpoints, while a full path
        // fails just that one.
        if (Failing != null && path.Contains(Failing, StringComparison.Ordinal)) return null;
        // Keep these arms in step with Paths: a path listed there without an arm gets null, which
        // reads as a failure, and an arm not listed is never registered by AnswerOn. A parameter
        // missing from the request throws instead of failing softly.
        return path switch
        {
            "stories/top" => Top(),
            "stories/get_chapters" => Chapters(Int(p, "type_id"), Bool(p["sorted_by_period_order"]), Int(p, "page")),
            "stories/get_chapter_stories" => Tickets_(new() { ["stories"] = StoriesOf(s => s.Chapter == Int(p, "chapter_id")), ["status_map"] = StatusMap() }),
            "stories/get_characters" => new() { ["characters"] = s_cast.Select(CharacterMap).ToList<object?>(), ["character_id_unread_story_count_map"] = new Dictionary<string, object?> { ["1"] = 2, ["3"] = 1 } },
            "stories/get_character_story_types" => Tickets_(new() { ["status_count_map"] = new Dictionary<string, object?> { ["1"] = Counts(s => s.Character == Int(p, "character_id")), ["2"] = Counts(_ => false), ["3"] = Counts(s => s.Character == Int(p, "character_id") && s.Chapter == 10), ["4"] = Counts(_ => false) } }),
            "stories/get_character_stories" => Tickets_(new() { ["view_stories"] = _stories.Where(s => s.Character == Int(p, "character_id") && ChapterOf(s.Chapter).Type == Int(p, "story_type_id")).Select(ViewStory).ToList<object?>() }),
            "stories/get_story_detail" => Detail(Int(p, "story_id")),
            "stories/get_tags" => new() { ["tags"] = s_tags.Select((t, i) => (object?)TagMap(i)).ToList(), ["tag_id_chapter_count_map"] = s_tags.Select((t, i) => (i, 1 + i % 3)).ToDictionary(x => (x.i + 1).ToString(CultureInfo.InvariantCulture), x => (object?)x.Item2) },
            "stories/get_tag_chapters" => new() { ["tag"] = TagMap(Int(p, "tag_id") - 1), ["chapters"] = _chapters.Take(3).Select(c => (object?)ChapterMap(c)).ToList(), ["status_count_map"] = _chapters.Take(3).ToDictionary(c => c.Id.ToString(CultureInfo.InvariantCulture), c => (object?)Counts(s => s.Chapter == c.Id)) },
            "stories/get_chapter_tags" => new() { ["tags"] = new List<object?> { TagMap(0), TagMap(4) }, ["tag_id_and_chapters_map"] = new Dictionary<string, object?> { ["1"] = new List<object?> { ChapterMap(_chapters[2]), ChapterMap(_chapters[6]) }, ["5"] = new List<object?> { ChapterMap(_chapters[1]) } } },
            "stories/search_chapters" => Paged("chapters", _chapters.Where(c => c.Name.Contains((string?)p["keyword"] ?? "", StringComparison.Ordinal)).Select(c => (object?)ViewChapter(c)).ToList(), Int(p, "page")),
            "stories/search_stories" => Paged("stories", _stories.Where(s => s.Title.Contains((string?)p["keyword"] ?? "", StringComparison.Ordinal)).Select(s => (object?)ViewStory(s)).ToList(), Int(p, "page")),
            "stories/unlock_sub_story_by_item" => Unlock(Int(p, "story_id")),
            _ => null,
        };
    }

    /// <summary>
    /// Keeps the parameters in the order they are enumerated and does not escape them. A null value
    /// leaves nothing after the equals sign.
    /// </summary>
    static string Query(IReadOnlyDictionary<string, object?> p) =>
        p.Count == 0 ? "" : "?" + string.Join("&", p.Select(kv => kv.Key + "=" + Convert.ToString(kv.Value, CultureInfo.InvariantCulture)));

    /// <summary>
    /// Accepts true, "true", "1" and the int 1. Anything else counts as false, including null and
    /// "True".
    /// </summary>
    static bool Bool(object? v) => v is true || (v is string t && t is "true" or "1") || (v is int n && n == 1);

    /// <summary>
    /// Takes numbers or numeric text, so 2 and "2" both give 2. A null value gives 0, but an absent
    /// key throws.
    /// </summary>
    static int Int(IReadOnlyDictionary<string, object?> p, string key) => Convert.ToInt32(p[key], CultureInfo.InvariantCulture);

    (int Id, string Name, int Type, int Month, int Published) ChapterOf(int id) => _chapters.First(c => c.Id == id);

    /// <summary>
    /// Adds the ticket item and the amount now held to the map it is given, and returns that same
    /// map. Item id 901 must match in both entries and in Unlock's reply.
    /// </summary>
    Dictionary<string, object?> Tickets_(Dictionary<string, object?> map)
    {
        map["unlock_sub_story_item"] = new Dictionary<string, object?> { ["id"] = 901, ["name"] = "サブストーリー解放チケット", ["type"] = "unlock_sub_story" };
        map["unlock_sub_story_user_item"] = new Dictionary<string, object?> { ["item_id"] = 901, ["amount"] = Tickets };
        return map;
    }

    /// <summary>
    /// Needs story 11 and chapter 7 to exist. Counts cover types 1 to 3 only, so chapter 11, of
    /// type 4, is left out; without extra chapters, type 1 starts with 6 stories in state 0, 3 in
    /// state 1 and 9 in state 2.
    /// </summary>
    Dictionary<string, object?> Top()
    {
        var map = new Dictionary<string, object?>
        {
            ["status_count_map"] = new Dictionary<string, object?> { ["1"] = Counts(s => ChapterOf(s.Chapter).Type == 1), ["2"] = Counts(s => ChapterOf(s.Chapter).Type == 2), ["3"] = Counts(s => ChapterOf(s.Chapter).Type == 3) },
            ["last_read_story_id"] = 11,
            ["stories"] = StoriesOf(s => s.Id == 11),
            ["status_map"] = StatusMap(),
            ["recommended_chapter"] = ViewChapter(ChapterOf(7)),
            ["recommend_ended_at"] = "2026-05-31T23:59:00+09:00",
        };
        return Tickets_(map);
    }

    Dictionary<string, object?> Chapters(int type, bool byPeriod, int page)
    {
        // The id breaks ties, which matters for extra chapters sharing a month. The pack's type 1
        // chapters come out as 1, 2, 3, 4, 5 by period and 5, 2, 4, 1, 3 by published rank.
        var all = _chapters.Where(c => c.Type == type).OrderBy(c => byPeriod ? c.Month : c.Published).ThenBy(c => c.Id).Select(c => (object?)ViewChapter(c)).ToList();
        return Paged("chapters", all, page);
    }

    /// <summary>
    /// Pages count from 1, and a page past the end gives an empty list. The total rounds up and is
    /// at least 1: with a page size of 10, 11 entries make 2 pages and none still make 1.
    /// </summary>
    Dictionary<string, object?> Paged(string key, List<object?> all, int page) => new()
    {
        [key] = all.Skip((page - 1) * PageSize).Take(PageSize).ToList(),
        ["total_page_count"] = Math.Max(1, (all.Count + PageSize - 1) / PageSize),
    };

    /// <summary>
    /// Writes all three states even when a count is zero, so a reader finds each key.
    /// </summary>
    Dictionary<string, object?> Counts(Func<(int Id, int Chapter, int Order, string Title, int Character), bool> which)
    {
        var chosen = _stories.Where(which).ToList();
        return new() { ["0"] = chosen.Count(s => _status[s.Id] == 0), ["1"] = chosen.Count(s => _status[s.Id] == 1), ["2"] = chosen.Count(s => _status[s.Id] == 2) };
    }

    /// <summary>
    /// Covers every story, not just those in the reply, and is a fresh copy: a later unlock does
    /// not alter a map already handed out.
    /// </summary>
    Dictionary<string, object?> StatusMap() => _status.ToDictionary(kv => kv.Key.ToString(CultureInfo.InvariantCulture), kv => (object?)kv.Value);

    List<object?> StoriesOf(Func<(int Id, int Chapter, int Order, string Title, int Character), bool> which) =>
        _stories.Where(which).Select(s => (object?)StoryMap(s)).ToList();

    /// <summary>
    /// Carries no read state; replies add it through a status map or ViewStory. The period id is
    /// Month plus 3 without wrapping, so 4月 gives 4 and 1月 gives 13.
    /// </summary>
    Dictionary<string, object?> StoryMap((int Id, int Chapter, int Order, string Title, int Character) s) => new()
    {
        ["id"] = s.Id,
        ["title"] = s.Title,
        ["sub_title"] = "第" + s.Order.ToString(CultureInfo.InvariantCulture) + "話",
        ["chapter_id"] = s.Chapter,
        ["character_id"] = s.Character,
        ["order_num"] = s.Order,
        ["type_id"] = ChapterOf(s.Chapter).Type,
        ["period_type_id"] = ChapterOf(s.Chapter).Month + 3,
        ["usable_substory_ticket"] = ChapterOf(s.Chapter).Type != 1,
        ["usable_substory_ticket_began_at"] = "2026-04-01T00:00:00+09:00",
        ["unlock_condition_text"] = "ひとつ前のストーリーを読むと解放されます",
    };

    Dictionary<string, object?> ChapterMap((int Id, string Name, int Type, int Month, int Published) c) => new()
    {
        ["id"] = c.Id,
        ["name"] = c.Name,
        ["order_num"] = c.Id,
        ["period_type_order_num"] = c.Month,
        ["published_order_num"] = c.Published,
        ["story_type_id"] = c.Type,
    };

    Dictionary<string, object?> ViewChapter((int Id, string Name, int Type, int Month, int Published) c) => new()
    {
        ["chapter"] = ChapterMap(c),
        ["status_count_map"] = Counts(s => s.Chapter == c.Id),
        ["period_type_name"] = s_months[(c.Month - 1) % 12],
    };

    /// <summary>
    /// Holds the story's own state and chapter, so search and character lists need no separate
    /// status map.
    /// </summary>
    Dictionary<string, object?> ViewStory((int Id, int Chapter, int Order, string Title, int Character) s) => new()
    {
        ["story"] = StoryMap(s),
        ["chapter"] = ChapterMap(ChapterOf(s.Chapter)),
        ["status"] = _status[s.Id],
        ["period_type_order_num"] = ChapterOf(s.Chapter).Month,
        ["period_type_name"] = s_months[(ChapterOf(s.Chapter).Month - 1) % 12],
    };

    static Dictionary<string, object?> CharacterMap((int Id, string Name, string Kana, int Year) c) => new()
    {
        ["id"] = c.Id,
        ["name"] = c.Name,
        ["hiragana_name"] = c.Kana,
        ["year_type_id"] = c.Year,
        ["order_num"] = c.Id,
    };

    /// <summary>
    /// Takes an index from 0 but writes an id from 1, which is why get_tag_chapters subtracts 1
    /// first: tag id 5 is index 4.
    /// </summary>
    static Dictionary<string, object?> TagMap(int i) => new() { ["id"] = i + 1, ["name"] = s_tags[i] };

    Dictionary<string, object?> Detail(int storyId)
    {
        var s = _stories.First(x => x.Id == storyId);
        // Four neighbours in the cast, starting with the story's own character and wrapping at the
        // end: story 11 has character 5, giving 5, 6, 1, 2. Actresses and characters are both
        // built from this list, so their order agrees.
        var cast = Enumerable.Range(0, 4).Select(k => s_cast[(s.Character - 1 + k) % s_cast.Length]).ToList();
        return new()
        {
            ["story"] = StoryMap(s),
            ["chapter"] = ChapterMap(ChapterOf(s.Chapter)),
            ["writer_name"] = "灯守 ミオ",
            ["actresses"] = cast.Select((c, k) => (object?)new Dictionary<string, object?> { ["id"] = k + 1, ["story_id"] = storyId, ["character_id"] = c.Id, ["priority"] = k }).ToList(),
            ["characters"] = cast.Select(c => (object?)CharacterMap(c)).ToList(),
        };
    }

    Dictionary<string, object?>? Unlock(int storyId)
    {
        // Refuses before changing anything, so a second unlock of the same story returns null and
        // costs no ticket.
        if (Tickets <= 0 || _status[storyId] != 0) return null;
        Tickets--;
        _status[storyId] = 1;
        // Built after the ticket is taken, so the amount is what remains: the first unlock from 3
        // tickets reports 2.
        return new()
        {
            ["user_modification"] = new Dictionary<string, object?> { ["unlocked_stories"] = new List<object?> { StoryMap(_stories.First(x => x.Id == storyId)) } },
            ["unlock_sub_story_user_item"] = new Dictionary<string, object?> { ["item_id"] = 901, ["amount"] = Tickets },
        };
    }
}
