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

    public static bool MayNotStartLine(string cluster) => cluster.Length > 0 && NoStart.Contains(cluster[0]);

    public static bool MayNotEndLine(string cluster) => cluster.Length > 0 && NoEnd.Contains(cluster[0]);

    /// <summary>Letters and digits of alphabetic scripts, which break only at spaces.</summary>
    public static bool IsWordCharacter(string cluster)
    {
        if (cluster.Length == 0) return false;
        var c = cluster[0];
        return c < 0x3000 && (char.IsLetterOrDigit(c) || c is '\'' or '-' or '_' or '%' or '&' or '#' or '@' or '/');
    }

    public static bool IsSpace(string cluster) => cluster is " " or "\t" or "\u3000";
}
