using System.Text.Json;
using SkiaSharp;
using Sorvell.Engine.Storage;

namespace Sorvell.Engine.SpriteAnim;

/// <summary>
/// A sprite animation as authored: parts in a hierarchy and motions that key them. It is read once and
/// shared by every <see cref="SpriteAnimPlayer"/> that plays it.
/// </summary>
/// <remarks>
/// <para>File format (JSON, UTF-8; inside a bundle it is a template, ".tmpl"):</para>
/// <code>
/// {
///   "format": "sorvell-sprite-anim", "version": 1,
///   "textures": { "0": "sparkle.png", "8": "" },          // optional default picture per slot, relative to the file
///   "parts": [                                            // draw order; a parent comes before its children
///     { "name": "root" },
///     { "name": "card_01", "parent": "root",
///       "slot": 9,                                        // texture slot drawn by the part; absent or -1: draws nothing
///       "size": [200, 280],                               // authored size in units; kept whatever picture fills the slot
///       "src": [0, 0, 64, 64],                            // optional source rectangle in the slot's picture, pixels
///       "pivot": [0.5, 0.5],                              // the part's origin inside its size, from the left and the bottom
///       "x": 0, "y": 0, "sx": 1, "sy": 1, "rot": 0,       // rest pose: units, factors, degrees counter-clockwise
///       "alpha": 1, "hide": false,
///       "color": "#ffffff", "blend": "normal" }           // tint (multiplied) and "normal" or "add"
///   ],
///   "motions": [                                          // index order is file order
///     { "name": "scene1", "frames": 60,                   // frames at 30 a second
///       "tracks": { "card_01": { "x": [[0, -300, "out"], [20, 0]], "alpha": [[0, 0], [10, 1]],
///                                "hide": [[0, true], [5, false]], "slot": [[0, 9], [12, 10]] } } }
///   ]
/// }
/// </code>
/// <para>Units are those of the layout (half-height 320), Y up. A key is <c>[frame, value]</c> or <c>[frame, value, ease]</c>
/// with ease "linear" (default), "step", "in", "out", "inout" or "back"; "hide" and "slot" always step. Properties
/// without a track keep the rest pose. A part's opacity multiplies its parent's, and a hidden parent hides its children.</para>
/// </remarks>
public sealed class SpriteAnimTemplate
{
    public const string FormatName = "sorvell-sprite-anim";
    public const int FramesPerSecond = 30;

    readonly Dictionary<string, int> _partIndex = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _motionIndex = new(StringComparer.Ordinal);

    SpriteAnimTemplate(SpritePartDef[] parts, SpriteMotion[] motions, OrderedDictionary<int, string> textures)
    {
        Parts = parts;
        Motions = motions;
        Textures = textures;
        for (var i = 0; i < parts.Length; i++)
            _partIndex.TryAdd(parts[i].Name, i);
        for (var i = 0; i < motions.Length; i++)
            _motionIndex.TryAdd(motions[i].Name, i);
        SlotCount = Math.Max(
            parts.Length == 0 ? 0 : parts.Max(p => p.Slot) + 1,
            motions.SelectMany(m => m.Tracks).Where(t => t?.Slot is not null).Select(t => (int)t!.Slot!.Keys.Max(k => k.Value) + 1).DefaultIfEmpty(0).Max());
        SlotCount = Math.Max(SlotCount, textures.Count == 0 ? 0 : textures.Keys.Max() + 1);
    }

    public IReadOnlyList<SpritePartDef> Parts { get; }
    public IReadOnlyList<SpriteMotion> Motions { get; }

    /// <summary>Default picture file per slot, as authored, relative to the template's file.</summary>
    public OrderedDictionary<int, string> Textures { get; }

    readonly Dictionary<int, SKImage> _pictures = [];

    /// <summary>
    /// Gives slot <paramref name="slot"/> its default picture (what the loader decoded from <see cref="Textures"/>);
    /// every player of the template draws it wherever its own instance has put nothing into the slot. Null takes it away.
    /// </summary>
    public void SetTexture(int slot, SKImage? image)
    {
        lock (_pictures)
        {
            if (image is null) _pictures.Remove(slot);
            else _pictures[slot] = image;
        }
    }

    /// <summary>The default picture of a slot, or null.</summary>
    public SKImage? GetTexture(int slot)
    {
        lock (_pictures)
            return _pictures.GetValueOrDefault(slot);
    }

