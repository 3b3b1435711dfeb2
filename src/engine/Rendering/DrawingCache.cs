using System.Numerics;
using SkiaSharp;

namespace Sorvell.Engine;

/// <summary>
/// The copy of a subtree that <see cref="Node.CacheDrawing"/> keeps: drawn at the target's pixel size where it stands,
/// and good while nothing in the subtree changed, it did not move and the target is the same size and kind.
/// </summary>
internal sealed class DrawingCache : IDisposable
{
    SKImage? _image;
    Matrix3x2 _matrix;
    int _width, _height;
    bool _gpu;

    public bool Stale { get; set; } = true;

    public SKImage? Image => _image;

    public bool Fits(Matrix3x2 nodeToDevice, int width, int height, bool gpu) =>
        !Stale && _image != null && _matrix == nodeToDevice && _width == width && _height == height && _gpu == gpu;

    public void Store(SKImage image, Matrix3x2 nodeToDevice, int width, int height, bool gpu)
    {
        _image?.Dispose();
        _image = image;
        _matrix = nodeToDevice;
        (_width, _height, _gpu) = (width, height, gpu);
        Stale = false;
    }

    public void Dispose()
    {
        _image?.Dispose();
        _image = null;
        Stale = true;
    }
}
