using System.Globalization;
using System.Text.Json.Nodes;
using SkiaSharp;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// Places: content/art/places/&lt;id&gt;.json names a background SVG, the groups to leave out, an optional
/// crop (a zoom into the painting) and one grade per time range. Each time becomes the background bundle
/// "image/background/default/&lt;id&gt;_&lt;time&gt;.png" in sd and hd. A place with a "number" is also a quest
/// location, whose background the server names by that number: each time is packed under the number too, and
/// the location's button picture (a wide band of the painting) is the web picture "images/quest/location/&lt;number&gt;.jpg".
/// </summary>
public sealed class PlaceStep : IPackStep
{
    const int Version = 4;
    public const int ButtonWidth = 240;
    public const int ButtonHeight = 88;
    public const int Width = 1136;
    public const int Height = 640;

    public string Name => "places";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        foreach (var file in context.Files("art/places", "*.json"))
        {
            var place = Place.Read(context.ReadJson(file), file);
            yield return new PackItem
            {
                Id = "places/" + place.Id,
                Version = Version,
                Inputs = [file, place.Source, .. place.Overlays],
                Weight = 10,
                Build = c => Build(c, place),
            };
        }
    }

    public static string Code(string id, string time) => $"image/background/default/{id}_{time}.png{Bundle.Suffix}";

    static void Build(ItemContext context, Place place)
    {
        var sd = context.Shared<PlaceImages>().Get(context, place, 1);
        var hd = context.Shared<PlaceImages>().Get(context, place, 2);
        var first = true;
        foreach (var (time, grade) in place.Times)
        {
            using var sdGraded = grade.Apply(sd);
            using var hdGraded = grade.Apply(hd);
            var sdPng = Raster.Png(sdGraded);
            var hdPng = Raster.Png(hdGraded);
            context.WritePictureBundle(Code(place.Id, time), sdPng, hdPng, Width, Height);
            if (place.Number is { } number)
            {
                context.WritePictureBundle(Code(number.ToString(CultureInfo.InvariantCulture), time), sdPng, hdPng, Width, Height);
                if (first)
                    WriteButtonPicture(context, number, hdGraded);
            }
            first = false;
        }
    }

    /// <summary>The middle band of the painting at the button's proportions.</summary>
    static void WriteButtonPicture(ItemContext context, int number, SKImage painting)
    {
        using var surface = Raster.Surface(ButtonWidth, ButtonHeight);
        var bandHeight = painting.Width * ButtonHeight / (float)ButtonWidth;
        var top = (painting.Height - bandHeight) * 0.55f;
        using var paint = new SKPaint();
        surface.Canvas.DrawImage(painting, new SKRect(0, top, painting.Width, top + bandHeight), new SKRect(0, 0, ButtonWidth, ButtonHeight),
            new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        using var image = surface.Snapshot();
        var path = $"images/quest/location/{number.ToString(CultureInfo.InvariantCulture)}.jpg";
        context.Write(PackAddress.WebResource(path), Raster.Jpeg(image));
        context.Publish(RecordKinds.Asset, AssetKey.Web(path), null);
    }
}

/// <summary>One place file.</summary>
public sealed class Place
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public required string Source { get; init; }

    /// <summary>The quest location number of the place (1 and up), or none.</summary>
    public int? Number { get; init; }
    public IReadOnlyList<string> Hide { get; init; } = [];
    /// <summary>SVGs of the same size drawn over the source: a sign, a canopy, what makes the place its own.</summary>
    public IReadOnlyList<string> Overlays { get; init; } = [];
    /// <summary>The part of the painting to show, in its own pixels; the whole when absent.</summary>
    public SKRect? Crop { get; init; }
    public required IReadOnlyList<(string Time, Grade Grade)> Times { get; init; }

    public static Place Read(JsonNode? node, string file)
    {
        if (node is null)
            throw new InvalidDataException($"{file}: empty");
        var crop = node["crop"]?.AsArray();
        var times = node["times"]?.AsObject() ?? throw new InvalidDataException($"{file}: no \"times\"");
        return new Place
        {
            Id = Path.GetFileNameWithoutExtension(file),
            Name = (string?)node["name"] ?? "",
            Source = "art/" + ((string?)node["source"] ?? throw new InvalidDataException($"{file}: no \"source\"")),
            Number = (int?)node["number"] is { } n ? (n > 0 ? n : throw new InvalidDataException($"{file}: \"number\" must be 1 or more")) : null,
            Hide = node["hide"]?.AsArray().Select(h => (string)h!).ToList() ?? [],
            Overlays = node["overlays"]?.AsArray().Select(o => "art/" + (string)o!).ToList() ?? [],
            Crop = crop is null ? null : new SKRect((float)crop[0]!, (float)crop[1]!, (float)crop[0]! + (float)crop[2]!, (float)crop[1]! + (float)crop[3]!),
            Times = times.Select(t => (t.Key, Grade.Read(t.Value))).ToList(),
        };
    }

    public SKImage Render(SKPicture picture, int density) => Render(picture, [], density);

    public SKImage Render(SKPicture picture, IReadOnlyList<SKPicture> overlays, int density)
    {
        using var surface = Raster.Surface(PlaceStep.Width * density, PlaceStep.Height * density);
        foreach (var layer in overlays.Prepend(picture))
            Raster.Draw(surface.Canvas, layer, Crop ?? new SKRect(0, 0, PlaceStep.Width, PlaceStep.Height),
                new SKRect(0, 0, PlaceStep.Width * density, PlaceStep.Height * density));
        return surface.Snapshot();
    }

    public override string ToString() => Id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Each place drawn once per density and run, shared by its backgrounds, stills and chapter photos.</summary>
public sealed class PlaceImages
{
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<SKImage>> _images = new(StringComparer.Ordinal);

    public SKImage Get(ItemContext context, Place place, int density)
    {
        var path = context.ContentPath(place.Source);
        var key = string.Join("|", path, density, string.Join(",", place.Hide), string.Join(",", place.Overlays), place.Crop?.ToString() ?? "");
        var svgs = context.Shared<SvgSource>();
        return _images.GetOrAdd(key, _ => new Lazy<SKImage>(() => place.Render(
            svgs.Picture(path, new LayerSelection([], place.Hide)),
            place.Overlays.Select(o => svgs.Picture(context.ContentPath(o))).ToList(),
            density))).Value;
    }
}
