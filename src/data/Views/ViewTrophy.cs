
/*
 * Joins a trophy record with the name of its next achievement, two open flags and an icon.
 * Initialize stores the icon code unchanged, and IconAsset turns it into a usable asset name at
 * each read.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewTrophy : Entity
{
    public abstract class ValueKey
    {
        public const string Trophy = "trophy";
        public const string NextAchievementName = "next_achievement_name";
        public const string IsTrophyOpen = "is_trophy_open";
        public const string IsNextAchievementOpen = "is_next_achievement_open";
        public const string IconAssetCode = "icon_asset_code";
    }

    public Trophy? Trophy { get; set; }
    public string? NextAchievementName { get; set; }
    public bool IsTrophyOpen { get; set; }
    public bool IsNextAchievementOpen { get; set; }
    /// <summary>
    /// The raw code, which may be null; IconAsset then passes an empty string to WebResourceJoined.
    /// Use IconAsset for display, since this value may still lack the web-resource base.
    /// </summary>
    public string? IconAssetCode { get; set; }

    /// <summary>A bundle code as it stands; any other code under the web-resource base.</summary>
    public string IconAsset => IconAssetCode is { } code && code.EndsWith(AssetCodes.BundleSuffix, StringComparison.Ordinal)
        ? code : AssetCodes.WebResourceJoined(IconAssetCode ?? "");

    /// <summary>
    /// Replaces all five stored properties; IconAsset needs no step here because it is computed
    /// from IconAssetCode.
    /// </summary>
    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Trophy = ConvertTo<Trophy>(dictionary.GetValue(ValueKey.Trophy));
        NextAchievementName = dictionary.GetValue<string>(ValueKey.NextAchievementName);
        IsTrophyOpen = dictionary.GetValue<bool>(ValueKey.IsTrophyOpen);
        IsNextAchievementOpen = dictionary.GetValue<bool>(ValueKey.IsNextAchievementOpen);
        IconAssetCode = dictionary.GetValue<string>(ValueKey.IconAssetCode);
    }
}
