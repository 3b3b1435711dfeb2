namespace Sorvell.Engine.Web;

public enum WebFaultKind
{
    /// <summary>The transfer answers with the given status and no body.</summary>
    Status,

    /// <summary>The transfer never answers; only a time-out or an abort ends it.</summary>
    Stall,

    /// <summary>The transfer answers 200 with bytes that mean nothing.</summary>
    Garbage,
}

/// <summary>A spoiled answer for the next transfer whose address contains <see cref="UrlText"/>.</summary>
public sealed class WebFault(string urlText, WebFaultKind kind, int status = 0)
{
    public string UrlText { get; } = urlText;
    public WebFaultKind Kind { get; } = kind;
    public int Status { get; } = status;

    /// <summary>Reads the pilot's form: a status number, "stall" or "garbage".</summary>
    public static WebFault Parse(string urlText, string what) => what switch
    {
        "stall" => new WebFault(urlText, WebFaultKind.Stall),
        "garbage" => new WebFault(urlText, WebFaultKind.Garbage),
        _ when int.TryParse(what, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var status)
            && status is >= 100 and <= 999 => new WebFault(urlText, WebFaultKind.Status, status),
        _ => throw new FormatException("a fault is a status, \"stall\" or \"garbage\": " + what),
    };
}
