using Sorvell.Engine.Core;

namespace Sorvell.Shell.App;

/// <summary>
/// What the shell was started with and the few things the platform does for it (open an address, flash the window).
/// The desktop sets the platform actions; the pilot and tests leave them empty, and the calls are only observed.
/// </summary>
public sealed class ShellEnvironment
{
    public static ShellEnvironment Current => World.Current.Service(() => new ShellEnvironment());

    public ClientOptions Options { get; set; } = new();

    /// <summary>The pack's built-in resources (builtin/ of the pack folder).</summary>
    public string BuiltinDir => Path.Combine(Options.ContentDir, "builtin");

    /// <summary>Opens an http, https or mailto address with the system and says whether it could; set by the desktop.</summary>
    public Func<string, bool>? OpenUrlAction { get; set; }

    /// <summary>Asks for the player's attention (the window flashes); set by the desktop.</summary>
    public Action<string, string>? FlashWindowAction { get; set; }

    /// <summary>Ends the program; set by the host.</summary>
    public Action? QuitAction { get; set; }

    /// <summary>
    /// Opens an address: only http, https and mailto, never through a shell. False when it is refused or the system
    /// could not open it (no browser); without a platform action the call is only observed and counts as opened.
    /// </summary>
    public static bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            World.Current.Log.Warning("shell", "refused to open an address that is not http, https or mailto");
            return false;
        }
        Observations.Of(World.Current).Opened(address);
        return Current.OpenUrlAction?.Invoke(address) ?? true;
    }
}
