using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Sorvell.Dev;

/// <summary>
/// The stand-in server run apart, as `./dev serve` runs it, on a free port of loopback with its state in a folder of
/// its own, for the published game to play online against (`--online --server URL --key-file FILE`). Disposing stops it
/// as a shutdown would.
/// </summary>
internal sealed class StandIn : IDisposable
{
    readonly ChildProcess _process;

    StandIn(ChildProcess process, string data, string? url)
    {
        _process = process;
        Url = url;
        KeyFile = Path.Combine(data, Sorvell.Sandbox.DeploymentKeyFile.Name);
    }

    /// <summary>Its address, or null when it did not come up (it ended, or said nothing within half a minute).</summary>
    public string? Url { get; }

    public string KeyFile { get; }

    /// <summary>What it printed.</summary>
    public string Said => _process.Output.Trim();

    /// <summary>The game's options that play against it; none when it did not come up, so the game meets nothing there.</summary>
    public IReadOnlyList<string> Options => ["--online", "--server", Url ?? "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture), "--key-file", KeyFile];

    int Port { get; init; }

    /// <summary>Starts it; a port that another program took between being found free and being bound is given up for another.</summary>
    public static StandIn Start(string data, string pack)
    {
        for (var attempt = 1; ; attempt++)
        {
            var started = StartOnce(data, pack);
            if (started.Url != null || attempt == 3 || !started.Said.Contains("address already in use", StringComparison.OrdinalIgnoreCase))
                return started;
            started.Dispose();
        }
    }

    static StandIn StartOnce(string data, string pack)
    {
        Directory.CreateDirectory(data);
        var port = FreePort();
        var dll = Path.Combine(AppContext.BaseDirectory, "sorvell-dev.dll");
        string? url = null;
        using var up = new ManualResetEventSlim();
        var process = ChildProcess.Start("dotnet", [dll, "serve", "--port", port.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--pack", pack],
            onLine: line =>
            {
                if (line.StartsWith("serve: http", StringComparison.Ordinal))
                {
                    url = line["serve: ".Length..].Split(' ')[0].TrimEnd('/');
                    up.Set();
                }
            });
        for (var waited = 0; !up.IsSet && !process.HasExited && waited < 300; waited++)
            up.Wait(100);
        return new StandIn(process, data, up.IsSet ? url : null) { Port = port };
    }

    static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        _process.Terminate();
        _process.Dispose();
    }
}