    /// <summary>One more than the highest slot any part or track names.</summary>
    public int SlotCount { get; }

    /// <summary>The index of the named motion, or -1.</summary>
    public int MotionIndex(string name) => _motionIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>The name it was loaded under (objects spawned from it are named so); none for one parsed by hand.</summary>
    public string? Name { get; set; }

    public int PartIndex(string name) => _partIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Reads the file; a text that is not such a file, whatever it holds, raises <see cref="FormatException"/>.</summary>
    public static SpriteAnimTemplate Parse(string json) => JsonFile.Read(json, "sprite animation", Read);

    static SpriteAnimTemplate Read(JsonElement root)
    {
        if (root.TryGetProperty("format", out var format) && format.GetString() != FormatName)
            throw new FormatException($"sprite animation: format is \"{format.GetString()}\", not \"{FormatName}\"");
        if (root.TryGetProperty("version", out var version) && version.GetInt32() != 1)
            throw new FormatException($"sprite animation: version {version.GetInt32()} is not readable here");

        var textures = new OrderedDictionary<int, string>();
        if (root.TryGetProperty("textures", out var tex))
            foreach (var p in tex.EnumerateObject())
                textures[int.Parse(p.Name, System.Globalization.CultureInfo.InvariantCulture)] = p.Value.GetString() ?? "";

        var parts = new List<SpritePartDef>();
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        if (root.TryGetProperty("parts", out var partsJson))
            foreach (var p in partsJson.EnumerateArray())
            {
                var part = SpritePartDef.Read(p, parts.Count, names);
                if (!names.TryAdd(part.Name, parts.Count))
                    throw new FormatException($"sprite animation: part \"{part.Name}\" appears twice");
                parts.Add(part);
            }

        var motions = new List<SpriteMotion>();
        if (root.TryGetProperty("motions", out var motionsJson))
            foreach (var m in motionsJson.EnumerateArray())
                motions.Add(SpriteMotion.Read(m, names, parts.Count));

        return new SpriteAnimTemplate([.. parts], [.. motions], textures);
    }
}

/// <summary>A part as authored: its place in the hierarchy, what it draws and its rest pose.</summary>
public sealed class SpritePartDef
{
    public required string Name { get; init; }
    public int Index { get; init; }
    public int Parent { get; init; } = -1;
    public int Slot { get; init; } = -1;
    public SKSize Size { get; init; }
    public SKRect? Source { get; init; }
    public SKPoint Pivot { get; init; } = new(0.5f, 0.5f);
    public float X { get; init; }
    public float Y { get; init; }
    public float ScaleX { get; init; } = 1;
    public float ScaleY { get; init; } = 1;
    public float Rotation { get; init; }
    public float Alpha { get; init; } = 1;
    public bool Hidden { get; init; }
    public SKColor Color { get; init; } = SKColors.White;
    public bool Additive { get; init; }

    SKColorFilter? _tint;

    /// <summary>
    /// The filter that multiplies the part's pictures by its colour (its alpha aside), made once for the template; null
    /// for a white part. Shared by every player and thread that draws it, as filters do not change.
    /// </summary>
    internal SKColorFilter? Tint
    {
        get
        {
            if (Color.Red == 255 && Color.Green == 255 && Color.Blue == 255) return null;
            if (_tint != null) return _tint;
            var made = SKColorFilter.CreateBlendMode(Color.WithAlpha(255), SKBlendMode.Modulate);
            var had = Interlocked.CompareExchange(ref _tint, made, null);
            if (had == null) return made;
            made.Dispose();
            return had;
        }
    }

