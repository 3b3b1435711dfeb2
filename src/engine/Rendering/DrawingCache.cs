using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Rendering;

/// <summary>
/// The copy of a subtree that <see cref="Node.CacheDrawing"/> keeps: drawn at the target's pixel size where it stands,
/// and good while nothing in the subtree changed, it did not move and the target is the same size and kind.
/// </summary>
internal sealed class DrawingCache : IDisposable
{
    static long s_liveBytes;
    long _bytes;
    SKImage? _image;
    Matrix3x2 _matrix;
    int _width, _height;
    bool _gpu;
    bool _stale = true;
    int _changes;
    Ahead? _ahead;

    /// <summary>Whether the copy no longer shows the subtree; each marking counts as a change, which a copy painted ahead must not have missed.</summary>
    public bool Stale
    {
        get => _stale;
        set
        {
            _stale = value;
            if (value) _changes++;
        }
    }

    /// <summary>Pixel bytes of the kept copies of the process (software ones and those on graphics hardware alike).</summary>
    public static long LiveBytes => Interlocked.Read(ref s_liveBytes);

    /// <summary>Counts what this holds now: the pixels drawn into (which a copy kept from them shares) or a copy made elsewhere.</summary>
    void Account()
    {
        var bytes = _pixels?.ByteCount ?? (_image is { } image ? (long)image.Width * image.Height * 4 : 0);
        Interlocked.Add(ref s_liveBytes, bytes - _bytes);
        _bytes = bytes;
    }

    /// <summary>Changes marked so far.</summary>
    public int Changes => _changes;

    /// <summary>
    /// Marks the copy stale for a change in the subtree; <paramref name="swapped"/> is the picture whose sprite the change
    /// swapped, when that was all it did, which the copies painted ahead for its other pictures (<see cref="PaintSwapped"/>) allow.
    /// </summary>
    public void MarkStale(Picture? swapped)
    {
        Stale = true;
        if (swapped != null && swapped == _swapsOf) _swaps++;
    }

    // ---- copies of the subtree as it would stand with another picture in one of its pictures -------------------------

    Picture? _swapsOf;
    int _swaps;
    readonly List<Swapped> _swapped = [];

    /// <summary>Changes but the swaps of the sprite of the picture the swapped copies are for.</summary>
    int OtherChanges => _changes - _swaps;

    /// <summary>The textures that swapped copies are kept or being painted for.</summary>
    public bool HasSwapped(Picture picture, Texture texture)
    {
        foreach (var s in _swapped)
            if (s.Picture == picture && s.Texture == texture) return true;
        return false;
    }

    /// <summary>
    /// A copy being painted off the main thread for the subtree as it stands, but with <paramref name="picture"/> showing the
    /// whole of <paramref name="texture"/>: taken by <see cref="TakeSwapped"/> when the picture comes to show it.
    /// </summary>
    public void PaintSwapped(Picture picture, Texture texture, Task<SKImage?> painting, Matrix3x2 nodeToDevice, int width, int height)
    {
        if (_swapsOf != picture)
        {
            DropSwapped(null);
            _swapsOf = picture;
        }
        var bytes = (long)width * height * 4;
        Interlocked.Add(ref s_liveBytes, bytes);
        _swapped.Add(new Swapped(picture, texture, painting, nodeToDevice, width, height, OtherChanges, picture.WorldMatrix, picture.Size, bytes));
    }

    /// <summary>Lets go of the swapped copies whose texture <paramref name="keep"/> does not name (all of them when null).</summary>
    public void DropSwapped(Func<Texture, bool>? keep)
    {
        for (var i = _swapped.Count - 1; i >= 0; i--)
        {
            var s = _swapped[i];
            if (keep != null && keep(s.Texture)) continue;
            _swapped.RemoveAt(i);
            Discard(s.Painting);
            Interlocked.Add(ref s_liveBytes, -s.Bytes);
        }
    }

    /// <summary>
    /// Takes, as the copy, the one painted ahead for the picture now shown, when it is done, nothing else in the subtree
    /// changed since it was recorded and the subtree stands where it stood; false otherwise. One still being painted is
    /// not waited for.
    /// </summary>
    public bool TakeSwapped(Matrix3x2 nodeToDevice, int width, int height)
    {
        if (_swapsOf is not { } picture || picture.Sprite is not { } sprite) return false;
        for (var i = 0; i < _swapped.Count; i++)
        {
            var s = _swapped[i];
            if (s.Texture != sprite.Texture || sprite.Region != new SKRectI(0, 0, s.Texture.PixelWidth, sprite.Texture.PixelHeight)) continue;
            var good = s.Painting.IsCompletedSuccessfully && s.Changes == OtherChanges && s.Matrix == nodeToDevice && s.Width == width && s.Height == height
                && s.PictureMatrix == picture.WorldMatrix && s.PictureSize == picture.Size;
            if (!good) return false;
            if (s.Painting.ResultOfDone() is not { } image) return false;
            _swapped.RemoveAt(i);
            Interlocked.Add(ref s_liveBytes, -s.Bytes);
            Store(image, nodeToDevice, width, height, gpu: false);
            return true;
        }
        return false;
    }

    sealed class Swapped(Picture picture, Texture texture, Task<SKImage?> painting, Matrix3x2 matrix, int width, int height, int changes, Matrix3x2 pictureMatrix, System.Numerics.Vector2 pictureSize, long bytes)
    {
        public Picture Picture { get; } = picture;
        public Texture Texture { get; } = texture;
        public Task<SKImage?> Painting { get; } = painting;
        public Matrix3x2 Matrix { get; } = matrix;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public int Changes { get; } = changes;
        public Matrix3x2 PictureMatrix { get; } = pictureMatrix;
        public System.Numerics.Vector2 PictureSize { get; } = pictureSize;
        public long Bytes { get; } = bytes;
    }

