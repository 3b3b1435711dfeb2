/*
 * Turns tagged text into a flat list of styled runs in one left-to-right scan. Parse hands what
 * stands between a '<' and the next '>' to TryTag, which checks its form, and an opening tag then
 * goes to Apply, which checks its value and sets the style. A tag refused on the way stays in the
 * text. Strip joins the runs of Parse, so both agree on what counts as a tag.
 */
using System.Globalization;
using System.Text;
using Sorvell.Engine.Graphics;

namespace Sorvell.Engine.Text;

/// <summary>A run of text in one style.</summary>
public readonly record struct StyledRun(string Text, bool Bold, bool Italic, float? Size, Color? Color);

/// <summary>
/// Reads the tags <c>b</c>, <c>i</c>, <c>size=N</c> and <c>color=#rrggbb[aa]</c> (also quoted), nested. Anything
/// else, an unknown or unclosed tag included, is text that stands as written.
/// </summary>
public static class RichText
{
    public static List<StyledRun> Parse(string text, bool tags = true)
    {
        var runs = new List<StyledRun>();
        if (!tags || text.IndexOf('<', StringComparison.Ordinal) < 0)
        {
            runs.Add(new StyledRun(text, false, false, null, null));
            return runs;
        }
        // Each entry holds an open tag with the style in force before it, so closing restores that
        // style instead of undoing one property.
        var stack = new List<(string tag, bool bold, bool italic, float? size, Color? color)>();
        bool bold = false, italic = false;
        float? size = null;
        Color? color = null;
        var sb = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var name, out var value, out var closing))
                {
                    if (closing)
                    {
                        // The innermost open tag of that name is closed, along with those opened
                        // inside it: in "<b>x<i>y</b>z" the z is plain, and a later "</i>" finds
                        // no match and stays as text.
                        var at = stack.FindLastIndex(s => s.tag == name);
                        if (at >= 0)
                        {
                            Flush();
                            (_, bold, italic, size, color) = stack[at];
                            stack.RemoveRange(at, stack.Count - at);
                            i = close + 1;
                            continue;
                        }
                    }
                    else
                    {
                        // Apply works on copies because Flush must still emit the pending text in
                        // the old style, which is also what the stack saves.
                        var (nb, ni, ns, nc) = (bold, italic, size, color);
                        if (Apply(name, value, ref nb, ref ni, ref ns, ref nc))
                        {
                            Flush();
                            stack.Add((name, bold, italic, size, color));
                            (bold, italic, size, color) = (nb, ni, ns, nc);
                            i = close + 1;
                            continue;
                        }
                    }
                }
            }
            // Just this one character is taken as text, so a tag starting later is still found:
            // "<<b>x" gives "<", then a bold x.
            sb.Append(c);
            i++;
        }
        Flush();
        // Text made of tags alone, such as "<b></b>", still yields one empty run, so the list is
        // never empty.
        if (runs.Count == 0) runs.Add(new StyledRun("", false, false, null, null));
        return runs;

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new StyledRun(sb.ToString(), bold, italic, size, color));
            sb.Clear();
        }
    }

    /// <summary>The text with recognised tags removed: what the reader sees.</summary>
    public static string Strip(string text)
    {
        var runs = Parse(text);
        if (runs.Count == 1) return runs[0].Text;
        var sb = new StringBuilder();
        foreach (var r in runs) sb.Append(r.Text);
        return sb.ToString();
    }

    static bool TryTag(ReadOnlySpan<char> body, out string name, out string? value, out bool closing)
    {
        name = "";
        value = null;
        closing = body.Length > 0 && body[0] == '/';
        if (closing) body = body[1..];
        var eq = body.IndexOf('=');
        var n = (eq >= 0 ? body[..eq] : body).ToString().ToLowerInvariant();
        if (n is not ("b" or "i" or "size" or "color")) return false;
        name = n;
        if (closing) return eq < 0;
        if (eq >= 0)
        {
            var v = body[(eq + 1)..].Trim();
            if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
            value = v.ToString();
        }
        // b and i must come without a value, size and color with one: "<b=1>" and "<size>" are
        // both refused.
        return (n is "b" or "i") == (value == null);
    }

    static bool Apply(string name, string? value, ref bool bold, ref bool italic, ref float? size, ref Color? color)
    {
        switch (name)
        {
            case "b": bold = true; return true;
            case "i": italic = true; return true;
            case "size":
                var v = value!.EndsWith("px", StringComparison.Ordinal) ? value[..^2] : value;
                // Invariant culture keeps "1.5" readable under any system locale; "0" or "401px"
                // is refused, so its tag shows as written.
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0 || s > 400) return false;
                size = s;
                return true;
            case "color":
                // The '#' is required on top of a successful parse.
                if (!Color.TryParse(value, out var c) || !value!.StartsWith('#')) return false;
                color = c;
                return true;
        }
        return false;
    }
}