    internal static SpritePartDef Read(JsonElement p, int index, Dictionary<string, int> earlier)
    {
        var name = p.GetProperty("name").GetString() ?? throw new FormatException("sprite animation: a part has no name");
        var where = $"sprite animation: part \"{name}\"";
        var parent = -1;
        if (p.TryGetProperty("parent", out var parentJson) && parentJson.ValueKind == JsonValueKind.String)
        {
            if (!earlier.TryGetValue(parentJson.GetString()!, out parent))
                throw new FormatException($"{where}: parent \"{parentJson.GetString()}\" is not an earlier part");
        }
        var slot = p.TryGetProperty("slot", out var s) ? s.GetInt32() : -1;
        SKRect? source = p.TryGetProperty("src", out var src) ? ReadRect(src) : null;
        SKSize size;
        if (p.TryGetProperty("size", out var sz))
            size = new SKSize(sz[0].GetSingle(), sz[1].GetSingle());
        else if (source is { } r)
            size = r.Size;
        else if (slot >= 0)
            throw new FormatException($"{where}: a part that draws needs a \"size\" (or a \"src\")");
        else
            size = SKSize.Empty;
        var color = SKColors.White;
        if (p.TryGetProperty("color", out var c) && !SKColor.TryParse(c.GetString(), out color))
            throw new FormatException($"{where}: colour \"{c.GetString()}\" is not #rrggbb or #aarrggbb");
        return new SpritePartDef
        {
            Name = name,
            Index = index,
            Parent = parent,
            Slot = slot,
            Size = size,
            Source = source,
            Pivot = p.TryGetProperty("pivot", out var pv) ? new SKPoint(pv[0].GetSingle(), pv[1].GetSingle()) : new SKPoint(0.5f, 0.5f),
            X = Float(p, "x", 0),
            Y = Float(p, "y", 0),
            ScaleX = Float(p, "sx", 1),
            ScaleY = Float(p, "sy", 1),
            Rotation = Float(p, "rot", 0),
            Alpha = Float(p, "alpha", 1),
            Hidden = p.TryGetProperty("hide", out var h) && h.ValueKind == JsonValueKind.True,
            Color = color,
            Additive = p.TryGetProperty("blend", out var b) && b.GetString() == "add",
        };
    }

    static SKRect ReadRect(JsonElement e) =>
        SKRect.Create(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), e[3].GetSingle());

    static float Float(JsonElement p, string key, float fallback) => p.TryGetProperty(key, out var v) ? v.GetSingle() : fallback;
}

/// <summary>The keyed properties of one part in one motion; a null track keeps the rest pose.</summary>
public sealed class PartTracks
{
    public KeyTrack? X, Y, ScaleX, ScaleY, Rotation, Alpha, Hide, Slot;
}

/// <summary>A named run of frames keying some of the parts.</summary>
public sealed class SpriteMotion
{
    public required string Name { get; init; }
    public int FrameCount { get; init; }

    /// <summary>Per part index: its tracks in this motion, or null.</summary>
    public required PartTracks?[] Tracks { get; init; }

    internal static SpriteMotion Read(JsonElement m, Dictionary<string, int> parts, int partCount)
    {
        var name = m.GetProperty("name").GetString() ?? throw new FormatException("sprite animation: a motion has no name");
        var where = $"sprite animation: motion \"{name}\"";
        var frames = m.GetProperty("frames").GetInt32();
        if (frames < 1)
            throw new FormatException($"{where}: it needs at least one frame");
        var tracks = new PartTracks?[partCount];
        if (m.TryGetProperty("tracks", out var tracksJson))
            foreach (var t in tracksJson.EnumerateObject())
            {
                if (!parts.TryGetValue(t.Name, out var index))
                    throw new FormatException($"{where}: part \"{t.Name}\" is not in the animation");
                var pt = new PartTracks();
                foreach (var prop in t.Value.EnumerateObject())
                {
                    var at = $"{where}, {t.Name}.{prop.Name}";
                    switch (prop.Name)
                    {
                        case "x": pt.X = KeyTrack.Read(prop.Value, at); break;
                        case "y": pt.Y = KeyTrack.Read(prop.Value, at); break;
                        case "sx": pt.ScaleX = KeyTrack.Read(prop.Value, at); break;
                        case "sy": pt.ScaleY = KeyTrack.Read(prop.Value, at); break;
                        case "rot": pt.Rotation = KeyTrack.Read(prop.Value, at); break;
                        case "alpha": pt.Alpha = KeyTrack.Read(prop.Value, at); break;
                        case "hide": pt.Hide = KeyTrack.Read(prop.Value, at, stepOnly: true); break;
                        case "slot": pt.Slot = KeyTrack.Read(prop.Value, at, stepOnly: true); break;
                        default: throw new FormatException($"{at}: unknown property");
                    }
                }
                tracks[index] = pt;
            }
        return new SpriteMotion { Name = name, FrameCount = frames, Tracks = tracks };
    }
}
