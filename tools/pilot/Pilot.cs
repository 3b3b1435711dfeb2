using System.Numerics;
using System.Text.Json;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Engine.Web;
using Sorvell.Shell.App;

namespace Sorvell.Pilot;

/// <summary>
/// Drives the game headless with a player's inputs, on a virtual clock that stands still while a transfer or
/// background work is under way (up to twenty real seconds each), so that runs repeat exactly. It draws only when asked.
/// A step that does not hold throws <see cref="PilotException"/> with what was on screen.
/// </summary>
public sealed class Pilot : IDisposable
{
    public const double FrameTime = 1 / 60.0;
    public const double UntilTimeout = 60;

    /// <summary>Real seconds a frame waits for transfers and background work before it goes on without them.</summary>
    public const double WorkWait = 20;

    const int SettleFrames = 1800;
    long _frameCount;

    readonly IDisposable _entered;
    readonly ManualWallClock _wall;
    readonly HeadlessTarget _target;
    readonly List<Action> _onDispose = [];
    int _expectedErrors;
    readonly bool _ownsPaths;

    Pilot(PilotOptions options)
    {
        Options = options;
        _wall = new ManualWallClock(options.Start);
        var paths = options.Paths ?? WorldPaths.Temporary();
        _ownsPaths = options.Paths == null;
        paths.EnsureExist();
        World = new World(new WorldOptions { Seed = options.Seed, Wall = _wall, Paths = paths, EchoLogToConsole = options.EchoLog });
        if (options.Log is { } sink)
        {
            World.Log.MinimumLevel = LogLevel.Debug;
            World.Log.AddSink(sink);
        }
        _entered = World.Enter(World);
        Loop = World.Loop;
        _target = new HeadlessTarget(Loop, options.Width, options.Height);
        CacheKeeper.Of(World).Steady = true;
        KeepPicturesAtTargetDensity();
    }

    /// <summary>As the window does: bundle pictures are kept at no more pixels than the frame shows them with.</summary>
    void KeepPicturesAtTargetDensity() => Vantor.Assets.AssetDecoders.Of(World).ScreenPixelsPerUnit = _target.Viewport.Scale;

    public PilotOptions Options { get; }
    public World World { get; }
    public FrameLoop Loop { get; }

    /// <summary>Starts the game as <c>sorvell</c> would, in a world of its own.</summary>
    public static Pilot Start(PilotOptions? options = null)
    {
        var pilot = new Pilot(options ?? new PilotOptions());
        try
        {
            pilot.StartClient();
        }
        catch
        {
            pilot.Dispose();
            throw;
        }
        return pilot;
    }

    /// <summary>Starts the client in this pilot's world, with the local server unless the options name one.</summary>
    public void StartClient()
    {
        var client = Options.Client with { ContentDir = Options.Client.ContentDir.Length > 0 ? Options.Client.ContentDir : PackLocator.Find() };
        // A sandbox the caller started (files only, or with an API of its own) is the one the game talks to.
        if (client.Server == null && client.Sandbox == null)
        {
            var sandbox = Sorvell.Sandbox.LocalSandbox.StartAsync(client.ContentDir, World.Paths.Data, client.KeyFile, online: client.Online,
                time: _wall.AsTimeProvider(), firstRunTutorial: Options.FirstRun).WaitWithin(TimeSpan.FromMinutes(1), "the stand-in server's start");
            OnDispose(() => sandbox.StopAsync().WaitWithin(TimeSpan.FromMinutes(1), "the stand-in server's stop"));
            client = client with { Sandbox = new Uri(sandbox.BaseUrl) };
        }
        Sorvell.Screens.ClientStart.Start(World, client);
        Frames(1);
    }

    /// <summary>Starts without the client: for engine-level screens such as the gallery's kit page.</summary>
    public static Pilot Empty(PilotOptions? options = null) => new(options ?? new PilotOptions());

    /// <summary>Errors in the log that a test expects (and that therefore do not fail it).</summary>
    public Pilot ExpectErrors(int count)
    {
        _expectedErrors += count;
        return this;
    }

