using System.Globalization;
using System.Net.Sockets;

namespace Sorvell.Sandbox;

/// <summary>
/// The sandbox as the game starts it for itself: in-process on 127.0.0.1, on a port kept in the player's profile so
/// that addresses (and the picture cache, which is keyed by them) stay the same from one start to the next.
/// </summary>
public static class LocalSandbox
{
    /// <param name="keyFile">The deployment's key file; none means the key the game keeps in its profile.</param>
    /// <param name="online">Also answer the game API, with accounts in the profile's sandbox folder.</param>
    public static async Task<SandboxServer> StartAsync(string packDir, string profileDir, string? keyFile, IApiHandler? api = null, bool online = false)
    {
        keyFile ??= Path.Combine(profileDir, ProfileKeyFileName);
        var portFile = Path.Combine(profileDir, "sandbox.port");
        var kept = ReadPort(portFile);
        var data = Path.Combine(profileDir, "sandbox");
        SandboxServer server;
        try
        {
            server = await SandboxServer.StartAsync(new SandboxOptions { PackDir = packDir, DataDir = data, Port = kept, KeyFile = keyFile, Api = api, Online = online });
        }
        catch (IOException e) when (kept != 0 && e.InnerException is SocketException or null)
        {
            // The kept port is taken by another program: take a free one and keep that instead.
            server = await SandboxServer.StartAsync(new SandboxOptions { PackDir = packDir, DataDir = data, Port = 0, KeyFile = keyFile, Api = api, Online = online });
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

    /// <summary>The file in which the game keeps its own key when no key file is named.</summary>
    public const string ProfileKeyFileName = "cipher.key";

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
