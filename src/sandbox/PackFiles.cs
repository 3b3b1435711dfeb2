namespace Sorvell.Sandbox;

/// <summary>
/// Maps a request path onto a file of www/ and refuses anything that could leave it: empty, "." and ".." segments,
/// backslashes, colons, percent signs left after decoding (an encoded slash), control characters and hidden names.
/// </summary>
public sealed class PackFiles
{
    readonly string _root;

    public PackFiles(string wwwRoot) => _root = Path.GetFullPath(wwwRoot).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;

    public string Root => _root;

    /// <summary>The file for a decoded request path ("/res/images/a.jpg"), or null when it is unsafe or absent.</summary>
    public string? Resolve(string requestPath)
    {
        if (!IsSafe(requestPath))
            return null;
        var relative = requestPath.TrimStart('/');
        var full = Path.GetFullPath(Path.Combine(_root, relative.Replace('/', Path.DirectorySeparatorChar)));
        if (!full.StartsWith(_root, StringComparison.Ordinal))
            return null;
        var info = new FileInfo(full);
        if (!info.Exists || info.LinkTarget is not null)
            return null;
        return full;
    }

    public static bool IsSafe(string requestPath)
    {
        if (requestPath.Length < 2 || requestPath[0] != '/')
            return false;
        foreach (var segment in requestPath[1..].Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || segment[0] == '.')
                return false;
            foreach (var ch in segment)
                if (ch is '\\' or ':' or '%' or '\0' || char.IsControl(ch))
                    return false;
        }
        return true;
    }

    public static string ContentType(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".json" => "application/json; charset=utf-8",
        ".html" or "" => "text/html; charset=utf-8",
        ".css" => "text/css; charset=utf-8",
        ".txt" => "text/plain; charset=utf-8",
        ".png" => "image/png",
        ".jpg" => "image/jpeg",
        ".wav" => "audio/wav",
        ".mp3" => "audio/mpeg",
        ".mp4" => "video/mp4",
        _ => "application/octet-stream",
    };
}
