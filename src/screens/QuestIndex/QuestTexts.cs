using System.Globalization;

namespace Sorvell.Screens.QuestIndex;

/// <summary>The numbers and names the quest index writes.</summary>
public static class QuestTexts
{
    /// <summary>
    /// A share as a whole percent, halves going to the even neighbour in single precision: 0.125 reads "12%",
    /// 0.375 "38%", 1 "100%".
    /// </summary>
    public static string Percent(float share) =>
        ((int)MathF.Round(share * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>A rate rounded to two places, halves to even (1.234 gives 1.23, 0.125 gives 0.12).</summary>
    public static float RoundOffThirdDecimalPlace(float value) => MathF.Round(value * 100f, MidpointRounding.ToEven) / 100f;

    /// <summary>A rate in its shortest form: 1.5 reads "1.5", 2.0 reads "2".</summary>
    public static string Rate(float value) => RoundOffThirdDecimalPlace(value).ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>A quest's name on the last-stage shortcut: past 13 characters, the first 12 and "...".</summary>
    public static string ShortQuestName(string name) => name.Length > 13 ? name[..12] + "..." : name;

    /// <summary>Thousands grouped, no decimals: 13345 reads "13,345".</summary>
    public static string Power(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
