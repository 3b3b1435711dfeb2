using SkiaSharp;
using Sorvell.Engine.Core;

namespace Sorvell.Engine.Graphics;

/// <summary>
/// Copies of pictures scaled to the pixel size they are drawn at. Filtering a large picture down to a small rectangle,
/// or a background up to a large window, costs far more than copying pixels, so a picture that keeps its size and
/// place on screen is scaled once and then only copied; one that moves takes a copy for each of the few places within
/// a pixel it stops at. The copies are bounded: a copy not drawn in the last <see cref="DropAfterRenders"/> renders is dropped,
/// and when they would hold more than <see cref="MaxBytes"/> the least recently drawn go first.
/// </summary>
public sealed class ScaledCopies : IDisposable
{
    readonly Dictionary<Key, Entry> _copies = [];
    readonly List<Key> _dropped = [];
    long _render;
    long _bytes;
    static long s_owners;

    /// <summary>A number for a drawing kept here by its owner (a box), apart from every texture's.</summary>
    public static long NewOwner() => -Interlocked.Increment(ref s_owners);

    /// <summary>The most pixel memory the copies may hold together.</summary>
    public long MaxBytes { get; set; } = 48L * 1024 * 1024;

    /// <summary>Renders after which a copy that was not drawn is let go.</summary>
    public int DropAfterRenders { get; set; } = 120;

    public int Count => _copies.Count;

    /// <summary>Whether large copies are painted in bands on several threads (see <see cref="BandedFrom"/>); off, each is painted whole on the calling thread.</summary>
    public bool PaintsInBands { get; set; } = true;

    public long Bytes => _bytes;

    /// <summary>Copies made so far, kept or since dropped: each cost a filtering or a drawing.</summary>
    public long Made { get; private set; }

    /// <summary>Positions and sizes are kept to this fraction of a device pixel.</summary>
    public const int Steps = 4;

    /// <summary>Draws a copy this cache handed out at its device position, pixel for pixel, whatever the canvas's matrix.</summary>
    public static void DrawAtDevice(SKCanvas canvas, SKImage copy, SKPointI at, SKPaint? paint)
    {
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(copy, at.X, at.Y, SKSamplingOptions.Default, paint);
        canvas.Restore();
    }

    /// <summary>
    /// The copy of <paramref name="region"/> of <paramref name="texture"/> as it shows in <paramref name="device"/>
    /// (device pixels), made now if there is none, to be set with its top-left corner on the whole pixel
    /// <paramref name="at"/>; null when it would not fit the bound. The copy holds the picture at its place within
    /// the pixel (to a quarter of one), so that pictures laid over one another meet as drawn straight would.
    /// </summary>
    public SKImage? Get(Texture texture, SKRectI region, SKRect device, out SKPointI at) => Get(texture, region, device, false, out at);

    /// <summary>
    /// As <see cref="Get(Texture, SKRectI, SKRect, out SKPointI)"/>; with <paramref name="overBlack"/>, the copy is
    /// opaque, its edge pixels set over black, so that it is copied in without blending: for an opaque picture with
    /// nothing drawn under it.
    /// </summary>
    public SKImage? Get(Texture texture, SKRectI region, SKRect device, bool overBlack, out SKPointI at) =>
        Get(texture.Id, texture.Image, region, device, overBlack, out at);

    /// <summary>
    /// As <see cref="Get(Texture, SKRectI, SKRect, bool, out SKPointI)"/>; a picture whose whole copy would not fit the
    /// bound and that reaches past <paramref name="within"/> (the target's pixels: a card's painting enlarged behind its
    /// zoom, most of it off the screen) takes a copy of the part inside it alone, the same pixels as that part of the
    /// whole copy. It holds while the picture stays where it is; one on the move would take a new one at every place.
    /// </summary>
    public SKImage? Get(Texture texture, SKRectI region, SKRect device, bool overBlack, SKRectI within, out SKPointI at) =>
        Get(texture.Id, texture.Image, region, device, overBlack, out at, within);

