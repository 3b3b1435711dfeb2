/*
 * Holds what a gacha screen shows: the gacha record, its buttons, texts, execution counts and
 * count bonus. Initialize reads it from a keyed dictionary, converting the nested buttons and
 * bonus contents to their own views. Some flags are calculated from the held values at each read,
 * whereas the new badge is settled once, at the end of Initialize.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewGacha : Entity
{
    public abstract class ValueKey
    {
        public const string Gacha = "gacha";
        public const string TicketAmount = "ticket_amount";
        public const string FilmOnly = "film_only";
        public const string ShowableGachaCards = "showable_gacha_cards";
        public const string SingleButton = "single_button";
        public const string MultiButton = "multi_button";
        public const string DailyPurchaseButton = "daily_purchase_button";
        public const string Description = "description";
        public const string ExecutedCount = "executed_count";
        public const string CycleExecutedCount = "cycle_executed_count";
        public const string ImageAssetCode = "image_asset_code";
        public const string RemainingSeconds = "remaining_seconds";
        public const string FavoriteCharacterName = "favorite_character_name";
        public const string DailyGachaDescription = "daily_gacha_description";
        public const string CountBonusContentMap = "count_bonus_content_map";
        public const string CountBonusTopText = "count_bonus_top_text";
        public const string CountBonusBottomText = "count_bonus_bottom_text";
    }

    public Gacha? Gacha { get; set; }
    public int TicketAmount { get; set; }
    public bool FilmOnly { get; set; }
    public bool ShowableGachaCards { get; set; }
    public ViewGachaButton? SingleButton { get; set; }
    public ViewGachaButton? MultiButton { get; set; }
    public ViewGachaButton? DailyPurchaseButton { get; set; }
    public string? Description { get; set; }
    public int ExecutedCount { get; set; }
    public int CycleExecutedCount { get; set; }
    public string? ImageAssetCode { get; set; }
    public int RemainingSeconds { get; set; }
    public string? FavoriteCharacterName { get; set; }
    public string? DailyGachaDescription { get; set; }
    /// <summary>
    /// Null means that there is no count bonus, and the two bonus texts are then null as well after
    /// Initialize. Entries may hold null contents.
    /// </summary>
    public OrderedDictionary<int, ViewContent?>? CountBonusContentMap { get; set; }
    public string? CountBonusTopText { get; set; }
    public string? CountBonusBottomText { get; set; }

    /// <summary>
    /// A stored value, unlike the calculated flags below: changing Gacha or ExecutedCount after
    /// Initialize does not update it.
    /// </summary>
    public bool ShouldShowNewBadge { get; set; }

    /// <summary>
    /// The presence of the button is the sign of a daily gacha; its Visible and Enabled flags play
    /// no part.
    /// </summary>
    public bool DailyGachaExists => DailyPurchaseButton is not null;

    /// <summary>
    /// True for a ticket-only gacha, or when the single or multi button has icon type 2, the value
    /// ViewGachaButton.ByTicket tests. A missing gacha or button counts as no, and the daily button
    /// is not consulted.
    /// </summary>
    public bool ByTicket => (Gacha?.TicketOnly ?? false) || SingleButton?.IconTypeId == 2 || MultiButton?.IconTypeId == 2;

    /// <summary>
    /// Rests on the stored number of seconds, which nothing in this class counts down, so the
    /// answer stays the same until RemainingSeconds is set again. Zero gives false.
    /// </summary>
    public bool IsStartDashGacha => RemainingSeconds > 0;

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Gacha = ConvertTo<Gacha>(dictionary.GetValue(ValueKey.Gacha));
        TicketAmount = dictionary.GetValue<int>(ValueKey.TicketAmount);
        FilmOnly = dictionary.GetValue<bool>(ValueKey.FilmOnly);
        ShowableGachaCards = dictionary.GetValue<bool>(ValueKey.ShowableGachaCards);
        SingleButton = ConvertTo<ViewGachaButton>(dictionary.GetValue(ValueKey.SingleButton));
        MultiButton = ConvertTo<ViewGachaButton>(dictionary.GetValue(ValueKey.MultiButton));
        // An absent key gives null, which is what DailyGachaExists tests.
        DailyPurchaseButton = dictionary.ContainsKey(ValueKey.DailyPurchaseButton) ? ConvertTo<ViewGachaButton>(dictionary.GetValue(ValueKey.DailyPurchaseButton)) : null;
        Description = dictionary.GetValue<string>(ValueKey.Description);
        ExecutedCount = dictionary.GetValue<int>(ValueKey.ExecutedCount);
        CycleExecutedCount = dictionary.GetValue<int>(ValueKey.CycleExecutedCount);
        ImageAssetCode = dictionary.GetValue<string>(ValueKey.ImageAssetCode);
        RemainingSeconds = dictionary.GetValue<int>(ValueKey.RemainingSeconds);
        FavoriteCharacterName = dictionary.GetValue<string>(ValueKey.FavoriteCharacterName);
        DailyGachaDescription = dictionary.GetValue<string>(ValueKey.DailyGachaDescription);
        // The map's keys are cast to int so that bonuses can be looked up by number. A null value
        // leaves the whole map null rather than empty, and the two text reads that follow depend
        // on this, so the map must be assigned first.
        CountBonusContentMap = dictionary.GetValue(ValueKey.CountBonusContentMap) is { } bonus
            ? ConvertToDictionary<ViewContent>(bonus).ConvertKeys(DictionaryExtentions.Cast<int>) : null;
        // The bonus texts belong to the bonus map: without one they are not read.
        CountBonusTopText = CountBonusContentMap is null ? null : dictionary.GetValue<string>(ValueKey.CountBonusTopText);
        CountBonusBottomText = CountBonusContentMap is null ? null : dictionary.GetValue<string>(ValueKey.CountBonusBottomText);
        // Needs Gacha and ExecutedCount, so it must come after both reads. A limited-period gacha
        // with 0 executions gets the badge; after 1 execution, or without a gacha record, it does
        // not.
        ShouldShowNewBadge = Gacha is not null && Gacha.LimitedPeriod && ExecutedCount == 0;
    }
}
