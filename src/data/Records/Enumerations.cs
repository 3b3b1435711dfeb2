/*
 * Defines the numbered choices that the records share, and the extension methods that turn them
 * into labels, request values or other enumerations. The numbers matter because records cast raw
 * ids to these types, as Event does with EventQuetType and the mission records do with
 * BattleDeckType. Such a cast does not check the value, so the switches here have a last arm for
 * numbers without a name.
 */
using System.Globalization;

namespace Sorvell.Data.Records;

public enum RareType
{
    N = 1,
    R = 2,
    HR = 3,
    SR = 4,
    UR = 5,
    MR = 6,
}

public enum YearType
{
    All = 0,
    First = 1,
    Second = 2,
    Third = 3,
}

public enum OrderType
{
    Asc = 1,
    Desc = 2,
}

public enum PassiveSkillType
{
    None = 0,
    TentionInitialAndIncrementUp = 1,
    StaminaInitialAndIncrementUp = 2,
    CardExpIncrementUp = 3,
    UserExpIncrementUp = 4,
    LovePtIncrementUp = 5,
    MissionProbabilityUp = 6,
    BpIncrementProbabilityUp = 7,
}

public enum AgeType
{
    U16 = 0,
    U20 = 1,
    O20 = 2,
}

/// <summary>
/// Numbering starts at 1, so a deck type id of 0 casts to a value without a name.
/// </summary>
public enum BattleDeckType
{
    PvpOffense = 1,
    PvpDefense = 2,
    PvpTotal = 3,
    PveOffense = 4,
    PveDefense = 5,
    PveTotal = 6,
}

public enum BattleDeckPowerType
{
    Offense = 1,
    Defense = 2,
    Total = 3,
}

public enum EventQuetType
{
    None = 0,
    Normal = 1,
    Creation = 2,
}

public static class StoryTypeExtentions
{
    /// <summary>
    /// A story type outside the four arms gives an empty string instead of an exception.
    /// </summary>
    public static string ToName(this StoryType storyType) => storyType switch
    {
        StoryType.Main => "メインストーリー",
        StoryType.Sub => "サブストーリー",
        StoryType.Love => "親愛ストーリー",
        StoryType.Other => "その他ストーリー",
        _ => "",
    };
}

public static class RareTypeExtentions
{
    /// <summary>
    /// A defined value gives its member name, so 4 becomes SR; an undefined one such as 9 gives its
    /// digits.
    /// </summary>
    public static string ToLabel(this RareType rareType) =>
        Enum.IsDefined(rareType) ? rareType.ToString() : ((int)rareType).ToString(CultureInfo.InvariantCulture);
}

public static class YearTypeExtentions
{
    /// <summary>
    /// Joins the number to the suffix, so Second gives 2年生.
    /// </summary>
    public static string ToLabel(this YearType yearType) => ((int)yearType).ToString(CultureInfo.InvariantCulture) + "年生";
}

public static class OrderTypeExtentions
{
    public static string ToLabel(this OrderType orderType) => orderType switch
    {
        OrderType.Asc => "昇順",
        OrderType.Desc => "降順",
        _ => ((int)orderType).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Swaps the two directions, so calling it twice returns to the start; an undefined value comes
    /// back unchanged.
    /// </summary>
    public static OrderType Next(this OrderType orderType) => orderType switch
    {
        OrderType.Asc => OrderType.Desc,
        OrderType.Desc => OrderType.Asc,
        _ => orderType,
    };
}

public static class PassiveSkillTypeExtentions
{
    /// <summary>
    /// None has no arm of its own and shares なし with undefined values.
    /// </summary>
    public static string ToLabel(this PassiveSkillType skillType) => skillType switch
    {
        PassiveSkillType.TentionInitialAndIncrementUp => "テンション",
        PassiveSkillType.StaminaInitialAndIncrementUp => "ガッツ",
        PassiveSkillType.CardExpIncrementUp => "カードEXP",
        PassiveSkillType.UserExpIncrementUp => "プレイヤーEXP",
        PassiveSkillType.LovePtIncrementUp => "好感度",
        PassiveSkillType.MissionProbabilityUp => "お願い発生率",
        PassiveSkillType.BpIncrementProbabilityUp => "BP回復発生率",
        _ => "なし",
    };
}

public static class AgeTypeExtentions
{
    /// <summary>The value a purchase request sends for the age bracket.</summary>
    public static string ToParam(this AgeType ageType) => ageType switch
    {
        AgeType.U16 => "u16",
        AgeType.U20 => "u20",
        AgeType.O20 => "o20",
        _ => "",
    };
}

public static class BattleDeckTypeExtentions
{
    /// <summary>
    /// Drops the PvP or PvE half of the type: PveDefense (5) gives Defense (2). An undefined deck
    /// type gives 0, which is not a named power type, so code that switches on the result has to
    /// allow for it.
    /// </summary>
    public static BattleDeckPowerType GetPowerType(this BattleDeckType type) => type switch
    {
        BattleDeckType.PvpOffense or BattleDeckType.PveOffense => BattleDeckPowerType.Offense,
        BattleDeckType.PvpDefense or BattleDeckType.PveDefense => BattleDeckPowerType.Defense,
        BattleDeckType.PvpTotal or BattleDeckType.PveTotal => BattleDeckPowerType.Total,
        _ => 0,
    };
}

public static class GameStatusExtentions
{
    /// <summary>Whether the player is still in the tutorial: init and tutorial only.</summary>
    public static bool IsTutorial(this GameStatus gameStatus) => gameStatus is GameStatus.init or GameStatus.tutorial;
}