    /// <summary>
    /// As <see cref="Get(Texture, SKRectI, SKRect, bool, out SKPointI)"/> for a picture held as an image alone (a sprite
    /// animation's slot): the copy is kept under the image's own number, which the drawing library never gives twice.
    /// </summary>
    public SKImage? Get(SKImage image, SKRectI region, SKRect device, out SKPointI at) => Get(ImageOwner(image), image, region, device, false, out at);

    /// <summary>As <see cref="Nearest(Texture, SKRectI, SKRect, bool, out SKPointI)"/> for a picture held as an image alone.</summary>
    public SKImage? Nearest(SKImage image, SKRectI region, SKRect device, out SKPointI at) => Nearest(ImageOwner(image), region, device, false, out at);

    /// <summary>
    /// The copy of <paramref name="region"/> of <paramref name="image"/> scaled to <paramref name="size"/> inside a clear border of <see cref="Rendering.TurnedSampler.Margin"/> pixels, made now
    /// if there is none (or taken from <see cref="MakeBorderedAhead"/>): a picture to be drawn turned or at changing sizes
    /// through the engine's own sampler, which runs out into the border for its soft edges. Null when it would not fit the bound.
    /// </summary>
    public SKImage? GetBordered(SKImage image, SKRectI region, SKSizeI size)
    {
        var (key, info, place) = Bordered(image, region, size);
        if (_copies.TryGetValue(key, out var entry))
        {
            entry.LastUsed = _render;
            Handed = entry;
            return entry.Image;
        }
        Handed = null;
        var bytes = (long)info.Width * info.Height * 4;
        if (size.Width <= 0 || size.Height <= 0 || bytes > MaxBordered) return null;
        while (_bytes + bytes > MaxBytes && DropLeastRecent()) { }
        var made = _ahead.Remove(key, out var ahead) ? ahead.Take() : null;
        if (made != null) TakenAhead++;
        made ??= Paint(info, SKColors.Transparent, canvas => ScaleInto(canvas, image, region, place));
        if (made == null) return null;
        // Where it is clear, which the sampler passes over: found where it was painted, on a worker for one made ahead.
        Rendering.ClearTiles.Of(made);
        return Store(key, made, bytes);
    }

    /// <summary>
    /// Starts making on a worker the copy <see cref="GetBordered"/> would make, for a picture about to show (the first
    /// frame of a motion, the next size of a pulsing glow): the frame that asks for it takes it finished, or waits for the
    /// rest of it. Does nothing when it is kept or already asked for.
    /// </summary>
    public void MakeBorderedAhead(SKImage image, SKRectI region, SKSizeI size)
    {
        var (key, info, place) = Bordered(image, region, size);
        if (_copies.ContainsKey(key) || _ahead.ContainsKey(key)) return;
        if (size.Width <= 0 || size.Height <= 0 || (long)info.Width * info.Height * 4 > MaxBordered) return;
        StartAhead(key, info, SKColors.Transparent, recording => ScaleInto(recording, image, region, place), sampled: true);
    }

    /// <summary>
    /// The largest bordered copy: a third of the bound, so that light turning over the whole of a large window (rays
    /// wider than the screen, whose corners turn in and out of it) is still kept.
    /// </summary>
    long MaxBordered => MaxBytes / 3;

    /// <summary>
    /// The largest placed copy: a third of the bound too, so that a painting wider than a 1920×1080 screen, sliding
    /// under it, is set from its copy rather than filtered in every frame of the slide.
    /// </summary>
    long MaxPlaced => MaxBytes / 3;

    // A bordered copy is told apart from a placed one by its look.
    const int BorderedLook = -1;

    static (Key Key, SKImageInfo Info, SKRect Place) Bordered(SKImage image, SKRectI region, SKSizeI size)
    {
        const int m = Rendering.TurnedSampler.Margin;
        var key = new Key(ImageOwner(image), region, size.Width, size.Height, 0, 0, false, BorderedLook);
        return (key, new SKImageInfo(size.Width + 2 * m, size.Height + 2 * m, Texture.PixelLayout, SKAlphaType.Premul), SKRect.Create(m, m, size.Width, size.Height));
    }

