/*
 * Starts LocalSandbox on a profile directory that holds awkward or damaged state, a port file or
 * an accounts database, then checks what became of that file. Pack and Profile create their
 * directories when read, so a test can write into them straight away.
 */
using System.Net;
using System.Net.Sockets;

namespace Sorvell.Sandbox.Tests;

public sealed class LocalSandboxTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "sorvell-local-" + Guid.NewGuid().ToString("N")[..8]);

    string Pack
    {
        get
        {
            var pack = Path.Combine(_root, "pack");
            Directory.CreateDirectory(Path.Combine(pack, "www"));
            return pack;
        }
    }

    string Profile => Directory.CreateDirectory(Path.Combine(_root, "profile")).FullName;

    string PortFile => Path.Combine(Profile, "sandbox.port");

    [Fact]
    public async Task A_kept_port_that_another_program_holds_gives_way_to_a_free_one_which_is_kept_instead()
    {
        // Port 0 lets the system pick a free port. The listener lives to the end of the test, so
        // that port is still busy when the sandbox starts.
        using var other = new TcpListener(IPAddress.Loopback, 0);
        other.Start();
        var taken = ((IPEndPoint)other.LocalEndpoint).Port;
        File.WriteAllText(PortFile, taken.ToString(System.Globalization.CultureInfo.InvariantCulture));

        await using var server = await LocalSandbox.StartAsync(Pack, Profile, keyFile: null);

        var port = new Uri(server.BaseUrl).Port;
        Assert.NotEqual(taken, port);
        Assert.Equal(port.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(PortFile));
    }

    /// <summary>
    /// The first row has a genuine SQLite header and fails only beyond it; the second is wrong from
    /// the first byte.
    /// </summary>
    [Theory]
    [InlineData("SQLite format 3\0 and then nothing a database holds")]
    [InlineData("not a database at all, from its first byte")]
    public async Task Accounts_that_cannot_be_read_stop_the_online_start_with_a_message_naming_the_file_which_is_left_as_it_was(string spoilt)
    {
        var accounts = Path.Combine(Profile, "sandbox", "accounts.db");
        Directory.CreateDirectory(Path.GetDirectoryName(accounts)!);
        File.WriteAllText(accounts, spoilt);
        var pack = Path.Combine(_root, "game-pack");
        Api.TestPack.Write(pack);

        var refused = await Assert.ThrowsAsync<SandboxStateException>(() => LocalSandbox.StartAsync(pack, Profile, keyFile: null, online: true));

        Assert.Contains("cannot be read", refused.Message, StringComparison.Ordinal);
        Assert.Contains(accounts, refused.Message, StringComparison.Ordinal);
        Assert.Equal(spoilt, File.ReadAllText(accounts));
    }

    /// <summary>
    /// The rows are an empty file, a very low number, bytes that are no number and one too large
    /// for 64 bits.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12")]
    [InlineData("\u0001\u00ff\u0010garbage")]
    [InlineData("99999999999999999999")]
    public async Task A_spoilt_port_file_is_replaced_by_a_good_one(string spoilt)
    {
        File.WriteAllText(PortFile, spoilt);

        await using var server = await LocalSandbox.StartAsync(Pack, Profile, keyFile: null);

        Assert.Equal(new Uri(server.BaseUrl).Port.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(PortFile));
    }

    public void Dispose()
    {
        // The tests dispose their servers before this runs. A directory that is missing or still
        // in use must not fail a test that passed.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
