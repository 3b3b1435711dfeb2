/*
 * Tests the small display helpers of the toolkit: gauges, the slider's label and fill, picture
 * fitting, and the removal of surrogate characters from typed text. Most tests build nodes on a
 * ToolkitWorld canvas, attach the behaviour under test and read back the node's size, colour or
 * text. Some step a frame first so that layout and behaviours can run.
 */
using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.UI;

namespace Sorvell.Shell.Tests.Toolkit;

public class GaugeTests
{
    [Theory]
    [InlineData(1.5f, 300)]
    [InlineData(-0.2f, 0)]
    [InlineData(0.25f, 75)]
    public void A_gauge_cuts_its_first_width(float amount, float width)
    {
        using var w = new ToolkitWorld();
        var bar = w.Canvas.AddChild(new Node("gauge"));
        bar.Sized(300, 20);
        var gauge = bar.Attach(new GaugeMask());
        // Going through one half first shows that the width is taken from the initial 300 and not
        // from the current width: 0.25 then gives 75, not a quarter of 150. Amounts outside 0 to 1
        // stop at the ends.
        gauge.Amount = 0.5f;
        gauge.Amount = amount;
        Assert.Equal(width, bar.Width);
        Assert.Equal(new Vector2(300, 20), gauge.InitialSize);
    }

    [Theory]
    [InlineData("", "30/50")]
    [InlineData(null, "30/50")]
    [InlineData("MAX", "MAX")]
    public void A_slider_gauge_shows_its_value_over_its_maximum(string? text, string shown)
    {
        using var w = new ToolkitWorld();
        var slider = w.Canvas.AddChild(new Slider());
        var label = w.Canvas.AddChild(new Label());
        w.Canvas.Attach(new SliderGauge(slider, label)).Set(30, 50, text);
        Assert.Equal((50f, 30f), (slider.MaxValue, slider.Value));
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void A_fill_shorter_than_its_sprite_is_hidden()
    {
        using var w = new ToolkitWorld();
        var slider = w.Canvas.AddChild(new Slider());
        slider.At(0.5f, 0.5f).Sized(100, 20);
        var sprite = new Sprite(new Texture(SKImage.FromBitmap(new SKBitmap(12, 12))));
        var fill = slider.AddChild(new Picture(sprite) { Color = Color.White.WithAlpha(0.8f) });
        fill.SizeDelta = Vector2.Zero;
        slider.FillArea = fill;
        // The fill is 8 units wide here (0.08 of 100), less than the 12 of its sprite. At 0.12 it
        // is exactly 12, which is enough to show it.
        slider.Value = 0.08f;
        slider.Attach(new HideMinimumImageForSlider(slider));
        w.Frames();
        Assert.Equal(0, fill.Color.A);
        slider.Value = 0.12f;
        // Hiding touches only the alpha, so the fill's own 0.8 must come back rather than full
        // opacity, and without waiting for a frame.
        Assert.Equal(0.8f, fill.Color.A);
        Assert.Equal(1, fill.Color.R);
    }

    [Fact]
    public void A_fitted_picture_fills_its_parents_height_and_spans_its_width()
    {
        using var w = new ToolkitWorld();
        var parent = w.Canvas.AddChild(new Node("frame"));
        parent.At(0.5f, 0.5f).Sized(400, 100);
        var picture = parent.AddChild(new Picture(new Sprite(new Texture(SKImage.FromBitmap(new SKBitmap(40, 50))))));
        picture.Fill();
        picture.Attach(new VerticalScaleFitter());
        w.Frames();
        // The scale is the parent's height over the sprite's, 100 / 50 = 2. The width is then set
        // to 400 / 2 = 200, so that the scaled picture covers 400 by 100.
        Assert.Equal(new Vector2(2, 2), picture.Scale);
        Assert.Equal(new Vector2(200, 50), picture.Size);
    }

    /// <summary>
    /// An emoji beyond U+FFFF takes two chars in a .NET string, and both must go; kana lie inside
    /// the basic plane and stay.
    /// </summary>
    [Theory]
    [InlineData("がんばる\U0001F600", "がんばる")]
    [InlineData("a\U0001F44Db\U0001F3FBc", "abc")]
    [InlineData("ふつうの文", "ふつうの文")]
    public void Characters_outside_the_basic_plane_are_cut(string typed, string kept) =>
        Assert.Equal(kept, CutSurrogateChar.Cut(typed));

    [Fact]
    public void A_typed_emoji_leaves_the_input()
    {
        using var w = new ToolkitWorld();
        var input = w.Canvas.AddChild(new InputField(new TextFormat()));
        var seen = new List<string>();
        input.Attach(new CutSurrogateCharByInputfield(input));
        w.Frames();
        // Added after the behaviour has been attached, this listener may also hear the uncut text,
        // so the test asks only that the cut text is among the values heard.
        input.OnValueChanged.Add(seen.Add);
        input.Text = "word\U0001F600";
        Assert.Equal("word", input.Text);
        Assert.Contains("word", seen);
        input.Text = "ことば";
        Assert.Equal("ことば", input.Text);
    }
}
