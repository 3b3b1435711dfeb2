using System.Diagnostics;
using Serilog;
using SDL;
using Sorvell.Engine;
using Sorvell.Shell;
using Sorvell.Shell.Controllers;
using static SDL.SDL3;

namespace Sorvell.Desktop;

/// <summary>One run of the game in a window: profile, world, window, sound, the frame loop.</summary>
public sealed unsafe class DesktopClient(ClientOptions options, string? dataDir, string? frameLogPath = null)
{
    public int Run()
    {
        if (!Fonts.HasJapaneseFont)
            return DesktopMain.Fail("No Japanese font was found. Install M PLUS 1 or Noto Sans CJK JP (Debian: fonts-mplus fonts-noto-cjk).");
        if (!Directory.Exists(options.ContentDir))
            return DesktopMain.Fail($"The game's data was not found at {options.ContentDir}. Run ./run, or pass --content DIR.");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            // Without either there is no session to open a window in, and the video drivers would only add their own noise.
            return DesktopMain.Fail("No display was found (neither DISPLAY nor WAYLAND_DISPLAY is set). Sorvell needs a desktop session.");
        using var profile = Profile.Open(dataDir, out var problem);
        if (profile == null)
            return DesktopMain.Fail(problem!, problem!.Contains("already running") ? 3 : 2);
        SDL_SetAppMetadata(DesktopMain.Title, DesktopMain.Version, "sorvell");
        SDL_SetHint(SDL_HINT_APP_ID, "sorvell");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            return DesktopMain.Fail("No display was found (" + SDL_GetError() + "). Sorvell needs a desktop session.");

        MemoryKeeper.ConfigureAllocator();
        using var world = new World(new WorldOptions { Paths = profile.Paths });
        World.SetProcessWorld(world);
        using var entered = World.Enter(world);
        using var fileLog = new LoggerConfiguration().WriteTo.File(profile.LogPath, rollingInterval: RollingInterval.Day, retainedFileCountLimit: 5).CreateLogger();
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
        SdlWindow? window = null;
        try
        {
            var loop = world.Loop;
            window = new SdlWindow(loop, DesktopMain.Title, 1136, 640);
            window.Paused += () => Sorvell.Shell.Controllers.ApplicationEntry.NotifyPause(world, true);
            window.Resumed += () => Sorvell.Shell.Controllers.ApplicationEntry.NotifyPause(world, false);
            // Pictures are kept at no more pixels than the window shows them with (and a resize applies to later ones).
            var decoders = Vantor.Assets.AssetDecoders.Of(world);
            decoders.ScreenPixelsPerUnit = window.PixelsPerUnit;
            window.Resized += () => decoders.ScreenPixelsPerUnit = window.PixelsPerUnit;
            using var audio = AudioDevice.Open(world);
            Sorvell.Sandbox.SandboxServer? sandbox = null;
            var run = options;
            if (options.Server == null)
            {
                // No server named: the game hosts its own pack (and, online, the stand-in game server).
                sandbox = Sorvell.Sandbox.LocalSandbox.StartAsync(options.ContentDir, profile.Paths.Data, options.KeyFile, online: options.Online).GetAwaiter().GetResult();
                run = options with { Sandbox = new Uri(sandbox.BaseUrl) };
            }
            using var stopSandbox = new Disposer(() => sandbox?.StopAsync().GetAwaiter().GetResult());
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
            using var frameLog = FrameLog.Open(world, frameLogPath);
            if (frameLog != null) window.Released += frameLog.Released;
            RunLoop(world, loop, window, audio, marks, frameLog, memory);
            world.Log.Info("desktop", "quit");
            return 0;
        }
        catch (Exception e)
        {
            world.Log.Error("desktop", e);
            var text = e is Sorvell.Screens.ProfileException refused
                ? refused.Message
                : "Sorvell stopped because of an error.\nThe log is at " + profile.LogPath;
            SDL_ShowSimpleMessageBox(SDL_MessageBoxFlags.SDL_MESSAGEBOX_ERROR, DesktopMain.Title, text, null);
            Console.Error.WriteLine("sorvell: " + text);
            return 1;
        }
        finally
        {
            window?.Dispose();
            World.SetProcessWorld(null);
            SDL_Quit();
        }
    }

    void RunLoop(World world, FrameLoop loop, SdlWindow window, AudioDevice? audio, LaunchMarks marks, FrameLog? frameLog, MemoryKeeper memory)
    {
        var mixer = world.Service(() => new Sorvell.Engine.Audio.AudioMixer());
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (!window.CloseRequested && !Sorvell.Screens.ClientStart.QuitRequested(world))
        {
            RunMainThreadCalls();
            if (audio != null) audio.Paused = window.Minimized;
            if (window.Minimized)
            {
                // Minimised is the pause: no frames, no drawing, just wait for the window to come back.
                window.PumpEvents(250);
                last = clock.Elapsed.TotalSeconds;
                continue;
            }
            window.PumpEvents(0);
            var now = clock.Elapsed.TotalSeconds;
            frameLog?.BeforeFrame();
            loop.Step(now - last);
            frameLog?.Stepped();
            if (audio == null) mixer.Advance(now - last);
            last = now;
            var presented = window.Present();
            if (presented) marks.Presented(world);
            frameLog?.AfterFrame(presented, window.LastPixels, window.PixelCount);
            loop.EndFrame();
            memory.RunIfRequested();
            var frame = 1.0 / world.Time.TargetFrameRate;
            var left = frame - (clock.Elapsed.TotalSeconds - now);
            if (left > 0.001) window.PumpEvents((int)(left * 1000));
        }
    }

    // Calls from other threads (the notification timers) that must run on the main thread, between frames.
    readonly System.Collections.Concurrent.ConcurrentQueue<Action> _mainThreadCalls = new();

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
        environment.OpenUrlAction = platform.OpenUrl;
        environment.FlashWindowAction = (_, _) => _mainThreadCalls.Enqueue(window.Flash);
    }

    /// <summary>
    /// Logs, in milliseconds since the process started, when the first frame and the first frame with the title
    /// reached the screen and when the title's start became usable: the launch figures `./dev bench` reads.
    /// </summary>
    sealed class LaunchMarks
    {
        bool _first, _titleShown, _titleDrawn, _startReady, _startDrawn;

        public void Saw(LogEntry entry)
        {
            if (entry.Area != "title") return;
            if (entry.Message == "shown") _titleShown = true;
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
            if (_startReady && !_startDrawn)
            {
                _startDrawn = true;
                world.Log.Info("desktop", $"start usable at {SinceStart()} ms");
            }
        }

        public static long SinceStart() => (long)(DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    sealed class Disposer(Action action) : IDisposable
    {
        public void Dispose() => action();
    }
}