    public IReadOnlyList<LogEntry> Errors => World.Log.Errors;

    /// <summary>Fails when more errors were logged than expected.</summary>
    public void AssertNoUnexpectedErrors()
    {
        var errors = World.Log.Errors;
        if (errors.Count > _expectedErrors)
            throw new PilotException("errors were logged: " + string.Join(" | ", errors.Skip(_expectedErrors).Select(e => e.Area + ": " + e.Message)), this);
    }

    // ---- time --------------------------------------------------------------------------------------------

    /// <summary>Runs one frame of game time, first waiting (in real time, up to 2 s) for transfers and background work.</summary>
    public void Frame()
    {
        _landing = 0;
        WaitForWork();
        // What the weak caches lose is settled at set frames, not whenever the collector runs (see CacheKeeper).
        if (++_frameCount % SettleFrames == 0)
            CacheKeeper.Of(World).Settle();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Loop.Step(FrameTime);
        World.Service(() => new Sorvell.Engine.Audio.AudioMixer()).Advance(FrameTime);
        Loop.EndFrame();
        LastStep = System.Diagnostics.Stopwatch.GetElapsedTime(started) + System.Diagnostics.Stopwatch.GetElapsedTime(0, _landing);
        _wall.Advance(TimeSpan.FromSeconds(FrameTime));
    }

    /// <summary>
    /// The real time the last frame's work took, without the wait for transfers before it. The frames of no game time
    /// in which the work that ended meanwhile landed count too: a window lands it in the step of the frame that follows
    /// (so this is at most one still step's cost above what a window spends).
    /// </summary>
    public TimeSpan LastStep { get; private set; }

    /// <summary>Stopwatch ticks spent landing work before the frame now run (see <see cref="LastStep"/>).</summary>
    long _landing;

    /// <summary>
    /// Moves the wall clock, which the game and the stand-in server share, on by <paramref name="span"/> at once,
    /// as if the game had been left alone that long; no frame runs.
    /// </summary>
    public Pilot PassWallTime(TimeSpan span)
    {
        _wall.Advance(span);
        return this;
    }

