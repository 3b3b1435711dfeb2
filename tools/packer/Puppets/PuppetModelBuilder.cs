using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using SkiaSharp;
using Sorvell.Engine.Core;

namespace Sorvell.Packer.Puppets;

/// <summary>The files of one built model: settings, model data and textures, by file name inside the model's folder.</summary>
public sealed class BuiltPuppet
{
    public required byte[] Settings { get; init; }
    public required byte[] Rig { get; init; }
    public required IReadOnlyList<byte[]> Textures { get; init; }

    public const string SettingsFile = "model.json";
    public const string RigName = "model.rig";
    /// <summary>The model data is stored under its name plus ".bytes", where the loader looks for it.</summary>
    public const string RigFile = RigName + ".bytes";

    public static string TextureFile(int i) => "texture_" + i.ToString("00", CultureInfo.InvariantCulture) + ".png";
}

/// <summary>
/// Makes a student's puppet from the cast's rig template and the student's cut layers: packs the layers into a
/// texture, gives every drawable its rectangle and texture coordinates, and resolves the pivots that depend on
/// where the student's eyes and mouth are. The template is the one rig of the whole cast.
/// </summary>
/// <remarks>
/// Template additions to the rig format: a drawable names its <c>"layer"</c> (its id is then the layer's) or is a
/// reference rectangle with <c>"ref": { "layers": [...], "band": [top, bottom] }</c>, a horizontal band (fractions
/// of the height) of the layers' joint bounds, cut off below the lower edge of layer <c>"above"</c> when given; <c>"optional": true</c> skips a layer a student lacks. A pivot may
/// be <c>"center:&lt;layer&gt;"</c> or <c>"top:&lt;layer&gt;"</c> (the middle of the layer's top edge).
/// </remarks>
public static class PuppetModelBuilder
{
    const int AtlasWidth = 2048;
    const int Gap = 2;

    public static BuiltPuppet Build(JsonNode template, IReadOnlyList<CutLayer> layers, IReadOnlyList<(string Id, string Name)> hitAreas, string? physics = null, string? pose = null)
    {
        var byId = layers.ToDictionary(l => l.Id, StringComparer.Ordinal);
        var rig = template.DeepClone().AsObject();
        var drawables = rig["drawables"]?.AsArray() ?? throw new InvalidDataException("the rig template has no drawables");

        // Only layers that a drawable uses go into the texture, tallest first (stable), on shelves.
        var used = new List<CutLayer>();
        foreach (var d in drawables)
            if (d!["layer"]?.GetValue<string>() is { } layer && byId.TryGetValue(layer, out var cut) && !used.Contains(cut))
                used.Add(cut);
        var (placements, height) = Shelves(used.OrderByDescending(l => l.Crop.Height).ToList());

        var resolved = new JsonArray();
        foreach (var node in drawables)
        {
            var d = node!.AsObject();
            var optional = (bool?)d["optional"] ?? false;
            var output = new JsonObject();
            if ((string?)d["layer"] is { } layerId)
            {
                if (!byId.TryGetValue(layerId, out var cut))
                {
                    if (optional)
                        continue;
                    throw new InvalidDataException($"the art has no layer '{layerId}'");
                }
                var at = placements[cut];
                output["id"] = layerId;
                output["texture"] = 0;
                output["uv"] = Rect(SKRect.Create(at.X, at.Y, cut.Crop.Width, cut.Crop.Height));
                output["rect"] = Rect(cut.SourceRect);
            }
            else if (d["ref"] is JsonObject reference)
            {
                output["id"] = (string?)d["id"] ?? throw new InvalidDataException("a reference drawable needs an id");
                output["texture"] = -1;
                output["rect"] = Rect(Band(reference, byId));
            }
            else
                throw new InvalidDataException("a template drawable names a layer or a reference");
            foreach (var (key, value) in d)
                if (key is not ("layer" or "ref" or "optional" or "id"))
                    output[key] = value?.DeepClone();
            resolved.Add(output);
        }
        rig["drawables"] = resolved;

        foreach (var node in rig["deformers"]?.AsArray() ?? [])
            if (node!["pivot"] is JsonValue value && value.TryGetValue<string>(out var pivot))
                node["pivot"] = Point(ResolvePivot(pivot, byId));

        var rigBytes = Json(rig);
        CheckRest(rigBytes);
        var texture = DrawAtlas(placements, height);
        var settings = new JsonObject
        {
            ["model"] = BuiltPuppet.RigName,
            ["textures"] = new JsonArray(BuiltPuppet.TextureFile(0)),
            ["hit_areas"] = new JsonArray([.. hitAreas.Select(h => (JsonNode)new JsonObject { ["id"] = h.Id, ["name"] = h.Name })]),
        };
        if (physics is not null)
            settings["physics"] = physics;
        if (pose is not null)
            settings["pose"] = pose;
        return new BuiltPuppet
        {
            Settings = Json(settings),
            Rig = rigBytes,
            Textures = [texture],
        };
    }

