/*
 * Tests the look and layout of the skin's icons, buttons, windows and kit page. SkinWorld enters a
 * fresh world with one canvas, to which most tests add controls before stepping frames and reading
 * positions, shadows or bounds from the node tree. Time passes only through Frames, so animation
 * checks depend on the number of frames run, not on the speed of the machine.
 */
using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Shell.Tests.Skin;

/// <summary>A world with one canvas and a headless target, entered for the test.</summary>
sealed class SkinWorld : IDisposable
{
    readonly IDisposable _entered;

    public SkinWorld()
    {
        World = new World(new WorldOptions { Seed = 1 });
        _entered = World.Enter(World);
        // The world is entered before the scene and canvas are made, so they are created with it
        // current.
        Canvas = World.Loop.Scenes.CreateNow("skin").Add(new Canvas("skin"));
    }

    public World World { get; }
    public Canvas Canvas { get; }
    public FrameLoop Loop => World.Loop;

    public void Frames(int n = 1)
    {
        // Each pass advances the loop by a sixtieth of a second.
        for (var i = 0; i < n; i++) { Loop.Step(1 / 60.0); Loop.EndFrame(); }
    }

    public void Dispose()
    {
        // The world is left before it is disposed, the reverse of the constructor's order.
        _entered.Dispose();
        World.Dispose();
    }
}

