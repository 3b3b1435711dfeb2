using System.Collections.Concurrent;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace Sorvell.Packer.Art;

/// <summary>
/// Parses each SVG source once per run and keeps the drawn form of every layer selection asked for, so that the
/// many pictures cut from one student (body, six faces, icon, whole body) share one parse.
/// </summary>
public sealed class SvgSource
{
    readonly ConcurrentDictionary<string, Lazy<XDocument>> _documents = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, Lazy<SKPicture>> _pictures = new(StringComparer.Ordinal);

    /// <summary>The picture of an SVG with some top-level groups shown or hidden (by id); others keep their own display.</summary>
    public SKPicture Picture(string fullPath, LayerSelection? layers = null)
    {
        layers ??= LayerSelection.AsAuthored;
        var key = fullPath + "|" + layers.Key;
        return _pictures.GetOrAdd(key, _ => new Lazy<SKPicture>(() => Draw(Document(fullPath), layers))).Value;
    }

    /// <summary>The picture of an SVG document made in code (a recoloured dress); not kept.</summary>
    public static SKPicture PictureOf(XDocument document, LayerSelection? layers = null) => Draw(document, layers ?? LayerSelection.AsAuthored);

    public XDocument Document(string fullPath) =>
        _documents.GetOrAdd(fullPath, p => new Lazy<XDocument>(() => XDocument.Load(p, LoadOptions.None))).Value;

    /// <summary>The top-level group ids of an SVG, in draw order.</summary>
    public IReadOnlyList<string> Groups(string fullPath) =>
        Document(fullPath).Root!.Elements().Where(e => e.Name.LocalName == "g")
            .Select(e => (string?)e.Attribute("id")).OfType<string>().ToList();

    static SKPicture Draw(XDocument source, LayerSelection layers)
    {
        var doc = new XDocument(source);
        foreach (var group in doc.Root!.Elements().Where(e => e.Name.LocalName == "g"))
        {
            var id = (string?)group.Attribute("id");
            if (id is null)
                continue;
            if (layers.Turns.TryGetValue(id, out var turn))
                group.SetAttributeValue("transform", FormattableString.Invariant($"rotate({turn.Angle} {turn.PivotX} {turn.PivotY}) ") + ((string?)group.Attribute("transform") ?? ""));
            if (layers.Hidden.Contains(id))
                group.SetAttributeValue("display", "none");
            else if (layers.Shown.Contains(id))
            {
                group.SetAttributeValue("display", null);
                var style = (string?)group.Attribute("style");
                if (style is not null && style.Contains("display", StringComparison.Ordinal))
                    group.SetAttributeValue("style", null);
            }
        }
        using var svg = new SKSvg();
        var picture = svg.FromSvg(doc.ToString(SaveOptions.DisableFormatting))
            ?? throw new InvalidDataException("the SVG draws nothing");
        // The SKSvg owns its picture; keep a copy that outlives it.
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(picture.CullRect);
        canvas.DrawPicture(picture);
        return recorder.EndRecording();
    }
}

/// <summary>A turn of a top-level group about its pivot, in degrees clockwise (SVG's sense), before its own transform.</summary>
public readonly struct GroupTurn(float angle, float pivotX, float pivotY)
{
    public float Angle => angle;
    public float PivotX => pivotX;
    public float PivotY => pivotY;
}

/// <summary>Which top-level groups to force on or off, and which to turn (a pose).</summary>
public sealed class LayerSelection
{
    public static readonly LayerSelection AsAuthored = new([], []);

    public LayerSelection(IEnumerable<string> shown, IEnumerable<string> hidden, IReadOnlyDictionary<string, GroupTurn>? turns = null)
    {
        Shown = new HashSet<string>(shown, StringComparer.Ordinal);
        Hidden = new HashSet<string>(hidden, StringComparer.Ordinal);
        Turns = turns ?? new Dictionary<string, GroupTurn>();
        Key = "+" + string.Join(",", Shown.Order(StringComparer.Ordinal)) + "-" + string.Join(",", Hidden.Order(StringComparer.Ordinal))
            + "~" + string.Join(",", Turns.OrderBy(t => t.Key, StringComparer.Ordinal).Select(t => FormattableString.Invariant($"{t.Key}:{t.Value.Angle}")));
    }

    public IReadOnlySet<string> Shown { get; }
    public IReadOnlySet<string> Hidden { get; }
    public IReadOnlyDictionary<string, GroupTurn> Turns { get; }
    public string Key { get; }
}
