using Sorvell.Data.Settings;
using Sorvell.Engine.Core;

namespace Sorvell.Data.Assets;

/// <summary>
/// How records form asset codes: bundle codes end with the bundle suffix, web pictures lie under the
/// server-named web-resource base. The asset manager resolves the codes.
/// </summary>
public static class AssetCodes
{
    /// <summary>The suffix that marks a code as a bundle (eight characters, the dot included).</summary>
    public const string BundleSuffix = ".respack";

    /// <summary>A bundle code: <paramref name="path"/> followed by the bundle suffix.</summary>
    public static string Bundle(string path) => path + BundleSuffix;

    /// <summary>The web-resource base immediately followed by <paramref name="relative"/>; the base carries its own "/".</summary>
    public static string WebResource(string relative) => (ServerConsts.WebResourceBaseURL ?? "") + relative;

    /// <summary>The web-resource base and <paramref name="relative"/> joined by exactly one "/".</summary>
    public static string WebResourceJoined(string relative) => JoinUrl(ServerConsts.WebResourceBaseURL ?? "", relative);

    public static string JoinUrl(string left, string right)
    {
        if (left.Length == 0)
            return right;
        if (right.Length == 0)
            return left;
        return left.TrimEnd('/', '\\') + "/" + right.TrimStart('/', '\\');
    }

    /// <summary>
    /// A code that arrived from outside (a server's answer), if it names something of the pack: a bundle code, a
    /// "web:" file or an address under the pack's web bases, none of them climbing out of their folder. Anything else
    /// (another host, a built-in resource, a path with "..") is no code: the screen goes on without that asset.
    /// </summary>
    public static string? FromServer(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Contains('\\', StringComparison.Ordinal) || code.Contains('\0', StringComparison.Ordinal))
            return null;
        if (Vantor.Assets.AssetManager.IsAssetBundle(code))
            return Vantor.Assets.AssetPath.IsSafeRelative(code) ? code : null;
        if (code.StartsWith(Vantor.Assets.AssetManager.RawAssetPrefix, StringComparison.Ordinal))
            return Vantor.Assets.AssetPath.IsSafeRelative(code[Vantor.Assets.AssetManager.RawAssetPrefix.Length..].TrimStart('/')) ? code : null;
        foreach (var root in new[] { ServerConsts.WebResourceBaseURL, Vantor.Assets.AssetManager.SharedInstance.RawAssetBaseUrl })
            if (root is { Length: > 0 } && Under(code, root))
                return Vantor.Assets.AssetPath.IsSafeUrl(code) ? code : null;
        return null;
    }

    static bool Under(string code, string root)
    {
        var prefix = root.EndsWith('/') ? root : root + "/";
        return code.StartsWith(prefix, StringComparison.Ordinal);
    }

    sealed class BundleTable
    {
        public Func<string, bool> Contains = _ => false;
    }

    /// <summary>
    /// Whether the bundle table of the current asset set-up holds a code. The asset manager sets it at each
    /// set-up; until then no bundle is registered.
    /// </summary>
    public static Func<string, bool> IsRegisteredBundle
    {
        get => World.Current.Service(() => new BundleTable()).Contains;
        set => World.Current.Service(() => new BundleTable()).Contains = value;
    }
}
