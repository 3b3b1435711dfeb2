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
    /// <param name="time">The server's clock; the system's when none (a headless run passes its own).</param>
    /// <param name="firstRunTutorial">New accounts begin the first-run tutorial, as a player's do.</param>
    public static async Task<SandboxServer> StartAsync(string packDir, string profileDir, string? keyFile, IApiHandler? api = null, bool online = false,
        TimeProvider? time = null, bool firstRunTutorial = true)
    {
        keyFile ??= Path.Combine(profileDir, ProfileKeyFileName);
        var portFile = Path.Combine(profileDir, "sandbox.port");
        var kept = ReadPort(portFile);
        var data = Path.Combine(profileDir, "sandbox");
        SandboxServer server;
        try
        {
            server = await SandboxServer.StartAsync(new SandboxOptions { PackDir = packDir, DataDir = data, Port = kept, KeyFile = keyFile, Api = api, Online = online, Time = time, FirstRunTutorial = firstRunTutorial });
        }
        catch (IOException e) when (kept != 0 && IsAddressInUse(e))
        {
            // The kept port is taken by another program: take a free one and keep that instead.
            server = await SandboxServer.StartAsync(new SandboxOptions { PackDir = packDir, DataDir = data, Port = 0, KeyFile = keyFile, Api = api, Online = online, Time = time, FirstRunTutorial = firstRunTutorial });
        }
        var port = new Uri(server.BaseUrl).Port;
        if (port != kept)
            await KeepPortAsync(portFile, port);
        return server;
    }

    /// <summary>The web host reports a taken port as an I/O error around the socket's own error, some layers deep.</summary>
    static bool IsAddressInUse(Exception e)
    {
        for (Exception? inner = e; inner != null; inner = inner.InnerException)
            if (inner is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse })
                return true;
        return false;
    }

    /// <summary>Writes the port down for next time; a profile that cannot take it (a full disk) only loses the keeping.</summary>
    static async Task KeepPortAsync(string portFile, int port)
    {
        var scratch = portFile + ".new";
        try
        {
            await File.WriteAllTextAsync(scratch, port.ToString(CultureInfo.InvariantCulture));
            File.Move(scratch, portFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(scratch); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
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