    // Textures count up from one and kept drawings down from minus one; images are numbered apart from both.
    static long ImageOwner(SKImage image) => (1L << 40) | image.UniqueId;

    SKImage? Get(long owner, SKImage source, SKRectI region, SKRect device, bool overBlack, out SKPointI at, SKRectI within = default)
    {
        var (key, place, width, height) = Planned(owner, region, device, overBlack, out at);
        if ((long)width * height * 4 > MaxBytes / 4 && !within.IsEmpty)
            (key, place, width, height) = Windowed(key, place, width, height, within, ref at);
        if (_copies.TryGetValue(key, out var entry))
        {
            entry.LastUsed = _render;
            Handed = entry;
            return entry.Image;
        }
        Handed = null;
        var bytes = (long)width * height * 4;
        if (width <= 0 || height <= 0 || bytes > MaxPlaced) return null;
        while (_bytes + bytes > MaxBytes && DropLeastRecent()) { }
        var image = _ahead.Remove(key, out var ahead) ? ahead.Take() : null;
        if (image != null) TakenAhead++;
        image ??= Scale(source, region, width, height, place, overBlack);
        return image == null ? null : Store(key, image, bytes);
    }

    readonly Dictionary<Key, Ahead> _ahead = [];
    readonly List<Key> _aheadDropped = [];

    /// <summary>Renders after which a copy made ahead that was not asked for is let go.</summary>
    const int AheadRenders = 90;

    /// <summary>Copies made so far that were first drawn from a copy made ahead.</summary>
    public long TakenAhead { get; private set; }

    /// <summary>Copies being made, or made, ahead of their first drawing (see <see cref="MakeAhead"/>).</summary>
    public int AheadCount => _ahead.Count;

    /// <summary>
    /// Starts making, on a worker, the copy that <see cref="Get(Texture, SKRectI, SKRect, bool, out SKPointI)"/> would make
    /// for the same picture and place, for a picture known to show there soon (a card coming to rest): the frame that
    /// first draws it then takes the finished copy, or waits for the rest of one under way, rather than filter it
    /// itself. Does nothing when the copy is kept or already asked for. One that is not asked for within
    /// <see cref="AheadRenders"/> renders is let go.
    /// </summary>
    public void MakeAhead(Texture texture, SKRectI region, SKRect device, bool overBlack)
    {
        if (!texture.IsDisposed) MakeAhead(texture.Id, texture.Image, region, device, overBlack);
    }

    /// <summary>As <see cref="MakeAhead(Texture, SKRectI, SKRect, bool)"/> for a picture held as an image alone, as <see cref="Get(SKImage, SKRectI, SKRect, out SKPointI)"/> would make it.</summary>
    public void MakeAhead(SKImage image, SKRectI region, SKRect device) => MakeAhead(ImageOwner(image), image, region, device, false);

    void MakeAhead(long owner, SKImage image, SKRectI region, SKRect device, bool overBlack)
    {
        if (device.Width < 0.5f || device.Height < 0.5f) return;
        var (key, place, width, height) = Planned(owner, region, device, overBlack, out _);
        if (_copies.ContainsKey(key) || _ahead.ContainsKey(key)) return;
        if (width <= 0 || height <= 0 || (long)width * height * 4 > MaxPlaced) return;
        var info = new SKImageInfo(width, height, Texture.PixelLayout, overBlack ? SKAlphaType.Opaque : SKAlphaType.Premul);
        StartAhead(key, info, overBlack ? SKColors.Black : SKColors.Transparent, recording => ScaleInto(recording, image, region, place));
    }

    void StartAhead(Key key, SKImageInfo info, SKColor clear, Action<SKCanvas> draw, bool sampled = false)
    {
        // Recorded here, as the drawing is made: the record holds the picture's pixels while the worker plays it, whatever
        // becomes of the texture meanwhile.
        SKPicture record;
        using (var recorder = new SKPictureRecorder())
        {
            draw(recorder.BeginRecording(SKRect.Create(info.Width, info.Height)));
            record = recorder.EndRecording();
        }
        var ahead = new Ahead(info, clear, record, _render, sampled);
        _ahead[key] = ahead;
        Working?.Invoke(ahead.Work);
    }

