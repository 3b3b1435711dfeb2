using System.Text;
using Sorvell.Engine.Web;

namespace Vantor.Transport;

public static class WWWUtil
{
    /// <summary>"k=v&amp;k=v" in the dictionary's order, both sides form-escaped.</summary>
    public static string CreateQuery(IEnumerable<KeyValuePair<string, string>> dictionary)
    {
        var query = new StringBuilder();
        foreach (var (key, value) in dictionary)
        {
            if (query.Length > 0)
                query.Append('&');
            query.Append(WebForm.Escape(key)).Append('=').Append(WebForm.Escape(value ?? ""));
        }
        return query.ToString();
    }

    public static string ConnectUrlAndQuery(string url, string query) => string.IsNullOrEmpty(query) ? url : url + "?" + query;

    /// <summary>200 for a transfer without error; else 404 or 500 when the error text starts so, and 503 for anything else.</summary>
    public static int GetHttpStatusCode(Transfer transfer) => GetHttpStatusCode(transfer.Error);

    public static int GetHttpStatusCode(string error)
    {
        if (string.IsNullOrEmpty(error))
            return 200;
        if (error.StartsWith("404", StringComparison.Ordinal))
            return 404;
        if (error.StartsWith("500", StringComparison.Ordinal))
            return 500;
        return 503;
    }
}
