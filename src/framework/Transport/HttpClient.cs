using Sorvell.Engine.Web;

namespace Vantor.Transport;

/// <summary>A plain text request: GET with a query string or POST with form fields.</summary>
public sealed class HttpClient : ClientBase
{
    /// <summary>An API answer larger than this is refused rather than held in memory.</summary>
    public const long MaxAnswerBytes = 32L * 1024 * 1024;

    /// <summary>The body of the last finished transfer; kept as it was after a time-out.</summary>
    public string? Response { get; private set; }

    /// <summary>The HTTP status the last finished transfer answered with, as it came (0 when none came); <see cref="ClientBase.StatusCode"/> is the mapped one.</summary>
    public int AnsweredStatus { get; private set; }

    public override ClientPriority Priority => ClientPriority.Normal;

    public void GETNonRx(string url, IEnumerable<KeyValuePair<string, string>>? queryDictionary, Action<HttpClient> completion, float timeoutInterval)
    {
        var full = WWWUtil.ConnectUrlAndQuery(url, queryDictionary is null ? "" : WWWUtil.CreateQuery(queryDictionary));
        Run(new WebRequest(WebMethod.GET, full) { MaxBytes = MaxAnswerBytes }, completion, timeoutInterval);
    }

    public void POSTNonRx(string url, WebForm form, Action<HttpClient> completion, float timeoutInterval) =>
        Run(new WebRequest(WebMethod.POST, url) { Form = form, MaxBytes = MaxAnswerBytes }, completion, timeoutInterval);

    void Run(WebRequest request, Action<HttpClient> completion, float timeoutInterval) =>
        RunNonRx(request, transfer =>
        {
            AnsweredStatus = transfer?.StatusCode ?? 0;
            if (transfer is not null)
                Response = transfer.Text;
            completion(this);
        }, timeoutInterval);
}

/// <summary>Carries an HTTP status; nothing in the transport raises it.</summary>
public sealed class HttpClientException(int statusCode) : Exception("HTTP status " + statusCode)
{
    public int StatusCode { get; } = statusCode;
}
