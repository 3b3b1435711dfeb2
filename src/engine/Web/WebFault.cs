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

/// <summary>
/// A spoiled answer for the <see cref="Nth"/> transfer, counted from when the fault is queued, whose address contains
/// <see cref="UrlText"/>; the first one unless said otherwise.
/// </summary>
public sealed class WebFault(string urlText, WebFaultKind kind, int status = 0, int nth = 1)
{
    public string UrlText { get; } = urlText;
    public WebFaultKind Kind { get; } = kind;
    public int Status { get; } = status;
    public int Nth { get; } = nth >= 1 ? nth : throw new ArgumentOutOfRangeException(nameof(nth), "the first transfer is the 1st");

    /// <summary>Matching transfers still to pass before this one spoils; only the queue changes it.</summary>
    internal int Left { get; set; } = nth;

    /// <summary>Reads the pilot's form: a status number, "stall" or "garbage".</summary>
    public static WebFault Parse(string urlText, string what, int nth = 1) => what switch
    {
        "stall" => new WebFault(urlText, WebFaultKind.Stall, 0, nth),
        "garbage" => new WebFault(urlText, WebFaultKind.Garbage, 0, nth),
        _ when int.TryParse(what, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var status)
            && status is >= 100 and <= 999 => new WebFault(urlText, WebFaultKind.Status, status, nth),
        _ => throw new FormatException("a fault is a status, \"stall\" or \"garbage\": " + what),
    };
}
