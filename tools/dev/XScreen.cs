using System.Globalization;

namespace Sorvell.Dev;

/// <summary>
/// A virtual X screen of its own. The server picks a free display number itself and says which (two screens started
/// at once by different runs can never share one, as numbers chosen by looking for lock files could), and it is
/// stopped by a termination signal so that it removes its socket (a killed one leaves it, and its lock file, behind).
/// It never starts over when its last client leaves (as a server does by default), which would drop a connection
/// still being set up: a window opened as a short-lived look at the screen ends would find no display.
/// </summary>
public sealed class XScreen : IDisposable
{
    readonly ChildProcess _server;

    XScreen(ChildProcess server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>":N", for the DISPLAY of the programs shown on it.</summary>
    public string Display { get; }

    public string Output => _server.Output;

    /// <summary>A running screen of 1280x800, or null with what the server said.</summary>
    public static XScreen? Start(out string problem)
    {
        string? number = null;
        using var said = new ManualResetEventSlim();
        var server = ChildProcess.Start("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp", "-noreset"],
            onLine: line =>
            {
                number ??= line.Trim();
                said.Set();
            });
        // The number is written once the server takes connections.
        if (said.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            problem = "";
            return new XScreen(server, ":" + number);
        }
        problem = "the X server did not start: " + server.Output.Trim();
        server.Terminate();
        server.Dispose();
        return null;
    }

    public void Dispose()
    {
        _server.Terminate();
        _server.Dispose();
    }
}