    /// <summary>Whether a copy is being painted ahead, or waits to be taken.</summary>
    public bool PaintingAhead => _ahead != null;

    /// <summary>Whether the copy painted ahead is done and nothing in the subtree changed since it was recorded.</summary>
    public bool AheadReady => _ahead is { } ahead && ahead.Painting.IsCompletedSuccessfully && ahead.Changes == _changes;

    /// <summary>Whether a copy is still being painted ahead.</summary>
    public bool AheadUnderWay => _ahead is { Painting.IsCompleted: false };

    /// <summary>A copy being painted off the main thread for the subtree as it stood, where it stood, when it was recorded.</summary>
    public void PaintAhead(Task<SKImage?> painting, Matrix3x2 nodeToDevice, int width, int height)
    {
        Forget();
        _ahead = new Ahead(painting, nodeToDevice, width, height, _changes);
    }

    /// <summary>
    /// Takes the copy painted ahead when it is done, the subtree has not changed since it was recorded and it stands
    /// where it stood; false otherwise, with <paramref name="painting"/> set while that copy is still being painted. One
    /// still being painted is not waited for: the workers may be busy decoding pictures, and the frame would wait longer
    /// than drawing the subtree as usual takes. It is kept until it is done, and let go then if it no longer fits, so
    /// that a subtree that changes at every frame has one copy painted at a time, not one a frame.
    /// </summary>
    public bool TakeAhead(Matrix3x2 nodeToDevice, int width, int height, out bool painting)
    {
        painting = false;
        if (_ahead is not { } ahead) return false;
        if (!ahead.Painting.IsCompleted)
        {
            painting = true;
            return false;
        }
        _ahead = null;
        var good = ahead.Changes == _changes && ahead.Matrix == nodeToDevice && ahead.Width == width && ahead.Height == height;
        if (!good || !ahead.Painting.IsCompletedSuccessfully)
        {
            Discard(ahead.Painting);
            return false;
        }
        var image = ahead.Painting.ResultOfDone();
        if (image == null) return false;
        Store(image, nodeToDevice, width, height, gpu: false);
        return true;
    }

    Task? _lentTo;

    /// <summary>
    /// The copy is read by a recording that a worker paints until <paramref name="until"/> ends: its pixels are neither
    /// drawn into again nor let go before then (a new copy takes new pixels).
    /// </summary>
    public void Lend(Task until) => _lentTo = _lentTo is { IsCompleted: false } earlier ? Task.WhenAll(earlier, until) : until;

    /// <summary>Lets go of the copy and its pixels, at once or, when lent, once the worker reading them is done.</summary>
    void Release()
    {
        var (image, pixels) = (_image, _pixels);
        (_image, _pixels) = (null, null);
        if (_lentTo is { IsCompleted: false } lent)
            lent.ContinueWith(_ =>
            {
                image?.Dispose();
                pixels?.Dispose();
            }, TaskScheduler.Default);
        else
        {
            image?.Dispose();
            pixels?.Dispose();
        }
        _lentTo = null;
    }

    void Forget()
    {
        if (_ahead is { } ahead) Discard(ahead.Painting);
        _ahead = null;
    }

    static void Discard(Task<SKImage?> painting) =>
        painting.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.ResultOfDone()?.Dispose(); }, TaskScheduler.Default);

    sealed class Ahead(Task<SKImage?> painting, Matrix3x2 matrix, int width, int height, int changes)
    {
        public Task<SKImage?> Painting { get; } = painting;
        public Matrix3x2 Matrix { get; } = matrix;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public int Changes { get; } = changes;
    }

    public SKImage? Image => _image;

    public bool Fits(Matrix3x2 nodeToDevice, int width, int height, bool gpu) =>
        !Stale && _image != null && _matrix == nodeToDevice && _width == width && _height == height && _gpu == gpu;

    SKBitmap? _pixels;

    /// <summary>
    /// The cleared pixels of a software copy of this size to draw the new copy into: the last copy's own, when of the size,
    /// so that redrawing a large copy (the whole screen's ground under a new painting) does not take new memory each time.
    /// </summary>
    public SKBitmap Pixels(SKImageInfo info)
    {
        if (_pixels == null || _pixels.Width != info.Width || _pixels.Height != info.Height || _pixels.ColorType != info.ColorType || _lentTo is { IsCompleted: false })
        {
            Release();
            _pixels = new SKBitmap(info);
            Account();
        }
        _pixels.Erase(SKColors.Transparent);
        return _pixels;
    }

    /// <summary>Keeps what was drawn into <see cref="Pixels"/> as the copy, without copying it.</summary>
    public void StorePixels(Matrix3x2 nodeToDevice)
    {
        var pixels = _pixels!;
        Keep(SKImage.FromPixels(pixels.Info, pixels.GetPixels(), pixels.RowBytes), nodeToDevice, pixels.Width, pixels.Height, false);
    }

    /// <summary>Keeps a copy made elsewhere (on graphics hardware, or painted ahead); the pixels drawn into before are let go.</summary>
    public void Store(SKImage image, Matrix3x2 nodeToDevice, int width, int height, bool gpu)
    {
        Release();
        Keep(image, nodeToDevice, width, height, gpu);
    }

    void Keep(SKImage image, Matrix3x2 nodeToDevice, int width, int height, bool gpu)
    {
        Forget();
        _image?.Dispose();
        _image = image;
        _matrix = nodeToDevice;
        (_width, _height, _gpu) = (width, height, gpu);
        Stale = false;
        Account();
    }

    public void Dispose()
    {
        Forget();
        DropSwapped(null);
        Release();
        Account();
        Stale = true;
    }
}
