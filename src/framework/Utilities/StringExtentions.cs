namespace Vantor.Utilities;

/// <summary>Line breaks in server and master-data texts: written as "/" or as an escaped newline.</summary>
public static class StringExtentions
{
    public static string SlashToNewLine(this string? arg) =>
        string.IsNullOrEmpty(arg) ? "" : arg.Replace('/', '\n');

    /// <summary>As <see cref="SlashToNewLine"/>, but a "/" right after "&lt;" stays, so closing tags survive.</summary>
    public static string SlashToNewLineWithTag(this string? arg)
    {
        if (string.IsNullOrEmpty(arg))
            return "";
        var pieces = arg.Split('/');
        var builder = new System.Text.StringBuilder(arg.Length);
        for (var i = 0; i < pieces.Length; i++)
        {
            builder.Append(pieces[i]);
            if (i < pieces.Length - 1)
                builder.Append(pieces[i].EndsWith('<') ? '/' : '\n');
        }
        return builder.ToString();
    }

    public static string SanitizedNewLineToNewLine(this string? arg) =>
        string.IsNullOrEmpty(arg) ? "" : arg.Replace("\\n", "\n", StringComparison.Ordinal);
}

public static class StringUtil
{
    /// <summary>The text's first <paramref name="max"/> UTF-16 units, one less where the cut would split a surrogate pair.</summary>
    public static string CutTo(string? text, int max)
    {
        if (string.IsNullOrEmpty(text) || max <= 0)
            return "";
        if (text.Length <= max)
            return text;
        var keep = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return text[..keep];
    }

    /// <summary>The text cut to <paramref name="maxLengh"/> characters with "..." at the end; a cut never splits a surrogate pair.</summary>
    public static string CutLongText(string? text, int maxLengh)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        maxLengh = Math.Max(1, maxLengh);
        if (text.Length <= maxLengh)
            return text;
        var keep = maxLengh - 1;
        if (keep > 0 && char.IsHighSurrogate(text[keep - 1]))
            keep--;
        return text[..keep] + "...";
    }
}
