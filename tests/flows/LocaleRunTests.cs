using System.Globalization;

namespace Sorvell.Flows.Tests;

/// <summary>
/// `./test` runs the flows a second time under a comma-decimal locale and a far time zone, and names both in
/// SORVELL_FLOWS_LOCALE ("culture,zone"). This makes sure that run really has them: a locale the machine cannot give,
/// a runtime in invariant mode or a zone without its data would otherwise let it pass under the machine's own.
/// </summary>
public sealed class LocaleRunTests
{
    [Fact]
    public async Task The_locale_run_has_the_culture_and_time_zone_it_names()
    {
        if (Environment.GetEnvironmentVariable("SORVELL_FLOWS_LOCALE") is not { Length: > 0 } named) return;
        var (culture, zone) = named.Split(',', 2) is [var c, var z] ? (c, z) : (named, "");

        Assert.Equal(culture, CultureInfo.CurrentCulture.Name);
        Assert.Equal(",", CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator);
        Assert.Equal("1,5", 1.5.ToString(CultureInfo.CurrentCulture));
        // Worker threads start in the same culture as the test's own.
        var onWorker = await Task.Run(() => CultureInfo.CurrentCulture.Name);
        Assert.Equal(culture, onWorker);

        if (zone.Length == 0) return;
        Assert.Equal(zone, TimeZoneInfo.Local.Id);
        Assert.NotEqual(TimeSpan.Zero, TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow));
    }
}
