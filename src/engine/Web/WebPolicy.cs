using Sorvell.Engine.Core;

namespace Sorvell.Engine.Web;

/// <summary>
/// Which addresses a transfer may reach. Plain HTTP only to this machine; anything else must be
/// HTTPS, whose certificate the class library verifies. Local files only inside the world's folders.
/// </summary>
public static class WebPolicy
{
    /// <summary>Null when <paramref name="url"/> may be fetched; otherwise why not.</summary>
    public static string? Refusal(string url, WorldPaths? paths)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return "not an absolute address";
        return Refusal(uri, paths);
    }

    internal static string? Refusal(Uri uri, WorldPaths? paths)
    {
        switch (uri.Scheme)
        {
            case "https":
                return uri.Host.Length == 0 ? "no host" : null;
            case "http":
                return uri.IsLoopback ? null : "plain HTTP is allowed to this machine only";
            case "file":
                if (paths is null)
                    return "no local folders";
                var full = Path.GetFullPath(uri.LocalPath);
                return Inside(full, paths.Data) || Inside(full, paths.Cache) || Inside(full, paths.Temp)
                    ? null
                    : "local file outside the game's folders";
            default:
                return "scheme not allowed: " + uri.Scheme;
        }
    }

    static bool Inside(string path, string folder)
    {
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return path.StartsWith(root, StringComparison.Ordinal);
    }
}
