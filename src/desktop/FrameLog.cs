using System.Diagnostics;
using System.Globalization;
using System.Text;
using SkiaSharp;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Desktop;

/// <summary>
/// What `./dev bench` times from outside the process (the hidden option --frame-log FILE): one line per event,
/// stamped with the machine's monotonic clock in <see cref="Stopwatch"/> ticks, which another process reads the same.
/// <list type="bullet">
/// <item>`up T`: the loop took a left-button release from the window.</item>
/// <item>`change T UP`: the first frame shown after the release UP whose visible texts differ from those on show at it,
/// stamped once the frame was handed to the window; `nochange UP` when none came within two seconds.</item>
/// <item>`frame T step=MS draw=MS pixels=N [whole=PATH:WHY]`: each frame between a release and its change: the step's and the
/// drawing's real time, and for a frame drawn whole the node that asked for it (by its path of names) and why.</item>
/// <item>`settled T`: after a change, the texts have stayed the same for 0.3 s (a typed line has ended).</item>
/// <item>`screens T A,B`: the screens open (root first), written when they change, looked at four times a second.</item>
/// <item>`dialogs T N [X,Y CAPTION: MESSAGE]`: the dialogs open, written when they change, looked at with the screens; with
/// one open, the middle of the top one's first button (in the 1136×640 window, from its top left) and its text on one line.</item>
/// <item>`memory T managed=B heap=B committed=B large=B pinned=B pictures=B sounds=B streamed=B copies=B kept=B moving=B skia=B glyphs=B native=B nativefree=B gcs=G0,G1,G2 jit=N`:
/// once a second, the collector's heap (live and not yet collected), what it held after its latest collection, the
/// memory it holds from the system, its large and its pinned objects after that collection, the decoded pictures'
/// pixels and sounds' samples, the renderer's scaled copies, the subtrees' kept and moving copies of their drawing, the
/// drawing library's caches of derived pictures and of glyphs, what the C allocator has handed out (pixels and
/// samples among it) and keeps free, the collections of each generation so far, and the methods the runtime has
/// compiled while running (those its code compiled ahead did not cover, and those it compiled again to run faster).</item>
/// <item>`collected T ms=MS rest=0|1 worker=MS ran=G0,G1,G2 gen=G compacted=0|1 background=0|1 pause=MS promoted=B heap=B fragmented=B`: a
/// collection of the game's own (see <see cref="MemoryKeeper"/>), its cost on the main thread, whether it came at a rest
/// rather than on entering a screen (and then its own time on the worker that ran it), the collections of each generation it ran, and the collector's account of the
/// latest (see <see cref="MemoryKeeper.Collection"/>).</item>
/// <item>`loading T` and `loaded T frames=N shown=N`: the game began to do nothing but load (see
/// <see cref="FramePacer"/>), and stopped: the frames the loop ran meanwhile and how many of them were shown.</item>
/// <item>`awake T BY` and `rest T`: what keeps the loop from resting between frames (see FrameLoop.RestFor), when it changes.</item>
/// <item>`drawn T frames=N whole=N pixels=N [last=PATH:WHY]`: frames shown over the last second, how many of them whole (and
/// what asked for the last of those), pixels repainted.</item>
/// </list>
/// The texts are read only between a release and its change, so a still screen costs nothing extra.
/// </summary>
public sealed class FrameLog : IDisposable
{
    static readonly long s_screensEvery = Stopwatch.Frequency / 4;
    static readonly long s_memoryEvery = Stopwatch.Frequency;
    static readonly long s_changeWithin = Stopwatch.Frequency * 2;
    static readonly long s_settledAfter = Stopwatch.Frequency * 3 / 10;

    readonly StreamWriter _writer;
    readonly World _world;
    string? _textsAtRelease;
    long _releasedAt;
    string? _settling;
    long _changedAt;
    long _screensAt;
    long _memoryAt;
    string _screens = "";
    string _dialogs = "0";
    int _frames, _whole;
    string _wholeCause = "";
    long _pixels;

