using System.Globalization;

namespace Sorvell.Screens.Events;

/// <summary>Texts that every event screen writes the same way.</summary>
public static class EventUtil
{
    /// <summary>
    /// The rank label: "ーーー位" before any score, "順位なし" with a score but no rank, else the rank and "位"; the
    /// suffix in a size tag when a size is given.
    /// </summary>
    public static string GetRankText(int rank, int score, int? suffixSize = null)
    {
        var suffix = suffixSize is { } size ? "<size=" + size.ToString(CultureInfo.InvariantCulture) + ">位</size>" : "位";
        if (score == 0)
            return "ーーー" + suffix;
        if (rank < 1)
            return "順位なし";
        return rank.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>A number with its thousands grouped ("12,345").</summary>
    public static string Number(int value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>A score: grouped by thousands, then "pt".</summary>
    public static string Points(int value) => Number(value) + "pt";

    /// <summary>A badge's count: empty below 1 when asked, "99+" above 99.</summary>
    public static string Count(int count, bool emptyBelowOne = false) =>
        count < 1 && emptyBelowOne ? "" : count > 99 ? "99+" : count.ToString(CultureInfo.InvariantCulture);

    /// <summary>A deadline as the tops write it: "MM/dd HH:mm" in the player's local time.</summary>
    public static string Deadline(DateTimeOffset? at) =>
        at is { } time ? time.ToLocalTime().ToString("MM/dd HH:mm", CultureInfo.InvariantCulture) : "";

    /// <summary>A reward's name on two lines after its "[...]" mark ("[SR]名前" → "[SR]" and "名前").</summary>
    public static string SplitMark(string? name)
    {
        var text = name ?? "";
        var end = text.IndexOf(']', StringComparison.Ordinal);
        return end < 0 ? text : text[..(end + 1)] + "\n" + text[(end + 1)..];
    }
}
