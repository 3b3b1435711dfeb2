namespace Sorvell.Engine.Text;

/// <summary>Japanese line-breaking rules: which characters may not begin or end a line.</summary>
public static class LineBreaking
{
    // Closing brackets, punctuation, iteration marks, the long vowel mark and small kana never begin a line.
    const string NoStart =
        "、。，．,.・：；:;？！?!‼⁇⁈⁉゛゜ヽヾゝゞ々〻ー－）)］]｝}〕〉》」』】〙〗〟’”｠»›" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ…‥〜～";

    // Opening brackets never end a line.
    const string NoEnd = "（(［[｛{〔〈《「『【〘〖〝‘“｟«‹";

    public static bool MayNotStartLine(string cluster) => cluster.Length > 0 && NoStart.Contains(cluster[0], StringComparison.Ordinal);

    public static bool MayNotEndLine(string cluster) => cluster.Length > 0 && NoEnd.Contains(cluster[0], StringComparison.Ordinal);

    /// <summary>Letters and digits of alphabetic scripts, which break only at spaces.</summary>
    public static bool IsWordCharacter(string cluster)
    {
        if (cluster.Length == 0) return false;
        var c = cluster[0];
        return c < 0x3000 && (char.IsLetterOrDigit(c) || c is '\'' or '-' or '_' or '%' or '&' or '#' or '@' or '/');
    }

    public static bool IsSpace(string cluster) => cluster is " " or "\t" or "\u3000";

    /// <summary>
    /// A short text in two lines, broken at the phrase boundary nearest its middle: after a particle or mark of kana
    /// (or a space) where a word of kanji, katakana or letters begins. A text with no such boundary comes back as it is.
    /// </summary>
    public static string BreakAtPhrase(string text)
    {
        var best = -1;
        for (var i = 1; i < text.Length; i++)
        {
            if (!IsPhraseBoundary(text[i - 1], text[i])) continue;
            if (best < 0 || Math.Abs(i * 2 - text.Length) < Math.Abs(best * 2 - text.Length)) best = i;
        }
        if (best < 0) return text;
        var head = text[..best].TrimEnd(' ', '\u3000');
        var tail = text[best..].TrimStart(' ', '\u3000');
        return head + "\n" + tail;
    }

    static bool IsPhraseBoundary(char before, char after)
    {
        if (char.IsSurrogate(before) || char.IsSurrogate(after)) return false;
        if (before is ' ' or '\u3000') return after is not (' ' or '\u3000');
        var kanaOrMark = IsHiragana(before) || before is '、' or '。' or '・' or '！' or '？';
        return kanaOrMark && !IsHiragana(after) && !NoStart.Contains(after, StringComparison.Ordinal);
    }

    static bool IsHiragana(char c) => c is >= '\u3041' and <= '\u309F';
}