public class SkinTests
{
    [Fact]
    public void Every_icon_of_the_sheet_draws_in_its_tint_and_the_coloured_ones_keep_theirs()
    {
        Assert.Equal(40, Icons.Names.Count);
        Assert.Null(Icons.Picture("no_such_icon", Palette.Indigo));
        foreach (var name in Icons.Names)
        {
            using var bitmap = new SKBitmap(48, 48);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.White);
                canvas.Scale(2);
                canvas.DrawPicture(Icons.Picture(name, Color.Hex("#FF0000"))!);
            }
            // The index runs row by row: 100 becomes x 4, y 2. The white background is dropped,
            // leaving only what the icon drew.
            var inked = Enumerable.Range(0, 48 * 48).Select(i => bitmap.GetPixel(i % 48, i / 48)).Where(p => p != SKColors.White).ToList();
            Assert.True(inked.Count > 20, name + " draws nothing");
            // Half-covered edge pixels mix with white to a green and blue near 128, so they do not
            // count as red.
            var red = inked.Count(p => p.Red > 200 && p.Green < 80 && p.Blue < 80);
            // These four carry their own colours and may hold some red, but it must stay under
            // half of the inked pixels.
            if (name is "ap" or "bp" or "grow" or "gem") Assert.True(red < inked.Count / 2, name + " took the tint");
            else Assert.True(red > 0, name + " ignored the tint");
        }
    }

    [Theory]
    [InlineData(SelectionState.Normal, 0f, false)]
    [InlineData(SelectionState.Hovered, 0f, true)]
    [InlineData(SelectionState.Pressed, -2f, false)]
    [InlineData(SelectionState.Disabled, 0f, false)]
    public void A_button_shows_hover_with_a_glow_and_sinks_when_pressed(SelectionState state, float faceY, bool glows)
    {
        using var w = new SkinWorld();
        var button = w.Canvas.AddChild(Ui.PrimaryButton("決定"));
        w.Frames();
        // The state is set directly and no frame follows, so the face must take its new look at
        // once.
        button.ShowState = state;
        var face = button.Find("Face")!;
        var fill = (Box)face.Find("Fill")!;
        Assert.Equal(faceY, face.AnchoredPosition.Y, 3);
        // The hover glow is recognised by its gold colour among the shadows; a disabled button has
        // no shadows at all.
        Assert.Equal(glows, fill.Shadows.Any(s => s.Color.R > 0.9f && s.Color.G > 0.7f && s.Color.B < 0.5f));
        Assert.Equal(state == SelectionState.Disabled, fill.Shadows.Length == 0);
    }

    [Fact]
    public void A_hover_eases_in_over_its_time()
    {
        using var w = new SkinWorld();
        var button = w.Canvas.AddChild(Ui.PrimaryButton("決定"));
        button.Place(100, 100, button.Width, button.Height);
        w.Frames();
        // The pointer is placed from the button's own origin, so the test holds wherever the
        // canvas puts it.
        var screen = InputSystem.LocalToScreen(button, Vector2.Zero);
        w.Loop.Input.PostMove(screen);
        w.Frames(3); // 50 ms of the 120
        var fill = (Box)button.Find("Face/Fill")!;
        // Reads the last shadow as the glow, so the order of the shadow list matters here.
        var glow = fill.Shadows.Last().Color.A;
        Assert.InRange(glow, 0.05f, 0.8f);
        // Thirteen frames in all make about 217 ms, past the end of the easing.
        w.Frames(10);
        Assert.True(fill.Shadows.Last().Color.A > glow);
    }

    [Fact]
    public void A_button_grows_with_its_caption_and_keeps_its_least_width()
    {
        using var w = new SkinWorld();
        var small = Ui.SecondaryButton("OK");
        var large = Ui.SecondaryButton("このままストーリーを読む");
        // The short caption falls back to the least width of 120.
        Assert.Equal(120, small.Width);
        Assert.True(large.Width > 200);
        // A new caption resizes the button straight away, with no frame in between, to the width
        // it would have had from the start.
        small.Text = "このままストーリーを読む";
        Assert.Equal(large.Width, small.Width);
    }

    [Fact]
    public void A_dialog_composed_in_a_few_lines_lays_out_inside_its_window()
    {
        using var w = new SkinWorld();
        var no = Ui.SecondaryButton("いいえ");
        var yes = Ui.PrimaryButton("はい");
        var window = w.Canvas.AddChild(Ui.Window("確認", WindowSize.S,
            Ui.Column(Space.M,
                Ui.Label(TextStyle.Body, "このストーリーをスキップしますか？あとから何度でも読み返せますが、いまの場面の続きからは始まりません。"),
                Ui.Row(Space.L, no, yes))));
        window.Open();
        // Twenty frames, a third of a second, let the opening finish; bounds read during it could
        // still be scaled.
        w.Frames(20);
        Assert.Equal(1, window.GroupAlpha, 3);
        Assert.Equal(Vector2.One, window.Scale);
        var body = window.Body.WorldBounds;
        // The body's first child is the column, whose own first child is the label.
        foreach (var node in new Node[] { no, yes, window.Body.Children[0].Children[0] })
        {
            // Half a unit of slack absorbs rounding in the layout.
            var b = node.WorldBounds;
            Assert.True(b.X >= body.X - 0.5f && b.XMax <= body.XMax + 0.5f && b.Y >= body.Y - 0.5f && b.YMax <= body.YMax + 0.5f, node.Name + " is outside the body");
        }
        // The row keeps the order of its arguments, without overlap.
        Assert.True(no.WorldBounds.XMax < yes.WorldBounds.X);
    }

    [Fact]
    public void The_kit_page_draws_at_both_sizes_and_then_stands_still()
    {
        using var w = new SkinWorld();
        KitPage.Show(w.Canvas);
        // Exactly twice the 1136 by 640 used below, so both draws share one aspect ratio.
        using var target = new HeadlessTarget(w.Loop, 2272, 1280);
        w.Frames(30);
        target.Draw();
        Assert.Empty(w.World.Log.Errors);
        // Nothing moves on the page, so no frame asks to be drawn again.
        w.Frames(5);
        // Holds only after a draw has been made and the page has settled; a running animation
        // would ask for another.
        Assert.False(w.Loop.NeedsDraw);
        target.Resize(1136, 640);
        target.Draw();
        Assert.Empty(w.World.Log.Errors);
    }
}
