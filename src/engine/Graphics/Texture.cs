using SkiaSharp;

namespace Sorvell.Engine.Graphics;

/// <summary>
/// A decoded picture. Its density says how many pixels stand for one layout unit ("hd" 2, "sd" 1); both densities
/// of one picture report the same <see cref="Width"/> and <see cref="Height"/> in layout units. It reports its pixel
/// memory to the collector, so that caches that hold pictures weakly let go of them under pressure.
/// </summary>
public sealed class Texture : IDisposable
{
    static long s_liveBytes;
    static long s_liveCount;
    static long s_ids;
    long _pressure;
    SKImage? _image;

    public Texture(SKImage image, float density = 1f, string? name = null)
    {
        _image = image;
        Density = density <= 0 ? 1 : density;
        Name = name ?? "";
        _pressure = (long)image.Width * image.Height * 4;
        if (_pressure > 0) GC.AddMemoryPressure(_pressure);
        Interlocked.Add(ref s_liveBytes, _pressure);
        Interlocked.Increment(ref s_liveCount);
    }

    /// <summary>Pixel bytes of the pictures of the process not yet disposed or collected, in every world.</summary>
    public static long LiveBytes => Interlocked.Read(ref s_liveBytes);

    /// <summary>How many pictures of the process are not yet disposed or collected.</summary>
    public static long LiveCount => Interlocked.Read(ref s_liveCount);

    ~Texture() => ReleasePressure();

    public string Name { get; }

    /// <summary>Tells textures apart without holding them (scaled copies are kept by it).</summary>
    public long Id { get; } = Interlocked.Increment(ref s_ids);

    public SKImage Image => _image ?? throw new ObjectDisposedException(Name);

    public bool IsDisposed => _image == null;

    public float Density { get; }

    /// <summary>Every pixel is fully opaque (a photo, a background): a picture of it hides what is behind.</summary>
    public bool IsOpaque { get; private init; }

    public int PixelWidth => _image?.Width ?? 0;

    public int PixelHeight => _image?.Height ?? 0;

    public float Width => PixelWidth / Density;

    public float Height => PixelHeight / Density;

    public long Bytes => Math.Max(0, Interlocked.Read(ref _pressure));

    /// <summary>
    /// The pixel layout of every texture: the platform's own, which the window surface and the headless bitmap use
    /// too. Drawing between two layouts takes a general path that is several times slower in software.
    /// </summary>
    public static SKColorType PixelLayout => SKImageInfo.PlatformColorType;