    /// <summary>
    /// At its default parameters a puppet must be the art itself: every drawable that shows sits on its own
    /// rectangle, so faces sit exactly on bodies. A curve that is not zero at its parameter's default breaks this.
    /// </summary>
    static void CheckRest(byte[] rigBytes)
    {
        var rig = Sorvell.Engine.Puppets.PuppetRig.Parse(System.Text.Encoding.UTF8.GetString(rigBytes));
        var puppet = new Sorvell.Engine.Puppets.PuppetInstance(rig);
        foreach (var d in rig.Drawables)
        {
            if (d.Texture < 0 || puppet.GetDrawableOpacity(d.Id) <= 0)
                continue;
            foreach (var corner in new[] { new SKPoint(d.Rect.Left, d.Rect.Top), new SKPoint(d.Rect.Right, d.Rect.Bottom) })
            {
                var moved = puppet.Deform(d.Deformer, corner);
                if (SKPoint.Distance(moved, corner) > 0.01f)
                    throw new InvalidDataException(Invariant.Text($"drawable '{d.Id}' is moved at rest (to {moved.X:0.##}, {moved.Y:0.##}): a curve of its deformers is not 0 at the default"));
            }
        }
    }

    static (Dictionary<CutLayer, SKPointI>, int) Shelves(List<CutLayer> layers)
    {
        var placements = new Dictionary<CutLayer, SKPointI>();
        int x = 0, y = 0, shelf = 0;
        foreach (var l in layers)
        {
            if (l.Crop.Width > AtlasWidth)
                throw new InvalidDataException($"layer '{l.Id}' is wider than a texture");
            if (x + l.Crop.Width > AtlasWidth)
            {
                x = 0;
                y += shelf + Gap;
                shelf = 0;
            }
            placements[l] = new SKPointI(x, y);
            x += l.Crop.Width + Gap;
            shelf = Math.Max(shelf, l.Crop.Height);
        }
        var height = y + shelf;
        return (placements, Math.Max(4, (height + 3) / 4 * 4));
    }

    static byte[] DrawAtlas(Dictionary<CutLayer, SKPointI> placements, int height)
    {
        var width = placements.Count == 0 ? 4 : Math.Min(AtlasWidth, placements.Max(p => p.Value.X + p.Key.Crop.Width) + 3) / 4 * 4;
        using var surface = SKSurface.Create(new SKImageInfo(Math.Max(width, 4), height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
        foreach (var (layer, at) in placements)
            surface.Canvas.DrawImage(layer.Image, at.X, at.Y, SKSamplingOptions.Default, paint);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    static SKRect Band(JsonObject reference, Dictionary<string, CutLayer> layers)
    {
        var names = reference["layers"]?.AsArray().Select(n => (string?)n).OfType<string>().ToList() ?? [];
        var rects = names.Where(layers.ContainsKey).Select(n => layers[n].SourceRect).ToList();
        if (rects.Count == 0)
            throw new InvalidDataException($"a reference rectangle covers none of its layers ({string.Join(", ", names)})");
        var union = rects.Aggregate(SKRect.Union);
        var fractions = reference["band"]?.AsArray();
        var top = fractions is null ? 0f : (float)fractions[0]!;
        var bottom = fractions is null ? 1f : (float)fractions[1]!;
        var band = new SKRect(union.Left, union.Top + union.Height * top, union.Right, union.Top + union.Height * bottom);
        // Long hair must not make the head reach down the body: "above" caps the rectangle at a layer's lower edge.
        if ((string?)reference["above"] is { } above && layers.TryGetValue(above, out var cap))
            band.Bottom = Math.Min(band.Bottom, cap.SourceRect.Bottom);
        return band;
    }

    static SKPoint ResolvePivot(string pivot, Dictionary<string, CutLayer> layers)
    {
        var colon = pivot.IndexOf(':', StringComparison.Ordinal);
        var layer = colon < 0 ? "" : pivot[(colon + 1)..];
        if (!layers.TryGetValue(layer, out var cut))
            throw new InvalidDataException($"pivot '{pivot}' names no layer of the art");
        var r = cut.SourceRect;
        return pivot[..colon] switch
        {
            "center" => new SKPoint(r.MidX, r.MidY),
            "top" => new SKPoint(r.MidX, r.Top),
            _ => throw new InvalidDataException($"pivot '{pivot}' is neither center: nor top:"),
        };
    }

    static JsonArray Rect(SKRect r) => new(Round(r.Left), Round(r.Top), Round(r.Width), Round(r.Height));

    static JsonArray Point(SKPoint p) => new(Round(p.X), Round(p.Y));

    static JsonNode Round(float v) => JsonValue.Create(Math.Round((double)v, 3))!;

    static byte[] Json(JsonNode node) =>
        JsonSerializer.SerializeToUtf8Bytes(node, new JsonSerializerOptions { WriteIndented = false });
}
