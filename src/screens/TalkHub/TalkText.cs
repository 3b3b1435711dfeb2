namespace Sorvell.Screens.TalkHub;

/// <summary>Player-written text as the talk hub's fixed rows take it: never more than a row can show, never half a pair.</summary>
public static class TalkText
{
    /// <summary>What a row lays out at most; the server's cap is far below, so only foreign text is cut.</summary>
    public const int RowUnits = 180;

    /// <summary>
    /// The text cut to <paramref name="units"/> UTF-16 units; a high half left alone at the end is dropped, and so is
    /// any half without its partner inside the text, which the font cannot draw.
    /// </summary>
    public static string ForRow(string? text, int units = RowUnits)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var span = text.AsSpan(0, Math.Min(text.Length, units));
        var builder = new System.Text.StringBuilder(span.Length);
        for (var i = 0; i < span.Length; i++)
        {
            var c = span[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < span.Length && char.IsLowSurrogate(span[i + 1]))
                {
                    builder.Append(c).Append(span[i + 1]);
                    i++;
                }
                continue;
            }
            if (char.IsLowSurrogate(c)) continue;
            builder.Append(c);
        }
        return builder.ToString();
    }
}
