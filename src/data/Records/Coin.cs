
/*
 * Models a coin pack on sale, with its price, its amount and the pictures used to show it.
 * CoinBase reads the pack from a keyed dictionary in Initialize and ends with AfterInitialize,
 * which subclasses can override. Coin adds the texts with units, built from Price and Amount when
 * asked for, and two static picture paths that do not depend on the pack.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class CoinBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Name = "name";
        public const string Identifier = "identifier";
        public const string Price = "price";
        public const string Amount = "amount";
        public const string OrderNum = "order_num";
        public const string Enable = "enable";
        public const string DeviceTypeId = "device_type_id";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
        public const string GachaId = "gacha_id";
        public const string GachaExecuteCount = "gacha_execute_count";
        public const string Description = "description";
        public const string AdditionalContentMapsBase = "additional_content_maps";
    }

    public int Id { get; set; }
    public string? Name { get; set; }
    public string? Identifier { get; set; }
    public int Price { get; set; }
    public int Amount { get; set; }
    public int OrderNum { get; set; }
    public bool Enable { get; set; }
    public int DeviceTypeId { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public int GachaId { get; set; }
    public int GachaExecuteCount { get; set; }
    public string? Description { get; set; }
    /// <summary>
    /// Starts as an empty list so that it can be enumerated before Initialize has run.
    /// </summary>
    public List<object?> AdditionalContentMapsBase { get; set; } = [];

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        Identifier = dictionary.GetValue<string>(ValueKey.Identifier);
        Price = dictionary.GetValue<int>(ValueKey.Price);
        Amount = dictionary.GetValue<int>(ValueKey.Amount);
        OrderNum = dictionary.GetValue<int>(ValueKey.OrderNum);
        Enable = dictionary.GetValue<bool>(ValueKey.Enable);
        DeviceTypeId = dictionary.GetValue<int>(ValueKey.DeviceTypeId);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        GachaId = dictionary.GetValue<int>(ValueKey.GachaId);
        GachaExecuteCount = dictionary.GetValue<int>(ValueKey.GachaExecuteCount);
        Description = dictionary.GetValue<string>(ValueKey.Description);
        // The elements stay object?, so a reader has to test the type of an entry, and allow for
        // null, before using it.
        AdditionalContentMapsBase = dictionary.GetList<object?>(ValueKey.AdditionalContentMapsBase);
        // Called after the last assignment, so an override can rely on values such as GachaId and
        // GachaExecuteCount.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>A purchasable pack of the paid currency, shared by id.</summary>
public class Coin : CoinBase, ICachableEntity
{
    /// <summary>
    /// Formats with the invariant culture and without digit grouping, then appends the unit: an
    /// Amount of 1200 gives 1200ソルヴェルダイヤ.
    /// </summary>
    public string GetAmountWithUnit() => Amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "ソルヴェルダイヤ";

    /// <summary>
    /// A Price of 480 gives 480円, whatever the regional settings of the device are.
    /// </summary>
    public string GetPriceWithUnit() => Price.ToString(System.Globalization.CultureInfo.InvariantCulture) + "円";

    /// <summary>
    /// The framed picture is a web resource and its path starts with a slash, while the unframed
    /// one below is a bundle path without one.
    /// </summary>
    public static string GetFrameImageAsset() => AssetCodes.WebResourceJoined("/images/credit/frame/content/default.jpg");

    public static string GetNoFrameImageAsset() => AssetCodes.Bundle("image/item/credit/no_frame/content/default.png");
}