    /// <summary>Decodes PNG or JPEG bytes. Call it off the main thread (<see cref="DecodeAsync"/>).</summary>
    public static Texture? Decode(ReadOnlySpan<byte> bytes, float density = 1f, string? name = null)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null) return null;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, PixelLayout, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            return null;
        var opaque = result == SKCodecResult.Success && (codec.Info.AlphaType == SKAlphaType.Opaque || AllOpaque(bitmap.GetPixelSpan()));
        bitmap.SetImmutable();
        // An opaque picture says so in its own layout: drawn at its size it is then copied in, tens of times faster
        // than blended pixel by pixel.
        var image = opaque
            ? SKImage.FromPixelCopy(info.WithAlphaType(SKAlphaType.Opaque), bitmap.GetPixels(), bitmap.RowBytes)
            : SKImage.FromBitmap(bitmap);
        return image == null ? null : new Texture(image.ToRasterImage(true) ?? image, density, name) { IsOpaque = opaque };
    }

    /// <summary>Whether every pixel of RGBA bytes has full alpha. Pictures with transparency usually show it in their first rows.</summary>
    static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        foreach (var p in pixels)
            if ((p & alpha) != alpha) return false;
        return true;
    }

    /// <summary>Decodes on the thread pool; the main thread polls the task.</summary>
    public static Task<Texture?> DecodeAsync(byte[] bytes, float density = 1f, string? name = null) =>
        Task.Run(() => Decode(bytes, density, name));

    /// <summary>A texture from straight RGBA pixels (as packed pictures store them).</summary>
    public static Texture FromRgba(ReadOnlySpan<byte> rgba, int width, int height, float density = 1f, string? name = null) =>
        new(ImageFromRgba(rgba, width, height), density, name) { IsOpaque = AllOpaque(rgba[..(width * height * 4)]) };

    /// <summary>An image in the pixel layout of every texture from straight RGBA pixels.</summary>
    internal static SKImage ImageFromRgba(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        rgba[..(width * height * 4)].CopyTo(bitmap.GetPixelSpan());
        bitmap.SetImmutable();
        var premul = new SKBitmap(new SKImageInfo(width, height, PixelLayout, SKAlphaType.Premul));
        bitmap.CopyTo(premul, PixelLayout);
        premul.SetImmutable();
        return SKImage.FromBitmap(premul);
    }

    Texture? _unpackedOpaque;
    Texture? _unpackedTransparent;

    /// <summary>
    /// The plain picture of this one when it is stored packed (see <see cref="ColorPacking"/>), made when first asked
    /// and disposed with this one; this one itself for <see cref="ColorPacking.None"/>. It has this one's density, so it
    /// reports the width the packed picture shows.
    /// </summary>
    public Texture Unpacked(ColorPacking packing)
    {
        if (packing == ColorPacking.None || _image == null) return this;
        ref var kept = ref packing == ColorPacking.Opaque ? ref _unpackedOpaque : ref _unpackedTransparent;
        if (kept is { IsDisposed: false }) return kept;
        var image = _image.Unpacked(packing);
        return ReferenceEquals(image, _image) ? this : kept = new Texture(image, Density, Name);
    }

    /// <summary>
    /// This picture at half its density when it has two pixels a unit or more and the half still gives each layout unit
    /// the <paramref name="pixelsPerUnit"/> the screen shows it with, else itself: an "hd" picture in a window of one
    /// pixel a unit holds four times the pixels that can show, and costs a filtered scaling every time it is drawn. Each
    /// pixel of the half is the average of a 2×2 block, so a picture cut from another at even offsets (a face from its
    /// body) still meets it exactly. The half reports the same size; this one is disposed. Pictures of odd pixel sizes
    /// are kept as they are.
    /// </summary>
    public Texture HalvedFor(float pixelsPerUnit)
    {
        var image = _image;
        if (image == null || Density < 2 || Density < 2 * pixelsPerUnit || image.Width % 2 != 0 || image.Height % 2 != 0) return this;
        var info = new SKImageInfo(image.Width / 2, image.Height / 2, PixelLayout, IsOpaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        if (surface == null) return this;
        surface.Canvas.Clear(SKColors.Transparent);
        // At exactly half, a linear filter samples each block's centre: the mean of its four pixels.
        using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
        surface.Canvas.DrawImage(image, SKRect.Create(info.Width, info.Height), new SKSamplingOptions(SKFilterMode.Linear), paint);
        var half = surface.Snapshot();
        if (half == null) return this;
        var halved = new Texture(half, Density / 2, Name) { IsOpaque = IsOpaque };
        Dispose();
        return halved;
    }

    /// <summary>
    /// This picture filtered up to the <paramref name="pixelsPerUnit"/> the screen shows it with, when it has fewer,
    /// else itself: a backdrop drawn larger than its pixels is otherwise filtered up on the main thread whenever it
    /// is first drawn, for as many pixels as the screen has; grown where it is decoded, it is copied in. The larger
    /// reports the same size, to within a pixel of it; this one is disposed.
    /// </summary>
    public Texture GrownFor(float pixelsPerUnit)
    {
        var image = _image;
        if (image == null || float.IsInfinity(pixelsPerUnit) || pixelsPerUnit <= Density * 1.01f) return this;
        var width = (int)MathF.Round(Width * pixelsPerUnit);
        var height = (int)MathF.Round(Height * pixelsPerUnit);
        var info = new SKImageInfo(width, height, PixelLayout, IsOpaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        if (surface == null) return this;
        surface.Canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
        surface.Canvas.DrawImage(image, SKRect.Create(width, height), new SKSamplingOptions(SKFilterMode.Linear), paint);
        var grown = surface.Snapshot();
        if (grown == null) return this;
        var result = new Texture(grown, pixelsPerUnit, Name) { IsOpaque = IsOpaque };
        Dispose();
        return result;
    }

    public void Dispose()
    {
        _unpackedOpaque?.Dispose();
        _unpackedTransparent?.Dispose();
        _image?.Dispose();
        _image = null;
        ReleasePressure();
        GC.SuppressFinalize(this);
    }

    void ReleasePressure()
    {
        // Dispose and the finalizer may both come here, on different threads: only the first counts.
        var pressure = Interlocked.Exchange(ref _pressure, -1);
        if (pressure < 0) return;
        if (pressure > 0) GC.RemoveMemoryPressure(pressure);
        Interlocked.Add(ref s_liveBytes, -pressure);
        Interlocked.Decrement(ref s_liveCount);
    }
}

/// <summary>A region of a texture with slice borders, in texture pixels; what pictures draw.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, SKRectI? region = null, SKRectI? border = null, string? name = null)
    {
        Texture = texture;
        Region = region ?? new SKRectI(0, 0, texture.PixelWidth, texture.PixelHeight);
        Border = border ?? SKRectI.Empty;
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }
    public SKRectI Region { get; }

    /// <summary>Left, top, right, bottom insets in pixels that stay unscaled when sliced.</summary>
    public SKRectI Border { get; }

    public string Name { get; }

    /// <summary>Size in layout units.</summary>
    public System.Numerics.Vector2 Size => new(Region.Width / Texture.Density, Region.Height / Texture.Density);

    public static implicit operator Sprite(Texture t) => new(t);
}
