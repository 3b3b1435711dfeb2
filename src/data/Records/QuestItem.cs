
/*
 * Reads a quest item from a decoded map and gives the path of its picture.
 * QuestItemBase.Initialize copies the columns and then calls AfterInitialize, while the picture
 * path is a static function of the id and needs no loaded item.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class QuestItemBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Name = "name";
        public const string ContentMapBase = "content_map";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public string? Name { get; set; }
    /// <summary>
    /// Left as decoded, with no check of its keys; it may be null.
    /// </summary>
    public IDictionary<string, object?>? ContentMapBase { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        ContentMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.ContentMapBase);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Comes after the columns, so an override sees a filled item.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class QuestItem : QuestItemBase, ICachableEntity
{
    /// <summary>
    /// Id 7 gives "image/quest/item/no_frame/content/7.png"; the invariant culture keeps a device's
    /// locale out of the path.
    /// </summary>
    public static string GetNoFrameImageAsset(int id) => AssetCodes.Bundle("image/quest/item/no_frame/content/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
}
