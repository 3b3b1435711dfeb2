using System.Text.Json.Nodes;
using SkiaSharp;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// Sprite-animation templates (docs/animation.md), from content/animations:
/// <list type="bullet">
/// <item>"sprite_anim/FOLDER/NAME.json": the bundle "sprite_anim/FOLDER" holds every template of the folder as the object
/// "assets/sorvell2_resources/asset_bundle/sprite_anim/FOLDER/templates/NAME.tmpl";</item>
/// <item>"sorvell_animation/NAME.json": the bundle "sorvell_animation/NAME", whose main object is "NAME.tmpl";</item>
/// <item>"builtin/PATH.json": the built-in resource PATH, written as builtin/PATH.tmpl (its pictures as
/// builtin/FOLDER/NAME.PICTURE.png).</item>
/// </list>
/// A template's "textures" name SVGs of content/animations/pictures; each is drawn at twice its size and stored
/// as a PNG beside the template (in the same bundle, or the same built-in folder), and the template names the PNG.
/// A template that the engine cannot read fails the pack with its file and the cause.
/// </summary>
public sealed class AnimationStep : IPackStep
{
    const int Version = 1;
    const string Root = "animations";
    const string Pictures = Root + "/pictures";
    public const string SpriteAnimObjectRoot = "assets/sorvell2_resources/asset_bundle/sprite_anim/";

    public string Name => "animations";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        var spriteAnim = context.Files(Root + "/sprite_anim", "*.json", recursive: true)
            .GroupBy(f => f.Split('/') is { Length: 4 } parts
                ? parts[2]
                : throw new InvalidDataException($"{f}: a sprite animation lies in {Root}/sprite_anim/FOLDER/, one folder deep"), StringComparer.Ordinal);
        foreach (var folder in spriteAnim)
        {
            var files = folder.ToList();
            yield return Item(context, "sprite_anim/" + folder.Key, files, c =>
            {
                var objects = new List<BundleObject>();
                var pictures = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
                foreach (var file in files)
                    objects.Add(new BundleObject(TemplateObject(folder.Key, Path.GetFileNameWithoutExtension(file)), Template(c, file, pictures)));
                foreach (var (name, png) in pictures)
                    objects.Add(new BundleObject(SpriteAnimObjectRoot + folder.Key + "/templates/" + name, png));
                c.WriteBundle("sprite_anim/" + folder.Key + Bundle.Suffix, null, objects);
            });
        }
        foreach (var file in context.Files(Root + "/sorvell_animation", "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            yield return Item(context, "sorvell_animation/" + name, [file], c =>
            {
                var pictures = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
                var objects = new List<BundleObject> { new(name + ".tmpl", Template(c, file, pictures)) };
                objects.AddRange(pictures.Select(p => new BundleObject(p.Key, p.Value)));
                c.WriteBundle("sorvell_animation/" + name + Bundle.Suffix, null, objects);
            });
        }
        foreach (var file in context.Files(Root + "/builtin", "*.json", recursive: true))
        {
            var path = file[(Root.Length + "/builtin/".Length)..^".json".Length];
            yield return Item(context, "builtin/" + path, [file], c =>
            {
                var pictures = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
                // Two templates of one folder may draw the same SVG: each names its pictures after itself.
                c.Write(PackPaths.Builtin + "/" + path + ".tmpl", Template(c, file, pictures, Path.GetFileName(path) + "."));
                c.Publish(RecordKinds.Asset, AssetKey.Builtin(path), null);
                var folder = Path.GetDirectoryName(path)!.Replace('\\', '/');
                foreach (var (name, png) in pictures)
                    c.Write(PackPaths.Builtin + "/" + (folder.Length == 0 ? "" : folder + "/") + name, png);
            });
        }
    }

    /// <summary>The object name of a template inside its "sprite_anim/FOLDER" bundle.</summary>
    public static string TemplateObject(string folder, string name) => SpriteAnimObjectRoot + folder + "/templates/" + name + ".tmpl";

    static PackItem Item(PlanContext context, string id, IReadOnlyList<string> files, Action<ItemContext> build) => new()
    {
        Id = "animations/" + id,
        Version = Version,
        Inputs = [.. files, .. files.SelectMany(f => PictureInputs(context, f)).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal)],
        Build = build,
    };

    /// <summary>The SVGs a template names; a template that is not JSON, or a bad name, is reported when it is built.</summary>
    static IEnumerable<string> PictureInputs(PlanContext context, string file)
    {
        JsonNode? node;
        try { node = context.ReadJson(file); }
        catch (System.Text.Json.JsonException) { yield break; }
        if (node?["textures"] is not JsonObject textures)
            yield break;
        foreach (var (_, value) in textures)
            if (value?.GetValueKind() == System.Text.Json.JsonValueKind.String && (string?)value is { } svg && IsPictureName(svg))
                yield return Pictures + "/" + svg;
    }

    /// <summary>
    /// Checks the template with the engine's reader, draws its pictures into <paramref name="pictures"/> and returns
    /// its bytes with each texture renamed to its PNG.
    /// </summary>
    static byte[] Template(ItemContext c, string file, SortedDictionary<string, byte[]> pictures, string prefix = "")
    {
        var text = c.ReadText(file);
        try
        {
            SpriteAnimTemplate.Parse(text);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new InvalidDataException($"{file}: not a sprite animation: {e.Message}", e);
        }
        var node = c.ReadJson(file)!.AsObject();
        if (node["textures"] is JsonObject textures)
        {
            foreach (var slot in textures.Select(t => t.Key).ToList())
            {
                if ((string?)textures[slot] is not { Length: > 0 } svg)
                    continue;
                if (!IsPictureName(svg))
                    throw new InvalidDataException($"{file}: texture {slot}: '{svg}' is not an SVG of {Pictures}");
                var png = prefix + Path.GetFileNameWithoutExtension(svg) + ".png";
                if (!pictures.ContainsKey(png))
                    pictures[png] = Draw(c, Pictures + "/" + svg);
                textures[slot] = png;
            }
        }
        return System.Text.Encoding.UTF8.GetBytes(node.ToJsonString() + "\n");
    }

    /// <summary>A plain SVG file name of the pictures folder: nothing that could reach outside it.</summary>
    static bool IsPictureName(string name) =>
        name.EndsWith(".svg", StringComparison.Ordinal) && name.Length > 4 && name.IndexOfAny(['/', '\\']) < 0 && !name.StartsWith('.');

    static byte[] Draw(ItemContext c, string svg)
    {
        var picture = c.Shared<SvgSource>().Picture(c.ContentPath(svg));
        var bounds = picture.CullRect;
        var width = Math.Max(1, (int)Math.Ceiling(bounds.Width * 2));
        var height = Math.Max(1, (int)Math.Ceiling(bounds.Height * 2));
        using var surface = Raster.Surface(width, height);
        Raster.Draw(surface.Canvas, picture, bounds, SKRect.Create(0, 0, width, height));
        return Raster.Png(surface);
    }
}
