using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Graphics;

namespace Sorvell.Engine.SpriteAnim;

/// <summary>
/// One playing instance of a <see cref="SpriteAnimTemplate"/>. It owns only what differs per instance (the play
/// cursor, the evaluated parts, the texture slots and the scales set from code), so a battle can show six at once.
/// Frames advance at 30 a second of the time it is given, whatever the display rate.
/// </summary>
public sealed class SpriteAnimPlayer
{
    // Tolerance so that n thirtieths of a second land on frame n despite rounding.
    const double FrameEpsilon = 1e-6;

    readonly SpritePart[] _parts;
    SKImage?[] _slots;
    int _motion = -1;
    int _first, _last, _loops;
    double _position;   // frames since the first frame of the first pass
    int _evaluatedFrame = -1, _evaluatedMotion = -1;
    bool _dirty = true;

    public SpriteAnimPlayer(SpriteAnimTemplate template)
    {
        Template = template;
        _parts = new SpritePart[template.Parts.Count];
        for (var i = 0; i < _parts.Length; i++)
            _parts[i] = new SpritePart(this, template.Parts[i]);
        _slots = new SKImage?[Math.Max(template.SlotCount, 1)];
        Evaluate();
    }

    public SpriteAnimTemplate Template { get; }

    public IReadOnlyList<SpritePart> Parts => _parts;

    float _speed = 1f;

