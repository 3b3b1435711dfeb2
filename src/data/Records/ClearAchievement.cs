
/*
 * Describes a cleared achievement together with its content, its trophy and the name of the next
 * achievement. Initialize fills the properties from a keyed dictionary, turning the two nested
 * entries into entities, while TrophyAsset is worked out from TrophyAssetCode each time it is
 * read.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Sorvell.Data.Views;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class ClearAchievement : Entity
{
    public abstract class ValueKey
    {
        public const string Achievement = "achievement";
        public const string Content = "content";
        public const string TrophyName = "trophy_name";
        public const string TrophyAssetCode = "trophy_asset_code";
        public const string NextAchievementName = "next_achievement_name";
        public const string IsBulk = "is_bluk";
    }

    public Achievement? Achievement { get; set; }
    public ViewContent? Content { get; set; }
    public string? TrophyName { get; set; }
    /// <summary>
    /// The suffix test in TrophyAsset is ordinal and therefore case-sensitive, so a code whose
    /// ending differs only in case is treated as a web resource.
    /// </summary>
    public string? TrophyAssetCode { get; set; }
    public string? NextAchievementName { get; set; }
    public bool IsBulk { get; set; }

    /// <summary>The trophy picture: a bundle code as it stands, any other code under the web-resource base; null without a code.</summary>
    public string? TrophyAsset => TrophyAssetCode is null ? null
        : TrophyAssetCode.EndsWith(AssetCodes.BundleSuffix, StringComparison.Ordinal) ? TrophyAssetCode
        : AssetCodes.WebResourceJoined(TrophyAssetCode);

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        // Nested values are fetched untyped and handed to ConvertTo; the plain entries below are
        // read straight into their own type.
        Achievement = ConvertTo<Achievement>(dictionary.GetValue(ValueKey.Achievement));
        Content = ConvertTo<ViewContent>(dictionary.GetValue(ValueKey.Content));
        TrophyName = dictionary.GetValue<string>(ValueKey.TrophyName);
        TrophyAssetCode = dictionary.GetValue<string>(ValueKey.TrophyAssetCode);
        NextAchievementName = dictionary.GetValue<string>(ValueKey.NextAchievementName);
        IsBulk = dictionary.GetValue<bool>(ValueKey.IsBulk);
    }
}
