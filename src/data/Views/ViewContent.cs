
/*
 * Describes one item for display: image, name, amount and description. Initialize fills it from a
 * keyed dictionary, and other views nest it, for example as a reward or a bonus.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewContent : Entity
{
    public abstract class ValueKey
    {
        public const string ImageAsset = "image_asset";
        public const string DisplayName = "display_name";
        public const string Amount = "amount";
        public const string AmountWithSuffix = "amount_with_suffix";
        public const string Description = "description";
    }

    public string? ImageAsset { get; set; }
    public string? DisplayName { get; set; }
    public int Amount { get; set; }
    /// <summary>
    /// Read under its own key and not built from Amount, so setting Amount later leaves this text
    /// as it was.
    /// </summary>
    public string? AmountWithSuffix { get; set; }
    public string? Description { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        // A null code becomes an empty string, so ImageAsset is non-null after Initialize, though
        // null before it; the other texts have no such fallback.
        ImageAsset = EngineAsset.ReadCode(dictionary, ValueKey.ImageAsset) ?? "";
        DisplayName = dictionary.GetValue<string>(ValueKey.DisplayName);
        Amount = dictionary.GetValue<int>(ValueKey.Amount);
        AmountWithSuffix = dictionary.GetValue<string>(ValueKey.AmountWithSuffix);
        Description = dictionary.GetValue<string>(ValueKey.Description);
    }
}
