using System.Text.Json.Nodes;
using SkiaSharp;

namespace Sorvell.Packer.Art;

/// <summary>
/// The geometry of the students' source art (800×1200, see the style guide) and of the pictures cut from it.
/// </summary>
public static class CastArt
{
    public const int SourceWidth = 800;
    public const int SourceHeight = 1200;

    /// <summary>Talk pictures are the art at this scale, at one pixel a unit in sd.</summary>
    public const float TalkScale = 0.66f;

    public const float WholeBodyScale = 1.0f;

    public static readonly string[] Faces = ["normal", "smile", "angry", "sad", "surprised", "shy"];

    /// <summary>Where expression overlays are cut from the whole composite, in source pixels.</summary>
    public static readonly SKRectI FaceSource = new(270, 210, 530, 430);

    /// <summary>Icon crop: centre (400, 285), side 330.</summary>
    public static readonly SKRect IconSource = new(235, 120, 565, 450);

    public static int TalkWidth => (int)MathF.Round(SourceWidth * TalkScale);
    public static int TalkHeight => (int)MathF.Round(SourceHeight * TalkScale);

    /// <summary>
    /// The face rectangle on a talk body in layout units: the source crop scaled and widened to whole units, so that
    /// the hd cut is exactly twice the sd cut and both sit on the same spot of the body.
    /// </summary>
    public static SKRectI FaceRect => new(
        (int)MathF.Floor(FaceSource.Left * TalkScale),
        (int)MathF.Floor(FaceSource.Top * TalkScale),
        (int)MathF.Ceiling(FaceSource.Right * TalkScale),
        (int)MathF.Ceiling(FaceSource.Bottom * TalkScale));

    /// <summary>The composite with one face shown and the other faces, closed eyes and open mouth hidden.</summary>
    public static LayerSelection WithFace(string face) => new(
        ["face_" + face],
        Faces.Where(f => f != face).Select(f => "face_" + f).Concat(["eyes_closed", "mouth_open"]));

    /// <summary>
    /// A pose: the head (with its hair, faces and accessory) tilted about the neck, each arm swung about its shoulder,
    /// in degrees (positive leans to the student's left for the head, raises the arm outward).
    /// </summary>
    public static LayerSelection Posed(string face, float headTilt, float armLeft, float armRight)
    {
        var turns = new Dictionary<string, GroupTurn>(StringComparer.Ordinal);
        if (headTilt != 0)
            foreach (var g in new[] { "hair_back", "head", "eyes_closed", "mouth_open", "hair_front", "accessory" }.Concat(Faces.Select(f => "face_" + f)))
                turns[g] = new GroupTurn(headTilt, 400, 430);
        if (armLeft != 0)
            turns["arm_left"] = new GroupTurn(-armLeft, 524, 496);
        if (armRight != 0)
            turns["arm_right"] = new GroupTurn(armRight, 276, 496);
        var plain = WithFace(face);
        return new LayerSelection(plain.Shown, plain.Hidden, turns);
    }

    /// <summary>Draws the whole art of a selection at a scale into a new image of the scaled size.</summary>
    public static SKImage Render(SKPicture picture, float scale)
    {
        var w = (int)MathF.Round(SourceWidth * scale);
        var h = (int)MathF.Round(SourceHeight * scale);
        using var surface = Raster.Surface(w, h);
        Raster.Draw(surface.Canvas, picture, new SKRect(0, 0, SourceWidth, SourceHeight), new SKRect(0, 0, w, h));
        return surface.Snapshot();
    }

    /// <summary>A pixel-exact cut of an image.</summary>
    public static SKImage Cut(SKImage image, SKRectI rect)
    {
        using var surface = Raster.Surface(rect.Width, rect.Height);
        surface.Canvas.DrawImage(image, -rect.Left, -rect.Top, new SKSamplingOptions(SKFilterMode.Nearest));
        return surface.Snapshot();
    }

    public static SKRectI Scale(SKRectI r, int factor) => new(r.Left * factor, r.Top * factor, r.Right * factor, r.Bottom * factor);

    /// <summary>The face record: where the overlay sits on the body, in layout units with the origin at the body's top left.</summary>
    public static JsonObject FaceRecord() => new()
    {
        ["body_width"] = TalkWidth,
        ["body_height"] = TalkHeight,
        ["left"] = FaceRect.Left,
        ["top"] = FaceRect.Top,
        ["width"] = FaceRect.Width,
        ["height"] = FaceRect.Height,
    };
}
