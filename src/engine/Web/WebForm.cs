using System.Net;
using System.Text;

namespace Sorvell.Engine.Web;

/// <summary>Text fields of an HTML form, in the order they were added (a name may repeat).</summary>
public sealed class WebForm
{
    readonly List<KeyValuePair<string, string>> _fields = [];

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public WebForm AddField(string name, string? value)
    {
        _fields.Add(new(name, value ?? ""));
        return this;
    }

    /// <summary>The form as "application/x-www-form-urlencoded" text.</summary>
    public string Encode()
    {
        var text = new StringBuilder();
        foreach (var (name, value) in _fields)
        {
            if (text.Length > 0)
                text.Append('&');
            text.Append(Escape(name)).Append('=').Append(Escape(value));
        }
        return text.ToString();
    }

    /// <summary>Form escaping: UTF-8 percent-encoding, a space as "+".</summary>
    public static string Escape(string text) => WebUtility.UrlEncode(text) ?? "";
}
