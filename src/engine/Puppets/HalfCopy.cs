using SkiaSharp;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;

namespace Sorvell.Engine.Puppets;

/// <summary>
/// A texture at half its size, which a puppet drawn small samples instead (filtering a large texture down is what
/// costs). Made ahead on a worker from a recording that holds the texture for it, as soon as the texture is given, so
/// that the frame that first draws the puppet small does not stop to make it; the thread that wants it first, the
/// worker or the frame, makes it, and the other finds it made.
/// </summary>
internal sealed class HalfCopy
{
    const int Waiting = 0, Making = 1, Taken = 2;

    readonly SKImageInfo _info;
    readonly SKPicture _record;
    readonly Task<SKImage?> _work;
    SKImage? _image;
    int _state;

    public HalfCopy(SKImage full)
    {
        _info = new SKImageInfo(Math.Max(1, (full.Width + 1) / 2), Math.Max(1, (full.Height + 1) / 2), Texture.PixelLayout, SKAlphaType.Premul);
        using (var recorder = new SKPictureRecorder())
        {
            var canvas = recorder.BeginRecording(SKRect.Create(_info.Width, _info.Height));
            canvas.DrawImage(full, SKRect.Create(full.Width, full.Height), SKRect.Create(full.Width / 2f, full.Height / 2f),
                new SKSamplingOptions(SKCubicResampler.Mitchell), null);
            _record = recorder.EndRecording();
        }
        var work = Task.Run(() => Interlocked.CompareExchange(ref _state, Making, Waiting) == Waiting ? Make() : null);
        _work = World.CurrentOrNull is { } world ? BackgroundWork.Of(world).Track(work) : work;
    }

    SKImage Make()
    {
        using (_record)
        {
            using var surface = SKSurface.Create(_info);
            surface.Canvas.Clear(SKColors.Transparent);
            surface.Canvas.DrawPicture(_record);
            return surface.Snapshot();
        }
    }

    /// <summary>The copy; made here when no worker began it, else waited for.</summary>
    public SKImage Take() => _image ??= Interlocked.CompareExchange(ref _state, Taken, Waiting) == Waiting
        ? Make()
        : _work.WaitWithin(TimeSpan.FromSeconds(30), "a puppet texture's half-size copy")!;

    /// <summary>Lets the copy go: now when it is made, else when its worker ends.</summary>
    public void Drop()
    {
        if (_image is { } image)
            image.Dispose();
        else if (Interlocked.CompareExchange(ref _state, Taken, Waiting) == Waiting)
            _record.Dispose();
        else
            _work.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.ResultOfDone()?.Dispose(); }, TaskScheduler.Default);
        _image = null;
    }
}
