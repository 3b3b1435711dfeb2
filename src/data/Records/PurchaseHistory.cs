
/*
 * Holds two unrelated records read from decoded maps: a purchase of some content by a user, and a
 * committee known by its id alone. Both follow the same pattern, in which a base class copies the
 * columns in Initialize and then calls AfterInitialize for subclasses. Committee also builds the
 * path of its picture from the id.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class PurchaseHistoryBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string UserId = "user_id";
        public const string ContentTypeId = "content_type_id";
        public const string ContentId = "content_id";
        public const string Price = "price";
        public const string OrderId = "order_id";
        public const string StatusId = "status_id";
        public const string Amount = "amount";
        public const string DeviceTypeId = "device_type_id";
        public const string FinishedAt = "finished_at";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public string? UserId { get; set; }
    /// <summary>
    /// Says what kind of content was bought, while ContentId says which one; ContentId needs this
    /// value beside it to be understood.
    /// </summary>
    public int ContentTypeId { get; set; }
    public int ContentId { get; set; }
    public int Price { get; set; }
    public string? OrderId { get; set; }
    public int StatusId { get; set; }
    public int Amount { get; set; }
    public int DeviceTypeId { get; set; }
    /// <summary>
    /// Read like the other columns, with no test for a purchase that has not finished; StatusId is
    /// copied as a plain number and not checked against this time.
    /// </summary>
    public DateTimeOffset FinishedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        ContentTypeId = dictionary.GetValue<int>(ValueKey.ContentTypeId);
        ContentId = dictionary.GetValue<int>(ValueKey.ContentId);
        Price = dictionary.GetValue<int>(ValueKey.Price);
        OrderId = dictionary.GetValue<string>(ValueKey.OrderId);
        StatusId = dictionary.GetValue<int>(ValueKey.StatusId);
        Amount = dictionary.GetValue<int>(ValueKey.Amount);
        DeviceTypeId = dictionary.GetValue<int>(ValueKey.DeviceTypeId);
        FinishedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.FinishedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Called after the last column is set, so an override can rely on the whole purchase being
        // filled.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>
/// Adds nothing to the base; the columns and their reading are inherited as they stand.
/// </summary>
public class PurchaseHistory : PurchaseHistoryBase
{
}

public class CommitteeBase : Entity
{
    /// <summary>
    /// Hides nothing of PurchaseHistoryBase.ValueKey: each record nests its own key names, so a
    /// change to one leaves the other alone.
    /// </summary>
    public abstract class ValueKey
    {
        public const string Id = "id";
    }

    public int Id { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        // Runs after Id is set, so an override may build on it.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class Committee : CommitteeBase
{
    public string DefaultImageAsset => GetDefaultImageAsset(Id);

    /// <summary>
    /// Static so that a caller holding just the id can get the path without a Committee: id 3 gives
    /// "images/committee/3.jpg".
    /// </summary>
    public static string GetDefaultImageAsset(int id) => AssetCodes.WebResource("images/committee/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".jpg");
}
