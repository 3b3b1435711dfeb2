using System.Globalization;
using Serilog;
using Serilog.Core;

namespace Sorvell.Desktop;

/// <summary>
/// The run's log file, one a day, the last five kept. A disk that is full or gone refuses its lines quietly while the
/// game runs (the logger drops them), and closing it must be as quiet: the lines still buffered are lost, the run is not.
/// </summary>
public static class LogFile
{
    public static Logger Open(string path) => new LoggerConfiguration().MinimumLevel.Debug()
        .WriteTo.File(path, rollingInterval: RollingInterval.Day, retainedFileCountLimit: 5, formatProvider: CultureInfo.InvariantCulture).CreateLogger();

    /// <summary>Flushes and closes the file; false when the disk would not take what was left.</summary>
    public static bool Close(Logger log)
    {
        try
        {
            log.Dispose();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