    /// <summary>A copy made ahead on a worker; the thread that wants it first, the worker or the frame, paints it.</summary>
    sealed class Ahead
    {
        const int Waiting = 0, Painting = 1, Taken = 2;
        readonly SKImageInfo _info;
        readonly SKColor _clear;
        readonly SKPicture _record;
        readonly Task<SKImage?> _work;
        int _state;

        readonly bool _sampled;

        public Ahead(SKImageInfo info, SKColor clear, SKPicture record, long asked, bool sampled)
        {
            (_info, _clear, _record, Asked, _sampled) = (info, clear, record, asked, sampled);
            _work = Task.Run(Paint);
        }

        public long Asked { get; }

        /// <summary>The worker's painting, for the world's count of background work.</summary>
        public Task<SKImage?> Work => _work;

        SKImage? Paint()
        {
            if (Interlocked.CompareExchange(ref _state, Painting, Waiting) != Waiting) return null;
            using (_record)
            {
                using var surface = SKSurface.Create(_info);
                if (surface == null) return null;
                surface.Canvas.Clear(_clear);
                surface.Canvas.DrawPicture(_record);
                var image = surface.Snapshot();
                if (_sampled) Rendering.ClearTiles.Of(image);
                return image;
            }
        }

        /// <summary>The copy, waiting for a worker that is painting it; null when no worker began it (made by the caller then).</summary>
        public SKImage? Take() => Unbegun() ? null : _work.WaitWithin(TimeSpan.FromSeconds(30), "a scaled copy being painted");

