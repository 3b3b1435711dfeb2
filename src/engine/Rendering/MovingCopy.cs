using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Rendering;

/// <summary>
/// The picture of a subtree that <see cref="Node.CacheMovingDrawing"/> keeps: drawn upright in the node's own space at a
/// density of device pixels per unit, with a clear border, and good however the node then moves, scales, turns or fades,
/// until something in the subtree changes. Halved copies are made as they are asked for, for drawing it much smaller.
/// </summary>
internal sealed class MovingCopy : IDisposable
{
    readonly List<Level> _levels = [];

    public MovingCopy(SKBitmap pixels, Matrix3x2 localToCopy, float density)
    {
        pixels.SetImmutable();
        _levels.Add(new Level(pixels, SKImage.FromBitmap(pixels), localToCopy));
        Density = density;
    }

    /// <summary>Device pixels per unit of the node's space in the full-size copy.</summary>
    public float Density { get; }

    public bool Stale { get; set; }

    /// <summary>The renderer's count of renders when the copy was last shown.</summary>
    public long LastShown { get; set; }

    public long Bytes
    {
        get
        {
            long sum = 0;
            foreach (var level in _levels) sum += level.Pixels.ByteCount;
            return sum;
        }
    }

    /// <summary>The copy halved <paramref name="halvings"/> times (0: full size), made now if need be, with its border kept.</summary>
    public Level this[int halvings]
    {
        get
        {
            while (_levels.Count <= halvings && _levels[^1].Pixels.Width > 2 * TurnedSampler.Margin + 2 && _levels[^1].Pixels.Height > 2 * TurnedSampler.Margin + 2)
                _levels.Add(Halve(_levels[^1]));
            return _levels[Math.Min(halvings, _levels.Count - 1)];
        }
    }

    static Level Halve(Level from)
    {
        const int m = TurnedSampler.Margin;
        var inner = from.Pixels.Width - 2 * m;
        var innerH = from.Pixels.Height - 2 * m;
        var pixels = new SKBitmap(new SKImageInfo((inner + 1) / 2 + 2 * m, (innerH + 1) / 2 + 2 * m, from.Pixels.ColorType, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(pixels))
        using (var paint = new SKPaint { BlendMode = SKBlendMode.Src })
        {
            canvas.Clear(SKColors.Transparent);
            // Half size, filtered at exactly half: each pixel the mean of four. The border stays as wide.
            canvas.Translate(m / 2f, m / 2f);
            canvas.Scale(0.5f);
            canvas.DrawImage(from.Image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear), paint);
        }
        pixels.SetImmutable();
        var toLevel = from.LocalToLevel * Matrix3x2.CreateScale(0.5f) * Matrix3x2.CreateTranslation(m / 2f, m / 2f);
        return new Level(pixels, SKImage.FromBitmap(pixels), toLevel);
    }

    public void Dispose()
    {
        foreach (var level in _levels)
        {
            level.Image.Dispose();
            level.Pixels.Dispose();
        }
        _levels.Clear();
    }

    /// <summary>One size of the copy, and where the node's space lands in its pixels (Y down from its top-left).</summary>
    public sealed class Level(SKBitmap pixels, SKImage image, Matrix3x2 localToLevel)
    {
        public SKBitmap Pixels { get; } = pixels;
        public SKImage Image { get; } = image;
        public Matrix3x2 LocalToLevel { get; } = localToLevel;
    }
}
