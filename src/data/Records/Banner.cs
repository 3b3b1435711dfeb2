
/*
 * Reads a banner from an answer's dictionary and works out its picture, its end and where a tap
 * leads. Initialize fills the raw properties of BannerBase and then calls AfterInitialize, which
 * subclasses can override. Banner stores nothing of its own: its members are worked out from the
 * raw values on each read, so they mean something only after Initialize has run. Because Banner
 * hides EndedAt rather than overriding it, the declared type of the reference decides which end a
 * caller gets.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class BannerBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string SceneTypeId = "scene_type_id";
        public const string OrderNum = "order_num";
        public const string ImageAssetCode = "image_asset_code";
        public const string BeganAt = "began_at";
        public const string EndedAt = "ended_at";
        public const string ControllerType = "controller_type";
        public const string ParameterMapBase = "parameter_map";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public int SceneTypeId { get; set; }
    public int OrderNum { get; set; }
    public string? ImageAssetCode { get; set; }
    public DateTimeOffset BeganAt { get; set; }
    /// <summary>
    /// The end as read. DateTimeOffset.MinValue, the type's default, counts as "no end" and is only
    /// translated by Banner.EndedAt, so code holding a BannerBase has to deal with it.
    /// </summary>
    public DateTimeOffset EndedAt { get; set; }
    public string? ControllerType { get; set; }
    /// <summary>
    /// Stays null when there is no map; Banner's BrowserUrl and CopyParameters both allow for that.
    /// </summary>
    public IDictionary<string, object?>? ParameterMapBase { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        SceneTypeId = dictionary.GetValue<int>(ValueKey.SceneTypeId);
        OrderNum = dictionary.GetValue<int>(ValueKey.OrderNum);
        ImageAssetCode = dictionary.GetValue<string>(ValueKey.ImageAssetCode);
        BeganAt = dictionary.GetValue<DateTimeOffset>(ValueKey.BeganAt);
        EndedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.EndedAt);
        ControllerType = dictionary.GetValue<string>(ValueKey.ControllerType);
        ParameterMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.ParameterMapBase);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Called last so that an override finds every property above filled; it also gets the
        // dictionary, to read further keys.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>A home banner, shared by id. Its tap action (sound, screen or page) belongs to the shell.</summary>
public class Banner : BannerBase, ICachableEntity
{
    public const string OpenBrowserType = "Sorvell.OpenBrowser";

    /// <summary>The picture: a bundle code as it stands, any other code under the web-resource base.</summary>
    public string Asset => ImageAssetCode is { } code && code.EndsWith(AssetCodes.BundleSuffix, StringComparison.Ordinal)
        ? code
        : AssetCodes.WebResourceJoined(ImageAssetCode ?? "");

    /// <summary>The end; a banner without one never expires.</summary>
    public new DateTimeOffset EndedAt => base.EndedAt == DateTimeOffset.MinValue ? DateTimeOffset.MaxValue : base.EndedAt;

    /// <summary>
    /// The end is exclusive: a banner ending at 12:00:00 is expired at exactly 12:00:00. BeganAt
    /// plays no part, so a banner that has not begun yet counts as not expired.
    /// </summary>
    public bool IsExpired(DateTimeOffset serverNow) => serverNow >= EndedAt;

    public bool IsSwitchEventTopBanner() => ScreenName.EventTop.Is(ControllerType) || ScreenName.CreationEvent.Is(ControllerType);

    /// <summary>
    /// Ordinal, so a difference in case alone gives false, as does a null ControllerType.
    /// </summary>
    public bool OpensBrowser => string.Equals(ControllerType, OpenBrowserType, StringComparison.Ordinal);

    /// <summary>The page a browser banner opens; null when its parameters name none.</summary>
    public string? BrowserUrl => ParameterMapBase?.GetValue<string>("url");

    /// <summary>A copy of the screen parameters (empty without a map).</summary>
    public OrderedDictionary<string, object?> CopyParameters() =>
        ParameterMapBase is null ? [] : new OrderedDictionary<string, object?>(ParameterMapBase);
}
