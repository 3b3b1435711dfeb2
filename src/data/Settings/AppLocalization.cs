using System.Globalization;

namespace Sorvell.Data.Settings;

/// <summary>The localised texts: the time formats, each with one placeholder, and the units and captions of item amounts.</summary>
public sealed class AppLanguageDictionary
{
    public string TimeYearsFormat { get; init; } = "{0}年";
    public string TimeMonthsFormat { get; init; } = "{0}ヶ月";
    public string TimeDaysFormat { get; init; } = "{0}日";
    public string TimeHoursFormat { get; init; } = "{0}時間";
    public string TimeMinutesFormat { get; init; } = "{0}分";
    public string TimeSecondsFormat { get; init; } = "{0}秒";
    public string TimeBeforeFormat { get; init; } = "{0}前";
    public string TimeAfterFormat { get; init; } = "あと{0}";

    /// <summary>After an owned amount in the item list: "3個".</summary>
    public string ItemCount { get; init; } = "個";

    /// <summary>After an amount in the item-use popup, its count buttons and its confirmations.</summary>
    public string ItemCountSuffix { get; init; } = "個";

    /// <summary>Before the time an item has left: "期限 あと3日".</summary>
    public string ItemExpireAt { get; init; } = "期限 あと";

    public static AppLanguageDictionary Japanese { get; } = new();
}

public static class AppLocalization
{
    static string F(string format, long value) => string.Format(CultureInfo.InvariantCulture, format, value);

    /// <summary>The largest whole unit of a span: days, else hours, minutes or seconds (0 under a second).</summary>
    public static string LocalizedApproximateTimeSpan(TimeSpan span, AppLanguageDictionary? texts = null)
    {
        texts ??= AppLanguageDictionary.Japanese;
        if (span.Days >= 1)
            return F(texts.TimeDaysFormat, span.Days);
        if (span.Hours >= 1)
            return F(texts.TimeHoursFormat, span.Hours);
        if (span.Minutes >= 1)
            return F(texts.TimeMinutesFormat, span.Minutes);
        return F(texts.TimeSecondsFormat, Math.Max(0, span.Seconds));
    }

    /// <summary>"in …" for a target ahead of now, "… ago" otherwise.</summary>
    public static string LocalizedApproximateTimeDifference(TimeSpan difference, AppLanguageDictionary? texts = null)
    {
        texts ??= AppLanguageDictionary.Japanese;
        return difference > TimeSpan.Zero
            ? string.Format(CultureInfo.InvariantCulture, texts.TimeAfterFormat, LocalizedApproximateTimeSpan(difference, texts))
            : string.Format(CultureInfo.InvariantCulture, texts.TimeBeforeFormat, LocalizedApproximateTimeSpan(difference.Negate(), texts));
    }
}
