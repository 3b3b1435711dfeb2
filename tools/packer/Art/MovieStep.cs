/*
 * Renders a short film frame by frame and packs it as one MP4. Plan yields a single item, or none
 * when the key visual, cast or logo file is missing. Build draws the shots first, since the frames
 * blend them, and renders the sound alongside; both must be done before Mp4.Write joins them. A
 * frame depends only on the shots, the logo and its time, so frames can be drawn in any order.
 */
using SkiaSharp;
using Sorvell.Packer.Audio;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// The opening movie, builtin/op.mp4: twelve seconds at 15 frames a second over the opening theme. The sea at
/// dusk, the rooftop, then the key visual with the logo, drawn from the same art as the rest of the pack.
/// </summary>
public sealed class MovieStep : IPackStep
{
    const int Version = 1;
    const int Fps = 15;
    /// <summary>
    /// Frame fixes four seconds for each of three shots, so this can't grow alone: past 12.5 s no
    /// shot would be drawn.
    /// </summary>
    const float Seconds = 12;
    const string Theme = "sound/music/op_theme_60sec.score";
    public const string MovieFile = "builtin/op.mp4";

    public string Name => "movie";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        if (!context.Exists(TitleStep.KeyVisualFile) || !context.Exists(CastStep.CastFile) || !context.Exists(TitleStep.LogoFile))
            yield break;
        var cast = new CastDirectory(context.ReadJson(CastStep.CastFile));
        var title = Scene.Read(context.ReadJson(TitleStep.KeyVisualFile)!, TitleStep.KeyVisualFile);
        // Frame treats shots by position: the first zooms in, the second pans, the last zooms out.
        var shots = new[] { new Scene { Place = "seaside", Time = "3" }, new Scene { Place = "rooftop", Time = "3" }, title };
        var inputs = shots.SelectMany(s => s.Inputs(context, cast))
            .Concat([TitleStep.KeyVisualFile, CastStep.CastFile, TitleStep.LogoFile])
            .Concat(context.Exists(Theme) ? [Theme] : [])
            .Distinct().ToList();
        yield return new PackItem
        {
            Id = "movie/op",
            Version = Version,
            Inputs = inputs,
            // The longest single item by far: it starts before anything else.
            Weight = 100,
            Build = c => Build(c, shots, cast, context.Exists(Theme)),
        };
    }

    static void Build(ItemContext c, Scene[] shots, CastDirectory cast, bool hasTheme)
    {
        // The movie is the pack's longest item: its shots, its frames and its sound are each drawn side by side.
        var images = new SKImage[shots.Length];
        var frames = new byte[(int)(Seconds * Fps)][];
        short[] pcm = [];
        // Invoke returns only when both branches are finished, so frames and pcm are complete
        // below. Within the first branch the shots must be ready before the frame loop starts.
        Parallel.Invoke(
            () =>
            {
                Parallel.For(0, shots.Length, i => images[i] = shots[i].Draw(c, cast, 2));
                var logo = c.Shared<SvgSource>().Picture(c.ContentPath(TitleStep.LogoFile));
                Parallel.For(0, frames.Length, i => frames[i] = Frame(images, logo, i / (float)Fps));
            },
            () => pcm = Sound(c, hasTheme));
        // Disposed only now, as the frames on several threads share them.
        foreach (var image in images)
            image.Dispose();
        c.Write(MovieFile, Mp4.Write(frames, PlaceStep.Width, PlaceStep.Height, Fps, pcm, 2, Synth.Rate));
        c.Publish(RecordKinds.Asset, AssetKey.Builtin("op.mp4"), null);
    }

    static byte[] Frame(SKImage[] shots, SKPicture logo, float t)
    {
        using var surface = Raster.Surface(PlaceStep.Width, PlaceStep.Height);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x1C, 0x1D, 0x4A));
        // Each shot lasts four seconds and crossfades into the next over half a second.
        for (var shot = 0; shot < shots.Length; shot++)
        {
            var local = t - shot * 4;
            if (local < -0.5f || local > 4.5f)
                continue;
            // At 3.75 s the first shot is still at 1 and the second, painted over it, at (-0.25 +
            // 0.5) / 0.5 = 0.5. The mix is over at 4 s, when the new shot is opaque. The last shot
            // has no fade-out of its own; the closing fade below covers it.
            var alpha = Math.Clamp(Math.Min(local + 0.5f, shot == shots.Length - 1 ? 1 : 4.5f - local) / 0.5f, 0, 1);
            var zoom = shot switch { 0 => 1 + 0.02f * local, 1 => 1.15f, _ => 1.08f - 0.02f * local };
            // The pan stays within ±0.0625 of the width, crossfades included, while the fixed zoom
            // of 1.15 leaves 0.075 spare on each side, so no edge shows.
            var pan = shot == 1 ? (local / 4 - 0.5f) * 0.1f : 0;
            var w = PlaceStep.Width * zoom;
            var h = PlaceStep.Height * zoom;
            var dest = SKRect.Create((PlaceStep.Width - w) / 2 - pan * PlaceStep.Width, (PlaceStep.Height - h) / 2, w, h);
            using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)(alpha * 255)) };
            canvas.DrawImage(shots[shot], dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        }
        var logoAlpha = Math.Clamp((t - 9) / 1, 0, 1);
        if (logoAlpha > 0)
        {
            var r = logo.CullRect;
            using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)(logoAlpha * 255)) };
            // The layer fades the logo as one picture; otherwise overlapping shapes could show
            // through each other.
            canvas.SaveLayer(paint);
            Raster.Draw(canvas, logo, r, SKRect.Create(300, 24, r.Width * 0.85f, r.Height * 0.85f));
            canvas.Restore();
        }
        // Falls from 1 to 0 over the first 0.6 s, rises again from 11.2 s and is full from 11.8 s,
        // so the last frames are plain night. Drawn last, it covers the logo too.
        var fade = Math.Clamp(Math.Max(0.6f - t, t - (Seconds - 0.8f)) / 0.6f, 0, 1);
        if (fade > 0)
        {
            using var paint = new SKPaint { Color = new SKColor(0x1C, 0x1D, 0x4A, (byte)(fade * 255)) };
            canvas.DrawRect(0, 0, PlaceStep.Width, PlaceStep.Height, paint);
        }
        using var image = surface.Snapshot();
        return Raster.Jpeg(image, 85);
    }

    /// <summary>The opening theme's first seconds, faded out; silence when the score is missing.</summary>
    static short[] Sound(ItemContext c, bool hasTheme)
    {
        // Sample frames, a left and a right value each, not pictures.
        var frames = (int)(Seconds * Synth.Rate);
        var pcm = new short[frames * 2];
        if (!hasTheme)
            return pcm;
        var music = MusicRenderer.Render(MusicScore.Parse(Theme, c.ReadText(Theme)));
        var fadeFrames = (int)(1.5f * Synth.Rate);
        // A theme shorter than the movie ends the loop early and leaves zeros, so the sound keeps
        // its full length.
        for (var i = 0; i < frames && i * 2 + 1 < music.Length; i++)
        {
            var gain = Math.Min(1f, (frames - i) / (float)fadeFrames);
            // Clamped before scaling, so a sample of 1.2 becomes 32767 instead of overflowing the
            // short.
            for (var ch = 0; ch < 2; ch++)
                pcm[i * 2 + ch] = (short)Math.Round(Math.Clamp(music[i * 2 + ch] * gain, -1f, 1f) * 32767f);
        }
        return pcm;
    }
}
