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
