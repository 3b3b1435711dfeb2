/*
 * Produces the built-in key visual, logo and icon sheet, each as a pair of PNGs at one and two
 * pixels a unit. Plan yields an item for each source that is present, and the three builders all
 * end in WriteBuiltin, which writes the pair and publishes one record for it. The key visual is
 * drawn through Scene, while the logo and icons go through Draw, which rasterises an SVG picture
 * at a given density. The icon builder also writes a JSON table of cell positions read from the
 * same sheet.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Xml.Linq;
using SkiaSharp;
using Sorvell.Packer.Data;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// Built-in pictures of the title and the skin: the key visual (content/art/title.json, a <see cref="Scene"/>),
/// the logo, and the icon atlas with its table. A built-in picture "p" is the file "p.png" at one pixel a unit
/// and "p.hd.png" at two.
/// </summary>
public sealed class TitleStep : IPackStep
{
    const int Version = 3;
    public const string KeyVisualFile = "art/title.json";
    public const string LogoFile = "art/logo.svg";
    /// <summary>
    /// SkinPicturesStep takes its emblem crest from this sheet as well, so symbol ids are shared
    /// between the two steps.
    /// </summary>
    public const string IconsFile = "art/icons.svg";

    public string Name => "title";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        if (context.Exists(KeyVisualFile) && context.Exists(CastStep.CastFile))
        {
            var cast = new CastDirectory(context.ReadJson(CastStep.CastFile));
            var scene = Scene.Read(context.ReadJson(KeyVisualFile)!, KeyVisualFile);
            yield return new PackItem
            {
                Id = "title/key_visual",
                Version = Version,
                Inputs = [KeyVisualFile, CastStep.CastFile, .. scene.Inputs(context, cast).Distinct()],
                Weight = 8,
                Build = c =>
                {
                    using var sd = scene.Draw(c, cast, 1);
                    using var hd = scene.Draw(c, cast, 2);
                    WriteBuiltin(c, "images/title/key_visual", sd, hd);
                },
            };
        }
        if (context.Exists(LogoFile))
            yield return new PackItem { Id = "title/logo", Version = Version, Inputs = [LogoFile], Build = BuildLogo };
        if (context.Exists(IconsFile))
            yield return new PackItem { Id = "ui/icons", Version = Version, Inputs = [IconsFile], Build = BuildIcons };
    }

    /// <summary>
    /// Expects hd to be the same picture at twice the size of sd. The record carries only the sd
    /// size, which equals layout units. The caller keeps ownership of both images and disposes
    /// them.
    /// </summary>
    public static void WriteBuiltin(ItemContext c, string path, SKImage sd, SKImage hd)
    {
        c.Write($"builtin/{path}.png", Raster.Png(sd));
        c.Write($"builtin/{path}.hd.png", Raster.Png(hd));
        c.Publish(RecordKinds.Asset, AssetKey.Builtin(path), new JsonObject { ["width"] = sd.Width, ["height"] = sd.Height });
    }

    static void BuildLogo(ItemContext c)
    {
        // The picture is cached in the shared SvgSource for other users, so it must not be
        // disposed here.
        var picture = c.Shared<SvgSource>().Picture(c.ContentPath(LogoFile));
        var r = picture.CullRect;
        using var sd = Draw(picture, r, 1);
        using var hd = Draw(picture, r, 2);
        WriteBuiltin(c, "images/title/logo", sd, hd);
    }

    /// <summary>
    /// The sheet as authored, with currentColor white so the client can tint it; the table gives each icon's
    /// cell in layout units: {"size": 24, "icons": {"back": [x, y], ...}}.
    /// </summary>
    static void BuildIcons(ItemContext c)
    {
        // Parsed afresh instead of taken from SvgSource, because the colours are changed in place
        // and the shared document would carry them to its other readers.
        var doc = XDocument.Parse(c.ReadText(IconsFile));
        // The root is appended so that it gets a white color even if it had none; currentColor is
        // inherited from there. Fixed fills are not affected.
        foreach (var e in doc.Descendants().Where(e => e.Attribute("color") is not null).Append(doc.Root!))
            e.SetAttributeValue("color", "#FFFFFF");
        var icons = new JsonObject();
        foreach (var use in doc.Descendants().Where(e => e.Name.LocalName == "use"))
        {
            // The xlink form is tried first, then the plain attribute. A use with neither yields
            // an empty string and is skipped by the prefix test.
            var href = (string?)use.Attribute(XName.Get("href", "http://www.w3.org/1999/xlink")) ?? (string?)use.Attribute("href") ?? "";
            if (!href.StartsWith("#icon_", StringComparison.Ordinal))
                continue;
            // The prefix "#icon_" is six characters long, so "#icon_back" is stored as "back". If
            // an icon is placed twice, the later position replaces the earlier one.
            icons[href[6..]] = new JsonArray(Number(use, "x"), Number(use, "y"));
        }
        using var svg = new Svg.Skia.SKSvg();
        var picture = svg.FromSvg(doc.ToString(SaveOptions.DisableFormatting)) ?? throw new InvalidDataException("icons.svg draws nothing");
        var r = picture.CullRect;
        using var sd = Draw(picture, r, 1);
        using var hd = Draw(picture, r, 2);
        WriteBuiltin(c, "images/ui/icons", sd, hd);
        c.Write("builtin/images/ui/icons.json", Json.Bytes(new JsonObject { ["size"] = 24, ["icons"] = icons }));
    }

    /// <summary>
    /// A missing attribute counts as 0 and a fraction is cut off, so "48.5" gives 48. Text with a
    /// unit, such as "48px", throws.
    /// </summary>
    static int Number(XElement e, string name) => (int)float.Parse((string?)e.Attribute(name) ?? "0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The size is cut to whole units before multiplying, so the hd surface is exactly twice the sd
    /// one: a width of 100.5 gives 100 and 200 pixels.
    /// </summary>
    static SKImage Draw(SKPicture picture, SKRect r, int density)
    {
        using var surface = Raster.Surface((int)r.Width * density, (int)r.Height * density);
        Raster.Draw(surface.Canvas, picture, r, SKRect.Create(r.Width * density, r.Height * density));
        return surface.Snapshot();
    }
}
