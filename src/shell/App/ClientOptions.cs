namespace Sorvell.Shell.App;

/// <summary>What the command line asked of the client; the desktop fills it, the pilot makes its own.</summary>
public sealed record ClientOptions
{
    /// <summary>The offline flag is cleared: the whole online game runs against a server.</summary>
    public bool Online { get; init; }

    /// <summary>A screen to start at, by its table name (developer path).</summary>
    public string? Screen { get; init; }

    /// <summary>The pack's folder (holding builtin/ and www/).</summary>
    public string ContentDir { get; init; } = "";

    /// <summary>A server's base address: API at URL/api, data assets at URL/data. Null: the built-in sandbox serves.</summary>
    public Uri? Server { get; init; }

    /// <summary>The built-in sandbox's base address, when the host started one (used when <see cref="Server"/> is null).</summary>
    public Uri? Sandbox { get; init; }

    /// <summary>The deployment's key file (two lines of Base64: key, IV); null: the profile's own.</summary>
    public string? KeyFile { get; init; }

    /// <summary>Debug menu, sample screens and a verbose log.</summary>
    public bool Developer { get; init; }
}
