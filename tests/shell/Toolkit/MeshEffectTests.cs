/*
 * Checks the vertices that graphics and their effects produce, and the tint a group lays over its
 * children. The mesh tests lay out an image, build its mesh directly and compare positions and
 * colours without drawing anything. A plain image is two triangles, six vertices, which is the
 * unit the outline counts are made of. Mesh positions run downwards from the top left corner.
 */
using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Shell.Tests.Toolkit;

public sealed class MeshEffectTests
{
    static MeshImage Quad(ToolkitWorld w, params Behaviour[] effects)
    {
        var image = w.Canvas.AddChild(new MeshImage());
        image.At(0.5f, 0.5f).Sized(100, 50);
        foreach (var e in effects) image.Attach(e);
        // The frame lays the image out, so its size is known before a caller builds the mesh.
        w.Frames();
        return image;
    }

    [Fact]
    public void Gradations_colour_the_chosen_slots_or_blend_along_an_angle()
    {
        using var w = new ToolkitWorld();
        var red = new Color(1, 0, 0);
        var slots = Quad(w, new Gradation(red)).BuildMesh();
        // With no slots named, only the third and fourth of the six vertices take the colour.
        Assert.Equal([false, false, true, true, false, false], slots.Select(v => v.Color == red.ToSkia()).ToArray());

        var upward = Quad(w, new DirectionalGradation(new Color(0, 0, 0), 90)).BuildMesh();
        // At 90 degrees the given colour lies along the bottom edge, while the top, Y = 0, stays
        // white.
        foreach (var v in upward)
            Assert.Equal(v.Position.Y == 0 ? SKColors.White : SKColors.Black, v.Color);
        // A mesh with no extent along the angle is left as it stands.
        var flat = w.Canvas.AddChild(new MeshImage());
        flat.At(0.5f, 0.5f).Sized(100, 0);
        w.Frames();
        flat.Attach(new DirectionalGradation(new Color(0, 0, 0), 90));
        Assert.All(flat.BuildMesh(), v => Assert.Equal(SKColors.White, v.Color));
    }

    [Fact]
    public void Outlines_draw_their_copies_behind_the_graphic_and_clamp_their_counts()
    {
        using var w = new ToolkitWorld();
        var box = new BoxOutline { HalfSampleCountX = 2, HalfSampleCountY = 1, EffectDistance = new Vector2(2, 1) };
        var mesh = Quad(w, box).BuildMesh();
        // Samples run from -2 to 2 across and -1 to 1 down: 5 * 3 = 15 quads, the middle one being
        // the graphic itself.
        Assert.Equal(15 * 6, mesh.Count);
        // Later triangles cover earlier ones, so the graphic has to be the last six vertices.
        Assert.Equal(Quad(w).BuildMesh().Select(v => v.Position), mesh.Skip(14 * 6).Select(v => v.Position));
        Assert.Equal(new Vector2(-2, -1), mesh[0].Position);
        Assert.Equal(11 * 6, Quad(w, new CircleOutline()).BuildMesh().Count);
        // Eight neighbours and the graphic make nine quads.
        Assert.Equal(9 * 6, Quad(w, new Outline8()).BuildMesh().Count);
        box.HalfSampleCountX = 0;
        box.HalfSampleCountY = 25;
        Assert.Equal((1, 20), (box.HalfSampleCountX, box.HalfSampleCountY));
    }

    [Fact]
    public void A_vertex_colour_image_puts_each_colour_at_its_corner_with_y_up()
    {
        using var w = new ToolkitWorld();
        var texture = Texture.FromRgba(new byte[4 * 4 * 4], 4, 4);
        var image = w.Canvas.AddChild(new VertexColorImage(texture)
        {
            ColorLT = new Color(1, 0, 0),
            ColorLB = new Color(0, 1, 0),
            ColorRB = new Color(0, 0, 1),
            ColorRT = new Color(0, 0, 0),
        });
        image.Sized(80, 40);
        // The corners run LT, LB, RB and then RB, RT; the sixth vertex is left out.
        var corners = image.BuildMesh().Take(5).Select(v => (v.Position, v.Color)).ToList();
        Assert.Equal([(new Vector2(0, 0), SKColors.Red), (new Vector2(0, 40), new SKColor(0, 255, 0)), (new Vector2(80, 40), SKColors.Blue),
            (new Vector2(80, 40), SKColors.Blue), (new Vector2(80, 0), SKColors.Black)], corners);
        image.Mode = PictureMode.Sliced;
        Assert.Empty(image.BuildMesh());
    }

    [Fact]
    public void A_group_tint_multiplies_texts_and_white_gives_them_back_their_own_colour()
    {
        using var w = new ToolkitWorld();
        var group = w.Canvas.AddChild(new Node("group"));
        var text = group.AddChild(new Label("赤") { Color = new Color(1, 0, 0) });
        var picture = group.AddChild(new Picture());
        var tint = group.Attach(new UIColorsManipulator(new Color(0.5f, 0.5f, 0.5f)));
        w.Frames();
        Assert.Equal(new Color(0.5f, 0, 0), text.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), picture.Color);
        tint.Color = Color.White;
        w.Frames();
        // Multiplying the tinted 0.5 by white would leave 0.5, so the full colours show that the
        // tint works from each child's own colour.
        Assert.Equal((new Color(1, 0, 0), Color.White), (text.Color, picture.Color));
    }
}
