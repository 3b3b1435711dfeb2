using System.Text.RegularExpressions;

namespace Vantor.Transport;

/// <summary>
/// The check every address passes before the system's opener sees it: only http, https and mailto;
/// a mail link names one plain address and at most a subject and a body (absent ones are empty).
/// </summary>
public static partial class SafeUrl
{
    const int MaxLength = 4096;

    [GeneratedRegex(@"^[A-Za-z0-9._%+\-]+@[A-Za-z0-9\-]+(\.[A-Za-z0-9\-]+)+$")]
    private static partial Regex PlainAddress();

    /// <summary>One plain mail address, as a mail link may name.</summary>
    public static bool IsPlainMailAddress(string? address) => address is { Length: > 0 and <= MaxLength } && PlainAddress().IsMatch(address);

    /// <summary>The address in the form to open, or null when it must not be opened.</summary>
    public static string? Check(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength || url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
            return null;
        if (url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
            return Mail(url["mailto:".Length..]);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return null;
        if (uri.Scheme is not ("http" or "https") || uri.Host.Length == 0 || uri.UserInfo.Length > 0)
            return null;
        return uri.AbsoluteUri;
    }

    static string? Mail(string rest)
    {
        var question = rest.IndexOf('?', StringComparison.Ordinal);
        var address = Unescape(question < 0 ? rest : rest[..question]);
        if (address is null || !PlainAddress().IsMatch(address))
            return null;
        string? subject = null, body = null;
        if (question >= 0)
        {
            foreach (var pair in rest[(question + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                var equals = pair.IndexOf('=', StringComparison.Ordinal);
                var name = (equals < 0 ? pair : pair[..equals]).ToLowerInvariant();
                var value = Unescape(equals < 0 ? "" : pair[(equals + 1)..]);
                if (value is null)
                    return null;
                switch (name)
                {
                    case "subject" when subject is null: subject = value; break;
                    case "body" when body is null: body = value; break;
                    default: return null;
                }
            }
        }
        return "mailto:" + address + "?subject=" + Uri.EscapeDataString(subject ?? "") + "&body=" + Uri.EscapeDataString(body ?? "");
    }

    static string? Unescape(string text)
    {
        try { return Uri.UnescapeDataString(text); }
        catch (UriFormatException) { return null; }
    }

    /// <summary>A mail link with its subject and body escaped; a null subject or body is empty.</summary>
    public static string MailLink(string address, string? subject, string? body) =>
        "mailto:" + address + "?subject=" + Uri.EscapeDataString(subject ?? "") + "&body=" + Uri.EscapeDataString(body ?? "");
}
