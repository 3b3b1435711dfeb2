
/*
 * Carries one collected campaign item for display, with icons, texts and the amount held, filled
 * by Initialize from a keyed dictionary.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewCampaignCollectionItem : Entity
{
    public abstract class ValueKey
    {
        public const string FrameIconAsset = "frame_icon_asset";
        public const string ListIconAsset = "list_icon_asset";
        public const string DisplayName = "display_name";
        public const string Amount = "amount";
        public const string AmountWithSuffix = "amount_with_suffix";
        public const string Description = "description";
    }

    public string? FrameIconAsset { get; set; }
    public string? ListIconAsset { get; set; }
    public string? DisplayName { get; set; }
    public int Amount { get; set; }
    /// <summary>
    /// Arrives as finished text and is not built from Amount, so changing Amount later does not
    /// update it.
    /// </summary>
    public string? AmountWithSuffix { get; set; }
    public string? Description { get; set; }

    /// <summary>
    /// One piece is enough; 0 or a negative amount is not achieved.
    /// </summary>
    public bool Achieved => Amount > 0;

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        // An icon that ReadCode cannot give becomes empty text, so both icon properties are
        // non-null once Initialize has run, though null before it.
        FrameIconAsset = EngineAsset.ReadCode(dictionary, ValueKey.FrameIconAsset) ?? "";
        ListIconAsset = EngineAsset.ReadCode(dictionary, ValueKey.ListIconAsset) ?? "";
        DisplayName = dictionary.GetValue<string>(ValueKey.DisplayName);
        Amount = dictionary.GetValue<int>(ValueKey.Amount);
        AmountWithSuffix = dictionary.GetValue<string>(ValueKey.AmountWithSuffix);
        Description = dictionary.GetValue<string>(ValueKey.Description);
    }
}