    FrameLog(World world, string path)
    {
        _world = world;
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>The log at <paramref name="path"/>, or none when no path was given.</summary>
    public static FrameLog? Open(World world, string? path) => string.IsNullOrEmpty(path) ? null : new FrameLog(world, path);

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static string Stamp(long ticks) => ticks.ToString(CultureInfo.InvariantCulture);

    public void Collected(MemoryKeeper.Collection c) => _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"collected {Stopwatch.GetTimestamp()} ms={c.Milliseconds:0.00} rest={(c.AtRest ? 1 : 0)} worker={c.WorkerMilliseconds:0.00} ran={c.Ran.Gen0},{c.Ran.Gen1},{c.Ran.Gen2} gen={c.Generation} compacted={(c.Compacted ? 1 : 0)} background={(c.Background ? 1 : 0)} pause={c.PauseMs:0.00} promoted={c.PromotedBytes} heap={c.HeapBytes} fragmented={c.FragmentedBytes}"));

    long _loadingSince;
    int _loadingFrames, _loadingShown;

    /// <summary>After a frame: whether the game now only loads.</summary>
    public void Loading(bool loading)
    {
        if (loading == (_loadingSince != 0)) return;
        var now = Stopwatch.GetTimestamp();
        if (loading)
        {
            _loadingSince = now;
            (_loadingFrames, _loadingShown) = (0, 0);
            _writer.WriteLine("loading " + Stamp(now));
            return;
        }
        _loadingSince = 0;
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"loaded {now} frames={_loadingFrames} shown={_loadingShown}"));
    }

    public void Released()
    {
        if (_textsAtRelease != null) _writer.WriteLine("nochange " + Stamp(_releasedAt));
        _settling = null;
        _releasedAt = Stopwatch.GetTimestamp();
        _textsAtRelease = Texts();
        _writer.WriteLine("up " + Stamp(_releasedAt));
    }

    long _frameStarted, _stepped;

    public void BeforeFrame() => _frameStarted = Stopwatch.GetTimestamp();

    public void Stepped() => _stepped = Stopwatch.GetTimestamp();

    bool _drawnSinceLook;
    object? _keeper = "";

    /// <summary>After a frame: what keeps the loop from resting, written when it changes (`awake T BY`, `rest T` for nothing).</summary>
    public void Rest(double restFor, object? keptAwakeBy)
    {
        var keeper = restFor > 0 ? null : keptAwakeBy ?? "host";
        if (ReferenceEquals(keeper, _keeper)) return;
        _keeper = keeper;
        var now = Stopwatch.GetTimestamp();
        _writer.WriteLine(keeper == null ? "rest " + Stamp(now) : "awake " + Stamp(now) + " " + Describe(keeper));
    }

    static string Describe(object keeper) => keeper switch
    {
        Node node => node.GetType().Name + " " + node.Path,
        Behaviour b => b.GetType().Name + " on " + (b.IsAttached ? b.Node.Path : "?"),
        Routine r => r + " " + r.BodyName,
        _ => keeper.ToString() ?? "?",
    };

    /// <summary>
    /// Seconds from now until the log wants a frame to look again, for a loop that rests: at once while a release
    /// waits for its change or a change to settle, at the next look at the screens after frames were drawn (a screen
    /// changes only in a drawn frame), and else at the next memory line, once a second.
    /// </summary>
    public double DueIn()
    {
        if (_textsAtRelease != null || _settling != null) return 0;
        var now = Stopwatch.GetTimestamp();
        var next = _drawnSinceLook ? Math.Min(_screensAt + s_screensEvery, _memoryAt + s_memoryEvery) : _memoryAt + s_memoryEvery;
        return Math.Max(0, next - now) / (double)Stopwatch.Frequency;
    }

    /// <summary>
    /// After a frame was shown (<paramref name="presented"/>, repainting <paramref name="pixels"/> of <paramref name="windowPixels"/>)
    /// or skipped; also the clock for the other lines.
    /// </summary>
    public void AfterFrame(bool presented, long pixels, long windowPixels)
    {
        var now = Stopwatch.GetTimestamp();
        if (_loadingSince != 0)
        {
            _loadingFrames++;
            if (presented) _loadingShown++;
        }
        if (presented)
        {
            _drawnSinceLook = true;
            _frames++;
            _pixels += pixels;
            if (pixels >= windowPixels)
            {
                _whole++;
                _wholeCause = Cause();
            }
        }
        if (_textsAtRelease != null)
        {
            var whole = presented && pixels >= windowPixels ? " whole=" + _wholeCause : "";
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame {now} step={Ms(_stepped - _frameStarted):0.0} draw={Ms(now - _stepped):0.0} pixels={(presented ? pixels : 0)}{whole}"));
            var texts = presented ? Texts() : _textsAtRelease;
            if (texts != _textsAtRelease)
            {
                _writer.WriteLine("change " + Stamp(now) + " " + Stamp(_releasedAt));
                _textsAtRelease = null;
                _settling = texts;
                _changedAt = now;
            }
            else if (now - _releasedAt > s_changeWithin)
            {
                _writer.WriteLine("nochange " + Stamp(_releasedAt));
                _textsAtRelease = null;
            }
        }
        else if (_settling != null)
        {
            // Texts change only in frames that are drawn; a still screen has settled too.
            if (presented && Texts() is var texts && texts != _settling) (_settling, _changedAt) = (texts, now);
            else if (now - _changedAt >= s_settledAfter)
            {
                _writer.WriteLine("settled " + Stamp(now));
                _settling = null;
            }
        }
        if (now - _screensAt >= s_screensEvery)
        {
            _screensAt = now;
            _drawnSinceLook = false;
            var screens = string.Join(",", Observations.Of(_world).Screens());
            if (screens != _screens)
            {
                _screens = screens;
                _writer.WriteLine("screens " + Stamp(now) + " " + screens);
            }
            var dialogs = Dialogs();
            if (dialogs != _dialogs)
            {
                _dialogs = dialogs;
                _writer.WriteLine("dialogs " + Stamp(now) + " " + dialogs);
            }
        }
        if (now - _memoryAt >= s_memoryEvery)
        {
            _memoryAt = now;
            var collector = GC.GetGCMemoryInfo();
            var renderer = _world.Service(() => new Renderer(_world.Loop));
            var copies = renderer.Copies.Bytes;
            var (allocated, kept) = MemoryKeeper.Allocator();
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"memory {now} managed={GC.GetTotalMemory(false)} heap={collector.HeapSizeBytes - collector.FragmentedBytes} committed={collector.TotalCommittedBytes} large={collector.GenerationInfo[3].SizeAfterBytes} pinned={collector.GenerationInfo[4].SizeAfterBytes} pictures={Texture.LiveBytes} sounds={Sorvell.Engine.Audio.AudioClip.LiveBytes} streamed={Sorvell.Engine.Audio.AudioClip.StreamedBytes} copies={copies} kept={Renderer.KeptDrawingBytes} moving={renderer.MovingCopies.Bytes} skia={SKGraphics.GetResourceCacheTotalBytesUsed()} glyphs={SKGraphics.GetFontCacheUsed()} native={allocated} nativefree={kept} gcs={GC.CollectionCount(0)},{GC.CollectionCount(1)},{GC.CollectionCount(2)} jit={System.Runtime.JitInfo.GetCompiledMethodCount()}"));
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"drawn {now} frames={_frames} whole={_whole} pixels={_pixels}{(_whole > 0 ? " last=" + _wholeCause : "")}"));
            (_frames, _whole, _pixels) = (0, 0, 0);
        }
    }

    static string Dialogs()
    {
        var top = Sorvell.Shell.Dialogs.ModalDialog.TopDialog;
        if (top == null) return "0";
        var button = top.Layout.Submit;
        var r = button.Rect;
        var middle = InputSystem.LocalToScreen(button, (r.Min + r.Max) / 2);
        static string Flat(string text) => text.ReplaceLineEndings(" ");
        return string.Create(CultureInfo.InvariantCulture,
            $"{Sorvell.Shell.Dialogs.ModalDialog.Instances.Count} {Math.Round(middle.X)},{Math.Round(Canvas.LayoutHeight - middle.Y)} {Flat(top.Caption)}: {Flat(top.Message)}");
    }

    /// <summary>The renderer's reason for the last whole frame: the path of the node that asked for it, and why.</summary>
    string Cause()
    {
        var (node, why) = _world.Service(() => new Renderer(_world.Loop)).WholeAreaCause;
        // No cause: the window's own picture was new.
        why ??= "a new window picture";
        var path = node?.Name ?? "";
        for (var up = node?.Parent; up != null; up = up.Parent) path = up.Name + "/" + path;
        return (path.Length > 0 ? path : "-") + ":" + why.Replace(' ', '_');
    }

    /// <summary>The visible labels' texts, front canvas last, as the pilot reads them.</summary>
    string Texts()
    {
        var text = new StringBuilder();
        foreach (var canvas in _world.Service(() => new Renderer(_world.Loop)).SortedCanvases().ToArray())
        {
            if (!canvas.Visible) continue;
            foreach (var label in canvas.FindAll<Label>(includeInactive: false, includeSelf: true))
                if (label.ActiveInTree && label.VisibleText.Length > 0) text.Append(label.VisibleText).Append('\n');
        }
        return text.ToString();
    }

    public void Dispose() => _writer.Dispose();
}
