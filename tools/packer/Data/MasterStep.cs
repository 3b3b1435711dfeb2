/*
 * Plans one pack item per group of master files, plus one per story script, and turns them into
 * the client's tables. Plan only checks which files exist and hands out Build delegates; the
 * reading and shaping happen when a delegate runs. Each builder loads its lists through List, keys
 * or indexes them with DataAssets.ById and DataAssets.Index, and writes through
 * DataAssets.WriteTable. The builders share no state, so a builder must read for itself every file
 * it needs, and its item must name those files in Inputs.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Data;

/// <summary>
/// Master data: content/master/*.json (lists of records with their wire keys) become the client's tables, and
/// content/stories/&lt;id&gt;.json (a script) becomes that story's script table. The card tables (cards, their skills,
/// quest skills and abilities), the item table and the gacha table are what the stand-in server answers from.
/// </summary>
public sealed class MasterStep : IPackStep
{
    /// <summary>
    /// Shared by all the items planned here, so a change applies to every one of them, not just to
    /// the table whose format changed.
    /// </summary>
    const int Version = 1;
    /// <summary>
    /// Joined by plain concatenation, so the trailing slash is needed.
    /// </summary>
    const string Master = "master/";

    public string Name => "master";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        string[] characters = [Master + "characters.json", Master + "profiles.json", Master + "groups.json"];
        // All or nothing: if one of the three files is absent, the item is left out without an
        // error. The groups below follow the same rule.
        if (characters.All(context.Exists))
            yield return new PackItem { Id = "data/characters", Version = Version, Inputs = characters, Build = BuildCharacters };
        string[] chapters = [Master + "chapters.json", Master + "chapter_tags.json"];
        if (chapters.All(context.Exists))
            yield return new PackItem { Id = "data/chapters", Version = Version, Inputs = chapters, Build = BuildChapters };
        string[] stories = [Master + "stories.json", Master + "story_actresses.json"];
        if (stories.All(context.Exists))
            yield return new PackItem { Id = "data/stories", Version = Version, Inputs = stories, Build = BuildStories };
        string[] cards = [Master + "cards.json", Master + "skills.json", Master + "quest_skills.json", Master + "card_abilities.json"];
        if (cards.All(context.Exists))
            yield return new PackItem { Id = "data/cards", Version = Version, Inputs = cards, Build = BuildCards };
        // The key "dictonary" goes into the written table exactly as spelled, here and in the
        // other tables; changing it changes the data format.
        if (context.Exists(Master + "items.json"))
            yield return new PackItem
            {
                Id = "data/items",
                Version = Version,
                Inputs = [Master + "items.json"],
                Build = c => DataAssets.WriteTable(c, "items/item_list", new JsonObject { ["dictonary"] = DataAssets.ById(List(c, "items.json")) }),
            };
        if (context.Exists(Master + "gachas.json"))
            yield return new PackItem
            {
                Id = "data/gachas",
                Version = Version,
                Inputs = [Master + "gachas.json"],
                Build = c => DataAssets.WriteTable(c, "gachas/gacha_list", new JsonObject { ["dictonary"] = DataAssets.ById(List(c, "gachas.json")) }),
            };
        // The rooms' own table (dresses, backgrounds, voices, lines, relations) is the stand-in server's; the client
        // learns of them only through its answers.
        if (context.Exists(Master + "rooms.json"))
            yield return new PackItem
            {
                Id = "data/rooms",
                Version = Version,
                Inputs = [Master + "rooms.json"],
                Build = c => DataAssets.WriteTable(c, "character_rooms/room_master", c.ReadJson(Master + "rooms.json")!.DeepClone()),
            };
        foreach (var script in context.Files("stories", "*.json"))
        {
            // The file name is the story id: "stories/101.json" gives item "data/story_script/101"
            // and a table of the same name.
            var id = Path.GetFileNameWithoutExtension(script);
            yield return new PackItem
            {
                Id = "data/story_script/" + id,
                Version = Version,
                Inputs = [script, Master + "stories.json"],
                Build = c => BuildScript(c, id, script),
            };
        }
    }

    /// <summary>
    /// A root that is not a list raises InvalidDataException naming the file.
    /// </summary>
    static JsonArray List(ItemContext c, string file) => Json.Array(c.ReadJson(Master + file), Master + file);

    /// <summary>
    /// Profiles are keyed by the character they belong to, not by an id of their own, so a second
    /// profile for one character replaces the first.
    /// </summary>
    static void BuildCharacters(ItemContext c)
    {
        DataAssets.WriteTable(c, "characters/character_list", new JsonObject { ["dictonary"] = DataAssets.ById(List(c, "characters.json")) });
        DataAssets.WriteTable(c, "characters/profile_map", new JsonObject
        {
            ["profiles"] = DataAssets.ById(List(c, "profiles.json"), "character_id"),
            ["groups"] = DataAssets.ById(List(c, "groups.json")),
        });
    }

    /// <summary>
    /// Four files become four separate tables of the same shape, built as one item.
    /// </summary>
    static void BuildCards(ItemContext c)
    {
        foreach (var (file, table) in new[] { ("cards.json", "card_list"), ("skills.json", "skill_list"), ("quest_skills.json", "quest_skill_list"), ("card_abilities.json", "card_ability_list") })
            DataAssets.WriteTable(c, "cards/" + table, new JsonObject { ["dictonary"] = DataAssets.ById(List(c, file)) });
    }

    static void BuildChapters(ItemContext c)
    {
        var chapters = List(c, "chapters.json");
        DataAssets.WriteTable(c, "stories/chapter_list", new JsonObject { ["dictonary"] = DataAssets.ById(chapters) });
        var tags = List(c, "chapter_tags.json");
        // Flattens the tags into links: tag 3 with chapters [10, 11] gives (3, 10) and (3, 11),
        // and a tag without chapter_ids gives none. Made a list because it is walked again for
        // every chapter below.
        var pairs = tags.SelectMany(t => (t!["chapter_ids"]?.AsArray() ?? []).Select(ch => (Tag: (int)t["id"]!, Chapter: (int)ch!))).ToList();
        var tagTable = new JsonObject();
        foreach (var t in tags)
        {
            // The copy is edited, so the loaded record keeps its chapter_ids; the written tag
            // drops them because the two maps below carry the links.
            var copy = t!.DeepClone().AsObject();
            copy.Remove("chapter_ids");
            tagTable[Json.Id(t["id"])] = copy;
        }
        // With tag 3 on chapters [10, 11], tag 4 on [10] and chapters listed as 11, 10, the first
        // map is 3: [10, 11], 4: [10] and the second is 11: [3], 10: [3, 4]. A chapter without
        // tags gets no entry, and one absent from the chapter list appears only in the first map.
        DataAssets.WriteTable(c, "stories/chaptar_tag_list", new JsonObject
        {
            ["tags"] = tagTable,
            ["tagChaptersIdsMap"] = DataAssets.Index(pairs.Select(p => (Key(p.Tag), p.Chapter))),
            // Chapters in the chapter list's order, so that a chapter's tags read in a stable order.
            ["chapterTagIdsMap"] = DataAssets.Index(chapters
                .SelectMany(ch => pairs.Where(p => p.Chapter == (int)ch!["id"]!).Select(p => (Key(p.Chapter), p.Tag)))),
        });
    }

    static void BuildStories(ItemContext c)
    {
        var stories = List(c, "stories.json");
        // Sets the order of ids inside both indexes. A missing order_num counts as 0 and ties go
        // by id: story 7 with order 2, story 5 with none and story 3 with order 2 come out as 5,
        // 3, 7.
        var byOrder = stories.OrderBy(s => (int?)s!["order_num"] ?? 0).ThenBy(s => (int)s!["id"]!).ToList();
        // The main table keeps the file's order; only the indexes are sorted. A story lacking
        // character_id or chapter_id stops the build with an exception.
        DataAssets.WriteTable(c, "stories/story_list_all", new JsonObject
        {
            ["dictonary"] = DataAssets.ById(stories),
            ["indexByCharacterId"] = DataAssets.Index(byOrder.Select(s => (Key((int)s!["character_id"]!), (int)s["id"]!))),
            ["indexByChapterId"] = DataAssets.Index(byOrder.Select(s => (Key((int)s!["chapter_id"]!), (int)s["id"]!))),
        });
        var cast = List(c, "story_actresses.json");
        foreach (var story in stories)
        {
            var id = (int)story!["id"]!;
            // The sort is stable, so characters of equal priority keep the file's order; a missing
            // priority counts as 0.
            var ids = cast.Where(a => (int)a!["story_id"]! == id)
                .OrderBy(a => (int?)a!["priority"] ?? 0)
                .Select(a => (JsonNode)(int)a!["character_id"]!)
                .ToArray();
            // Written for every story, with an empty list when it has no cast.
            DataAssets.WriteTable(c, "stories/story_detail/" + Key(id), new JsonObject { ["characterIds"] = new JsonArray(ids) });
        }
    }

    static void BuildScript(ItemContext c, string id, string script)
    {
        // Stored as one string inside the table, not as a parsed JSON tree.
        var text = c.ReadText(script);
        // Ids are compared as text, so a file named "007" does not match id 7. With no matching
        // story, or none with a writer_id, writerId is 0.
        var story = List(c, "stories.json").FirstOrDefault(s => Json.Id(s!["id"]) == id);
        DataAssets.WriteTable(c, "stories/story_script/" + id, new JsonObject
        {
            ["script"] = text,
            ["writerId"] = (int?)story?["writer_id"] ?? 0,
        });
    }

    /// <summary>
    /// Gives the same digits as Json.Id, so index keys agree with the keys ById makes.
    /// </summary>
    static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);
}
