using System.Diagnostics;
using System.Runtime.InteropServices;
using SDL;
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Input;
using Sorvell.Engine.Text;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using static SDL.SDL3;

namespace Sorvell.Desktop;

/// <summary>
/// One run of the game in a window: profile, world, window, sound, the frame loop. <paramref name="paceLoading"/> is
/// the bench's: a loading's frames are paced like the others (see <see cref="FramePacer"/>).
/// </summary>
public sealed unsafe class DesktopClient(ClientOptions options, string? dataDir, string? frameLogPath = null, bool paceLoading = false)
{
    readonly LaunchTrace _trace = new();
    // A signal comes on a thread of its own: it and the window's making meet under this lock, so one that comes while
    // the window is made finds the window or is found by it.
    readonly Lock _signalLock = new();
    bool _signalled;
    SdlWindow? _window;

    /// <summary>The start-up stages in their order, then the frame loop; each stage that cannot go on ends the run with its message.</summary>
    public int Run()
    {
        _trace.Mark("main");
        MemoryKeeper.ConfigureAllocator();
        PrepareProcess();
        if (MissingPrerequisite() is { } missing) return missing;
        _trace.Mark("fonts found");
        using var profile = Profile.Open(dataDir, out var problem);
        if (profile == null)
            return DesktopMain.Fail(problem!, problem!.Contains("already running", StringComparison.Ordinal) ? 3 : 2);
        _trace.Mark("profile claimed");
        var sandboxStart = StartSandbox(profile);
        using var stopSandbox = new Disposer(() => StopSandbox(sandboxStart));
        // The developer's verbose log reaches the file too: the file's own floor is set by the world's log. Its set-up
        // (the roller compiles a pattern) runs on the pool while the video starts.
        var fileLogStart = Task.Run(() => LogFile.Open(profile.LogPath));
        using var closeLog = new Disposer(() => LogFile.Close(fileLogStart.WaitWithin(TimeSpan.FromMinutes(1), "opening the log file")));
        if (!StartVideo(out var videoProblem)) return DesktopMain.Fail(videoProblem);
        _trace.Mark("video started");

        using var world = new World(new WorldOptions { Paths = profile.Paths });
        _trace.Mark("world made");
        World.SetProcessWorld(world);
        using var entered = World.Enter(world);
        var marks = StartLog(world, fileLogStart.WaitWithin(TimeSpan.FromMinutes(1), "opening the log file"));
        using var signals = CatchSignals();
        try
        {
            Play(world, profile, sandboxStart, marks);
            world.Log.Info("desktop", "quit");
            return 0;
        }
        catch (Exception e)
        {
            world.Log.Error("desktop", e);
            var text = e is Sorvell.Screens.ProfileException or Sorvell.Sandbox.SandboxStateException
                ? e.Message
                : "Sorvell stopped because of an error.\nThe log is at " + profile.LogPath;
            SDL_ShowSimpleMessageBox(SDL_MessageBoxFlags.SDL_MESSAGEBOX_ERROR, DesktopMain.Title, text, null);
            Console.Error.WriteLine("sorvell: " + text);
            return 1;
        }
        finally
        {
            _window?.Dispose();
            World.SetProcessWorld(null);
            SDL_Quit();
        }
    }

    static void PrepareProcess()
    {
        // A frame must not wait for the collector: full blocking collections only under memory pressure.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        // The icons' vector reader takes a while to set itself up: it does so on the pool while the window opens.
        Sorvell.Shell.Skin.Icons.WarmUp();
    }

    /// <summary>What the machine lacks for the game (fonts, the game's data, a desktop session), as the run's exit code; null when nothing.</summary>
    int? MissingPrerequisite()
    {
        if (!Fonts.HasJapaneseFont)
            return DesktopMain.Fail("No Japanese font was found. Install M PLUS 1 or Noto Sans CJK JP (Debian: fonts-mplus fonts-noto-cjk).");
        if (!Directory.Exists(options.ContentDir))
            return DesktopMain.Fail($"The game's data was not found at {options.ContentDir}. Run ./run, or pass --content DIR.");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            // Without either there is no session to open a window in, and the video drivers would only add their own noise.
            return DesktopMain.Fail("No display was found (neither DISPLAY nor WAYLAND_DISPLAY is set). Sorvell needs a desktop session.");
        return null;
    }

