using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;

namespace Sorvell.Engine.Tests;

public sealed class BoxTests
{
    static readonly Color[] s_stops = [Color.Hex("#e03050"), Color.Hex("#30c060"), Color.Hex("#2040d0")];

    /// <summary>The colour of the stops at <paramref name="t"/> (0 the first stop, 1 the last), evenly spaced.</summary>
    static SKColor At(float t, float alpha)
    {
        var scaled = Math.Clamp(t, 0, 1) * (s_stops.Length - 1);
        var i = Math.Min((int)scaled, s_stops.Length - 2);
        var k = scaled - i;
        var a = s_stops[i];
        var b = s_stops[i + 1];
        return new Color(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, alpha).ToSkia();
    }

    [Theory]
    [InlineData(90f, 1f)]
    [InlineData(270f, 1f)]
    [InlineData(0f, 0.6f)]
    [InlineData(180f, 1f)]
    [InlineData(45f, 1f)]
    public void A_gradient_box_runs_from_its_first_stop_to_its_last_along_its_angle(float angle, float alpha)
    {
        using var t = new TestWorld();
        t.Canvas.AddChild(new Box("Back") { Color = Color.Hex("#101010") }).Fill();
        const float left = 100, top = 80, Width = 480, Height = 300;
        t.Canvas.AddChild(new Box("Grad") { Gradient = new Gradient(angle, s_stops), Color = Color.White.WithAlpha(alpha) }).Place(left, top, Width, Height);
        t.Frames();
        using var target = new HeadlessTarget(t.Loop);
        var bitmap = target.Draw();

        var rad = angle * MathF.PI / 180;
        var (dx, dy) = (MathF.Cos(rad), MathF.Sin(rad));
        var half = (MathF.Abs(dx) * Width + MathF.Abs(dy) * Height) / 2;
        foreach (var (fx, fy) in new[] { (0.02f, 0.5f), (0.5f, 0.02f), (0.5f, 0.5f), (0.3f, 0.7f), (0.98f, 0.5f), (0.5f, 0.98f), (0.9f, 0.1f) })
        {
            var x = (int)(left + fx * Width);
            var y = (int)(top + fy * Height);
            // Screen rows run downwards, as the gradient's 90 degrees do.
            var along = ((x + 0.5f - (left + Width / 2)) * dx + (y + 0.5f - (top + Height / 2)) * dy + half) / (2 * half);
            var want = At(along, alpha);
            var back = new SKColor(0x10, 0x10, 0x10);
            var blended = new SKColor(
                (byte)(want.Red * alpha + back.Red * (1 - alpha)), (byte)(want.Green * alpha + back.Green * (1 - alpha)),
                (byte)(want.Blue * alpha + back.Blue * (1 - alpha)));
            var got = bitmap.GetPixel(x, y);
            var worst = Math.Max(Math.Abs(got.Red - blended.Red), Math.Max(Math.Abs(got.Green - blended.Green), Math.Abs(got.Blue - blended.Blue)));
            Assert.True(worst <= 4, $"at ({x}, {y}), {along:0.00} along: {got} where {blended} was due");
        }
    }
}
