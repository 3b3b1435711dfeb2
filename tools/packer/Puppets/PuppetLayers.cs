using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace Sorvell.Packer.Puppets;

/// <summary>One layer of a student cut from the source art: its pixels and where they sit on the 800x1200 canvas.</summary>
public sealed class CutLayer(string id, SKImage image, SKRectI crop, float scale)
{
    public string Id { get; } = id;

    /// <summary>The cropped pixels, at <see cref="Scale"/> pixels per source pixel.</summary>
    public SKImage Image { get; } = image;

    /// <summary>The crop in rendered pixels; divided by <see cref="Scale"/> it is the layer's rectangle in source pixels.</summary>
    public SKRectI Crop { get; } = crop;

    public float Scale { get; } = scale;

    public SKRect SourceRect => SKRect.Create(Crop.Left / Scale, Crop.Top / Scale, Crop.Width / Scale, Crop.Height / Scale);
}

/// <summary>
/// Cuts the layers of a cast SVG: every top-level group, and each face split into its brows, eyes, mouth and extra.
/// Each layer is drawn alone on the whole canvas with the document's defs and every transform kept, so the layers
/// stacked again in order give the original picture.
/// </summary>
public static class PuppetLayers
{
    public const int SourceWidth = 800;
    public const int SourceHeight = 1200;
    const int Padding = 2;

    static readonly XNamespace s_svg = "http://www.w3.org/2000/svg";

    /// <summary>The layer ids of a document in draw order: top-level groups, with face groups replaced by their parts.</summary>
    public static IReadOnlyList<string> LayerIds(XDocument doc)
    {
        var ids = new List<string>();
        foreach (var group in TopGroups(doc))
        {
            var id = (string?)group.Attribute("id");
            if (id is null)
                continue;
            if (id.StartsWith("face_", StringComparison.Ordinal))
                ids.AddRange(group.Elements(s_svg + "g").Select(g => (string?)g.Attribute("id")).OfType<string>());
            else
                ids.Add(id);
        }
        return ids;
    }

    /// <summary>Cuts every layer at <paramref name="scale"/>; layers that draw nothing are left out.</summary>
    public static List<CutLayer> Cut(XDocument doc, float scale)
    {
        var layers = new List<CutLayer>();
        foreach (var id in LayerIds(doc))
            if (CutOne(doc, id, scale) is { } layer)
                layers.Add(layer);
        return layers;
    }

    /// <summary>The picture of the document as authored, for comparison with a puppet at rest.</summary>
    public static SKImage RenderWhole(XDocument doc, float scale) => Render(doc, scale);

    static CutLayer? CutOne(XDocument source, string id, float scale)
    {
        var doc = Isolate(source, id);
        using var full = Render(doc, scale);
        using var pixmap = full.PeekPixels();
        var bounds = AlphaBounds(pixmap);
        if (bounds.IsEmpty)
            return null;
        var crop = new SKRectI(
            Math.Max(0, bounds.Left - Padding), Math.Max(0, bounds.Top - Padding),
            Math.Min(full.Width, bounds.Right + Padding), Math.Min(full.Height, bounds.Bottom + Padding));
        var image = full.Subset(crop)?.ToRasterImage(ensurePixelData: true) ?? throw new InvalidDataException($"layer {id}: cannot crop");
        return new CutLayer(id, image, crop, scale);
    }

    /// <summary>A copy of the document that shows only the element <paramref name="id"/> (and its ancestors' own transforms).</summary>
    static XDocument Isolate(XDocument source, string id)
    {
        var doc = new XDocument(source);
        var target = doc.Descendants().FirstOrDefault(e => (string?)e.Attribute("id") == id)
            ?? throw new InvalidDataException($"no element with id '{id}'");
        var chain = target.AncestorsAndSelf().ToHashSet();
        foreach (var group in TopGroups(doc))
            group.SetAttributeValue("display", chain.Contains(group) ? null : "none");
        // Within the chain, siblings that draw are hidden; definitions stay.
        for (var e = target; e.Parent is { } parent && parent != doc.Root; e = parent)
            foreach (var sibling in parent.Elements())
                if (sibling != e && sibling.Name.LocalName != "defs")
                    sibling.SetAttributeValue("display", "none");
        target.SetAttributeValue("display", null);
        return doc;
    }

    static IEnumerable<XElement> TopGroups(XDocument doc) => doc.Root!.Elements(s_svg + "g");

    static SKImage Render(XDocument doc, float scale)
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(doc.ToString(SaveOptions.DisableFormatting)) ?? throw new InvalidDataException("the SVG draws nothing");
        var info = new SKImageInfo((int)MathF.Round(SourceWidth * scale), (int)MathF.Round(SourceHeight * scale), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(scale);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return surface.Snapshot().ToRasterImage(ensurePixelData: true);
    }

    static SKRectI AlphaBounds(SKPixmap pixmap)
    {
        var span = pixmap.GetPixelSpan<uint>();
        int w = pixmap.Width, h = pixmap.Height;
        int left = w, top = h, right = -1, bottom = -1;
        for (var y = 0; y < h; y++)
        {
            var row = span.Slice(y * w, w);
            for (var x = 0; x < w; x++)
            {
                // RGBA in memory: alpha is the top byte of the little-endian word.
                if ((row[x] >> 24) == 0)
                    continue;
                if (x < left) left = x;
                if (x > right) right = x;
                if (y < top) top = y;
                bottom = y;
            }
        }
        return right < 0 ? SKRectI.Empty : new SKRectI(left, top, right + 1, bottom + 1);
    }
}