    /// <summary>
    /// No server named: the game hosts its own pack (and, online, the stand-in game server). It comes up on the pool
    /// while the window opens, and is waited for before the client starts.
    /// </summary>
    Task<Sorvell.Sandbox.SandboxServer>? StartSandbox(Profile profile) => options.Server == null
        ? Task.Run(() => Sorvell.Sandbox.LocalSandbox.StartAsync(options.ContentDir, profile.Paths.Data, options.KeyFile, online: options.Online))
        : null;

    static bool StartVideo(out string problem)
    {
        SDL_SetAppMetadata(DesktopMain.Title, DesktopMain.Version, "sorvell");
        SDL_SetHint(SDL_HINT_APP_ID, "sorvell");
        problem = "";
        if (SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS)) return true;
        problem = "No display was found (" + SDL_GetError() + "). Sorvell needs a desktop session.";
        return false;
    }

    /// <summary>The world's log goes to the log file, and the launch figures are read from it.</summary>
    LaunchMarks StartLog(World world, Serilog.ILogger fileLog)
    {
        _trace.Mark("log file open");
        world.Log.MinimumLevel = options.Developer ? LogLevel.Debug : LogLevel.Info;
        var marks = new LaunchMarks();
        world.Log.AddSink(entry =>
        {
            marks.Saw(entry);
            switch (entry.Level)
            {
                case LogLevel.Error: fileLog.Error(entry.Exception, "{Area}: {Message}", entry.Area, entry.Message); break;
                case LogLevel.Warning: fileLog.Warning("{Area}: {Message}", entry.Area, entry.Message); break;
                case LogLevel.Debug: fileLog.Debug("{Area}: {Message}", entry.Area, entry.Message); break;
                default: fileLog.Information("{Area}: {Message}", entry.Area, entry.Message); break;
            }
        });
        world.Log.Info("desktop", "start " + DesktopMain.Version + (options.Online ? " online" : " offline"));
        _trace.WriteTo(world.Log, options.Developer);
        return marks;
    }

    /// <summary>
    /// A terminal's interrupt and the system's termination (logging out, shutting down) close the game as its close
    /// box does, so the preferences are written and the profile is let go; one that comes while the window is being
    /// made ends the game before its first frame. The stand-in server's own host would otherwise take these signals.
    /// </summary>
    IDisposable CatchSignals()
    {
        var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
        var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
        return new Disposer(() =>
        {
            onInt.Dispose();
            onTerm.Dispose();
        });

        void Close(PosixSignalContext context)
        {
            context.Cancel = true;
            lock (_signalLock)
            {
                _signalled = true;
                _window?.RequestClose();
            }
        }
    }

    /// <summary>The window, the sound and the client, then the frame loop until the game closes.</summary>
    void Play(World world, Profile profile, Task<Sorvell.Sandbox.SandboxServer>? sandboxStart, LaunchMarks marks)
    {
        var loop = world.Loop;
        var window = OpenWindow(world);
        using var audio = AudioDevice.Open(world);
        _trace.Mark("audio open");
        var run = options;
        if (sandboxStart != null)
        {
            run = options with { Sandbox = new Uri(sandboxStart.WaitWithin(TimeSpan.FromMinutes(1), "the stand-in server's start").BaseUrl) };
            _trace.Mark("sandbox up");
        }
        var memory = StartClient(world, window, run);
        _trace.Mark("client started");
        WarmFirstRead();
        using var frameLog = FrameLog.Open(world, frameLogPath);
        if (frameLog != null)
        {
            window.Released += frameLog.Released;
            memory.Collected += frameLog.Collected;
        }
        RunLoop(world, loop, window, audio, marks, frameLog, memory);
    }

    SdlWindow OpenWindow(World world)
    {
        var window = new SdlWindow(world.Loop, DesktopMain.Title, 1136, 640);
        lock (_signalLock)
        {
            _window = window;
            if (_signalled) window.RequestClose();
        }
        window.Paused += () => Sorvell.Shell.Controllers.ApplicationEntry.NotifyPause(world, true);
        window.Resumed += () => Sorvell.Shell.Controllers.ApplicationEntry.NotifyPause(world, false);
        _trace.Mark("window open");
        // Pictures are kept at no more pixels than the window shows them with (and a resize applies to later ones).
        var decoders = Vantor.Assets.AssetDecoders.Of(world);
        decoders.ScreenPixelsPerUnit = window.PixelsPerUnit;
        window.Resized += () => decoders.ScreenPixelsPerUnit = window.PixelsPerUnit;
        // Music plays from files of its samples in the scratch folder, a second of it in memory at a time.
        decoders.SoundFolder = Sorvell.Engine.Audio.AudioClip.ClearStreamFolder(Path.Combine(world.Paths.Temp, "sounds"));
        return window;
    }

    /// <summary>The platform's services, the client on the title, and the memory keeper that an expiry of the asset caches also asks to run.</summary>
    MemoryKeeper StartClient(World world, SdlWindow window, ClientOptions run)
    {
        var platform = new DesktopPlatform(world);
        Vantor.Transport.NativeUtil.Use(world, platform);
        world.Set<IClipboard>(platform);
        Sorvell.Screens.ClientStart.Start(world, run);
        var memory = new MemoryKeeper();
        var hooks = ShellHooks.Of(world);
        var expire = hooks.ExpireAssetCaches;
        hooks.ExpireAssetCaches = () =>
        {
            expire?.Invoke();
            memory.Request();
        };
        ConnectPlatform(window, platform);
        return memory;
    }

    /// <summary>
    /// The run's first read from the host sets the web client up, loads the cipher and the decompressor, and compiles
    /// their code as it first runs: a tenth of a second or more on a busy machine, which the title's first request
    /// (the game settings, asked for once its key visual is in) would otherwise wait for. The same read is made at
    /// once, on the pool while the title is built and drawn, and its answer dropped.
    /// </summary>
    static void WarmFirstRead() => Sorvell.Data.Assets.GameSettings.Load(_ => { });

    /// <summary>Stops the sandbox, waiting for it to come up first; one that never came up was reported where it was awaited.</summary>
    static void StopSandbox(Task<Sorvell.Sandbox.SandboxServer>? start)
    {
        if (start == null) return;
        try
        {
            start.WaitWithin(TimeSpan.FromMinutes(1), "the stand-in server's start").StopAsync().WaitWithin(TimeSpan.FromMinutes(1), "the stand-in server's stop");
        }
        catch (Exception) when (!start.IsCompletedSuccessfully)
        {
        }
    }

    void RunLoop(World world, FrameLoop loop, SdlWindow window, AudioDevice? audio, LaunchMarks marks, FrameLog? frameLog, MemoryKeeper memory)
    {
        var mixer = world.Service(() => new Sorvell.Engine.Audio.AudioMixer());
        var pacer = new FramePacer { PaceLoading = paceLoading };
        loop.Waker = window.Wake;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var rested = false;
        while (!window.CloseRequested && !Sorvell.Screens.ClientStart.QuitRequested(world))
        {
            RunMainThreadCalls();
            if (audio != null) audio.Paused = window.Minimized;
            if (window.Minimized)
            {
                // Minimised is the pause: no frames, no drawing, just wait for the window to come back (an event), or
                // look four times a second while a collection at a rest still runs, to tell its end.
                var minimisedWait = memory.DueIn(clock.Elapsed.TotalSeconds) == 0 ? 250 : FramePacer.Forever;
                memory.Waiting(minimisedWait);
                window.PumpEvents(minimisedWait);
                memory.Waited();
                last = clock.Elapsed.TotalSeconds;
                rested = false;
                continue;
            }
            window.PumpEvents(0);
            var now = clock.Elapsed.TotalSeconds;
            // After a rest the clocks pass over it at once and the frame stands for one share (see FrameLoop.Step).
            var (rest, delta) = FramePacer.SplitElapsed(now - last, rested, world.Time.TargetFrameRate);
            frameLog?.BeforeFrame();
            loop.Step(delta, rest);
            frameLog?.Stepped();
            if (audio == null || audio.Silent) mixer.Advance(now - last);
            last = now;
            var stepped = clock.Elapsed.TotalSeconds;
            var presented = window.Present();
            if (presented) marks.Presented(world);
            frameLog?.AfterFrame(presented, window.LastPixels, window.PixelCount);
            loop.EndFrame();
            _trace.Frame((stepped - now) * 1000, (clock.Elapsed.TotalSeconds - stepped) * 1000, presented);
            if (marks.StartDrawn) _trace.Ready();
            var loading = AppApplication.IsLoading;
            frameLog?.Loading(loading);
            var ended = clock.Elapsed.TotalSeconds;
            memory.RunIfRequested(ended, loading);
            // A call handed over during the frame runs before the next (its wake event would end the wait anyway).
            var restFor = _mainThreadCalls.IsEmpty ? RestFor(loop, window, memory, frameLog, ended, loading) : 0;
            frameLog?.Rest(restFor, loop.KeptAwakeBy);
            var wait = pacer.WaitAfterFrame(now, clock.Elapsed.TotalSeconds, world.Time.TargetFrameRate, loading, restFor);
            rested = wait == FramePacer.Forever || wait > 1000 / Math.Max(1, world.Time.TargetFrameRate);
            memory.Waiting(wait);
            if (wait != 0) window.PumpEvents(wait);
            memory.Waited();
        }
    }

    /// <summary>
    /// How long the loop may go without a frame after one that ended at <paramref name="now"/>: as long as the world
    /// rests (see FrameLoop.RestFor), short of what the window, the memory keeper and the frame log still want done in
    /// frames. Input, window events and calls handed to the main thread end the wait whenever they come. A mixer
    /// without a device is advanced by the time between frames, however long: what it plays is heard by no one, and
    /// whatever waits for a sound to end waits in a routine or an update that keeps the frames coming.
    /// </summary>
    static double RestFor(FrameLoop loop, SdlWindow window, MemoryKeeper memory, FrameLog? frameLog, double now, bool loading)
    {
        // Frames that draw nothing make copies ahead, one a frame, until none is left to make.
        if (loading || window.PreparedAhead) return 0;
        var rest = loop.RestFor();
        if (rest > 0) rest = Math.Min(rest, memory.DueIn(now));
        if (rest > 0 && frameLog != null) rest = Math.Min(rest, frameLog.DueIn());
        return rest;
    }

    // Calls from other threads (the notification timers) that must run on the main thread, between frames.
    readonly System.Collections.Concurrent.ConcurrentQueue<Action> _mainThreadCalls = new();

    /// <summary>Hands <paramref name="call"/> to the main thread from any thread, waking a loop that rests.</summary>
    void Post(SdlWindow window, Action call)
    {
        _mainThreadCalls.Enqueue(call);
        window.Wake();
    }

    void RunMainThreadCalls()
    {
        while (_mainThreadCalls.TryDequeue(out var call)) call();
    }

    /// <summary>Minimising pauses the game and the focus coming back resumes it; addresses and flashes go to the system.</summary>
    void ConnectPlatform(SdlWindow window, DesktopPlatform platform)
    {
        window.Paused += () => ApplicationEntry.Current?.OnApplicationPause(true);
        window.Resumed += () => ApplicationEntry.Current?.OnApplicationPause(false);
        var environment = ShellEnvironment.Current;
        environment.OpenUrlAction = url => platform.OpenUrl(url);
        environment.FlashWindowAction = (_, _) => Post(window, window.Flash);
    }

    /// <summary>
    /// Logs, in milliseconds since the process started, when the first frame, the first frame with the title and the
    /// first with its key visual's pictures reached the screen, and when the title's start became usable: the launch
    /// figures `./dev bench` reads.
    /// </summary>
    sealed class LaunchMarks
    {
        bool _first, _titleShown, _titleDrawn, _keyVisualShown, _keyVisualDrawn, _startReady;

        public bool StartDrawn { get; private set; }

        public void Saw(LogEntry entry)
        {
            if (entry.Area != "title") return;
            if (entry.Message == "shown") _titleShown = true;
            if (entry.Message == "key visual shown") _keyVisualShown = true;
            if (entry.Message == "start is ready") _startReady = true;
        }

        public void Presented(World world)
        {
            if (!_first)
            {
                _first = true;
                world.Log.Info("desktop", $"first frame presented at {SinceStart()} ms");
            }
            if (_titleShown && !_titleDrawn)
            {
                _titleDrawn = true;
                world.Log.Info("desktop", $"title drawn at {SinceStart()} ms");
            }
            if (_keyVisualShown && !_keyVisualDrawn)
            {
                _keyVisualDrawn = true;
                world.Log.Info("desktop", $"key visual drawn at {SinceStart()} ms");
            }
            if (_startReady && !StartDrawn)
            {
                StartDrawn = true;
                world.Log.Info("desktop", $"start usable at {SinceStart()} ms");
            }
        }

        static long SinceStart() => (long)LaunchTrace.SinceStart();
    }

    sealed class Disposer(Action action) : IDisposable
    {
        public void Dispose() => action();
    }
}
