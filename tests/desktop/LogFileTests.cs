using System.Globalization;

namespace Sorvell.Desktop.Tests;

/// <summary>The log file on a disk that takes nothing more: the run goes on and ends as it would, with no crash at the close.</summary>
public sealed class LogFileTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sorvell-logfile-" + Guid.NewGuid().ToString("N")[..8]);

    public LogFileTests() => Directory.CreateDirectory(_dir);

    [Fact]
    public void A_log_whose_disk_is_full_drops_its_lines_and_closes_without_throwing()
    {
        if (!File.Exists("/dev/full")) return;
        // The day's file is the system's always-full device, whatever day and zone the test runs in.
        var today = DateTime.UtcNow;
        foreach (var day in new[] { today.AddDays(-1), today, today.AddDays(1) })
            File.CreateSymbolicLink(Path.Combine(_dir, "sorvell" + day.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + ".log"), "/dev/full");
        var path = Path.Combine(_dir, "sorvell.log");

        // What the file is: a close that lets the disk's refusal out ends the process.
        var plain = LogFile.Open(path);
        plain.Error(new InvalidOperationException("lost"), "{Area}: {Message}", "test", "a line the disk will not take");
        Assert.ThrowsAny<IOException>(plain.Dispose);

        var log = LogFile.Open(path);
        for (var i = 0; i < 100; i++)
            log.Information("{Area}: {Message}", "test", "line " + i.ToString(CultureInfo.InvariantCulture));
        log.Error(new InvalidOperationException("lost"), "{Area}: {Message}", "test", "a line the disk will not take");
        Assert.False(LogFile.Close(log));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
