
/*
 * Carries the luck, tension, stamina, items and collection display of a session. Initialize fills
 * it from a map, while CreateOfflineData builds one without any map. Images are reduced to their
 * code strings, so readers never handle EngineAsset objects from here.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

/// <summary>The session status the quest header shows after a step.</summary>
public sealed class ViewSessionStatus : Entity
{
    public abstract class ValueKey
    {
        public const string Luck = "luck";
        public const string Tension = "tension";
        public const string Stamina = "stamina";
        public const string ItemIds = "item_ids";
        public const string ItemImageAssets = "item_image_assets";
        public const string CollectionAmountText = "collection_amount_text";
        public const string CollectionAsset = "collection_asset";
    }

    public int Luck { get; set; }
    public int Tension { get; set; }
    public int Stamina { get; set; }
    /// <summary>
    /// Read separately from ItemImageAssets, and nothing here checks that the two lists have the
    /// same length.
    /// </summary>
    public List<int> ItemIds { get; set; } = [];
    /// <summary>One code per decoded entry; a null entry is the empty code.</summary>
    public List<string> ItemImageAssets { get; set; } = [];
    public string? CollectionAmountText { get; set; }
    public string? CollectionAsset { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Luck = dictionary.GetValue<int>(ValueKey.Luck);
        Tension = dictionary.GetValue<int>(ValueKey.Tension);
        Stamina = dictionary.GetValue<int>(ValueKey.Stamina);
        ItemIds = dictionary.GetList<int>(ValueKey.ItemIds);
        // Null entries become "" instead of being dropped, so later codes keep their positions:
        // entries A, null, B give three codes with B still at index 2.
        ItemImageAssets = [.. ConvertToList<EngineAsset>(dictionary.GetValue(ValueKey.ItemImageAssets)).Select(a => a?.Code ?? "")];
        CollectionAmountText = dictionary.GetValue<string>(ValueKey.CollectionAmountText);
        CollectionAsset = EngineAsset.ReadCode(dictionary, ValueKey.CollectionAsset);
    }

    /// <summary>
    /// Only Luck is set, to 1; Tension and Stamina stay 0, both lists stay empty and the collection
    /// values stay null.
    /// </summary>
    public static ViewSessionStatus CreateOfflineData() => new() { Luck = 1 };
}
