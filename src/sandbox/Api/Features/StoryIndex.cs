/*
 * Answers the story screens from master data joined with the account's story states. A handler
 * resolves the id, filter or keyword of the request, selects and orders the records, and writes
 * them to the answer with their counts or statuses. Handlers that need states read them through
 * StoryStates.All and pass them on to the StoryRules helpers, which build the views and counts.
 * Lists that are paged are filtered and ordered in full first, because StoryRules.Page cuts its
 * page from the list it is given.
 */
using System.Globalization;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>The server story index: the top counts, chapter lists (paged), chapter stories, tags, characters, details and searches (paged).</summary>
public sealed class StoryIndex : IApiFeature
{
    public const int ChapterPageSize = 3;
    public const int StoryPageSize = 5;
    /// <summary>
    /// Compared with the trimmed keyword's length in UTF-16 units; exactly 40 is still accepted.
    /// </summary>
    public const int MaxKeywordLength = 40;

    public void Register(ApiRoutes routes)
    {
        routes.Add("stories/top", Top);
        routes.Add("stories/get_chapters", GetChapters);
        routes.Add("stories/get_chapter_stories", GetChapterStories);
        routes.Add("stories/get_chapter_tags", GetChapterTags);
        routes.Add("stories/get_characters", GetCharacters);
        routes.Add("stories/get_character_stories", GetCharacterStories);
        routes.Add("stories/get_character_story_types", GetCharacterStoryTypes);
        routes.Add("stories/get_story_detail", GetStoryDetail);
        routes.Add("stories/get_tags", GetTags);
        routes.Add("stories/get_tag_chapters", GetTagChapters);
        routes.Add("stories/search_chapters", SearchChapters);
        routes.Add("stories/search_stories", SearchStories);
        // The helper that other handlers call to add the ticket to their answers is here the whole
        // handler.
        routes.Add("stories/get_unlock_sub_story_item", StoryRules.AddTicket);
    }

    /// <summary>
    /// Answer maps are keyed by text, so numeric ids are written culture-independently.
    /// </summary>
    static string Key(int n) => n.ToString(CultureInfo.InvariantCulture);

    static void Top(ApiContext c)
    {
        var m = c.Master;
        var states = StoryStates.All(c);
        IEnumerable<Tree> OfType(int type) => m.Stories.Values.Where(s => s.Int("type_id") == type);
        // A set of the chapters under any tag, so a story is counted once in group 4 even when its
        // chapter has several tags.
        var tagged = m.TagChapterIds.Values.SelectMany(ids => ids).ToHashSet();
        // The groups overlap: a main story with a known character in a tagged chapter counts in 1,
        // 3 and 4, so their sum is not the number of stories.
        c.Answer["status_count_map"] = new OrderedDictionary<string, object?>
        {
            ["1"] = StoryRules.Counts(OfType(StoryRules.TypeMain), states),
            ["2"] = StoryRules.Counts(OfType(StoryRules.TypeSub), states),
            ["3"] = StoryRules.Counts(m.Stories.Values.Where(s => m.Characters.ContainsKey(s.Int("character_id"))), states),
            ["4"] = StoryRules.Counts(m.Stories.Values.Where(s => tagged.Contains(s.Int("chapter_id"))), states),
        };
        c.Answer["last_read_story_id"] = c.Account.LastReadStoryId;
        var recommended = StoryRules.RecommendedChapter(m);
        // The client finds the last read story (for "続きから読む") among the answer's stories, so it is always one of them.
        var stories = recommended is null ? [] : m.ChapterStories(MasterData.Id(recommended)).ToList();
        // Skipped when the last read id is not in the master data, or when the recommended chapter
        // already brought the story in. It must be added before the status map is built, so that
        // it gets a status as well.
        if (m.Stories.GetValueOrDefault(c.Account.LastReadStoryId) is { } last && !stories.Contains(last))
            stories.Add(last);
        // With neither a recommended chapter nor a known last read story, both keys are left out
        // rather than sent empty.
        if (stories.Count > 0)
        {
            c.Answer["stories"] = stories.Select(s => (object?)s.Copy()).ToList();
            c.Answer["status_map"] = StoryRules.StatusMap(stories, states);
        }
        if (recommended is not null)
        {
            c.Answer["recommended_chapter"] = StoryRules.ViewChapter(m, recommended, states);
            c.Answer["recommend_ended_at"] = StoryRules.RecommendEnd(c.Now);
        }
        StoryRules.AddTicket(c);
    }

    static void GetChapters(ApiContext c)
    {
        var m = c.Master;
        var byPeriod = c.Params.Flag("sorted_by_period_order");
        var sortKey = byPeriod ? "period_type_order_num" : "published_order_num";
        var chapters = m.Chapters.Values.Where(ch => ch.Int("story_type_id") == c.Int("type_id"))
            .OrderBy(ch => ch.Int(sortKey)).ThenBy(ch => ch.Int("order_num")).ToList();
        // Descending is the default. Reversing the sorted list also turns the tie-breaker round:
        // (1,1), (1,2), (2,1) becomes (2,1), (1,2), (1,1).
        if (!c.Params.Flag("asc"))
            chapters.Reverse();
        var states = StoryStates.All(c);
        var (page, pages) = StoryRules.Page(chapters, c.Int("page"), ChapterPageSize);
        c.Answer["chapters"] = page.Select(ch => (object?)StoryRules.ViewChapter(m, ch, states)).ToList();
        c.Answer["total_page_count"] = pages;
    }

