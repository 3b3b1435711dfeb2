
/*
 * Holds how many of one event deliverable a user has, and builds the image assets for it.
 * Initialize fills the amounts and ids from a dictionary; the instance properties pass the id to
 * static helpers, which also serve callers that have only an id.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserEventDeliverableBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string EventDeliverablesId = "event_deliverables_id";
        public const string Amount = "amount";
        public const string UpdatedAt = "updated_at";
        public const string CreatedAt = "created_at";
    }

    public string? UserId { get; set; }
    public int EventDeliverablesId { get; set; }
    public int Amount { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        EventDeliverablesId = dictionary.GetValue<int>(ValueKey.EventDeliverablesId);
        Amount = dictionary.GetValue<int>(ValueKey.Amount);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class UserEventDeliverable : UserEventDeliverableBase
{
    /// <summary>
    /// Worked out on each read from the current EventDeliverablesId.
    /// </summary>
    public string FrameImageAsset => GetFrameImageAsset(EventDeliverablesId);

    public string NoFrameImageAsset => GetNoFrameImageAsset(EventDeliverablesId);

    /// <summary>
    /// Id 12 gives the path images/event/item/frame/content/12.jpg, resolved as a web resource.
    /// </summary>
    public static string GetFrameImageAsset(int id) => AssetCodes.WebResource("images/event/item/frame/content/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".jpg");

    /// <summary>
    /// Differs from the framed image in more than the folder: the path starts with image, ends in
    /// .png and is resolved through the bundle. Id 12 gives
    /// image/event/item/no_frame/content/12.png.
    /// </summary>
    public static string GetNoFrameImageAsset(int id) => AssetCodes.Bundle("image/event/item/no_frame/content/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
}
