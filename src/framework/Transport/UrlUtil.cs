namespace Vantor.Transport;

public static class UrlUtil
{
    static readonly char[] s_slashes = ['/', '\\'];

    /// <summary>Joins the pieces with one "/" between each two; an empty piece is kept (a, "", b gives a//b).</summary>
    public static string Combine(params string[] urls)
    {
        if (urls.Length == 1)
            return urls[0];
        var pieces = new string[urls.Length];
        for (var i = 0; i < urls.Length; i++)
        {
            var piece = urls[i] ?? "";
            if (i < urls.Length - 1)
                piece = piece.TrimEnd(s_slashes);
            if (i > 0)
                piece = piece.TrimStart(s_slashes);
            pieces[i] = piece;
        }
        return string.Join("/", pieces);
    }

    /// <summary>An empty side gives the other unchanged; else one "/" between them. A trailing "/" of the second stays.</summary>
    public static string Combine(string url1, string url2)
    {
        if (string.IsNullOrEmpty(url1))
            return url2;
        if (string.IsNullOrEmpty(url2))
            return url1;
        return url1.TrimEnd(s_slashes) + "/" + url2.TrimStart(s_slashes);
    }
}