    /// <summary>
    /// Resolves the request's chapter_id for the chapter handlers, so an unknown id is refused
    /// before they write anything to the answer.
    /// </summary>
    static Tree Chapter(ApiContext c) =>
        c.Master.Chapters.GetValueOrDefault(c.Int("chapter_id")) ?? throw ApiContext.Refuse("チャプターが見つかりません");

    static void GetChapterStories(ApiContext c)
    {
        var stories = c.Master.ChapterStories(MasterData.Id(Chapter(c)));
        c.Answer["stories"] = stories.Select(s => (object?)s.Copy()).ToList();
        c.Answer["status_map"] = StoryRules.StatusMap(stories, StoryStates.All(c));
        StoryRules.AddTicket(c);
    }

    static void GetChapterTags(ApiContext c)
    {
        var m = c.Master;
        var id = MasterData.Id(Chapter(c));
        // Tag ids without a tag record are dropped here, which lets the lines below index m.Tags
        // directly.
        var tags = m.TagChapterIds.Where(t => t.Value.Contains(id) && m.Tags.ContainsKey(t.Key)).ToList();
        c.Answer["tags"] = tags.Select(t => (object?)m.Tags[t.Key].Copy()).ToList();
        var map = new OrderedDictionary<string, object?>();
        // Each tag lists all its known chapters, the requested one among them.
        foreach (var (tagId, chapterIds) in tags)
            map[Key(tagId)] = chapterIds.Where(m.Chapters.ContainsKey).Select(ch => (object?)m.Chapters[ch].Copy()).ToList();
        c.Answer["tag_id_and_chapters_map"] = map;
    }

    static void GetCharacters(ApiContext c)
    {
        var m = c.Master;
        var year = c.Int("year_type_id");
        // Year 0 means no filter and takes characters of every year.
        var characters = m.Characters.Values.Where(ch => year == 0 || ch.Int("year_type_id") == year).OrderBy(ch => ch.Int("order_num")).ToList();
        var states = StoryStates.All(c);
        c.Answer["characters"] = characters.Select(ch => (object?)ch.Copy()).ToList();
        var unread = new OrderedDictionary<string, object?>();
        // Counts over all stories for each listed character, so one without unread stories still
        // gets an entry of 0.
        foreach (var ch in characters)
            unread[Key(MasterData.Id(ch))] = m.Stories.Values.Count(s => s.Int("character_id") == MasterData.Id(ch) && states.GetValueOrDefault(MasterData.Id(s)) == StoryStates.Unread);
        c.Answer["character_id_unread_story_count_map"] = unread;
    }

    /// <summary>
    /// Orders by the chapter's order_num, then the story's own. A story whose chapter is unknown
    /// sorts under int.MaxValue, behind the known chapters, instead of failing.
    /// </summary>
    static IEnumerable<Tree> CharacterStories(MasterData m, int characterId) =>
        m.Stories.Values.Where(s => s.Int("character_id") == characterId)
            .OrderBy(s => m.Chapters.GetValueOrDefault(s.Int("chapter_id"))?.Int("order_num") ?? int.MaxValue).ThenBy(s => s.Int("order_num"));

    static void GetCharacterStories(ApiContext c)
    {
        var m = c.Master;
        var states = StoryStates.All(c);
        // Filtering by type keeps the chapter order that CharacterStories set up.
        var stories = CharacterStories(m, c.Int("character_id")).Where(s => s.Int("type_id") == c.Int("story_type_id"));
        c.Answer["view_stories"] = stories.Select(s => (object?)StoryRules.ViewStory(m, s, states)).ToList();
        StoryRules.AddTicket(c);
    }

    static void GetCharacterStoryTypes(ApiContext c)
    {
        var states = StoryStates.All(c);
        var map = new OrderedDictionary<string, object?>();
        // Only types the character has stories of get an entry; sorting the groups makes the map's
        // keys run in ascending type order.
        foreach (var group in CharacterStories(c.Master, c.Int("character_id")).GroupBy(s => s.Int("type_id")).OrderBy(g => g.Key))
            map[Key(group.Key)] = StoryRules.Counts(group, states);
        c.Answer["status_count_map"] = map;
        StoryRules.AddTicket(c);
    }

