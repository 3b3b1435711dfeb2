
/*
 * Fills a stamp group record from a string-keyed dictionary and resolves the group's picture.
 * Initialize assigns the properties of StampGroupBase, then runs the AfterInitialize hook. Unlike
 * a stamp, whose picture path is built from its id, a group carries its asset code in the data.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class StampGroupBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string OrderNum = "order_num";
        public const string ImageAssetCode = "image_asset_code";
        public const string BeganAt = "began_at";
        public const string EndedAt = "ended_at";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public int OrderNum { get; set; }
    public string? ImageAssetCode { get; set; }
    public DateTimeOffset BeganAt { get; set; }
    public DateTimeOffset EndedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        OrderNum = dictionary.GetValue<int>(ValueKey.OrderNum);
        ImageAssetCode = dictionary.GetValue<string>(ValueKey.ImageAssetCode);
        BeganAt = dictionary.GetValue<DateTimeOffset>(ValueKey.BeganAt);
        EndedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.EndedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Runs after the last assignment because an override may depend on any of the properties.
        AfterInitialize(dictionary);
    }

    /// <summary>
    /// Empty here, so a subclass can override it without calling the base.
    /// </summary>
    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class StampGroup : StampGroupBase
{
    /// <summary>
    /// Computed at each read, so a later change to ImageAssetCode shows at once. A null code is
    /// passed on as an empty string.
    /// </summary>
    public string Asset => AssetCodes.Bundle(ImageAssetCode ?? "");
}
