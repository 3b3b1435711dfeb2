using SkiaSharp;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// The title's key visual, which ships with the program so that the title shows before any download: the school gate
/// at dusk, the three students who greet the player, and the logo, each a picture of its own under
/// builtin/title/ at two pixels a layout unit, so the title can layer them.
/// </summary>
public sealed class TitleLayersStep : IPackStep
{
    const int Version = 2;
    const int Density = 2;

    /// <summary>The students of the key visual, back to front, with their face and scale.</summary>
    static readonly (string File, string Face, float Scale)[] s_cast =
    [
        ("sumire", "normal", 0.64f),
        ("himachi", "smile", 0.58f),
        ("minoha", "normal", 0.62f),
    ];

    public string Name => "title-layers";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        if (!context.Exists("art/places/gate.json") || s_cast.Any(c => !context.Exists($"art/cast/{c.File}.svg")))
            yield break;
        yield return new PackItem
        {
            Id = "title-layers/background",
            Version = Version,
            Inputs = ["art/places/gate.json", "art/backgrounds/gate.svg"],
            Weight = 10,
            Build = BuildBackground,
        };
        foreach (var (file, face, scale) in s_cast)
            yield return new PackItem
            {
                Id = "title-layers/" + file,
                Version = Version,
                Inputs = ["art/cast/" + file + ".svg"],
                Weight = 5,
                Build = c =>
                {
                    var picture = c.Shared<SvgSource>().Picture(c.ContentPath("art/cast/" + file + ".svg"), CastArt.WithFace(face));
                    using var image = CastArt.Render(picture, scale * Density);
                    c.Write(PackPaths.Builtin + "/title/" + file + ".png", Raster.Png(image));
                },
            };
        yield return new PackItem
        {
            Id = "title-layers/logo",
            Version = Version,
            Inputs = ["art/logo.svg"],
            Build = c =>
            {
                var picture = c.Shared<SvgSource>().Picture(c.ContentPath("art/logo.svg"));
                using var surface = Raster.Surface(580 * Density, 230 * Density);
                Raster.Draw(surface.Canvas, picture, new SKRect(0, 0, 580, 230), new SKRect(0, 0, 580 * Density, 230 * Density));
                c.Write(PackPaths.Builtin + "/title/logo.png", Raster.Png(surface));
            },
        };
    }

    static void BuildBackground(ItemContext context)
    {
        var place = Place.Read(context.ReadJson("art/places/gate.json"), "art/places/gate.json");
        var picture = context.Shared<SvgSource>().Picture(context.ContentPath(place.Source), new LayerSelection([], place.Hide));
        using var image = place.Render(picture, Density);
        var dusk = place.Times.FirstOrDefault(t => t.Time == "3").Grade;
        using var graded = dusk?.Apply(image);
        context.Write(PackPaths.Builtin + "/title/background.jpg", Raster.Jpeg(graded ?? image));
    }
}
