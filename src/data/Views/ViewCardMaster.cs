/*
 * Pairs a card's master record with its lowest and highest powers for display. The powers come
 * ready-made: Initialize reads each from its own key, and CreateOfflineData takes them from a card
 * view. Nothing here derives one figure from another or compares them.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewCardMaster : Entity
{
    public abstract class ValueKey
    {
        public const string Card = "card";
        public const string MinAt = "min_at";
        public const string MinDf = "min_df";
        public const string MinTotal = "min_total";
        public const string MinAtWithoutAdvantageAndUsagePt = "min_at_without_advantage_and_usage_pt";
        public const string MinDfWithoutAdvantageAndUsagePt = "min_df_without_advantage_and_usage_pt";
        public const string MinTotalWithoutAdvantageAndUsagePt = "min_total_without_advantage_and_usage_pt";
        public const string MaxAtWithoutAdvantageAndUsagePt = "max_at_without_advantage_and_usage_pt";
        public const string MaxDfWithoutAdvantageAndUsagePt = "max_df_without_advantage_and_usage_pt";
        public const string MaxTotalWithoutAdvantageAndUsagePt = "max_total_without_advantage_and_usage_pt";
    }

    public Card? Card { get; set; }
    public int MinAt { get; set; }
    public int MinDf { get; set; }
    /// <summary>
    /// Read as its own value and not summed from the two above, so changing either of those leaves
    /// it as it was.
    /// </summary>
    public int MinTotal { get; set; }
    /// <summary>
    /// The six figures from here on leave out advantage and usage points. Only this group has
    /// maximums; the three above have a lowest value alone.
    /// </summary>
    public int MinAtWithoutAdvantageAndUsagePt { get; set; }
    public int MinDfWithoutAdvantageAndUsagePt { get; set; }
    public int MinTotalWithoutAdvantageAndUsagePt { get; set; }
    public int MaxAtWithoutAdvantageAndUsagePt { get; set; }
    public int MaxDfWithoutAdvantageAndUsagePt { get; set; }
    public int MaxTotalWithoutAdvantageAndUsagePt { get; set; }

    /// <summary>
    /// A card view knows a single value per power, so lowest and highest coincide: a base offense
    /// of 1200 sets all three offense figures to 1200, and defense and total work alike. The view's
    /// owned card is not consulted, so the caller must pass a card and view that belong together.
    /// </summary>
    public static ViewCardMaster CreateOfflineData(Card card, ViewCard viewCard) => new()
    {
        Card = card,
        MinAt = viewCard.BaseOffensePower,
        MinAtWithoutAdvantageAndUsagePt = viewCard.BaseOffensePower,
        MaxAtWithoutAdvantageAndUsagePt = viewCard.BaseOffensePower,
        MinDf = viewCard.BaseDefensePower,
        MinDfWithoutAdvantageAndUsagePt = viewCard.BaseDefensePower,
        MaxDfWithoutAdvantageAndUsagePt = viewCard.BaseDefensePower,
        MinTotal = viewCard.BaseTotalPower,
        MinTotalWithoutAdvantageAndUsagePt = viewCard.BaseTotalPower,
        MaxTotalWithoutAdvantageAndUsagePt = viewCard.BaseTotalPower,
    };

    /// <summary>
    /// Overwrites each property, so nothing from an earlier fill or from CreateOfflineData remains.
    /// </summary>
    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Card = ConvertTo<Card>(dictionary.GetValue(ValueKey.Card));
        MinAt = dictionary.GetValue<int>(ValueKey.MinAt);
        MinDf = dictionary.GetValue<int>(ValueKey.MinDf);
        MinTotal = dictionary.GetValue<int>(ValueKey.MinTotal);
        MinAtWithoutAdvantageAndUsagePt = dictionary.GetValue<int>(ValueKey.MinAtWithoutAdvantageAndUsagePt);
        MinDfWithoutAdvantageAndUsagePt = dictionary.GetValue<int>(ValueKey.MinDfWithoutAdvantageAndUsagePt);
        MinTotalWithoutAdvantageAndUsagePt = dictionary.GetValue<int>(ValueKey.MinTotalWithoutAdvantageAndUsagePt);
        MaxAtWithoutAdvantageAndUsagePt = dictionary.GetValue<int>(ValueKey.MaxAtWithoutAdvantageAndUsagePt);
        MaxDfWithoutAdvantageAndUsagePt = dictionary.GetValue<int>(ValueKey.MaxDfWithoutAdvantageAndUsagePt);
        MaxTotalWithoutAdvantageAndUsagePt = dictionary.GetValue<int>(ValueKey.MaxTotalWithoutAdvantageAndUsagePt);
    }
}
