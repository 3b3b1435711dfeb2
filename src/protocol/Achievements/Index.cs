/*
 * Loads the achievement screen's data: a POST without parameters, answered by the achievement
 * list, the event with its banner and two flags, and the player's changed data. AfterInitialize
 * copies the answer into the properties; the banner asset is not stored but looked up from the
 * banner code each time it is read.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Assets;
using Vantor.Transport;
using Vantor.Utilities;

namespace Sorvell.Protocol.Achievements;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.POST, "/achievements/")
    {
    }
}

public sealed class IndexResponse : ServerResponse
{
    public List<ViewAchievement> Achievements { get; private set; } = [];

    /// <summary>The running event, for the event tab.</summary>
    public Data.Records.Event? Event { get; private set; }

    /// <summary>
    /// Read in two ways by EventBannerAsset: as a bundle code when AssetManager recognises it,
    /// otherwise as a path joined to the web-resource address, with null standing as an empty path.
    /// </summary>
    public string? EventBannerAssetCode { get; private set; }

    /// <summary>A bundle for a bundle code, otherwise the file under the web-resource address.</summary>
    public Asset EventBannerAsset => AssetManager.IsAssetBundle(EventBannerAssetCode)
        ? AssetManager.SharedInstance.GetAsset(EventBannerAssetCode)
        : AssetManager.SharedInstance.GetAsset(UrlUtil.Combine(ServerConsts.WebResourceBaseURL ?? "", EventBannerAssetCode ?? ""));

    public bool EventJoinable { get; private set; }

    /// <summary>The trophy (title) feature is on.</summary>
    public bool TrophyEnable { get; private set; }

    public UserModification? UserModification { get; private set; }

    /// <summary>
    /// Must have run before EventBannerAsset is read, since that property depends on the code set
    /// here.
    /// </summary>
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Achievements = Records<ViewAchievement>(map, "view_achievements");
        Event = Record<Data.Records.Event>(map, "event");
        EventBannerAssetCode = map.GetValue<string?>("event_banner_asset_code");
        EventJoinable = map.GetValue<bool>("event_joinable");
        TrophyEnable = map.GetValue<bool>("trophy_enable");
        UserModification = Modification(map);
    }
}