    /// <summary>Playback speed; 1 is 30 frames a second of the time given to <see cref="Update"/>. It never runs backwards: below 0 counts as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? Math.Max(value, 0f) : 0f;
    }

    public bool IsPlaying { get; private set; }

    /// <summary>The play count of the last play request (0 is for ever).</summary>
    public int PlayCount => _loops;

    public int CurrentMotion => _motion;

    public string? CurrentMotionName => _motion >= 0 ? Template.Motions[_motion].Name : null;

    /// <summary>The frame on show. When a play ends this is its last frame, and it stays there.</summary>
    public int CurrentFrame { get; private set; }

    public int MotionIndex(string name) => Template.MotionIndex(name);

    public int FrameCount(int motion) => motion >= 0 && motion < Template.Motions.Count ? Template.Motions[motion].FrameCount : 0;

    /// <summary>Raised once when a finite play reaches its end, after the last frame has been set.</summary>
    public event Action<SpriteAnimPlayer>? Finished;

    /// <summary>
    /// Plays motion <paramref name="motion"/> <paramref name="loops"/> times (0: for ever) between two offsets: the
    /// first frame is frame <paramref name="startOffset"/>, the last is frame count + <paramref name="endOffset"/>,
    /// both clamped into the motion (so a scene's end frame F is passed as F - frame count). The
    /// first pass begins at <paramref name="initialFrame"/> (clamped into the range) or at the first frame. The
    /// first frame is on show as soon as this returns. An unknown motion stops the player and answers false.
    /// </summary>
    public bool Play(int motion, int loops = 1, int? initialFrame = null, int startOffset = int.MinValue, int endOffset = int.MaxValue)
    {
        if (motion < 0 || motion >= Template.Motions.Count)
        {
            Stop();
            return false;
        }
        var count = Template.Motions[motion].FrameCount;
        _first = (int)Math.Clamp((long)startOffset, 0, count - 1);
        _last = (int)Math.Clamp(count + (long)endOffset, _first, count - 1);
        _motion = motion;
        _loops = Math.Max(loops, 0);
        var start = initialFrame is { } f ? Math.Clamp(f, _first, _last) : _first;
        _position = start - _first;
        CurrentFrame = start;
        IsPlaying = true;
        _dirty = true;
        _copiesWanted = true;
        return true;
    }

    public bool Play(string motion, int loops = 1) => Play(MotionIndex(motion), loops);

    /// <summary>Stops where it is; the frame on show stays.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Advances by <paramref name="seconds"/> of (scaled) time.</summary>
    public void Update(double seconds)
    {
        if (!IsPlaying || seconds <= 0)
            return;
        _position += seconds * SpriteAnimTemplate.FramesPerSecond * Speed;
        var length = _last - _first + 1;
        var whole = (long)Math.Floor(_position + FrameEpsilon);
        if (_loops > 0 && whole >= (long)_loops * length)
        {
            CurrentFrame = _last;
            IsPlaying = false;
            _dirty = true;
            Finished?.Invoke(this);
            return;
        }
        CurrentFrame = _first + (int)(whole % length);
        _dirty = true;
    }

    /// <summary>The part of that name, or null.</summary>
    public SpritePart? FindPart(string name)
    {
        var i = Template.PartIndex(name);
        return i < 0 ? null : _parts[i];
    }

    /// <summary>
    /// Puts a picture into a numbered slot of this instance; parts drawing it keep their authored size. It takes the
    /// place of the template's own picture for that slot; null gives the slot back to the template's. A packed picture
    /// (see <see cref="ColorPacking"/>) is drawn unpacked, and a part's source rectangle reads the unpacked picture.
    /// </summary>
    public void SetTexture(int slot, SKImage? image, ColorPacking packing = ColorPacking.None)
    {
        image = image?.Unpacked(packing);
        if (slot < 0)
            return;
        if (slot >= _slots.Length)
            Array.Resize(ref _slots, slot + 1);
        _slots[slot] = image;
        _copiesWanted = true;
    }

    /// <summary>What the slot draws: this instance's picture, else the template's own, else null.</summary>
    public SKImage? GetTexture(int slot) =>
        slot < 0 ? null : (slot < _slots.Length ? _slots[slot] : null) ?? Template.GetTexture(slot);

    internal void MarkDirty() => _dirty = true;

    /// <summary>Brings every part to the frame on show. Cheap when nothing changed.</summary>
    public void Evaluate()
    {
        if (!_dirty && _evaluatedFrame == CurrentFrame && _evaluatedMotion == _motion)
            return;
        var motion = _motion >= 0 ? Template.Motions[_motion] : null;
        var frame = (float)CurrentFrame;
        for (var i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            var parent = part.Def.Parent >= 0 ? _parts[part.Def.Parent] : null;
            part.Evaluate(motion?.Tracks[i], frame, parent);
        }
        _evaluatedFrame = CurrentFrame;
        _evaluatedMotion = _motion;
        _dirty = false;
    }

    /// <summary>
    /// The box, in animation units (Y up: <see cref="SKRect.Top"/> is the lowest y), that the parts drawn at the frame
    /// on show cover; empty when none is drawn.
    /// </summary>
    public SKRect Bounds()
    {
        Evaluate();
        var all = SKRect.Empty;
        foreach (var part in _parts)
            if (PartBox(part) is { IsEmpty: false } box) all = all.IsEmpty ? box : SKRect.Union(all, box);
        return all;
    }

    /// <summary>
    /// The box of each part on show that stands turned or slanted, in animation units (the pivot's space, Y up): the
    /// parts whose edges the drawing library lays out from what an area's clip leaves of them. An upright part is a
    /// picture drawn scaled and moved, which comes out the same however an area cuts it.
    /// </summary>
    public void TurnedPartBounds(List<SKRect> into)
    {
        Evaluate();
        foreach (var part in _parts)
        {
            var m = part.WorldNow;
            if (MathF.Abs(m.SkewX) <= 1e-4f && MathF.Abs(m.SkewY) <= 1e-4f) continue;
            if (PartBox(part) is { IsEmpty: false } box) into.Add(box);
        }
    }

    SKRect PartBox(SpritePart part)
    {
        if (part.HiddenNow || part.OpacityNow <= 0f || part.SlotNow < 0 || GetTexture(part.SlotNow) is null)
            return SKRect.Empty;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var def = part.Def;
        var left = -def.Pivot.X * def.Size.Width;
        var top = (1f - def.Pivot.Y) * def.Size.Height;
        var m = part.WorldNow;
        foreach (var corner in (ReadOnlySpan<SKPoint>)[new(left, top), new(left + def.Size.Width, top), new(left, top - def.Size.Height), new(left + def.Size.Width, top - def.Size.Height)])
        {
            var p = m.MapPoint(corner);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        return minX > maxX ? SKRect.Empty : new SKRect(minX, minY, maxX, maxY);
    }

    /// <summary>
    /// Draws the parts in order. <paramref name="transform"/> maps animation units (Y up) to the canvas.
    /// <paramref name="opacity"/> multiplies every part's.
    /// </summary>
    public void Draw(SKCanvas canvas, SKMatrix transform, float opacity = 1f)
    {
        Evaluate();
        Draw(canvas, transform, opacity, 0, prepared: false);
    }

    /// <summary>Bytes of a copy from which a part on the move is set on whole pixels rather than copied for every place within one.</summary>
    const float LargeCopy = 1136 * 640;

    SKMatrix _preparedTransform;
    float _preparedOpacity;
    int _firstDrawn;

    /// <summary>
    /// Readies a drawing of the frame on show through <paramref name="transform"/> (animation units to device pixels) into
    /// <paramref name="clip"/>, for <see cref="DrawPrepared"/>. A part that stands upright at the size it had at the motion's
    /// frame before is drawn from a copy of its picture scaled to that size, so that its filtering is done once and then
    /// only blended: a full-screen veil or a card on hold costs a copy of its pixels a frame. The parts under one that paints the whole clip opaquely (a blurred painting over the
    /// sky) are left out, and that one is copied in. The choices depend on the frame alone, so a frame drawn by areas
    /// and the same frame drawn whole come out alike. Without <paramref name="copies"/> every part is filtered.
    /// </summary>
    /// <param name="target">
    /// The pixels the canvas draws into, when it draws straight into them clipped by rectangles only: a part that turns,
    /// or changes size from one frame to the next, is then blended into them through the engine's own sampler from a
    /// copy of its picture with a clear border, rather than filtered from its picture by the library's general path.
    /// </param>
    public void Prepare(ScaledCopies? copies, SKMatrix transform, SKRectI clip, float opacity, SKPixmap? target = null)
    {
        Evaluate();
        _copiesWanted = false;
        _preparedTransform = transform;
        _preparedOpacity = opacity;
        _firstDrawn = 0;
        _target = target is { BytesPerPixel: 4 } && target.ColorType == Texture.PixelLayout ? target : null;
        _planned = copies != null ? (copies, transform, _target != null) : null;
        var motion = _motion >= 0 ? Template.Motions[_motion] : null;
        for (var i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            part.Copy = null;
            part.CopyToken = null;
            part.Shown = null;
            part.Sampled = null;
            part.Filtered = 0;
            if (part.HiddenNow || part.OpacityNow <= 0f || part.SlotNow < 0 || GetTexture(part.SlotNow) is not { } image) continue;
            var def = part.Def;
            var src = def.Source ?? SKRect.Create(image.Width, image.Height);
            image = part.Shown = part.Tinted(image);
            var m = transform.PreConcat(part.WorldNow);
            var left = -def.Pivot.X * def.Size.Width;
            var top = (1f - def.Pivot.Y) * def.Size.Height;
            var device = m.MapRect(new SKRect(left, top - def.Size.Height, left + def.Size.Width, top));
            var shown = SKRect.Intersect(device, clip);
            part.Filtered = shown.IsEmpty ? 0 : shown.Width * shown.Height;
            if (copies == null) continue;
            var region = SKRectI.Round(src);
            if (region != src || region.IsEmpty) continue;
            var before = transform.PreConcat(WorldAt(i, motion, CurrentFrame - 1));
            var route = RouteOf(m, before, device, region, _target != null);
            if (route == Route.Sampled)
            {
                if (!PrepareSampled(part, image, region, m, Steady(m, before), copies)) continue;
                part.Filtered = 0;
                // The next size of one that changes size is made while this frame is drawn.
                if (!Steady(m, before) && PartBox(def, transform.PreConcat(WorldAt(i, motion, CurrentFrame + 1))) is var (nextM, nextDevice)
                    && RouteOf(nextM, m, nextDevice, region, true) == Route.Sampled)
                    copies.MakeBorderedAhead(image, region, SampledSize(def, region, nextM, steady: false));
                continue;
            }
            var alpha = Alpha(part, opacity);
            if (Upright(m) && m.ScaleX > 0 && m.ScaleY < 0 && Steady(m, before) && alpha == 255 && !def.Additive && image.AlphaType == SKAlphaType.Opaque
                && device.Left <= clip.Left && device.Top <= clip.Top && device.Right >= clip.Right && device.Bottom >= clip.Bottom)
                _firstDrawn = i;
            if (route != Route.Copied) continue;
            part.Copy = copies.Get(image, region, device, out part.CopyAt);
            part.CopyToken = copies.Handed;
            if (part.Copy != null) part.Filtered = 0;
        }
        FilteredPixels = 0;
        for (var i = _firstDrawn; i < _parts.Length; i++) FilteredPixels += _parts[i].Filtered;
    }

    SKPixmap? _target;
    (ScaledCopies Copies, SKMatrix Transform, bool Sampling)? _planned;
    bool _copiesWanted;

    enum Route { Filtered, Copied, Sampled }

    /// <summary>
    /// How a part is drawn that stands at <paramref name="m"/> (its units to device pixels) over <paramref name="device"/>,
    /// having stood at <paramref name="before"/> at the frame before. Upright at a steady size it is blended from a copy
    /// scaled to that size; a copy is kept for each place within a pixel it stops at, so a large one that moves (a
    /// student bobbing on hold, a drawn card's picture floating), which would take a new one at almost every frame, is
    /// sampled from one copy at its size as it goes, and one at its own size on whole pixels is copied in as it is. One
    /// that turns, mirrors or changes size goes through the sampler too. The sampler needs the target's pixels at hand
    /// (<paramref name="sampling"/>); elsewhere these are filtered by the library.
    /// </summary>
    static Route RouteOf(SKMatrix m, SKMatrix before, SKRect device, SKRectI region, bool sampling)
    {
        if (device.Width < 0.5f || device.Height < 0.5f) return Route.Filtered;
        if (!Upright(m) || m.ScaleX <= 0 || m.ScaleY >= 0 || !Steady(m, before)) return sampling ? Route.Sampled : Route.Filtered;
        if ((before.TransX != m.TransX || before.TransY != m.TransY) && device.Width * device.Height * 4 > LargeCopy) return sampling ? Route.Sampled : Route.Filtered;
        if (MathF.Abs(device.Width - region.Width) < 0.01f && MathF.Abs(device.Height - region.Height) < 0.01f
            && MathF.Abs(device.Left - MathF.Round(device.Left)) < 0.01f && MathF.Abs(device.Top - MathF.Round(device.Top)) < 0.01f) return Route.Filtered;
        return Route.Copied;
    }

    static bool Steady(SKMatrix m, SKMatrix before) => before.ScaleX == m.ScaleX && before.ScaleY == m.ScaleY && before.SkewX == m.SkewX && before.SkewY == m.SkewY;

    /// <summary>A part's matrix to the device and the box it covers there, given its matrix to the animation's space already set on the device.</summary>
    static (SKMatrix M, SKRect Device) PartBox(SpritePartDef def, SKMatrix m)
    {
        var left = -def.Pivot.X * def.Size.Width;
        var top = (1f - def.Pivot.Y) * def.Size.Height;
        return (m, m.MapRect(new SKRect(left, top - def.Size.Height, left + def.Size.Width, top)));
    }

    /// <summary>
    /// Starts making on workers the copies the frame on show will be drawn from, placed as the last drawing placed the
    /// animation: for a motion begun or a slot's picture changed since the last drawing, whose first frame would otherwise
    /// make them all on the frame's thread, one after another. Nothing before the first drawing, nor when nothing changed.
    /// </summary>
    internal void MakeCopiesAhead()
    {
        if (!_copiesWanted || _planned is not { } plan) return;
        _copiesWanted = false;
        Evaluate();
        var motion = _motion >= 0 ? Template.Motions[_motion] : null;
        for (var i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            if (part.HiddenNow || part.OpacityNow <= 0f || part.SlotNow < 0 || GetTexture(part.SlotNow) is not { } image) continue;
            var def = part.Def;
            var src = def.Source ?? SKRect.Create(image.Width, image.Height);
            var region = SKRectI.Round(src);
            if (region != src || region.IsEmpty) continue;
            image = part.Tinted(image);
            var (m, device) = PartBox(def, plan.Transform.PreConcat(part.WorldNow));
            var before = plan.Transform.PreConcat(WorldAt(i, motion, CurrentFrame - 1));
            switch (RouteOf(m, before, device, region, plan.Sampling))
            {
                case Route.Sampled:
                    plan.Copies.MakeBorderedAhead(image, region, SampledSize(def, region, m, Steady(m, before)));
                    break;
                case Route.Copied:
                    plan.Copies.MakeAhead(image, region, device);
                    break;
            }
        }
    }

    /// <summary>
    /// Readies <paramref name="part"/> to be drawn through the sampler from a bordered copy of <paramref name="image"/>.
    /// Shown smaller than its picture, the copy is the picture halved as often as it stays at least as large as it
    /// shows, as the library would filter it from the nearest of its smaller levels: a pulsing glow or a growing banner
    /// takes a copy for each halving it passes, not one a frame. Shown larger, the copy is as large as it shows (a turning
    /// ray), or for one that changes size the next of sizes a few percent apart that is at least as large. Never smaller
    /// than it shows: the sampler's edge fades into the clear border over one of the copy's pixels, which enlarged would
    /// blur a hard edge. False when the copy would be too large to keep.
    /// </summary>
    bool PrepareSampled(SpritePart part, SKImage image, SKRectI region, SKMatrix m, bool steady, ScaledCopies copies)
    {
        var size = SampledSize(part.Def, region, m, steady);
        var copy = copies.GetBordered(image, region, size);
        var (width, height) = (size.Width, size.Height);
        if (copy == null) return false;
        var def = part.Def;
        const int margin = Rendering.TurnedSampler.Margin;
        var left = -def.Pivot.X * def.Size.Width;
        var top = (1f - def.Pivot.Y) * def.Size.Height;
        // The copy's pixels (its picture inside the border, top row first) to the part's units, Y up, then to the device.
        var copyToPart = new SKMatrix(def.Size.Width / width, 0, left - margin * def.Size.Width / width, 0, -def.Size.Height / height, top + margin * def.Size.Height / height, 0, 0, 1);
        var copyToDevice = m.PreConcat(copyToPart);
        if (!copyToDevice.TryInvert(out var deviceToCopy)) return false;
        var area = SKRectI.Ceiling(copyToDevice.MapRect(SKRect.Create(copy.Width, copy.Height)), true);
        area.Intersect(new SKRectI(0, 0, _target!.Width, _target.Height));
        if (area.IsEmpty) return false;
        part.Sampled = copy;
        part.SampledTiles = Rendering.ClearTiles.Of(copy);
        part.CopyToken = copies.Handed;
        part.SampledRegion = area;
        // From the area's pixels, counted from its corner, to the copy's.
        part.SampledMap = Matrix3x2.CreateTranslation(area.Left, area.Top)
            * new Matrix3x2(deviceToCopy.ScaleX, deviceToCopy.SkewY, deviceToCopy.SkewX, deviceToCopy.ScaleY, deviceToCopy.TransX, deviceToCopy.TransY);
        return true;
    }

    /// <summary>Steps between the sizes of copies made for a part that changes size: eight to a doubling, about 9 % apart.</summary>
    const float SizeSteps = 8;

    static SKSizeI SampledSize(SpritePartDef def, SKRectI region, SKMatrix m, bool steady)
    {
        // The part's own width and height as they stand on the device, however it is turned.
        var across = def.Size.Width * MathF.Sqrt(m.ScaleX * m.ScaleX + m.SkewY * m.SkewY);
        var down = def.Size.Height * MathF.Sqrt(m.SkewX * m.SkewX + m.ScaleY * m.ScaleY);
        return new SKSizeI(Size(across, region.Width, steady), Size(down, region.Height, steady));

        static int Size(float shown, int source, bool steady)
        {
            float size = source;
            if (shown < source)
                while (size / 2 >= shown && size >= 2) size /= 2;
            else size = steady ? shown - 0.01f : MathF.Pow(2, MathF.Ceiling(MathF.Log2(MathF.Max(shown, 1)) * SizeSteps - 0.001f) / SizeSteps) - 0.01f;
            return (int)Math.Clamp(MathF.Ceiling(size), 1, 16384);
        }
    }

    /// <summary>
    /// Device pixels that the drawing <see cref="Prepare"/> readied filters from pictures, rather than blends from copies:
    /// what it is worth sharing among helper threads. A drawing that only blends copies is done sooner on one thread than
    /// handed out to helpers that a busy machine may start late.
    /// </summary>
    public float FilteredPixels { get; private set; }

    /// <summary>Draws the frame <see cref="Prepare"/> readied onto <paramref name="canvas"/>, whatever its matrix; safe on several threads at once.</summary>
    public void DrawPrepared(SKCanvas canvas) => Draw(canvas, _preparedTransform, _preparedOpacity, _firstDrawn, prepared: true);

    /// <summary>As <see cref="DrawPrepared"/>, by a helper that draws one run of rows: the parts drawn through the sampler are not shared out again.</summary>
    internal void DrawPreparedInRows(SKCanvas canvas) => Draw(canvas, _preparedTransform, _preparedOpacity, _firstDrawn, prepared: true, inRows: true);

    /// <summary>Counts the copies the last prepared drawing used as drawn, for a frame that leaves the animation out while it still shows.</summary>
    public void KeepCopies(ScaledCopies copies)
    {
        foreach (var part in _parts) copies.Keep(part.CopyToken);
    }

    // A turn that is only float rounding counts as upright, as the renderer drops it.
    static bool Upright(SKMatrix m)
    {
        var scale = MathF.Max(MathF.Abs(m.ScaleX), MathF.Abs(m.ScaleY));
        return MathF.Abs(m.SkewX) <= 1e-6f * scale && MathF.Abs(m.SkewY) <= 1e-6f * scale && m.Persp0 == 0 && m.Persp1 == 0 && m.Persp2 == 1;
    }

    static byte Alpha(SpritePart part, float opacity) => (byte)Math.Clamp(MathF.Round(part.OpacityNow * opacity * part.Def.Color.Alpha), 0, 255);

    /// <summary>A part's matrix to the animation's space at another frame of <paramref name="motion"/>.</summary>
    SKMatrix WorldAt(int index, SpriteMotion? motion, float frame)
    {
        var part = _parts[index];
        var local = part.LocalAt(motion?.Tracks[index], frame);
        return part.Def.Parent >= 0 ? WorldAt(part.Def.Parent, motion, frame).PreConcat(local) : local;
    }

    [ThreadStatic] static SKPaint? s_paint;

    /// <summary>
    /// When set, told how long each part's drawing took (milliseconds, on whichever thread drew it): for finding which
    /// layers of a slow animation cost its time. A measuring hook, shared by every world.
    /// </summary>
    public static Action<SpritePart, double>? PartTimed { get; set; }

    void Draw(SKCanvas canvas, SKMatrix transform, float opacity, int first, bool prepared, bool inRows = false)
    {
        // One paint for every player of this thread, reset at each drawing: one made per drawing would be a native
        // object (and a finaliser) a frame for each animation on screen.
        var paint = s_paint ??= new SKPaint();
        paint.Reset();
        paint.IsAntialias = true;
        // The nearest mip level, filtered, as pictures are drawn: blending two levels costs five to fifteen times as
        // much in software (a tap's ring or a gauge's shine redraws every frame).
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Nearest);
        SKRect src;
        for (var i = first; i < _parts.Length; i++)
        {
            var part = _parts[i];
            if (part.HiddenNow || part.OpacityNow <= 0f || part.SlotNow < 0)
                continue;
            var image = GetTexture(part.SlotNow);
            if (image is null)
                continue;
            var def = part.Def;
            src = def.Source ?? SKRect.Create(image.Width, image.Height);
            paint.Color = new SKColor(255, 255, 255, Alpha(part, opacity));
            // The part that hides all under it is copied in over them.
            paint.BlendMode = def.Additive ? SKBlendMode.Plus : prepared && i == first && first > 0 ? SKBlendMode.Src : SKBlendMode.SrcOver;
            paint.ColorFilter = prepared ? null : def.Tint;
            if (prepared && part.Shown is { } shown) image = shown;
            var timed = PartTimed;
            var started = timed != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            if (prepared && part.Sampled is { } sampled && _target is { } target)
            {
                Rendering.TurnedSampler.DrawOver(part.SampledPixels(sampled), target, part.SampledRegion, canvas.DeviceClipBounds, part.SampledMap,
                    paint.Color.Alpha, add: def.Additive, shared: !inRows, tiles: part.SampledTiles);
                timed?.Invoke(part, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                continue;
            }
            if (prepared && part.Copy is { } copy)
            {
                canvas.Save();
                canvas.ResetMatrix();
                canvas.DrawImage(copy, part.CopyAt.X, part.CopyAt.Y, SKSamplingOptions.Default, paint);
                canvas.Restore();
                timed?.Invoke(part, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                continue;
            }
            var size = def.Size;
            var left = -def.Pivot.X * size.Width;
            var top = (1f - def.Pivot.Y) * size.Height;
            // Pictures are stored top row first; flip so that they stand upright in Y-up space.
            var m = transform.PreConcat(part.WorldNow).PreConcat(SKMatrix.CreateScale(1, -1));
            canvas.Save();
            canvas.SetMatrix(m);
            canvas.DrawImage(image, src, SKRect.Create(left, -top, size.Width, size.Height), sampling, paint);
            canvas.Restore();
            timed?.Invoke(part, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }
}
