using System.Globalization;
using System.IO.Compression;
using System.Text.Json;
using Sorvell.Sandbox.Api.Wire;

namespace Sorvell.Sandbox.Api;

/// <summary>
/// The master tables the API answers from: the pack's own data assets under www/, so the sandbox and the offline
/// game read one source. Records stay trees with their wire keys; lists keep the tables' order.
/// </summary>
public sealed class MasterData
{
    public const string AssetRoot = "data/Android/data-assets";
    const string Tables = AssetRoot + "/scriptableobject/";

    readonly string _www;

    public MasterData(string wwwRoot)
    {
        _www = wwwRoot;
        Stories = Dictionary(Read(Tables + "stories/story_list_all.asset"), "dictonary");
        Chapters = Dictionary(Read(Tables + "stories/chapter_list.asset"), "dictonary");
        Characters = Dictionary(Read(Tables + "characters/character_list.asset"), "dictonary");
        var tags = Read(Tables + "stories/chaptar_tag_list.asset");
        Tags = Dictionary(tags, "tags");
        TagChapterIds = IdLists(tags, "tagChaptersIdsMap");
        GameSettings = Read(AssetRoot + "/json/settings/game_settings.json");
        // The card and item tables are optional: a pack without them has no cards to hand out.
        Cards = Optional("cards/card_list");
        Skills = Optional("cards/skill_list");
        QuestSkills = Optional("cards/quest_skill_list");
        Abilities = Optional("cards/card_ability_list");
        Items = Optional("items/item_list");
        Gachas = Optional("gachas/gacha_list");
        Rooms = TryRead(Tables + "character_rooms/room_master.asset");
        var profiles = TryRead(Tables + "characters/profile_map.asset");
        Profiles = profiles is null ? new OrderedDictionary<int, Tree>() : Dictionary(profiles, "profiles", "character_id");
        Groups = profiles is null ? new OrderedDictionary<int, Tree>() : Dictionary(profiles, "groups");
        DebugPuppets = new DebugPuppetStorage(wwwRoot);
    }

    /// <summary>The rooms' table (dresses, backgrounds, voices, lines, relation types); null in a pack without rooms.</summary>
    public Tree? Rooms { get; }

    /// <summary>Character profiles by character id, and the classes, clubs and committees by id.</summary>
    public OrderedDictionary<int, Tree> Profiles { get; }
    public OrderedDictionary<int, Tree> Groups { get; }

    public OrderedDictionary<int, Tree> Stories { get; }
    public OrderedDictionary<int, Tree> Chapters { get; }
    public OrderedDictionary<int, Tree> Characters { get; }
    public OrderedDictionary<int, Tree> Tags { get; }
    public OrderedDictionary<int, List<int>> TagChapterIds { get; }
    public Tree GameSettings { get; }

    /// <summary>Card master records by id, with the sandbox's own keys ("quest_skill_id", "ability_ids", "voices") beside the wire keys.</summary>
    public OrderedDictionary<int, Tree> Cards { get; }
    public OrderedDictionary<int, Tree> Skills { get; }
    public OrderedDictionary<int, Tree> QuestSkills { get; }
    public OrderedDictionary<int, Tree> Abilities { get; }

    /// <summary>Item master records by id, in the table's order; "type" names what an item does.</summary>
    public OrderedDictionary<int, Tree> Items { get; }

    /// <summary>Gacha records by id, in the table's order, with the sandbox's own keys beside the wire keys (see the gacha rules).</summary>
    public OrderedDictionary<int, Tree> Gachas { get; }

    /// <summary>The debug model storage: the pack's own models under the names a debug storage gives them.</summary>
    public DebugPuppetStorage DebugPuppets { get; }

    /// <summary>The opening movie, which ships built in; the sandbox also serves it at <see cref="MoviePath"/> for the movie sample.</summary>
    public string MovieFile => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(_www).TrimEnd(Path.DirectorySeparatorChar))!, "builtin", "op.mp4");

    public const string MoviePath = "/movie/op.mp4";

    /// <summary>The movie's version: taken from its content, so a new movie replaces a cached one; 0 without a movie.</summary>
    public int MovieVersion
    {
        get
        {
            if (!File.Exists(MovieFile))
                return 0;
            using var stream = File.OpenRead(MovieFile);
            return (int)(BitConverter.ToUInt32(System.Security.Cryptography.SHA256.HashData(stream), 0) & int.MaxValue);
        }
    }

    public static int Id(Tree record) => record.Int("id");

    /// <summary>The stories of a chapter in reading order (by "order_num", stable).</summary>
    public List<Tree> ChapterStories(int chapterId) =>
        Stories.Values.Where(s => s.Int("chapter_id") == chapterId).OrderBy(s => s.Int("order_num")).ToList();

    /// <summary>The cast of a story (character ids by priority), or none.</summary>
    public List<int> StoryCast(int storyId)
    {
        var detail = TryRead(Tables + "stories/story_detail/" + storyId.ToString(CultureInfo.InvariantCulture) + ".asset");
        return detail?.Value("characterIds") is List<object?> ids ? ids.Select(i => Convert.ToInt32(i, CultureInfo.InvariantCulture)).ToList() : [];
    }

    /// <summary>A story's script text and writer id, or null when the pack has none.</summary>
    public (string Script, int WriterId)? StoryScript(int storyId)
    {
        var record = TryRead(Tables + "stories/story_script/" + storyId.ToString(CultureInfo.InvariantCulture) + ".asset");
        return record is null ? null : (record.Text("script") ?? "", record.Int("writerId"));
    }

    OrderedDictionary<int, Tree> Optional(string table) =>
        TryRead(Tables + table + ".asset") is { } t ? Dictionary(t, "dictonary") : new OrderedDictionary<int, Tree>();

    Tree Read(string path) => TryRead(path) ?? throw new FileNotFoundException("the pack has no data asset " + path);

    Tree? TryRead(string path)
    {
        var file = Path.Combine(_www, (path + ".respack").Replace('/', Path.DirectorySeparatorChar));
        if (!File.Exists(file))
            return null;
        using var zip = ZipFile.OpenRead(file);
        var entry = zip.Entries.FirstOrDefault() ?? throw new InvalidDataException(path + " is empty");
        using var stream = entry.Open();
        using var document = JsonDocument.Parse(stream);
        return WireTree.FromJson(document.RootElement) is OrderedDictionary<string, object?> map ? new Tree(map) : throw new InvalidDataException(path + " is not an object");
    }

    static OrderedDictionary<int, Tree> Dictionary(Tree table, string key, string idKey = "id")
    {
        var result = new OrderedDictionary<int, Tree>();
        if (table.Value(key) is OrderedDictionary<string, object?> map)
            foreach (var (_, value) in map)
                if (value is OrderedDictionary<string, object?> record)
                    result[new Tree(record).Int(idKey)] = new Tree(record);
        return result;
    }

    static OrderedDictionary<int, List<int>> IdLists(Tree table, string key)
    {
        var result = new OrderedDictionary<int, List<int>>();
        if (table.Value(key) is OrderedDictionary<string, object?> map)
            foreach (var (id, value) in map)
                if (value is List<object?> ids && int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                    result[n] = ids.Select(i => Convert.ToInt32(i, CultureInfo.InvariantCulture)).ToList();
        return result;
    }
}
