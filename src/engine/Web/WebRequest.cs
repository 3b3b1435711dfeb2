using Sorvell.Engine.Core;

namespace Sorvell.Engine.Web;

public enum WebMethod
{
    GET,
    POST,
}

/// <summary>
/// One transfer to be made: method, address, headers, body and time-out. Start it with
/// <see cref="Start"/> and poll the returned <see cref="Transfer"/> once a frame.
/// </summary>
public sealed class WebRequest
{
    public WebRequest(WebMethod method, string url)
    {
        Method = method;
        Url = url;
    }

    public static WebRequest Get(string url) => new(WebMethod.GET, url);

    public static WebRequest Post(string url, WebForm form) => new(WebMethod.POST, url) { Form = form };

    public static WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream") =>
        new(WebMethod.POST, url) { Body = body, ContentType = contentType };

    public WebMethod Method { get; }
    public string Url { get; }

    /// <summary>Headers of the request, in order. Content headers are set from the body.</summary>
    public OrderedDictionary<string, string> Headers { get; } = new();

    /// <summary>Text fields sent form-encoded (POST only).</summary>
    public WebForm? Form { get; init; }

    /// <summary>Raw bytes sent as the body (POST only); ignored when a form is given.</summary>
    public byte[]? Body { get; init; }

    public string ContentType { get; init; } = "application/octet-stream";

    /// <summary>Seconds of real time after which the transfer gives up; 0 waits for ever.</summary>
    public double TimeoutSeconds { get; init; }

    /// <summary>An answer longer than this fails rather than filling memory.</summary>
    public long MaxBytes { get; init; } = 256L * 1024 * 1024;

    /// <summary>Starts the transfer in the current world.</summary>
    public Transfer Start() => WebTransfers.Of(World.Current).Start(this);
}
