using System.Globalization;
using Sorvell.Engine.Core;

namespace Vantor.Utilities;

public static class DateTimeExtentions
{
    /// <summary>The Japanese distance label: minutes under an hour ("分"), hours under a day ("時間"), else days ("日").</summary>
    public static string ToFromTimeString(this DateTimeOffset a, DateTimeOffset b)
    {
        var span = (a > b ? a - b : b - a);
        if (span.TotalMinutes < 60)
            return span.Minutes.ToString(CultureInfo.InvariantCulture) + "分";
        if (span.TotalHours < 24)
            return span.Hours.ToString(CultureInfo.InvariantCulture) + "時間";
        return ((long)span.TotalDays).ToString(CultureInfo.InvariantCulture) + "日";
    }

    /// <summary>The label of the distance between <paramref name="time"/> and the world's wall clock.</summary>
    public static string ToFromTimeString(this DateTimeOffset time) => time.ToFromTimeString(World.Current.Wall.Now);
}

public static class TimeUtil
{
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Seconds since the epoch, truncated; zones are ignored, so a local time counts from the local epoch.</summary>
    public static int GetUnixTime(DateTime dateTime) =>
        (int)Math.Clamp((dateTime.Ticks - Epoch.Ticks) / TimeSpan.TicksPerSecond, int.MinValue, int.MaxValue);

    public static DateTime GetDateTime(int unixTime) => Epoch.AddSeconds(unixTime);

    public static int GetUnixTimeNow() => GetUnixTime(World.Current.Wall.Now.DateTime);
}
