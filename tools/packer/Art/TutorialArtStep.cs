using System.Xml.Linq;
using SkiaSharp;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// The tutorial overlay's built-in pictures (each as "builtin/images/tutorial/&lt;name&gt;.png" and ".hd.png"):
/// <list type="bullet">
/// <item>"guide": the guide's bust, the upper 528×420 units of her talk body, cast art "minoha";</item>
/// <item>"face/&lt;name&gt;": her eight faces, cut at the talk body's face rectangle (172×146 at 178, 138) from composites of
/// the art's own face layers: joy_1, joy_2, sorrow_1, sorrow_2, earnest_1, surprise, shy, deformation;</item>
/// <item>"finger", "finger_long" (72×96, the fingertip at the bottom middle, pointing down) and "arrow" (88×88, pointing
/// down and to the right), from content/art/tutorial.</item>
/// </list>
/// </summary>
public sealed class TutorialArtStep : IPackStep
{
    const int Version = 3;
    const string GuideArt = "art/cast/minoha.svg";
    const string Folder = "art/tutorial/";
    const int BustHeight = 420;

    static readonly string[] Pointers = ["finger", "finger_long", "arrow"];

    /// <summary>Each face: the layers shown and hidden over the plain composite, and the marks added to it.</summary>
    static readonly (string Name, string[] Shown, string[] Hidden, string? Marks)[] Faces =
    [
        ("joy_1", ["face_smile"], [], null),
        // Bright open eyes over the smiling mouth.
        ("joy_2", ["face_normal", "face_smile"], ["smile_eyes", "smile_brows", "normal_mouth"], null),
        ("sorrow_1", ["face_sad"], [], null),
        // Eyes shut under the sad brows, and a tear.
        ("sorrow_2", ["face_sad", "eyes_closed"], ["sad_eyes"], Tear),
        // Set brows over calm eyes: the face of a lesson.
        ("earnest_1", ["face_normal", "face_angry"], ["normal_brows", "normal_mouth", "angry_eyes"], null),
        ("surprise", ["face_surprised"], [], null),
        ("shy", ["face_shy"], [], null),
        // Beaming: the smile's eyes, the open mouth and sparkles about the face.
        ("deformation", ["face_smile", "mouth_open"], ["smile_mouth"], Sparkles),
    ];

    const string Tear = """<path d="M338 318q-7 12-7 18a7 7 0 0 0 14 0q0-6-7-18z" fill="#9FD8F2" stroke="#5C90D0" stroke-width="1.5"/>""";

    const string Sparkles =
        """<g fill="#F3C66B" stroke="#FFFFFF" stroke-width="2"><path d="M300 250l5 12 12 5-12 5-5 12-5-12-12-5 12-5z"/><path d="M498 240l4 10 10 4-10 4-4 10-4-10-10-4 10-4z"/><path d="M510 300l3 7 7 3-7 3-3 7-3-7-7-3 7-3z"/></g><g fill="#F7969A" opacity="0.55"><ellipse cx="330" cy="342" rx="22" ry="10"/><ellipse cx="468" cy="342" rx="22" ry="10"/></g>""";

    public string Name => "tutorial art";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        if (context.Exists(GuideArt))
            yield return new PackItem { Id = "tutorial/guide", Version = Version, Inputs = [GuideArt], Weight = 3, Build = BuildGuide };
        foreach (var name in Pointers)
            if (context.Exists(Folder + name + ".svg"))
            {
                var pointer = name;
                yield return new PackItem { Id = "tutorial/" + pointer, Version = Version, Inputs = [Folder + pointer + ".svg"], Build = c => BuildPointer(c, pointer) };
            }
    }

    static void BuildGuide(ItemContext c)
    {
        var source = c.Shared<SvgSource>().Document(c.ContentPath(GuideArt));
        var bust = new SKRectI(0, 0, CastArt.TalkWidth, BustHeight);
        using (var plain = Compose(source, ["face_normal"], [], null))
            Write(c, "images/tutorial/guide", plain, bust);
        foreach (var (name, shown, hidden, marks) in Faces)
        {
            using var picture = Compose(source, shown, hidden, marks);
            Write(c, "images/tutorial/face/" + name, picture, CastArt.FaceRect);
        }
    }

    static void Write(ItemContext c, string path, SKPicture picture, SKRectI cut)
    {
        using var sd = CastArt.Render(picture, CastArt.TalkScale);
        using var hd = CastArt.Render(picture, CastArt.TalkScale * 2);
        using var sdCut = CastArt.Cut(sd, cut);
        using var hdCut = CastArt.Cut(hd, CastArt.Scale(cut, 2));
        TitleStep.WriteBuiltin(c, path, sdCut, hdCut);
    }

    /// <summary>
    /// The art with the given layers (at any depth) shown or hidden, every other face and the closed eyes and open mouth
    /// hidden, and <paramref name="marks"/> (SVG in the art's own coordinates) drawn over the face.
    /// </summary>
    static SKPicture Compose(XDocument source, IReadOnlyCollection<string> shown, IReadOnlyCollection<string> hidden, string? marks)
    {
        var doc = new XDocument(source);
        var ns = doc.Root!.Name.Namespace;
        var hideByDefault = CastArt.Faces.Select(f => "face_" + f).Concat(["eyes_closed", "mouth_open"]).ToHashSet(StringComparer.Ordinal);
        XElement? front = null;
        foreach (var e in doc.Root.Descendants())
        {
            var id = (string?)e.Attribute("id");
            if (id is null)
                continue;
            if (hidden.Contains(id) || (hideByDefault.Contains(id) && !shown.Contains(id)))
                e.SetAttributeValue("display", "none");
            else if (shown.Contains(id))
            {
                e.SetAttributeValue("display", null);
                front = id.StartsWith("face_", StringComparison.Ordinal) ? e : front;
            }
        }
        if (marks != null && front != null)
        {
            // Over the hair, in the face's own frame, so the marks tilt with the head.
            var wrapper = XElement.Parse("<g xmlns=\"http://www.w3.org/2000/svg\">" + marks + "</g>");
            wrapper.SetAttributeValue("transform", (string?)front.Attribute("transform"));
            doc.Root.Add(Rename(wrapper, ns));
        }
        using var svg = new Svg.Skia.SKSvg();
        var picture = svg.FromSvg(doc.ToString(SaveOptions.DisableFormatting)) ?? throw new InvalidDataException(GuideArt + " draws nothing");
        using var recorder = new SKPictureRecorder();
        recorder.BeginRecording(picture.CullRect).DrawPicture(picture);
        return recorder.EndRecording();
    }

    static XElement Rename(XElement e, XNamespace ns)
    {
        e.Name = ns + e.Name.LocalName;
        foreach (var child in e.Elements()) Rename(child, ns);
        return e;
    }

    static void BuildPointer(ItemContext c, string name)
    {
        var picture = c.Shared<SvgSource>().Picture(c.ContentPath(Folder + name + ".svg"));
        var r = picture.CullRect;
        using var sd = Draw(picture, r, 1);
        using var hd = Draw(picture, r, 2);
        TitleStep.WriteBuiltin(c, "images/tutorial/" + name, sd, hd);
    }

    static SKImage Draw(SKPicture picture, SKRect r, int density)
    {
        var w = (int)MathF.Ceiling(r.Width * density);
        var h = (int)MathF.Ceiling(r.Height * density);
        using var surface = Raster.Surface(w, h);
        Raster.Draw(surface.Canvas, picture, r, new SKRect(0, 0, w, h));
        return surface.Snapshot();
    }
}
