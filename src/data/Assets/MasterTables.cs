/*
 * Turns the stored tables of characters, profiles, chapters, tags, stories and game settings into
 * typed records. A static Load gives the loader a path; the loader decodes the text into a new
 * record, through Initialize or, for the story table, ReadText, and the completion receives that
 * record or null. Decoding may run off the main thread, so a record fills just its own fields
 * there and is handed on afterwards. TableMaps does the id-to-record conversion the list types
 * share. DataCacheService sits on top, keeping the character, story and chapter tables once they
 * have loaded.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Vantor.Tasks;
using Vantor.Utilities;

namespace Sorvell.Data.Assets;

/// <summary>A table map from decimal id to record, in stored order; entries that are not maps are passed over.</summary>
static class TableMaps
{
    /// <summary>
    /// A field that yields no map gives an empty table rather than null, so the list types can look
    /// ids up without a null check.
    /// </summary>
    public static OrderedDictionary<int, T> Read<T>(IDictionary<string, object?> table, string field) where T : Entity, new()
    {
        var result = new OrderedDictionary<int, T>();
        if (table.GetValue<IDictionary<string, object?>>(field) is not { } map)
            return result;
        foreach (var (key, value) in map)
            Add(result, key, value);
        return result;
    }

    /// <summary>One entry of a table map; a repeated id takes its later entry, and one that is null leaves none.</summary>
    public static void Add<T>(OrderedDictionary<int, T> result, string key, object? value) where T : Entity, new()
    {
        // Setting an id that is already there keeps its first position and replaces the record: 5,
        // 7, 5 leaves 5 (the later record), then 7. The removal matters when entries stream in
        // from text, where an earlier entry with the same id may already have been added.
        if (Entity.ConvertTo<T>(value) is { } record) result[DictionaryExtentions.Cast<int>(key)] = record;
        else result.Remove(DictionaryExtentions.Cast<int>(key));
    }

    /// <summary>What <see cref="Read{T}"/> and <see cref="IndexSerializableLookup.Read"/> make of a field handed over whole.</summary>
    public static IDictionary<string, object?> Field(string field, object? value) => new Dictionary<string, object?> { [field] = value };
}

/// <summary>The characters of the cast, by id.</summary>
public sealed class CharacterList : Entity
{
    /// <summary>
    /// The loader wraps this path: the request becomes
    /// "scriptableobject/characters/character_list.asset", looked up built in as
    /// "OfflineData/scriptableobject/characters/character_list" and, failing that, on the server
    /// with the bundle suffix added.
    /// </summary>
    public const string AssetPath = "characters/character_list";

    OrderedDictionary<int, Character> _dictonary = [];

    /// <summary>
    /// "dictonary" is the member name looked up in the stored table, so its spelling has to match
    /// the data; under another spelling the lookup finds no map and the list comes out empty.
    /// </summary>
    public override void Initialize(IDictionary<string, object?> dictionary) => _dictonary = TableMaps.Read<Character>(dictionary, "dictonary");

    /// <summary>
    /// A new list at each call, in stored order; the caller may reorder it without touching the
    /// table, but the Character objects in it are the table's own.
    /// </summary>
    public List<Character> ToList() => [.. _dictonary.Values];

    public Character? GetCharacter(int id) => _dictonary.TryGetValue(id, out var c) ? c : null;

    public IReadOnlyDictionary<int, Character> ToDictionary() => _dictonary;

    /// <summary>
    /// Completes with null when neither the built-in copy nor the server's gives a readable table.
    /// </summary>
    public static AsyncTask Load(Action<CharacterList?> completion) => ScriptableDataLoader.Load(AssetPath, completion);
}

/// <summary>Each character's memberships and the groups they belong to.</summary>
public sealed class CharacterProfileList : Entity
{
    public const string AssetPath = "characters/profile_map";

    OrderedDictionary<int, CharacterProfile> _profiles = [];
    /// <summary>
    /// One map serves classes, clubs and committees alike, so their ids share a single number
    /// range.
    /// </summary>
    OrderedDictionary<int, CharacterGroup> _groups = [];

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        _profiles = TableMaps.Read<CharacterProfile>(dictionary, "profiles");
        _groups = TableMaps.Read<CharacterGroup>(dictionary, "groups");
    }

    public CharacterProfile? GetProfile(int characterId) => _profiles.TryGetValue(characterId, out var p) ? p : null;

    /// <summary>
    /// Goes from character to profile to group: a character whose profile has ClassId 12 gets group
    /// 12. A character without a profile passes a null id on, which Group answers with null, as it
    /// does an id that has no group.
    /// </summary>
    public CharacterGroup? GetClass(int characterId) => Group(GetProfile(characterId)?.ClassId);
    public CharacterGroup? GetClub(int characterId) => Group(GetProfile(characterId)?.ClubId);
    public CharacterGroup? GetCommittee(int characterId) => Group(GetProfile(characterId)?.CommitteeId);

    CharacterGroup? Group(int? id) => id is { } i && _groups.TryGetValue(i, out var g) ? g : null;

    public static AsyncTask Load(Action<CharacterProfileList?> completion) => ScriptableDataLoader.Load(AssetPath, completion);
}

/// <summary>The chapters, by id.</summary>
public sealed class ChapterList : Entity
{
    public const string AssetPath = "stories/chapter_list";

    OrderedDictionary<int, Chapter> _dictonary = [];

    public override void Initialize(IDictionary<string, object?> dictionary) => _dictonary = TableMaps.Read<Chapter>(dictionary, "dictonary");

    public IReadOnlyDictionary<int, Chapter> GetDictionary() => _dictonary;

    public Chapter? FindById(int id) => _dictonary.TryGetValue(id, out var c) ? c : null;

    public List<Chapter> FindAllByType(StoryType type) => FindAllByTypeId((int)type);

    /// <summary>
    /// Scans the whole table at each call and returns a new list in stored order; a type id that no
    /// chapter has gives an empty list.
    /// </summary>
    public List<Chapter> FindAllByTypeId(int typeId) => [.. _dictonary.Values.Where(c => c.StoryTypeId == typeId)];

    public static AsyncTask Load(Action<ChapterList?> completion) => ScriptableDataLoader.Load(AssetPath, completion);
}

/// <summary>The chapter tags and which chapters each tag groups.</summary>
public sealed class ChapterTagList : Entity
{
    public const string AssetPath = "stories/chaptar_tag_list";

    public OrderedDictionary<int, ChapterTag> tags { get; private set; } = [];
    /// <summary>
    /// Starts as an empty index, so a lookup before Initialize gives an empty list instead of
    /// failing.
    /// </summary>
    public IndexSerializableLookup tagChaptersIdsMap { get; private set; } = new([]);
    public IndexSerializableLookup chapterTagIdsMap { get; private set; } = new([]);

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        tags = TableMaps.Read<ChapterTag>(dictionary, "tags");
        // Both directions, tag to chapters and chapter to tags, are read as stored; neither is
        // derived from the other, so the data has to keep them in step.
        tagChaptersIdsMap = IndexSerializableLookup.Read(dictionary, "tagChaptersIdsMap");
        chapterTagIdsMap = IndexSerializableLookup.Read(dictionary, "chapterTagIdsMap");
    }

    public static AsyncTask Load(Action<ChapterTagList?> completion) => ScriptableDataLoader.Load(AssetPath, completion);
}

/// <summary>
/// The stories, by id, with their indexes by character and by chapter. A long-running game has thousands: the table is
/// read from its text story by story, so that no tree of the whole stands alive while it is read.
/// </summary>
public sealed class StoryList : Entity, ITextReadEntity
{
    public const string AssetPath = "stories/story_list_all";

    OrderedDictionary<int, Story> _dictonary = [];
    IndexSerializableLookup _indexByCharacterId = new([]);
    IndexSerializableLookup _indexByChapterId = new([]);

    /// <summary>
    /// Reads the same three fields as ReadText, from a tree. The loader picks ReadText for this
    /// type, so a field added to one has to be added to the other, or the two readings differ.
    /// </summary>
    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        _dictonary = TableMaps.Read<Story>(dictionary, "dictonary");
        _indexByCharacterId = IndexSerializableLookup.Read(dictionary, "indexByCharacterId");
        _indexByChapterId = IndexSerializableLookup.Read(dictionary, "indexByChapterId");
    }

    public bool ReadText(string text)
    {
        // The text is read into locals, so one that breaks off or raises halfway leaves the
        // record's fields as they were.
        var stories = new OrderedDictionary<int, Story>();
        var (byCharacter, byChapter) = (new IndexSerializableLookup([]), new IndexSerializableLookup([]));
        // The first callback chooses per field: a function it returns receives the entries one at
        // a time, while null leaves the field to the second callback, which gets the value whole.
        var read = JsonTree.ReadMembers(System.Text.Encoding.UTF8.GetBytes(text), field =>
        {
            if (field != "dictonary") return null;
            // A repeated field counts with its later value, as in a tree of the text.
            stories = [];
            // The lambda captures the variable, not the map it held, so entries go to the map just
            // created above.
            return (key, value) => TableMaps.Add(stories, key, value);
        }, (field, value) =>
        {
            switch (field)
            {
                // Reached when the field's value arrives whole instead of entry by entry; wrapping
                // it in a one-member map sends it through the same Read that Initialize uses.
                case "dictonary": stories = TableMaps.Read<Story>(TableMaps.Field(field, value), field); break;
                case "indexByCharacterId": byCharacter = IndexSerializableLookup.Read(TableMaps.Field(field, value), field); break;
                case "indexByChapterId": byChapter = IndexSerializableLookup.Read(TableMaps.Field(field, value), field); break;
            }
        });
        // False makes the loader treat the text as unreadable: a built-in copy is then replaced by
        // the server's.
        if (!read) return false;
        (_dictonary, _indexByCharacterId, _indexByChapterId) = (stories, byCharacter, byChapter);
        return true;
    }

    public IReadOnlyDictionary<int, Story> GetDictionary() => _dictonary;

    /// <summary>The story of each id in order; null where the table lacks one.</summary>
    public List<Story?> FindAllByIdList(IEnumerable<int> ids) => [.. ids.Select(id => _dictonary.TryGetValue(id, out var s) ? s : null)];

    /// <summary>
    /// Keeps the index's order and length: if chapter 4 lists 10 and 11 and the table lacks 11, the
    /// result is story 10, then null. A chapter missing from the index gives an empty list.
    /// </summary>
    public List<Story?> FindAllByChapterId(int chapterId) => FindAllByIdList(_indexByChapterId[chapterId]);

    public List<Story?> FindAllByCharacterId(int characterId) => FindAllByIdList(_indexByCharacterId[characterId]);

    /// <summary>
    /// Counts the ids in the index, including any the table has no story for, so it equals the
    /// length of FindAllByChapterId, nulls included; an unknown chapter counts 0.
    /// </summary>
    public int CountByChapterId(int chapterId) => _indexByChapterId[chapterId].Count;

    public static AsyncTask Load(Action<StoryList?> completion) => ScriptableDataLoader.Load(AssetPath, completion);
}

/// <summary>A story's cast, in order.</summary>
public sealed class StoryDetail : Entity
{
    public List<int> characterIds { get; private set; } = [];

    public override void Initialize(IDictionary<string, object?> dictionary) => characterIds = dictionary.GetList<int>("characterIds");

    /// <summary>
    /// One asset per story: id 1203 loads "stories/story_detail/1203". The result is not held here,
    /// so each call starts a load of its own.
    /// </summary>
    public static AsyncTask Load(int storyId, Action<StoryDetail?> completion) =>
        ScriptableDataLoader.Load("stories/story_detail/" + storyId.ToString(System.Globalization.CultureInfo.InvariantCulture), completion);
}

/// <summary>A story's script text and its writer.</summary>
public sealed class StoryScript : Entity
{
    public const string AssetDir = "stories/story_script/";

    public string? script { get; private set; }
    public int writerId { get; private set; }

    /// <summary>
    /// Looked up from writerId at each read, so the name is not part of the stored script.
    /// </summary>
    public string writerName => WriterData.GetName(writerId);

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        script = dictionary.GetValue<string>("script");
        writerId = dictionary.GetValue<int>("writerId");
    }

    public static AsyncTask Load(int storyId, Action<StoryScript?> completion) =>
        ScriptableDataLoader.Load(AssetDir + storyId.ToString(System.Globalization.CultureInfo.InvariantCulture), completion);
}

/// <summary>The game settings the offline initial-settings answer is made of; always fetched fresh.</summary>
public sealed class GameSettings : Entity
{
    public const string AssetPath = "settings/game_settings";

    public abstract class ValueKey
    {
        public const string AssetBundleBaseURL = "asset_bundle_base_url";
        public const string WebResourceBaseURL = "web_resource_base_url";
        public const string WebVoiceResourceBaseUrl = "web_voice_resource_base_url";
        public const string AssetBundleVersion = "asset_bundle_version";
        public const string DataAssetsVersion = "data_asset_version";
        public const string MinClientVersionAmazon = "min_client_version_amazon";
        public const string MinClientVersionAndroid = "min_client_version_android";
    }

    public string? AssetBundleBaseURL { get; set; }
    public string? WebResourceBaseURL { get; set; }
    public string? WebVoiceResourceBaseUrl { get; set; }
    public long AssetBundleVersion { get; set; }
    public int DataAssetsVersion { get; set; }
    public string? MinClientVersion { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        AssetBundleBaseURL = dictionary.GetValue<string>(ValueKey.AssetBundleBaseURL);
        WebResourceBaseURL = dictionary.GetValue<string>(ValueKey.WebResourceBaseURL);
        WebVoiceResourceBaseUrl = dictionary.GetValue<string>(ValueKey.WebVoiceResourceBaseUrl);
        AssetBundleVersion = dictionary.GetValue<long>(ValueKey.AssetBundleVersion);
        DataAssetsVersion = dictionary.GetValue<int>(ValueKey.DataAssetsVersion);
        // Both platforms' minimum versions may be in the settings, but just the one for the
        // running build is read.
        MinClientVersion = dictionary.GetValue<string>(LocalConfig.Amazon ? ValueKey.MinClientVersionAmazon : ValueKey.MinClientVersionAndroid);
    }

    /// <summary>
    /// Unlike the tables, this is plain JSON ("json/settings/game_settings.json") and has no
    /// built-in fallback: when the server gives nothing, the completion gets null.
    /// </summary>
    public static AsyncTask Load(Action<GameSettings?> completion) => JsonDataLoader.LoadInitializeData(AssetPath, completion);
}

/// <summary>The character, story and chapter tables, loaded once and held for the run.</summary>
public sealed class DataCacheService
{
    public static DataCacheService SharedInstance => World.Current.Service(() => new DataCacheService());

    /// <summary>
    /// Null until a load succeeds, so callers have to check it even after LoadAll has completed.
    /// </summary>
    public CharacterList? CharacterList { get; private set; }
    public StoryList? StoryList { get; private set; }
    public ChapterList? ChapterList { get; private set; }

    /// <summary>Makes sure the three tables are held (a failed one stays empty and is tried again next time), then completes once.</summary>
    public void LoadAll(Action completion)
    {
        // Starts at 1 to stand for LoadAll itself. With all tables held, each load completes
        // inside its call and the count runs 1, 2, 1, 2, 1, 2, 1, and the last Done brings it to
        // 0. Starting from 0, the first held table would already fire the completion.
        var pending = 1;
        void Done()
        {
            // A plain decrement is enough because load completions run on the main thread.
            if (--pending == 0)
                completion();
        }
        pending++;
        // The result is ignored, so a table that failed still counts as finished and cannot hold
        // up the completion.
        LoadCharacter(_ => Done());
        pending++;
        LoadStory(_ => Done());
        pending++;
        LoadChapter(_ => Done());
        Done();
    }

    public void LoadCharacter(Action<CharacterList?> completion) => Load(CharacterList, Sorvell.Data.Assets.CharacterList.Load, t => CharacterList = t, completion);

    public void LoadStory(Action<StoryList?> completion) => Load(StoryList, Sorvell.Data.Assets.StoryList.Load, t => StoryList = t, completion);

    public void LoadChapter(Action<ChapterList?> completion) => Load(ChapterList, Sorvell.Data.Assets.ChapterList.Load, t => ChapterList = t, completion);

    /// <summary>
    /// Takes a store delegate because a property cannot be passed by reference; the held table is
    /// the property's value at the time of the call.
    /// </summary>
    static void Load<T>(T? held, Func<Action<T?>, AsyncTask> load, Action<T> store, Action<T?> completion) where T : class
    {
        if (held is not null)
        {
            completion(held);
            return;
        }
        load(table =>
        {
            // Stores before completing, so the callback already sees the table in its property. A
            // null is not stored, which leaves the property as it was and lets the next call load
            // again.
            if (table is not null)
                store(table);
            completion(table);
        });
    }
}