        /// <summary>Lets the copy go: now when it is painted, else when its worker ends.</summary>
        public void Drop()
        {
            if (Unbegun()) return;
            _work.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.ResultOfDone()?.Dispose(); }, TaskScheduler.Default);
        }

        /// <summary>Whether no worker had begun the copy: it never will now, and its record is let go.</summary>
        bool Unbegun()
        {
            if (Interlocked.CompareExchange(ref _state, Taken, Waiting) != Waiting) return false;
            _record.Dispose();
            return true;
        }
    }

    /// <summary>
    /// The copy's key for a picture shown in <paramref name="device"/>, where the picture lies in it (within the pixel, to a
    /// quarter of one) and its pixel size, with the whole pixel <paramref name="at"/> its top-left corner is set on.
    /// </summary>
    static (Key Key, SKRect Place, int Width, int Height) Planned(long owner, SKRectI region, SKRect device, bool overBlack, out SKPointI at)
    {
        var left = (int)MathF.Floor(device.Left);
        var top = (int)MathF.Floor(device.Top);
        var phaseX = (int)MathF.Round((device.Left - left) * Steps);
        var phaseY = (int)MathF.Round((device.Top - top) * Steps);
        at = new SKPointI(left, top);
        var key = new Key(owner, region, (int)MathF.Round(device.Width * Steps), (int)MathF.Round(device.Height * Steps), phaseX, phaseY, overBlack, 0);
        var place = SKRect.Create(phaseX / (float)Steps, phaseY / (float)Steps, key.Width / (float)Steps, key.Height / (float)Steps);
        return (key, place, (int)MathF.Ceiling(place.Right), (int)MathF.Ceiling(place.Bottom));
    }

    /// <summary>
    /// The plan of <see cref="Planned"/> cut to the pixels of the copy that lie inside <paramref name="within"/>: the
    /// picture placed as before, shifted by the cut, so that each pixel is filtered as in the whole copy. Nothing when none lies inside.
    /// </summary>
    static (Key Key, SKRect Place, int Width, int Height) Windowed(Key key, SKRect place, int width, int height, SKRectI within, ref SKPointI at)
    {
        var cut = SKRectI.Intersect(SKRectI.Create(at.X, at.Y, width, height), within);
        if (cut.IsEmpty) return (key, place, 0, 0);
        var window = SKRectI.Create(cut.Left - at.X, cut.Top - at.Y, cut.Width, cut.Height);
        place.Offset(-window.Left, -window.Top);
        at = cut.Location;
        return (key with { Window = window }, place, cut.Width, cut.Height);
    }

    /// <summary>Keeps a copy just made, as drawn in this render and handed out.</summary>
    SKImage Store(Key key, SKImage image, long bytes)
    {
        var made = new Entry(image, bytes) { LastUsed = _render };
        Made++;
        _copies[key] = made;
        Handed = made;
        _bytes += bytes;
        return image;
    }

    /// <summary>
    /// Of the copies made for other places within the pixel, the one that sets the picture nearest to
    /// <paramref name="device"/>, with the whole pixel to set it on; null when there is none.
    /// </summary>
    public SKImage? Nearest(Texture texture, SKRectI region, SKRect device, bool overBlack, out SKPointI at) => Nearest(texture.Id, region, device, overBlack, out at);

    SKImage? Nearest(long owner, SKRectI region, SKRect device, bool overBlack, out SKPointI at)
    {
        var width = (int)MathF.Round(device.Width * Steps);
        var height = (int)MathF.Round(device.Height * Steps);
        at = default;
        Handed = null;
        SKImage? best = null;
        var nearest = float.MaxValue;
        for (var px = 0; px <= Steps; px++)
            for (var py = 0; py <= Steps; py++)
            {
                if (!_copies.TryGetValue(new Key(owner, region, width, height, px, py, overBlack, 0), out var entry)) continue;
                var x = MathF.Round(device.Left - px / (float)Steps);
                var y = MathF.Round(device.Top - py / (float)Steps);
                var off = MathF.Abs(x + px / (float)Steps - device.Left) + MathF.Abs(y + py / (float)Steps - device.Top);
                if (off >= nearest) continue;
                nearest = off;
                best = entry.Image;
                entry.LastUsed = _render;
                Handed = entry;
                at = new SKPointI((int)x, (int)y);
            }
        return best;
    }

    /// <summary>
    /// A drawing kept by <paramref name="owner"/> at its look <paramref name="look"/>, as it shows in
    /// <paramref name="device"/>, made now by <paramref name="draw"/> if there is none: it gets
    /// a canvas set so that device coordinates land in the picture. Set it with its top-left corner on <paramref name="at"/>.
    /// </summary>
    public SKImage? GetDrawn(long owner, int look, SKRect device, Action<SKCanvas> draw, out SKPointI at) =>
        FindDrawn(owner, look, device, out at) ?? MakeDrawn(DrawnKey(owner, look, device), device, draw);

    /// <summary>
    /// The drawing <see cref="GetDrawn"/> keeps for <paramref name="owner"/> at <paramref name="look"/> in <paramref name="device"/>,
    /// or null without making one: a caller whose drawing code is a closure asks first, so that a frame that finds the
    /// copy makes no closure.
    /// </summary>
    public SKImage? FindDrawn(long owner, int look, SKRect device, out SKPointI at)
    {
        at = new SKPointI((int)MathF.Floor(device.Left), (int)MathF.Floor(device.Top));
        if (_copies.TryGetValue(DrawnKey(owner, look, device), out var entry))
        {
            entry.LastUsed = _render;
            Handed = entry;
            return entry.Image;
        }
        Handed = null;
        return null;
    }

    // Kept drawings are only of things that stand still, so they are kept at their exact place and size.
    static Key DrawnKey(long owner, int look, SKRect device) =>
        new(owner, SKRectI.Empty, BitConverter.SingleToInt32Bits(device.Width), BitConverter.SingleToInt32Bits(device.Height),
            BitConverter.SingleToInt32Bits(device.Left - MathF.Floor(device.Left)), BitConverter.SingleToInt32Bits(device.Top - MathF.Floor(device.Top)), false, look);

    readonly Dictionary<string, (Key Key, SKImage Image)> _named = [];
    readonly Dictionary<string, (Key Key, Task<SKImage?> Painting)> _namedAhead = [];

    /// <summary>Told of each piece of work begun on a worker (the world's count of background work), when set.</summary>
    public Action<Task<SKImage?>>? Working { get; set; }

    /// <summary>
    /// The drawing kept under <paramref name="name"/> (see <see cref="PaintNamedAhead"/>) at its look <paramref name="look"/>,
    /// as it shows in <paramref name="device"/>, when the one kept under that name is of that look, size and place; null otherwise.
    /// </summary>
    public SKImage? FindNamed(string name, int look, SKRect device, out SKPointI at)
    {
        at = new SKPointI((int)MathF.Floor(device.Left), (int)MathF.Floor(device.Top));
        var key = DrawnKey(0, look, device);
        if (_namedAhead.TryGetValue(name, out var ahead) && ahead.Painting.IsCompleted)
        {
            _namedAhead.Remove(name);
            if (ahead.Painting.IsCompletedSuccessfully && ahead.Painting.ResultOfDone() is { } painted)
            {
                if (_named.Remove(name, out var old)) old.Image.Dispose();
                _named[name] = (ahead.Key, painted);
                Made++;
            }
        }
        return _named.TryGetValue(name, out var kept) && kept.Key == key ? kept.Image : null;
    }

    /// <summary>
    /// Paints, off the main thread, a drawing to keep under <paramref name="name"/>, one per name, for as long as these copies
    /// live: not dropped when unseen nor counted in <see cref="MaxBytes"/>, and replaced only by a drawing of another look,
    /// size or place under the same name. <paramref name="draw"/> is recorded now, as for <see cref="GetDrawn"/>, and
    /// played on a worker; <see cref="FindNamed"/> hands the drawing out once it is done. For a large still look that is
    /// built anew each time it shows (the loading overlay's backdrop): each showing after the first copies it in.
    /// </summary>
    public void PaintNamedAhead(string name, int look, SKRect device, Action<SKCanvas> draw, bool startNow = false)
    {
        var at = new SKPointI((int)MathF.Floor(device.Left), (int)MathF.Floor(device.Top));
        var key = DrawnKey(0, look, device);
        if (_namedAhead.TryGetValue(name, out var pending))
        {
            if (pending.Key == key) return;
            pending.Painting.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.ResultOfDone()?.Dispose(); }, TaskScheduler.Default);
        }
        var width = (int)MathF.Ceiling(device.Right - at.X);
        var height = (int)MathF.Ceiling(device.Bottom - at.Y);
        if (width <= 0 || height <= 0) return;
        SKPicture record;
        using (var recorder = new SKPictureRecorder())
        {
            var recording = recorder.BeginRecording(SKRect.Create(width, height));
            recording.SetMatrix(SKMatrix.CreateTranslation(-at.X, -at.Y));
            draw(recording);
            record = recorder.EndRecording();
        }
        var info = new SKImageInfo(width, height, Texture.PixelLayout, SKAlphaType.Premul);
        // Begun when the render ends (or at once, asked outside one), on one worker: the frame being drawn does not
        // share the processors with it.
        var painting = new Task<SKImage?>(() =>
        {
            using (record)
            {
                using var surface = SKSurface.Create(info);
                if (surface == null) return null;
                surface.Canvas.Clear(SKColors.Transparent);
                surface.Canvas.DrawPicture(record);
                return surface.Snapshot();
            }
        });
        _namedAhead[name] = (key, painting);
        if (!startNow)
        {
            _toStart.Add(painting);
            return;
        }
        Working?.Invoke(painting);
        painting.Start(TaskScheduler.Default);
    }

    readonly List<Task<SKImage?>> _toStart = [];

    /// <summary>Whether a drawing is kept, or being painted, under <paramref name="name"/>, of whatever look, size or place.</summary>
    public bool HasNamed(string name) => _named.ContainsKey(name) || _namedAhead.ContainsKey(name);

    /// <summary>Named drawings kept, and their pixel memory.</summary>
    public (int Count, long Bytes) Named => (_named.Count, _named.Values.Sum(n => (long)n.Image.Width * n.Image.Height * 4));

    SKImage? MakeDrawn(Key key, SKRect device, Action<SKCanvas> draw)
    {
        var left = (int)MathF.Floor(device.Left);
        var top = (int)MathF.Floor(device.Top);
        var phaseX = device.Left - left;
        var phaseY = device.Top - top;
        var width = (int)MathF.Ceiling(phaseX + device.Width);
        var height = (int)MathF.Ceiling(phaseY + device.Height);
        var bytes = (long)width * height * 4;
        if (width <= 0 || height <= 0 || bytes > MaxBytes / 4) return null;
        while (_bytes + bytes > MaxBytes && DropLeastRecent()) { }
        var info = new SKImageInfo(width, height, Texture.PixelLayout, SKAlphaType.Premul);
        // Device coordinates, moved so that the drawing's first whole pixel is the picture's.
        var place = SKMatrix.CreateTranslation(-left, -top);
        SKImage? image;
        if (!Banded(info))
            image = Paint(info, SKColors.Transparent, canvas =>
            {
                canvas.SetMatrix(place);
                draw(canvas);
            });
        else
        {
            // Drawing code is made for one thread: it is recorded here, and the record is played on several.
            using var recorder = new SKPictureRecorder();
            var recording = recorder.BeginRecording(SKRect.Create(width, height));
            recording.SetMatrix(place);
            draw(recording);
            using var record = recorder.EndRecording();
            image = Paint(info, SKColors.Transparent, canvas => canvas.DrawPicture(record));
        }
        return image == null ? null : Store(key, image, bytes);
    }

    SKImage? Scale(SKImage source, SKRectI region, int width, int height, SKRect place, bool overBlack) =>
        Paint(new SKImageInfo(width, height, Texture.PixelLayout, overBlack ? SKAlphaType.Opaque : SKAlphaType.Premul), overBlack ? SKColors.Black : SKColors.Transparent,
            canvas => ScaleInto(canvas, source, region, place));

    static void ScaleInto(SKCanvas canvas, SKImage source, SKRectI region, SKRect place)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // From the nearest smaller level of detail, filtered: as sharp as blending two levels to the eye, at a quarter of the cost.
        canvas.DrawImage(source, region, place, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Nearest), paint);
    }

    /// <summary>Pixels from which a copy is painted in bands on several threads: a full-screen one takes 10 ms or more on one.</summary>
    public const int BandedFrom = 512 * 512;

    /// <summary>Rows a run of a banded copy holds: enough that a canvas a run costs little beside its painting.</summary>
    const int BandRows = 64;

    bool Banded(SKImageInfo info) => PaintsInBands && (long)info.Width * info.Height >= BandedFrom && Environment.ProcessorCount > 1;

    /// <summary>
    /// A picture of <paramref name="info"/>'s size cleared to <paramref name="clear"/> and painted by <paramref name="paint"/>.
    /// A large one is painted in horizontal bands at once (see <see cref="RowRuns"/>), each band a canvas over the one picture clipped to its rows:
    /// in a fraction of the time. The pixels are those of painting it whole except along a smoothed edge that crosses
    /// a band's border, which may come out a few levels apart (the drawing library smooths an edge from the part inside
    /// the clip); a copy is always shown as painted, so no frame switches between the two. <paramref name="paint"/> must
    /// then be safe to run on several threads at once, each with its own canvas.
    /// </summary>
    SKImage? Paint(SKImageInfo info, SKColor clear, Action<SKCanvas> paint)
    {
        using var surface = SKSurface.Create(info);
        if (surface == null) return null;
        if (!Banded(info))
        {
            surface.Canvas.Clear(clear);
            paint(surface.Canvas);
            return surface.Snapshot();
        }
        using var pixels = surface.PeekPixels();
        if (pixels == null) return null;
        var address = pixels.GetPixels();
        var rowBytes = pixels.RowBytes;
        // In runs of rows, which the calling thread takes too: a helper that a busy machine starts late does not hold it.
        var helpers = Math.Min(Environment.ProcessorCount, 4) - 1;
        RowRuns.Paint(0, info.Height, BandRows, helpers, (top, bottom) =>
        {
            // A canvas over all the rows, clipped to the run's.
            using var part = SKSurface.Create(info, address, rowBytes);
            if (part == null) return;
            part.Canvas.ClipRect(new SKRect(0, top, info.Width, bottom), antialias: false);
            part.Canvas.Clear(clear);
            paint(part.Canvas);
        });
        return surface.Snapshot();
    }

    /// <summary>The copy the last call of <see cref="Get(Texture, SKRectI, SKRect, bool, out SKPointI)"/>, <see cref="Nearest"/> or <see cref="GetDrawn"/> handed out, as a token for <see cref="Keep"/>; null when it handed none.</summary>
    public object? Handed { get; private set; }

    /// <summary>
    /// Counts the copy of a token from <see cref="Handed"/> as drawn in this render: for a drawer left out of it that
    /// still shows, and will be drawn again as it was. A copy already dropped stays dropped.
    /// </summary>
    public void Keep(object? token)
    {
        if (token is Entry entry) entry.LastUsed = _render;
    }

    /// <summary>Ends a render: copies that have not been drawn for a while are dropped.</summary>
    public void EndRender()
    {
        foreach (var painting in _toStart)
        {
            Working?.Invoke(painting);
            painting.Start(TaskScheduler.Default);
        }
        _toStart.Clear();
        _render++;
        foreach (var (key, entry) in _copies)
            if (_render - entry.LastUsed > DropAfterRenders) _dropped.Add(key);
        foreach (var key in _dropped) Drop(key);
        _dropped.Clear();
        foreach (var (key, ahead) in _ahead)
            if (_render - ahead.Asked > AheadRenders) _aheadDropped.Add(key);
        foreach (var key in _aheadDropped)
            if (_ahead.Remove(key, out var ahead)) ahead.Drop();
        _aheadDropped.Clear();
    }

    /// <summary>
    /// Lets the least recently drawn copy go to make room, but none handed out in this render: the drawing being made
    /// still reads it (a sprite part blends its copy's pixels straight), so a render that needs more than the bound
    /// holds it until the render ends.
    /// </summary>
    bool DropLeastRecent()
    {
        if (_copies.Count == 0) return false;
        Key? oldest = null;
        var at = long.MaxValue;
        foreach (var (key, entry) in _copies)
            if (entry.LastUsed < at) { at = entry.LastUsed; oldest = key; }
        if (at >= _render) return false;
        Drop(oldest!.Value);
        return true;
    }

    void Drop(Key key)
    {
        if (!_copies.Remove(key, out var entry)) return;
        _bytes -= entry.Bytes;
        entry.Image.Dispose();
    }

    public void Clear()
    {
        foreach (var entry in _copies.Values) entry.Image.Dispose();
        _copies.Clear();
        _bytes = 0;
        foreach (var ahead in _ahead.Values) ahead.Drop();
        _ahead.Clear();
        foreach (var kept in _named.Values) kept.Image.Dispose();
        _named.Clear();
        foreach (var painting in _toStart) painting.Start(TaskScheduler.Default);
        _toStart.Clear();
        foreach (var ahead in _namedAhead.Values)
            ahead.Painting.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.ResultOfDone()?.Dispose(); }, TaskScheduler.Default);
        _namedAhead.Clear();
    }

    public void Dispose() => Clear();

    /// <summary>A copy by picture, size and place within the pixel, the last three in steps of a pixel.</summary>
    /// <summary>What a copy holds; <c>Window</c>, in the copy's pixels, is the part of it alone that was made (empty: all of it).</summary>
    readonly record struct Key(long Owner, SKRectI Region, int Width, int Height, int PhaseX, int PhaseY, bool OverBlack, int Look, SKRectI Window = default);

    sealed class Entry(SKImage image, long bytes)
    {
        public SKImage Image { get; } = image;
        public long Bytes { get; } = bytes;
        public long LastUsed { get; set; }
    }
}
