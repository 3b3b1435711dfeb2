
/*
 * Fills an item master from a decoded key/value map and builds the paths of its pictures.
 * ItemBase.Initialize copies the columns into properties under the ValueKey names and then calls
 * AfterInitialize, the hook where a subclass can derive more. Item adds the picture paths, which
 * need Id and so make sense after Initialize has run.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class ItemBase : Entity
{
    /// <summary>
    /// A new column needs a constant here, a property below and a line in Initialize; the
    /// constant's text must match the key in the map exactly.
    /// </summary>
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Type = "type";
        public const string Name = "name";
        public const string Description = "description";
        public const string OrderNum = "order_num";
        public const string EffectMapBase = "effect_map";
        public const string Enable = "enable";
        public const string ExpiredAt = "expired_at";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public string? Type { get; set; }
    public string? Name { get; set; }
    public string? Description { get; set; }
    public int OrderNum { get; set; }
    /// <summary>
    /// Kept as the decoded map and not interpreted here; readers must allow for null.
    /// </summary>
    public IDictionary<string, object?>? EffectMapBase { get; set; }
    public bool Enable { get; set; }
    public DateTimeOffset ExpiredAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Type = dictionary.GetValue<string>(ValueKey.Type);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        Description = dictionary.GetValue<string>(ValueKey.Description);
        OrderNum = dictionary.GetValue<int>(ValueKey.OrderNum);
        EffectMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.EffectMapBase);
        Enable = dictionary.GetValue<bool>(ValueKey.Enable);
        ExpiredAt = dictionary.GetValue<DateTimeOffset>(ValueKey.ExpiredAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Stays last, so that an override finds the properties above filled; it gets the same map
        // and can read further keys from it.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>An item master, shared by id.</summary>
public sealed class Item : ItemBase, ICachableEntity
{
    public string FrameImageAsset => GetFrameImageAsset(Id);

    public string NoFrameImageAsset => GetNoFrameImageAsset(Id);

    /// <summary>
    /// The invariant culture keeps the path the same under any device locale: id 12 gives
    /// "images/item/frame/content/12.jpg".
    /// </summary>
    public static string GetFrameImageAsset(int id) => AssetCodes.WebResource("images/item/frame/content/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".jpg");

    /// <summary>
    /// Unlike the framed picture, this one is a .png asked for through AssetCodes.Bundle, so the
    /// two paths can't be swapped by changing the folder alone.
    /// </summary>
    public static string GetNoFrameImageAsset(int id) => AssetCodes.Bundle("image/item/no_frame/content/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");

    /// <summary>A blank item for answers that lack one; nothing is read.</summary>
    public static Item CreateDummyData() => new();
}
