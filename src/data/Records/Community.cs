
/*
 * Represents a community board and remembers how far the player has read on the boards.
 * CommunityBase fills the board's properties from a keyed dictionary and then calls
 * AfterInitialize. Community chooses the icon from those properties, and its two static methods
 * load and save a map from board id to post order number in the protected settings store.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class CommunityBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Title = "title";
        public const string TypeId = "type_id";
        public const string CharacterId = "character_id";
        public const string ResponseCount = "response_count";
        public const string Description = "description";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public string? Title { get; set; }
    public int TypeId { get; set; }
    public int CharacterId { get; set; }
    public int ResponseCount { get; set; }
    public string? Description { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Title = dictionary.GetValue<string>(ValueKey.Title);
        TypeId = dictionary.GetValue<int>(ValueKey.TypeId);
        CharacterId = dictionary.GetValue<int>(ValueKey.CharacterId);
        ResponseCount = dictionary.GetValue<int>(ValueKey.ResponseCount);
        Description = dictionary.GetValue<string>(ValueKey.Description);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // An override sees CharacterId and the other values already set.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>A community board.</summary>
public class Community : CommunityBase
{
    /// <summary>
    /// Load and save both depend on this key; changing it leaves progress stored under the old one
    /// unread.
    /// </summary>
    const string MaxReadKey = "community/max_read_response_order_num_map";

    /// <summary>The board's icon: its character's small cast icon, else the board's own picture.</summary>
    public string ImageAsset => CharacterId > 0
        ? Character.GetSmallImageAsset(CharacterId)
        : AssetCodes.Bundle("image/community/icon/" + Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");

    /// <summary>The highest read post per board, as stored; empty when nothing is stored.</summary>
    public static OrderedDictionary<int, int> LoadMaxReadResponseOrderNumMap()
    {
        // Null and empty text are handled alike before parsing, so a first run yields a new empty
        // map that the caller may fill.
        var text = Settings.SettingsStores.Current.Protected.Get(MaxReadKey);
        if (string.IsNullOrEmpty(text))
            return [];
        // Property names in the stored object are text, and the conversion turns them back into
        // int: "12": 340 becomes board 12 mapped to 340.
        return JsonTree.ParseObject(text).ConvertToDictionary<int, int>();
    }

    /// <summary>
    /// Stores the whole map under one key. To change one board, load the map, update it and save it
    /// complete, or the other boards are lost.
    /// </summary>
    public static void SaveMaxReadResponseOrderNumMap(IDictionary<int, int> map)
    {
        var tree = new OrderedDictionary<string, object?>();
        // Board ids become text keys in the invariant culture, which keeps the stored form the
        // same on differently configured devices.
        foreach (var (board, order) in map)
            tree[board.ToString(System.Globalization.CultureInfo.InvariantCulture)] = order;
        Settings.SettingsStores.Current.Protected.Set(MaxReadKey, JsonTree.Write(tree));
    }
}
