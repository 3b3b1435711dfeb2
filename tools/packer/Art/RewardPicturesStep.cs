/*
 * Draws the reward pictures as one pack item named "rewards", so a single Build makes the item
 * cards, the credit and the trophy medals. Build merges two item lists, then sends each entry to
 * Painted when it names a painting or to Pictures when it has only an icon. Both write a framed
 * 256-pixel JPEG and a bundle of transparent PNGs at 128 and 256 pixels. Shapes are laid out on a
 * 256-unit grid and multiplied by a factor k, so one set of numbers serves both sizes.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using SkiaSharp;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// The pictures of what the game hands out, from content/art/rewards.json and the items of content/master/items.json
/// (an item's "art" names a painting of content/art/items/, its "tint" the colour of the painting's currentColor;
/// without "art", its "icon" names a symbol of the icon sheet without its "icon_", drawn on a ticket): each item on a card
/// ("images/item/frame/content/&lt;id&gt;.jpg", and without its card the bundle "image/item/no_frame/content/&lt;id&gt;.png"),
/// the premium credit the same way ("images/credit/frame/content/default.jpg", "image/item/no_frame/content/credit.png"),
/// each trophy as a gold medal ("images/trophy/&lt;id&gt;.png"). Gold line icons on night indigo, as the skin draws them.
/// </summary>
public sealed class RewardPicturesStep : IPackStep
{
    const int Version = 3;
    public const string RewardsFile = "art/rewards.json";
    const string ItemsFile = "master/items.json";

    /// <summary>
    /// The same gold as the "#F3C66B" text used as the default tint and icon colour; change them
    /// together or icons and edges will differ.
    /// </summary>
    static readonly SKColor s_gold = new(0xF3, 0xC6, 0x6B);
    static readonly SKColor s_indigoTop = new(0x34, 0x3A, 0x73);
    static readonly SKColor s_indigoBottom = new(0x1C, 0x1D, 0x4A);
    static readonly SKColor s_coral = new(0xF2, 0x6D, 0x7D);

    public string Name => "reward pictures";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        // The item list is optional, but without the rewards file or the icon sheet nothing is
        // planned.
        if (context.Exists(RewardsFile) && context.Exists(TitleStep.IconsFile))
        {
            // Collects the paintings the items name, so that they count as inputs. Items without
            // "art" give null and drop out at OfType, and a painting shared by several items is
            // listed once.
            var arts = context.Exists(ItemsFile)
                ? (context.ReadJson(ItemsFile)?.AsArray() ?? []).Select(i => (string?)i?["art"]).OfType<string>().Distinct().Select(ArtFile).ToList()
                : [];
            yield return new PackItem { Id = "rewards", Version = Version, Inputs = [RewardsFile, TitleStep.IconsFile, .. new[] { ItemsFile }.Where(context.Exists), .. arts], Build = Build };
        }
    }

    static void Build(ItemContext c)
    {
        var icons = System.Xml.Linq.XDocument.Parse(c.ReadText(TitleStep.IconsFile));
        var rewards = c.ReadJson(RewardsFile)!;
        // These entries use their icon name as written, prefix included, and carry no art or tint,
        // so they are drawn as tickets.
        var items = (rewards["items"]?.AsArray() ?? []).Select(i => (Id: Id(i!), Icon: (string?)i!["icon"] ?? "icon_story", Art: (string?)null, Tint: (string?)null)).ToList();
        // An item is added only if its id is not yet in the list, so the rewards file wins over
        // the item list, and the first of two equal ids there wins too. Icon names here lack the
        // prefix: "gem" becomes "icon_gem", and a missing one becomes "icon_story".
        if (File.Exists(Path.Combine(c.Options.ContentDir, ItemsFile)))
            foreach (var item in c.ReadJson(ItemsFile)!.AsArray())
                if (items.All(i => i.Id != Id(item!)))
                    items.Add((Id(item!), "icon_" + ((string?)item!["icon"] ?? "story"), (string?)item["art"], (string?)item["tint"]));
        foreach (var (id, iconName, art, tint) in items)
        {
            var (framed, plain) = ($"images/item/frame/content/{id}.jpg", $"image/item/no_frame/content/{id}.png");
            if (art is null)
                Pictures(c, icons, iconName, framed, plain);
            else
                Painted(c, ArtFile(art), tint ?? "#F3C66B", framed, plain);
        }
        // The credit belongs to neither list, so it is drawn on each build with a fixed icon and
        // fixed paths.
        Pictures(c, icons, "icon_gem", "images/credit/frame/content/default.jpg", "image/item/no_frame/content/credit.png");
        foreach (var trophy in rewards["trophies"]?.AsArray() ?? [])
        {
            // An icon name the sheet does not have throws in Icon and stops the build of the whole
            // item.
            using var icon = Icon(icons, (string?)trophy!["icon"] ?? "icon_crest");
            using var medal = Medal(icon, 256);
            var path = $"images/trophy/{Id(trophy)}.png";
            c.Write(PackAddress.WebResource(path), Raster.Png(medal));
            c.Publish(RecordKinds.Asset, AssetKey.Web(path), null);
        }
    }

    /// <summary>
    /// Used both to declare the inputs and to read the painting, which keeps the two paths equal.
    /// </summary>
    static string ArtFile(string art) => "art/items/" + art + ".svg";

    /// <summary>An item's painting: on a paper card with a soft light and a gold edge, and alone on transparency.</summary>
    public static void Painted(ItemContext c, string file, string tint, string framed, string plain)
    {
        var document = System.Xml.Linq.XDocument.Parse(c.ReadText(file));
        // Shapes filled with currentColor inherit this attribute from the root, replacing any
        // colour the root had; shapes with their own colours are unaffected.
        document.Root!.SetAttributeValue("color", tint);
        using var svg = new Svg.Skia.SKSvg();
        // The picture belongs to svg, so svg has to stay alive until the last Draw call below.
        var picture = svg.FromSvg(document.ToString()) ?? throw new InvalidDataException(file + " draws nothing");
        SKImage Draw(int size, bool withCard)
        {
            using var surface = Raster.Surface(size, size);
            var canvas = surface.Canvas;
            var k = size / 256f;
            if (withCard)
            {
                canvas.Clear(new SKColor(0xF7, 0xF1, 0xE6));
                // The light is centred a little above the middle and reaches half the side; the
                // corners lie beyond that radius and take the outer colour through Clamp.
                using (var light = SKShader.CreateRadialGradient(new SKPoint(size / 2f, size * 0.45f), size * 0.5f, [new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xF1, 0xEC, 0xF6)], SKShaderTileMode.Clamp))
                using (var paint = new SKPaint { Shader = light })
                    canvas.DrawRect(0, 0, size, size, paint);
                // At 256 pixels the 4-pixel stroke is centred 6 pixels in, so it covers the band
                // from 4 to 8 pixels inside the border.
                using (var edge = new SKPaint { Color = s_gold, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 * k })
                    canvas.DrawRoundRect(SKRect.Create(6 * k, 6 * k, size - 12 * k, size - 12 * k), 18 * k, 18 * k, edge);
            }
            // With a card the painting shrinks into the frame: at 256 pixels it gets 256 − 2 × 22
            // = 212 pixels a side. Its source is taken as 256×256 units, and Raster.Draw clips
            // what lies outside.
            var inset = withCard ? 22 * k : 0;
            Raster.Draw(canvas, picture, new SKRect(0, 0, 256, 256), SKRect.Create(inset, inset, size - 2 * inset, size - 2 * inset));
            return surface.Snapshot();
        }
        using (var card = Draw(256, withCard: true))
        {
            c.Write(PackAddress.WebResource(framed), Raster.Jpeg(card));
            c.Publish(RecordKinds.Asset, AssetKey.Web(framed), null);
        }
        // The bundle takes both densities with the smaller one's size, 128×128.
        using var sd = Draw(128, withCard: false);
        using var hd = Draw(256, withCard: false);
        c.WritePictureBundle(plain + Bundle.Suffix, Raster.Png(sd), Raster.Png(hd), 128, 128);
    }

    /// <summary>
    /// The counterpart of Painted for icons. The icon stays a vector picture and is replayed for
    /// each of the three drawings, so none is scaled up from another.
    /// </summary>
    static void Pictures(ItemContext c, System.Xml.Linq.XDocument icons, string iconName, string framed, string plain)
    {
        using var icon = Icon(icons, iconName);
        using (var card = Ticket(icon, 256, 256, withCard: true))
        {
            c.Write(PackAddress.WebResource(framed), Raster.Jpeg(card));
            c.Publish(RecordKinds.Asset, AssetKey.Web(framed), null);
        }
        using var sd = Ticket(icon, 128, 128, withCard: false);
        using var hd = Ticket(icon, 256, 256, withCard: false);
        c.WritePictureBundle(plain + Bundle.Suffix, Raster.Png(sd), Raster.Png(hd), 128, 128);
    }

    /// <summary>
    /// Invariant formatting keeps ids in file names the same under any locale; a node without an id
    /// throws.
    /// </summary>
    static string Id(JsonNode node) => ((int)node["id"]!).ToString(CultureInfo.InvariantCulture);

    /// <summary>A symbol of the icon sheet, drawn 24×24 in the colour given to its currentColor (gold unless told).</summary>
    internal static SKPicture Icon(System.Xml.Linq.XDocument icons, string name, string colour = "#F3C66B")
    {
        // Comparing the local name finds symbols whether or not the sheet declares a namespace.
        var symbol = icons.Descendants().FirstOrDefault(e => e.Name.LocalName == "symbol" && (string?)e.Attribute("id") == name)
            ?? throw new InvalidDataException("icons.svg has no " + name);
        // Only the symbol's children are copied into the new root, so its own attributes, such as
        // a viewBox, have no effect and its shapes must fit 24×24 units.
        var svg = $"""<svg xmlns="http://www.w3.org/2000/svg" width="24" height="24" viewBox="0 0 24 24" color="{colour}">{string.Concat(symbol.Nodes().Select(n => n.ToString()))}</svg>""";
        // Disposing this object would also dispose the picture being returned, so it is left open;
        // the callers here dispose the picture.
        var sk = new Svg.Skia.SKSvg();
        return sk.FromSvg(svg) ?? throw new InvalidDataException(name + " draws nothing");
    }

    /// <summary>
    /// The gradient runs over the canvas height, not the shape's. A ticket body from 64 to 192 of
    /// 256 therefore shows only the middle half of the blend.
    /// </summary>
    static SKPaint Indigo(float height)
    {
        var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [s_indigoTop, s_indigoBottom], SKShaderTileMode.Clamp);
        return new SKPaint { Shader = shader, IsAntialias = true };
    }

    /// <summary>A ticket with notched ends and a perforation; with its card, on the paper of an item frame.</summary>
    static SKImage Ticket(SKPicture icon, int width, int height, bool withCard)
    {
        using var surface = Raster.Surface(width, height);
        var canvas = surface.Canvas;
        var k = width / 256f;
        if (withCard)
            canvas.Clear(new SKColor(0xF7, 0xF1, 0xE6));
        // The body is centred: margins of 24 beside its 208 width and 64 above and below its 128
        // height fill the 256 grid.
        var body = SKRect.Create(24 * k, 64 * k, 208 * k, 128 * k);
        using (var fill = Indigo(height))
            canvas.DrawRoundRect(body, 14 * k, 14 * k, fill);
        using (var edge = new SKPaint { Color = s_gold, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 * k })
        {
            // The outline must come before the notches, whose circles then erase its straight
            // stretch at each end. On a card they paint the paper colour; without one, Clear opens
            // them to transparency.
            canvas.DrawRoundRect(body, 14 * k, 14 * k, edge);
            // The notches: cut through the ticket, then edged in gold.
            using (var cut = new SKPaint { IsAntialias = true, BlendMode = withCard ? SKBlendMode.SrcOver : SKBlendMode.Clear, Color = new SKColor(0xF7, 0xF1, 0xE6) })
                foreach (var x in new[] { body.Left, body.Right })
                    canvas.DrawCircle(x, body.MidY, 16 * k, cut);
            // Angles run clockwise from the right, so the left arc goes from top to bottom and the
            // right arc from bottom to top, both bulging into the ticket.
            foreach (var x in new[] { body.Left, body.Right })
                canvas.DrawArc(SKRect.Create(x - 16 * k, body.MidY - 16 * k, 32 * k, 32 * k), x < body.MidX ? -90 : 90, 180, false, edge);
        }
        // The perforation leaves a stub 208 − 150 = 58 units wide at the right, with the coral dot
        // near its middle.
        using (var dash = new SKPaint { Color = s_gold.WithAlpha(150), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 * k, PathEffect = SKPathEffect.CreateDash([6 * k, 6 * k], 0) })
            canvas.DrawLine(body.Left + 150 * k, body.Top + 10 * k, body.Left + 150 * k, body.Bottom - 10 * k, dash);
        Raster.Draw(canvas, icon, new SKRect(0, 0, 24, 24), SKRect.Create(body.Left + 40 * k, body.MidY - 36 * k, 72 * k, 72 * k));
        using (var star = new SKPaint { Color = s_coral, IsAntialias = true })
            canvas.DrawCircle(body.Left + 180 * k, body.MidY, 10 * k, star);
        return surface.Snapshot();
    }

    /// <summary>A round gold medal with its ribbon tails and the trophy's icon.</summary>
    static SKImage Medal(SKPicture icon, int size)
    {
        using var surface = Raster.Surface(size, size);
        var canvas = surface.Canvas;
        var k = size / 256f;
        // The tails go first so that the disc, which reaches down to 108 + 92 = 200, hides their
        // upper ends at 150.
        using (var ribbon = new SKPaint { Color = s_coral, IsAntialias = true })
            foreach (var (x, angle) in new[] { (100f, 16f), (156f, -16f) })
            {
                canvas.Save();
                // Each tail turns about the middle of its top edge. A positive angle is clockwise,
                // so the left tail swings out to the left and the right one to the right.
                canvas.RotateDegrees(angle, x * k, 150 * k);
                canvas.DrawRect(SKRect.Create((x - 18) * k, 150 * k, 36 * k, 96 * k), ribbon);
                canvas.Restore();
            }
        using (var fill = Indigo(size))
            canvas.DrawCircle(128 * k, 108 * k, 92 * k, fill);
        // Radius 88 with a stroke of 8 covers 84 to 92, so the ring ends flush with the disc.
        using (var ring = new SKPaint { Color = s_gold, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8 * k })
            canvas.DrawCircle(128 * k, 108 * k, 88 * k, ring);
        using (var inner = new SKPaint { Color = s_gold.WithAlpha(140), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 * k })
            canvas.DrawCircle(128 * k, 108 * k, 74 * k, inner);
        // The icon's square is centred on (128, 108), the middle of the disc and not of the
        // canvas.
        Raster.Draw(canvas, icon, new SKRect(0, 0, 24, 24), SKRect.Create(80 * k, 60 * k, 96 * k, 96 * k));
        return surface.Snapshot();
    }
}
