namespace Sorvell.Sandbox;

/// <summary>How to run the sandbox.</summary>
public sealed class SandboxOptions
{
    /// <summary>The pack folder; its www/ is served.</summary>
    public required string PackDir { get; init; }

    /// <summary>The sandbox's own folder (accounts, later); made when missing.</summary>
    public required string DataDir { get; init; }

    /// <summary>The port on 127.0.0.1; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>The deployment's key file (two lines of Base64), for the game API.</summary>
    public string? KeyFile { get; init; }

    /// <summary>Answers under /api/ that are not plain pages; none serves files only (unless <see cref="Online"/>).</summary>
    public IApiHandler? Api { get; init; }

    /// <summary>Also answers the game API (when no <see cref="Api"/> is given), keyed by <see cref="KeyFile"/>,
    /// else by a key made at random in the data folder.</summary>
    public bool Online { get; init; }

    /// <summary>New accounts begin the first-run tutorial (the game's own start and the serve verb ask for it; tests that
    /// walk other roads begin past it).</summary>
    public bool FirstRunTutorial { get; init; }

    /// <summary>Where the API writes its one line per request (method, path and status: never a query, id or key).</summary>
    public Action<string>? Log { get; init; }

    /// <summary>The server's clock; the system's when none.</summary>
    public TimeProvider? Time { get; init; }
}
