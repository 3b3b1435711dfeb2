using System.Globalization;

namespace Sorvell.Sandbox.Api.Cards;

/// <summary>
/// The numbers of the card game as this server keeps them: level caps by rarity and limit breaks, the experience
/// each level takes, powers by level, usage ranks, and the advantage of the day.
/// </summary>
public static class CardRules
{
    /// <summary>Copies counted for one card: the first and ten more, each a limit break.</summary>
    public const int MaxCount = 11;
    public const int MaxLimitBreaks = MaxCount - 1;

    /// <summary>Levels each limit break adds to the cap.</summary>
    public const int LevelsPerLimitBreak = 5;

    /// <summary>Copies that make a card special, unless the game settings name another number.</summary>
    public const int DefaultCopiesForSpecial = 6;

    public const int UsagePtPerRank = 100;
    public const int MaxUsageRank = 5;

    /// <summary>Each match with the advantage (the school year, either ability) raises powers by this many percent.</summary>
    public const int AdvantagePercentPerMatch = 20;

    public const int MaxDecks = 5;
    public const int DeckSlots = 5;
    public const int MaxDeckNameLength = 10;

    /// <summary>Cards a player may hold in hand (outside the album), and move in one request.</summary>
    public const int MaxPartyCards = 200;
    public const int MaxMovedAtOnce = 20;

    /// <summary>The cap before any limit break; a card evolves when it reaches it.</summary>
    public static int BaseCap(int rarity) => rarity switch
    {
        1 => 20,
        2 => 30,
        3 => 40,
        4 => 50,
        5 => 60,
        6 => 70,
        _ => 20,
    };

    public static int EvolvedLevel(int rarity) => BaseCap(rarity);

    public static int Cap(int rarity, int limitBreaks) => BaseCap(rarity) + LevelsPerLimitBreak * Math.Clamp(limitBreaks, 0, MaxLimitBreaks);

    public static int FinalCap(int rarity) => Cap(rarity, MaxLimitBreaks);

    /// <summary>Experience from the start of <paramref name="level"/> to the next.</summary>
    public static int ExpToNext(int level) => 40 + 10 * level;

    public static int CopiesForSpecial(MasterData master) =>
        master.GameSettings.TryInt("require_card_count_to_be_special") is > 0 and var n ? n : DefaultCopiesForSpecial;

    /// <summary>
    /// A power at a level: from the initial figure to the first-cap figure up to the evolved level, then on to the
    /// second-cap figure at the final cap.
    /// </summary>
    public static int Power(Tree card, string prefix, int level)
    {
        var rarity = card.Int("rare_type_id");
        var init = card.Int(prefix + "_init_level");
        var max1 = card.Int(prefix + "_max1_level");
        var max2 = card.Int(prefix + "_max2_level");
        var evolvedAt = EvolvedLevel(rarity);
        if (level <= evolvedAt)
            return init + (max1 - init) * (Math.Max(level, 1) - 1) / Math.Max(1, evolvedAt - 1);
        var final = FinalCap(rarity);
        return max1 + (max2 - max1) * (Math.Min(level, final) - evolvedAt) / Math.Max(1, final - evolvedAt);
    }

    public static int UsageRank(int usagePt) => Math.Min(MaxUsageRank, 1 + usagePt / UsagePtPerRank);

    public static bool UsagePtMax(int usagePt) => UsageRank(usagePt) == MaxUsageRank;

    /// <summary>The advantage of the day (a day starts at midnight, +09:00): one school year and two abilities, and when it changes.</summary>
    public static (int YearTypeId, List<int> AbilityIds, DateTimeOffset ChangesAt) Advantage(MasterData master, DateTimeOffset now)
    {
        var local = now.ToOffset(TimeSpan.FromHours(9));
        var day = (int)(local.Date - new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Unspecified)).TotalDays;
        var index = ((day % 6000) + 6000) % 6000;
        var abilities = master.Abilities.Keys.ToList();
        var ids = abilities.Count < 2 ? abilities : [abilities[index % abilities.Count], abilities[(index + 1) % abilities.Count]];
        var changesAt = new DateTimeOffset(local.Date.AddDays(1), TimeSpan.FromHours(9));
        return (1 + index % 3, ids, changesAt);
    }

    public static string YearLabel(int yearTypeId) => yearTypeId.ToString(CultureInfo.InvariantCulture) + "年生";
}