    public Pilot Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
        return this;
    }

    /// <summary>
    /// Frames that went on while a transfer or background work was still under way after <see cref="WorkWait"/>: a run
    /// with any may not repeat, since what the game saw then depended on how fast the machine was.
    /// </summary>
    public int LateFrames { get; private set; }

    long _startedSeen;

    void WaitForWork()
    {
        var transfers = WebTransfers.Of(World);
        var work = BackgroundWork.Of(World);
        bool Busy() => transfers.Active > 0 || work.Count > 0 || Vantor.Tasks.WorkerRoutine.ActiveCount(World) > 0;
        long Started() => transfers.Started + work.Started + Vantor.Tasks.WorkerRoutine.StartedCount(World);
        // Whether to wait is decided by what began, not by what is still running: work that ended before this look
        // must land in the same frame as work that did not, or the machine's speed would choose the frame.
        var started = Started();
        if (started == _startedSeen) return;
        var deadline = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(WorkWait * System.Diagnostics.Stopwatch.Frequency);
        using var gate = new ManualResetEventSlim(false);
        while (started != _startedSeen)
        {
            _startedSeen = started;
            // All of it first, then the completions, in the order the main thread polls them: landing each as it
            // came would let the threads' timing choose which follow-up starts first.
            while (Busy())
            {
                if (System.Diagnostics.Stopwatch.GetTimestamp() > deadline)
                {
                    LateFrames++;
                    _startedSeen = Started();
                    return;
                }
                gate.Wait(1);
            }
            // Completions land on the main thread during a frame of no game time.
            var landing = System.Diagnostics.Stopwatch.GetTimestamp();
            Loop.Step(0);
            Loop.EndFrame();
            _landing += System.Diagnostics.Stopwatch.GetTimestamp() - landing;
            started = Started();
        }
    }

    public Pilot Wait(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        return Frames(Math.Max(1, frames));
    }

    /// <summary>Runs frames until a visible label contains <paramref name="text"/>, for up to 60 s of game time.</summary>
    public Pilot Until(string text, double timeout = UntilTimeout)
    {
        for (var t = 0.0; t <= timeout; t += FrameTime)
        {
            if (FindLabel(text) != null) return this;
            Frame();
        }
        throw new PilotException($"'{text}' did not appear within {timeout} s", this);
    }

    public Pilot UntilScreen(string name, double timeout = UntilTimeout)
    {
        for (var t = 0.0; t <= timeout; t += FrameTime)
        {
            var screens = Observations.Of(World).Screens();
            if (screens.Count > 0 && screens.Contains(name)) return this;
            Frame();
        }
        throw new PilotException($"screen {name} did not open within {timeout} s", this);
    }

    public Pilot UntilScreen<T>(double timeout = UntilTimeout) => UntilScreen(typeof(T).Name, timeout);

    /// <summary>Runs frames until <paramref name="condition"/> holds.</summary>
    public Pilot UntilTrue(Func<bool> condition, string what, double timeout = UntilTimeout)
    {
        for (var t = 0.0; t <= timeout; t += FrameTime)
        {
            if (condition()) return this;
            Frame();
        }
        throw new PilotException(what + $" did not happen within {timeout} s", this);
    }

    // ---- input --------------------------------------------------------------------------------------------

    /// <summary>Presses and releases on the visible label containing <paramref name="text"/>; fails if something covers it.</summary>
    public Pilot Tap(string text)
    {
        var label = FindLabel(text) ?? throw new PilotException($"no visible label contains '{text}'", this);
        return TapNode(label, text);
    }

    /// <summary>Taps the node with this name (the '#name' step).</summary>
    public Pilot TapNamed(string name)
    {
        var node = Live<Node>().FirstOrDefault(n => n.Name == name && IsVisible(n))
            ?? throw new PilotException($"no visible node is named '{name}'", this);
        return TapNode(node, "#" + name);
    }

    /// <summary>
    /// The visible labels with their texts and the layout points (from the top-left) a tap on them would take. With
    /// <paramref name="uncovered"/>, only those a tap at that point would reach: nothing else in front there (a dialog's
    /// shade over the screen's buttons), the tap meeting the label, a control around it, or nothing that takes taps.
    /// </summary>
    public List<(string Text, float X, float Y)> LabelPoints(bool uncovered = false)
    {
        var points = new List<(string, float, float)>();
        foreach (var label in Live<Label>())
        {
            if (!IsVisible(label) || label.VisibleText.Length == 0) continue;
            var center = ScreenCenter(label);
            if (uncovered && Loop.Input.Raycast(center) is { } hit && hit != label && !label.IsDescendantOf(hit) && !hit.IsDescendantOf(label)) continue;
            points.Add((label.VisibleText, center.X, Canvas.LayoutHeight - center.Y));
        }
        return points;
    }

    /// <summary>The visible node with this name, or null.</summary>
    public Node? FindNamed(string name) => Live<Node>().FirstOrDefault(n => n.Name == name && IsVisible(n));

    /// <summary>Taps the visible label <paramref name="button"/> in the row (cell) that shows <paramref name="rowText"/>.</summary>
    public Pilot TapInRow(string rowText, string button)
    {
        foreach (var label in Live<Label>().Where(l => IsVisible(l) && l.VisibleText.Contains(rowText, StringComparison.Ordinal)))
            for (var row = label.Parent; row != null; row = row.Parent)
            {
                var target = row.FindAll<Label>().FirstOrDefault(l => l != label && IsVisible(l) && l.VisibleText == button);
                if (target != null) return TapNode(target, button);
            }
        throw new PilotException($"no row showing '{rowText}' has '{button}'", this);
    }

    Pilot TapNode(Node node, string what)
    {
        var center = ScreenCenter(node);
        var hit = Loop.Input.Raycast(center);
        var owner = ClickOwner(node);
        var reached = hit != null && (hit == node || node.IsDescendantOf(hit) || (owner != null && ClickOwner(hit) == owner));
        if (!reached)
            throw new PilotException($"'{what}' is covered by {hit?.Path ?? "nothing that takes input"}", this);
        return Tap(center);
    }

    static Node? ClickOwner(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.Get<IPointerClickHandler>() != null) return n;
        return null;
    }

    /// <summary>A real press and release at a layout point given from the top-left (as screenshots are read).</summary>
    public Pilot TapAt(float x, float y) => Tap(FromTopLeft(x, y));

    Pilot Tap(Vector2 screen)
    {
        Loop.Input.PostMove(screen);
        Loop.Input.PostDown(screen);
        Frame();
        Loop.Input.PostUp(screen);
        Frame();
        return this;
    }

    public Pilot Hold(float x, float y, double seconds)
    {
        var p = FromTopLeft(x, y);
        Loop.Input.PostMove(p);
        Loop.Input.PostDown(p);
        Wait(seconds);
        Loop.Input.PostUp(p);
        return Frames(1);
    }

    public Pilot Drag(float x1, float y1, float x2, float y2, int steps = 12)
    {
        var a = FromTopLeft(x1, y1);
        var b = FromTopLeft(x2, y2);
        Loop.Input.PostMove(a);
        Loop.Input.PostDown(a);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Loop.Input.PostMove(Vector2.Lerp(a, b, i / (float)steps));
            Frame();
        }
        Loop.Input.PostUp(b);
        return Frames(1);
    }

    public Pilot Wheel(float x, float y, float notches)
    {
        Loop.Input.PostWheel(FromTopLeft(x, y), new Vector2(0, notches));
        return Frames(1);
    }

    public Pilot Key(Key key)
    {
        Loop.Input.PostKey(key);
        return Frames(1);
    }

    public Pilot Type(string text)
    {
        Loop.Input.PostText(text);
        return Frames(1);
    }

    /// <summary>
    /// Spoils the next transfer whose address contains <paramref name="urlText"/> (or the <paramref name="nth"/> from now):
    /// a status, "stall" or "garbage".
    /// </summary>
    public Pilot Fault(string urlText, string what, int nth = 1)
    {
        WebTransfers.Of(World).Spoil(WebFault.Parse(urlText, what, nth));
        return this;
    }

    public static Vector2 FromTopLeft(float x, float y) => new(x, Canvas.LayoutHeight - y);

    // ---- a way on -----------------------------------------------------------------------------------------

    /// <summary>The checks the <c>watch</c> step turned on, made by the script after every later step; null when off.</summary>
    public Watch? Watching { get; private set; }

    public Pilot Watch(double bound)
    {
        Watching = new Watch(this, bound);
        return this;
    }

    /// <summary>What the player sees, coarsely: the screens, the dialogs and the visible texts, digits aside (clocks, counters).</summary>
    public string Signature() =>
        string.Join(",", Observations.Of(World).Screens()) + "|" + Sorvell.Shell.Dialogs.ModalDialog.Instances.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + "|" + string.Join("\u0001", Texts().Select(t => string.Concat(t.Select(c => char.IsDigit(c) ? '#' : c))));

    /// <summary>
    /// The points (from the top-left) of the controls a player could use now: live, visible, interactable, and the
    /// front-most thing under their middle. Empty while input is shut (a screen switch) unless a dialog takes it.
    /// </summary>
    public List<(float X, float Y)> ControlPoints(int most = int.MaxValue)
    {
        var points = new List<(float, float)>();
        foreach (var node in Live<Node>())
        {
            if (node.Get<IPointerClickHandler>() == null && node is not Selectable) continue;
            if (node is Selectable s && (!s.IsInteractable || !s.CatchesPointer)) continue;
            if (!IsVisible(node)) continue;
            var center = ScreenCenter(node);
            var hit = Loop.Input.Raycast(center);
            if (hit == null || (hit != node && !hit.IsDescendantOf(node))) continue;
            points.Add((center.X, Canvas.LayoutHeight - center.Y));
            if (points.Count >= most) break;
        }
        return points;
    }

    /// <summary>
    /// The points (from the top-left) of the usable controls that lead on: the kit's primary buttons (go here, take it
    /// on, depart, see the chat), as <see cref="ControlPoints"/> finds controls.
    /// </summary>
    public List<(float X, float Y)> WayOnPoints()
    {
        var points = new List<(float, float)>();
        foreach (var node in Live<Sorvell.Shell.Skin.KitButton>())
        {
            if (node.Kind != Sorvell.Shell.Skin.ButtonKind.Primary || !node.IsInteractable || !node.CatchesPointer || !IsVisible(node)) continue;
            var center = ScreenCenter(node);
            var hit = Loop.Input.Raycast(center);
            if (hit == null || (hit != node && !hit.IsDescendantOf(node))) continue;
            points.Add((center.X, Canvas.LayoutHeight - center.Y));
        }
        return points;
    }

    /// <summary>
    /// The pages on top of the open screens' panel stacks, each as its screen and its view ("TalkController/FriendChatView"):
    /// parts of a screen a player reaches inside it, such as a friend's chat.
    /// </summary>
    public List<string> Pages()
    {
        var activator = Vantor.Controllers.SceneControllerActivator.SharedInstance;
        var pages = new List<string>();
        foreach (var controller in new[] { activator.CurrentRootController }.Concat(activator.SubControllers))
            if (controller is Sorvell.Shell.Controllers.AppSceneController { Panels.Top: { } top } screen)
                pages.Add(screen.GetType().Name + "/" + top.View.GetType().Name);
        return pages;
    }

    /// <summary>
    /// The visible nodes that handle <typeparamref name="T"/> themselves (the lists and carousels a drag or the wheel
    /// moves, the fields typing goes to): for each, its box on screen and the points of a 5 by 5 grid over it where it,
    /// or something inside it, is the front-most thing; all from the top-left. A node covered everywhere is left out.
    /// </summary>
    public List<(float X, float Y, float Width, float Height, List<(float X, float Y)> Points)> AreasTaking<T>() where T : class
    {
        var areas = new List<(float, float, float, float, List<(float, float)>)>();
        foreach (var node in Live<Node>())
        {
            if (node.Get<T>() == null || !IsVisible(node)) continue;
            var box = VisibleBounds(node);
            if (box.IsEmpty || box.Width < 8 || box.Height < 8) continue;
            var points = new List<(float, float)>();
            for (var i = 0; i < 5; i++)
                for (var j = 0; j < 5; j++)
                {
                    var p = new Vector2(box.X + box.Width * (0.1f + 0.2f * i), box.Y + box.Height * (0.1f + 0.2f * j));
                    var hit = Loop.Input.Raycast(p);
                    if (hit != null && (hit == node || hit.IsDescendantOf(node))) points.Add((p.X, Canvas.LayoutHeight - p.Y));
                }
            if (points.Count > 0) areas.Add((box.Min.X, Canvas.LayoutHeight - box.Max.Y, box.Width, box.Height, points));
        }
        return areas;
    }

    /// <summary>The front-most node that takes input at a layout point given from the top-left, or null.</summary>
    public Node? HitAt(float x, float y) => Loop.Input.Raycast(FromTopLeft(x, y));

    /// <summary>
    /// What a way on must change: where there is a usable control, anything the player sees; where there is none, the
    /// screens or the dialogs, or a control that comes to be usable (texts that change by themselves, a blinking hint
    /// or a clock, are no way on). A screen switch that began is a way on too: whether it ends is the watch's to judge.
    /// </summary>
    public string WaySignature() => Vantor.Controllers.SceneControllerActivator.SharedInstance.IsActivating
        ? "switching"
        : ControlPoints(most: 1).Count > 0
            ? "controls|" + Signature()
            : "none|" + string.Join(",", Observations.Of(World).Screens()) + "|" + Sorvell.Shell.Dialogs.ModalDialog.Instances.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Looks for a way on from a screen that stands still or offers no usable control: Escape, then each usable
    /// control and each visible label in turn, a second after each, until <see cref="WaySignature"/> changes. Throws
    /// when nothing changes it.
    /// </summary>
    public Pilot Probe(int most = 40)
    {
        var before = WaySignature();
        Key(Engine.Input.Key.Escape).Wait(1);
        if (WaySignature() != before) return this;
        var points = ControlPoints();
        foreach (var (_, x, y) in LabelPoints())
            if (!points.Exists(p => MathF.Abs(p.X - x) < 1 && MathF.Abs(p.Y - y) < 1)) points.Add((x, y));
        foreach (var (x, y) in points.Take(most))
        {
            TapAt(MathF.Round(x, 1), MathF.Round(y, 1)).Wait(1);
            if (WaySignature() != before) return this;
        }
        throw new PilotException($"no way on: neither Escape nor any of {Math.Min(most, points.Count)} controls and labels changes the screen", this);
    }

    // ---- what is on screen --------------------------------------------------------------------------------

    /// <summary>The visible labels' texts, front canvases last.</summary>
    public List<string> Texts() => Live<Label>().Where(IsVisible).Select(l => l.VisibleText).Where(t => t.Length > 0).ToList();

    public Label? FindLabel(string text)
    {
        Label? partial = null;
        foreach (var label in Live<Label>())
        {
            if (!IsVisible(label)) continue;
            var visible = label.VisibleText;
            if (visible == text) return label;
            if (partial == null && visible.Contains(text, StringComparison.Ordinal)) partial = label;
        }
        return partial;
    }

    IEnumerable<T> Live<T>() where T : Node
    {
        foreach (var canvas in World.Service(() => new Renderer(Loop)).SortedCanvases().ToArray())
            if (canvas.Visible)
                foreach (var n in canvas.FindAll<T>(includeInactive: false, includeSelf: true))
                    if (n.ActiveInTree) yield return n;
    }

    /// <summary>Live, drawn, not transparent, and at least partly on screen and inside its clipping parents.</summary>
    public static bool IsVisible(Node node)
    {
        if (!node.ActiveInTree || !node.Enabled) return false;
        var alpha = 1f;
        for (var n = node; n != null; n = n.Parent)
        {
            alpha *= n.GroupAlpha;
            if (n is Canvas { Visible: false }) return false;
        }
        if (alpha < 0.05f || (node is Graphic g && g.Color.A < 0.05f)) return false;
        var bounds = ScreenBounds(node);
        var screen = new Rect(0, 0, Canvas.LayoutWidth, Canvas.LayoutHeight);
        if (!bounds.Overlaps(screen)) return false;
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.Clip is ClipMode.Rect or ClipMode.Rounded && !ScreenBounds(n).Overlaps(bounds)) return false;
        return true;
    }

    static Rect ScreenBounds(Node node)
    {
        var r = node.Rect;
        var a = InputSystem.LocalToScreen(node, r.Min);
        var b = InputSystem.LocalToScreen(node, r.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The middle of the node's part on screen, in screen units (y up): where a tap on it lands.</summary>
    public static Vector2 ScreenCenter(Node node)
    {
        var clipped = VisibleBounds(node);
        return clipped.IsEmpty ? ScreenBounds(node).Center : clipped.Center;
    }

    /// <summary>The node's part on screen and inside its clipping parents, in screen units (y up); empty when none.</summary>
    static Rect VisibleBounds(Node node)
    {
        var clipped = ScreenBounds(node).Intersect(new Rect(0, 0, Canvas.LayoutWidth, Canvas.LayoutHeight));
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.Clip is ClipMode.Rect or ClipMode.Rounded) clipped = clipped.Intersect(ScreenBounds(n));
        return clipped;
    }

    /// <summary>The <c>state</c> step's record.</summary>
    public PilotState State()
    {
        var observed = Observations.Of(World);
        var (sounds, opened) = observed.Take();
        return new PilotState(observed.Screens().ToList(), observed.Overlays(), Texts(), sounds, opened,
            World.Log.Errors.Select(e => e.Area + ": " + e.Message).ToList());
    }

    public string StateJson() => JsonSerializer.Serialize(State(), PilotState.JsonOptions);

    /// <summary>A PNG of the frame.</summary>
    public Pilot Shot(string path, bool encode = true)
    {
        if (encode) _target.SavePng(path);
        else _target.Draw();
        return this;
    }

    /// <summary>Draws what changed since the last drawing, as the window does each frame; false when nothing needed it.</summary>
    public bool DrawChanged() => _target.DrawChanged();

    /// <summary>The window's pixels as the drawings so far have left them.</summary>
    public SkiaSharp.SKBitmap Shown => _target.Bitmap;

    /// <summary>
    /// How the window's pixels, as the changed areas have left them, differ from the same frame drawn whole: the bytes
    /// that differ, the largest difference in one, and the device pixels that hold them (empty when none).
    /// </summary>
    public (int Bytes, int Largest, SkiaSharp.SKRectI Where) DifferenceFromWhole()
    {
        var whole = _target.DrawWhole();
        var shown = _target.Bitmap;
        ReadOnlySpan<byte> a = shown.GetPixelSpan(), b = whole.GetPixelSpan();
        var (bytes, largest) = (0, 0);
        var (left, top, right, bottom) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        var row = shown.RowBytes;
        for (var i = 0; i < a.Length; i++)
        {
            if (a[i] == b[i]) continue;
            bytes++;
            largest = Math.Max(largest, Math.Abs(a[i] - b[i]));
            var (x, y) = (i % row / 4, i / row);
            (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x + 1), Math.Max(bottom, y + 1));
        }
        return (bytes, largest, bytes == 0 ? SkiaSharp.SKRectI.Empty : new SkiaSharp.SKRectI(left, top, right, bottom));
    }

    public Pilot Resize(int width, int height)
    {
        _target.Resize(width, height);
        KeepPicturesAtTargetDensity();
        return this;
    }

    public void OnDispose(Action action) => _onDispose.Add(action);

    public void Dispose()
    {
        foreach (var a in _onDispose) { try { a(); } catch (Exception) { /* best effort */ } }
        _target.Dispose();
        _entered.Dispose();
        World.Dispose();
        if (_ownsPaths) World.Paths.DeleteTemporary();
    }
}

