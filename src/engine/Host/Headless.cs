using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;

namespace Sorvell.Engine.Host;

/// <summary>Draws frames into a bitmap: for the pilot, the gallery and tests.</summary>
public sealed class HeadlessTarget : IDisposable
{
    readonly Renderer _renderer;

    public HeadlessTarget(FrameLoop loop, int width = 1136, int height = 640)
    {
        _renderer = loop.World.Service(() => new Renderer(loop));
        Loop = loop;
        Resize(width, height);
    }

    public FrameLoop Loop { get; }

    public SKBitmap Bitmap { get; private set; } = null!;

    /// <summary>The bitmap's pixels, which the renderer may blend into straight.</summary>
    SKPixmap _pixels = null!;

    public Viewport Viewport { get; private set; }

    public void Resize(int width, int height)
    {
        _pixels?.Dispose();
        Bitmap?.Dispose();
        Bitmap = new SKBitmap(new SKImageInfo(width, height, Texture.PixelLayout, SKAlphaType.Premul));
        _pixels = Bitmap.PeekPixels();
        Viewport = Viewport.For(width, height);
        Loop.InvalidateAll();
    }

    /// <summary>Draws the current frame.</summary>
    public SKBitmap Draw()
    {
        using var canvas = new SKCanvas(Bitmap);
        _renderer.Render(canvas, Viewport, null, _pixels);
        Loop.MarkDrawn();
        return Bitmap;
    }

    /// <summary>
    /// Draws only what changed since the last drawing, as a window does, and nothing when nothing needs it; false
    /// when nothing was drawn. A frame with nothing to draw makes a copy that moving subtrees will want (see
    /// <see cref="Renderer.PrepareIdle"/>).
    /// </summary>
    public bool DrawChanged()
    {
        if (!Loop.NeedsDraw)
        {
            _renderer.PrepareIdle();
            return false;
        }
        var areas = _renderer.ChangedAreas(Viewport);
        var drawn = areas is not { Count: 0 };
        if (drawn)
        {
            using var canvas = new SKCanvas(Bitmap);
            _renderer.Render(canvas, Viewport, areas, _pixels);
        }
        Loop.MarkDrawn();
        return drawn;
    }

    /// <summary>
    /// Draws the current frame whole into a bitmap of its own, leaving <see cref="Bitmap"/> as the changed areas left it:
    /// what the window shows, drawn area by area over many frames, must equal this, pixel for pixel.
    /// </summary>
    public SKBitmap DrawWhole()
    {
        if (_whole == null || _whole.Width != Bitmap.Width || _whole.Height != Bitmap.Height)
        {
            _wholePixels?.Dispose();
            _whole?.Dispose();
            _whole = new SKBitmap(Bitmap.Info);
            _wholePixels = _whole.PeekPixels();
        }
        using var canvas = new SKCanvas(_whole);
        _renderer.Render(canvas, Viewport, null, _wholePixels);
        return _whole;
    }

    SKBitmap? _whole;
    SKPixmap? _wholePixels;

    /// <summary>
    /// Writes the frame as a PNG: to a scratch name beside the file, then renamed over it, so that neither a reader nor
    /// another run writing the same picture at the same moment meets a half-written or locked file.
    /// </summary>
    public void SavePng(string path)
    {
        Draw();
        var full = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        using var image = SKImage.FromBitmap(Bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        var scratch = full + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            using (var file = File.Create(scratch))
                data.SaveTo(file);
            File.Move(scratch, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(scratch); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    public void Dispose()
    {
        _wholePixels?.Dispose();
        _whole?.Dispose();
        _pixels?.Dispose();
        Bitmap?.Dispose();
    }
}