    static void GetStoryDetail(ApiContext c)
    {
        var m = c.Master;
        var story = m.Stories.GetValueOrDefault(c.Int("story_id")) ?? throw ApiContext.Refuse("ストーリーが見つかりません");
        var id = MasterData.Id(story);
        // The position in this cast list decides each row's id and priority below, so reordering
        // it changes both.
        var cast = m.StoryCast(id);
        c.Answer["story"] = story.Copy();
        // Null when the story's chapter is not in the master data; the detail is still answered.
        c.Answer["chapter"] = m.Chapters.GetValueOrDefault(story.Int("chapter_id"))?.Copy();
        c.Answer["actresses"] = cast.Select((ch, i) => (object?)new OrderedDictionary<string, object?>
        {
            // Derived from story and position: the second cast member of story 12 gets 12 * 100 +
            // 1 + 1 = 1202. Ids stay distinct between stories while a cast has at most 100
            // members.
            ["id"] = id * 100 + i + 1,
            ["story_id"] = id,
            ["character_id"] = ch,
            ["priority"] = i + 1,
            ["created_at"] = StoryRules.MasterSince,
            ["updated_at"] = StoryRules.MasterSince,
        }).ToList();
        c.Answer["writer_name"] = StoryRules.WriterName(story.Int("writer_id"));
        // Cast members without a character record are left out here but keep their row in
        // "actresses", so the two lists can differ in length.
        c.Answer["characters"] = cast.Where(m.Characters.ContainsKey).Select(ch => (object?)m.Characters[ch].Copy()).ToList();
    }

    static void GetTags(ApiContext c)
    {
        var m = c.Master;
        c.Answer["tags"] = m.Tags.Values.Select(t => (object?)t.Copy()).ToList();
        var counts = new OrderedDictionary<string, object?>();
        // Counts only chapters that exist, matching the list GetTagChapters returns; a tag with no
        // chapter list gets 0.
        foreach (var id in m.Tags.Keys)
            counts[Key(id)] = m.TagChapterIds.GetValueOrDefault(id)?.Count(m.Chapters.ContainsKey) ?? 0;
        c.Answer["tag_id_chapter_count_map"] = counts;
    }

    static void GetTagChapters(ApiContext c)
    {
        var m = c.Master;
        var tag = m.Tags.GetValueOrDefault(c.Int("tag_id")) ?? throw ApiContext.Refuse("タグが見つかりません");
        // Keeps the order of the tag's own id list. A known tag without chapters gives an empty
        // list, while an unknown tag was refused above.
        var chapters = (m.TagChapterIds.GetValueOrDefault(MasterData.Id(tag)) ?? []).Where(m.Chapters.ContainsKey).Select(id => m.Chapters[id]).ToList();
        var states = StoryStates.All(c);
        c.Answer["tag"] = tag.Copy();
        c.Answer["chapters"] = chapters.Select(ch => (object?)ch.Copy()).ToList();
        var counts = new OrderedDictionary<string, object?>();
        // Counts cover each chapter's whole story list, keyed by chapter id.
        foreach (var ch in chapters)
            counts[Key(MasterData.Id(ch))] = StoryRules.Counts(m.ChapterStories(MasterData.Id(ch)), states);
        c.Answer["status_count_map"] = counts;
    }

    /// <summary>
    /// Trims before both checks, so a keyword of blanks is refused as empty and outer spaces do not
    /// use up the length limit.
    /// </summary>
    static string Keyword(ApiContext c)
    {
        var keyword = c.Text("keyword").Trim();
        if (keyword.Length == 0)
            throw ApiContext.Refuse("キーワードを入力してください");
        if (keyword.Length > MaxKeywordLength)
            throw ApiContext.Refuse($"キーワードは{MaxKeywordLength}文字以内で入力してください");
        return keyword;
    }

    /// <summary>
    /// A record lacking the field does not match, since null compared with true is false. Case is
    /// ignored by ordinal rules, not by culture.
    /// </summary>
    static bool Matches(Tree record, string key, string keyword) =>
        record.Text(key)?.Contains(keyword, StringComparison.OrdinalIgnoreCase) == true;

    static void SearchChapters(ApiContext c)
    {
        var m = c.Master;
        var keyword = Keyword(c);
        // A chapter is found by its own name or by the title of any of its stories; unlike
        // SearchStories, subtitles are not looked at here.
        var found = m.Chapters.Values.Where(ch => Matches(ch, "name", keyword)
                || m.ChapterStories(MasterData.Id(ch)).Any(s => Matches(s, "title", keyword)))
            .OrderBy(ch => ch.Int("order_num")).ToList();
        var states = StoryStates.All(c);
        // The page count comes from all the chapters found, while only those on the page are
        // turned into views.
        var (page, pages) = StoryRules.Page(found, c.Int("page"), ChapterPageSize);
        c.Answer["chapters"] = page.Select(ch => (object?)StoryRules.ViewChapter(m, ch, states)).ToList();
        c.Answer["total_page_count"] = pages;
    }

    static void SearchStories(ApiContext c)
    {
        var m = c.Master;
        var keyword = Keyword(c);
        // No sort is applied, so results keep the order in which the master data yields its
        // stories.
        var found = m.Stories.Values.Where(s => Matches(s, "title", keyword) || Matches(s, "sub_title", keyword)).ToList();
        var states = StoryStates.All(c);
        var (page, pages) = StoryRules.Page(found, c.Int("page"), StoryPageSize);
        c.Answer["stories"] = page.Select(s => (object?)StoryRules.ViewStory(m, s, states)).ToList();
        c.Answer["total_page_count"] = pages;
    }
}
