using Sorvell.Engine.Core;

namespace Vantor.Transport;

/// <summary>What the desktop provides: the system's opener and clipboard. Never through a shell.</summary>
public interface INativePlatform
{
    /// <summary>Hands the address to the system; false when nothing would open it (no mail program, no browser).</summary>
    bool OpenUrl(string url);

    void SetClipboard(string text);
}

/// <summary>The platform calls the system makes. Without an installed platform they do nothing.</summary>
public static class NativeUtil
{
    public static void Use(World world, INativePlatform platform) => world.Set(platform);

    static INativePlatform? Platform => World.Current.Find<INativePlatform>();

    public static void SetClipboard(string text) => Platform?.SetClipboard(text);

    /// <summary>
    /// Opens an http, https or mailto address outside the game; anything else is refused and logged (without the address).
    /// False when it was refused or the system had nothing to open it with, so the caller can tell the player.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        var safe = SafeUrl.Check(url);
        if (safe is null)
        {
            World.Current.Log.Warning("platform", "refused to open an address that is not http, https or a plain mail link");
            return false;
        }
        Observations.Of(World.Current).Opened(safe);
        return Platform?.OpenUrl(safe) ?? true;
    }

    /// <summary>
    /// Opens a web page in the system's browser: an http or https address only (not even a mail link), for addresses
    /// that a server's answer hands over, such as an authorisation page. False when refused or not opened.
    /// </summary>
    public static bool OpenWebURL(string? url)
    {
        if (SafeUrl.Check(url) is not { } safe || safe.StartsWith("mailto:", StringComparison.Ordinal))
        {
            World.Current.Log.Warning("platform", "refused to open a web page address that is not http or https");
            return false;
        }
        return OpenURL(safe);
    }

    /// <summary>The games service is a local stand-in here and is always there.</summary>
    public static bool AvailableGooglePlayServices() => true;

    public static bool CheckInstalled(string schema, string package) => CheckInstalledPackage(package);

    /// <summary>The desktop has no installed packages to ask about.</summary>
    public static bool CheckInstalledPackage(string packageName) => false;

    public static void SetWWWCacheCapacity(int capacity)
    {
    }

    public static void RemoveAllWWWCache()
    {
    }
}

/// <summary>The application's version and the store name the request envelope carries.</summary>
public sealed class AppMetaInfo
{
    public string Version { get; set; } = "1.0.0";

    /// <summary>"Android", or "Amazon" in the second store's build.</summary>
    public string Platform { get; set; } = "Android";

    /// <summary>Developer builds write the debug log.</summary>
    public bool Developer { get; set; }

    public static AppMetaInfo Of(World world) => world.Service(() => new AppMetaInfo());
}

public static class AppMetaInfoUtil
{
    public static string GetVersion() => AppMetaInfo.Of(World.Current).Version;

    public static string GetBundleVersion() => AppMetaInfo.Of(World.Current).Version;
}

public static class LogUtil
{
    public static void DebugLog(object? message)
    {
        var world = World.Current;
        if (AppMetaInfo.Of(world).Developer)
            world.Log.Debug("debug", message?.ToString() ?? "null");
    }
}