public sealed record PilotOptions
{
    public ClientOptions Client { get; init; } = new();
    public int Seed { get; init; } = 1;
    public int Width { get; init; } = 1136;
    public int Height { get; init; } = 640;
    public WorldPaths? Paths { get; init; }
    public bool EchoLog { get; init; }

    /// <summary>A new account begins the first-run tutorial, as a player's does; otherwise it begins past it.</summary>
    public bool FirstRun { get; init; }

    /// <summary>Receives every log entry from the start, debug ones included.</summary>
    public Action<LogEntry>? Log { get; init; }
    public DateTimeOffset Start { get; init; } = new(2026, 5, 14, 16, 45, 0, TimeSpan.FromHours(9));
}

public sealed record PilotState(List<string> Screens, int Overlay, List<string> Texts, List<string> Sounds, List<string> Opened, List<string> Errors)
{
    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}

public sealed class PilotException(string message, Pilot pilot)
    : Exception(message + "\non screen: " + string.Join(" | ", SafeTexts(pilot)))
{
    static IEnumerable<string> SafeTexts(Pilot pilot)
    {
        try { return pilot.Texts(); }
        catch (Exception) { return []; }
    }
}

/// <summary>Finds the pack a developer build uses (the repository's .pack folder).</summary>
public static class PackLocator
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(System.IO.Path.Combine(dir.FullName, ".pack"))) return System.IO.Path.Combine(dir.FullName, ".pack");
        return System.IO.Path.Combine(AppContext.BaseDirectory, "pack");
    }
}
