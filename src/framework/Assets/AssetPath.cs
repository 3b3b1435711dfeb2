namespace Vantor.Assets;

/// <summary>The rules every asset code and bundle name obeys before it may name a file or an address.</summary>
public static class AssetPath
{
    /// <summary>The extension that ends every bundle's asset code; eight characters with its dot.</summary>
    public const string BundleSuffix = ".respack";

    /// <summary>
    /// True when <paramref name="path"/> stays inside the folder or address it is joined to: no ".." segment, not
    /// rooted, no backslash, no drive or scheme colon, no NUL. The empty path is safe (it names nothing).
    /// </summary>
    public static bool IsSafeRelative(string? path) => IsSafeRelative(path.AsSpan());

    /// <summary>As <see cref="IsSafeRelative(string)"/>, for a name not made a string (nothing is allocated).</summary>
    public static bool IsSafeRelative(ReadOnlySpan<char> path)
    {
        if (path.IsEmpty)
            return true;
        if (path.ContainsAny('\\', '\0', ':'))
            return false;
        if (path[0] == '/' || Path.IsPathRooted(path))
            return false;
        return !HasSegment(path, static s => s is "..");
    }

    /// <summary>Whether a segment of the '/'-separated <paramref name="path"/> matches; nothing is allocated (a table of
    /// tens of thousands of bundle names is checked this way at every set-up).</summary>
    static bool HasSegment(ReadOnlySpan<char> path, SegmentTest test)
    {
        while (true)
        {
            var slash = path.IndexOf('/');
            if (test(slash < 0 ? path : path[..slash]))
                return true;
            if (slash < 0)
                return false;
            path = path[(slash + 1)..];
        }
    }

    delegate bool SegmentTest(ReadOnlySpan<char> segment);

    /// <summary>True when the absolute address <paramref name="url"/> has no backslash and no ".." segment in its path.</summary>
    public static bool IsSafeUrl(string url)
    {
        if (url.Contains('\\', StringComparison.Ordinal) || url.Contains('\0', StringComparison.Ordinal))
            return false;
        var end = url.IndexOfAny(['?', '#']);
        var path = end < 0 ? url.AsSpan() : url.AsSpan(0, end);
        return !HasSegment(path, static s => s is ".." || s.Equals("%2e%2e", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The extension of the last path segment, from its last dot ("" when there is none).</summary>
    public static string ExtensionOf(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        return dot > slash ? path[dot..] : "";
    }
}
