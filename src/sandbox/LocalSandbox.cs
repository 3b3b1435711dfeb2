using System.Globalization;
using System.Net.Sockets;

namespace Sorvell.Sandbox;

/// <summary>
/// The sandbox as the game starts it for itself: in-process on 127.0.0.1, on a port kept in the player's profile so
/// that addresses (and the picture cache, which is keyed by them) stay the same from one start to the next.
/// </summary>
public static class LocalSandbox
{
    public static async Task<SandboxServer> StartAsync(string packDir, string profileDir, string? keyFile, IApiHandler? api = null)
    {
        var portFile = Path.Combine(profileDir, "sandbox.port");
        var kept = ReadPort(portFile);
        var data = Path.Combine(profileDir, "sandbox");
        SandboxServer server;
        try
        {
            server = await SandboxServer.StartAsync(new SandboxOptions { PackDir = packDir, DataDir = data, Port = kept, KeyFile = keyFile, Api = api });
        }
        catch (IOException e) when (kept != 0 && e.InnerException is SocketException or null)
        {
            // The kept port is taken by another program: take a free one and keep that instead.
            server = await SandboxServer.StartAsync(new SandboxOptions { PackDir = packDir, DataDir = data, Port = 0, KeyFile = keyFile, Api = api });
        }
        var port = new Uri(server.BaseUrl).Port;
        if (port != kept)
        {
            var scratch = portFile + ".new";
            await File.WriteAllTextAsync(scratch, port.ToString(CultureInfo.InvariantCulture));
            File.Move(scratch, portFile, overwrite: true);
        }
        return server;
    }

    static int ReadPort(string file)
    {
        try
        {
            return int.TryParse(File.ReadAllText(file).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is > 1024 and < 65536 ? p : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}
