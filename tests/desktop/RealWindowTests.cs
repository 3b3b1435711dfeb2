using System.Diagnostics;
using SkiaSharp;
using Sorvell.Engine.Core;

namespace Sorvell.Desktop.Tests;

/// <summary>
/// The real executable in a real window on a virtual X screen, driven by real X events. Everything else in the
/// suite is headless; this is the one place the window, its surface and its events are checked end to end.
/// </summary>
public sealed class RealWindowTests : IDisposable
{
    readonly string _profile = Path.Combine(Path.GetTempPath(), "sorvell-window-" + Guid.NewGuid().ToString("N")[..8]);
    readonly List<Process> _processes = [];
    readonly string _display;
    readonly Process _xvfb;

    public RealWindowTests()
    {
        // The server picks a display no other X server holds and says which once it takes connections, so the test
        // never talks to someone else's screen, not even to one started at the same moment by another run. Left to
        // itself the server starts over each time its last client leaves, dropping any connection still being set up,
        // so the game opening its window as a short-lived xdotool call ends would find no display.
        var xvfb = Start("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp", "-noreset"], null, redirectOutput: false);
        var said = xvfb.StandardOutput.ReadLineAsync();
        Assert.True(said.Wait(TimeSpan.FromSeconds(15)), "the X server did not start");
        var number = said.WaitWithin(TimeSpan.FromMinutes(1), "the window's answer");
        Assert.True(int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _), "the X server said: " + number);
        _display = ":" + number;
        _xvfb = xvfb;
    }

    static string Executable => Path.Combine(AppContext.BaseDirectory, "sorvell.dll");

    static string Pack()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, ".pack"))) return Path.Combine(dir.FullName, ".pack");
        throw new InvalidOperationException("no pack: run ./dev pack first");
    }

    Process Start(string file, string[] args, Dictionary<string, string>? env, bool redirectOutput = true)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) info.Environment[k] = v;
        var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + file);
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        _said[p] = said;
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) said.Enqueue(e.Data); };
        if (redirectOutput)
        {
            p.OutputDataReceived += (_, e) => { if (e.Data != null) said.Enqueue(e.Data); };
            p.BeginOutputReadLine();
        }
        p.BeginErrorReadLine();
        _processes.Add(p);
        return p;
    }

    readonly Dictionary<Process, System.Collections.Concurrent.ConcurrentQueue<string>> _said = [];

    /// <summary>How a process that ended went: its exit code and the last lines it wrote, for a failure's message.</summary>
    string Ending(Process p)
    {
#pragma warning disable RS0030 // the process has ended: this only drains its output readers
        p.WaitForExit();
#pragma warning restore RS0030
        var lines = _said.TryGetValue(p, out var said) ? said.TakeLast(20) : [];
        return $"exit code {p.ExitCode}; it said:\n" + string.Join("\n", lines);
    }

    Process StartGame() => Start("dotnet", [Executable, "--data-dir", _profile, "--content", Pack()], new() { ["DISPLAY"] = _display });

    /// <summary>
    /// The game as a terminal's foreground program gets it. A run started in the background (by a script, or by some CI
    /// runners) hands its children an ignored interrupt, and an ignored signal stays ignored across exec, so the
    /// interrupt would never reach the game whatever the game does; env resets it and then becomes the game (same id).
    /// </summary>
    Process StartGameWithDefaultSignals() =>
        Start("env", ["--default-signal=INT,TERM", "dotnet", Executable, "--data-dir", _profile, "--content", Pack()], new() { ["DISPLAY"] = _display });

    string Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = _display;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20_000);
        return output;
    }

    SKBitmap Screen()
    {
        var info = new ProcessStartInfo("import") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-window", "root", "png:-" }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = _display;
        using var p = Process.Start(info)!;
        using var png = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(png);
        p.WaitForExit(20_000);
        return SKBitmap.Decode(png.ToArray());
    }

    /// <summary>Mean absolute difference of the two pictures' channels, 0 to 255, sampled on a grid.</summary>
    static double Difference(SKBitmap a, SKBitmap b)
    {
        double sum = 0;
        var n = 0;
        for (var y = 0; y < Math.Min(a.Height, b.Height); y += 8)
            for (var x = 0; x < Math.Min(a.Width, b.Width); x += 8)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                sum += (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue)) / 3.0;
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }

    static void Eventually(Func<bool> condition, TimeSpan limit, string what)
    {
        var watch = Stopwatch.StartNew();
        using var gate = new ManualResetEventSlim();
        while (!condition())
        {
            if (watch.Elapsed > limit) Assert.Fail(what);
            gate.Wait(100);
        }
    }

    /// <summary>The screen once two shots of it two seconds apart are all but the same.</summary>
    SKBitmap SettledScreen(string what)
    {
        var shot = Screen();
        Eventually(() =>
        {
            using var gate = new ManualResetEventSlim();
            gate.Wait(2000);
            var next = Screen();
            var settled = Difference(shot, next) < 2;
            shot.Dispose();
            shot = next;
            return settled;
        }, TimeSpan.FromSeconds(60), what);
        return shot;
    }

    /// <summary>The game's window: SDL may make and drop one before the real one, so it is the one with the game's title.</summary>
    string GameWindow(Process game)
    {
        var window = "";
        Eventually(() =>
        {
            if (game.HasExited) return true;
            foreach (var id in Run("xdotool", "search", "--class", "sorvell").Split('\n', StringSplitOptions.RemoveEmptyEntries))
                if (Run("xprop", "-id", id, "_NET_WM_NAME").Contains("\"ソルヴェル\"", StringComparison.Ordinal)) { window = id; return true; }
            return false;
        }, TimeSpan.FromSeconds(30), "no game window titled ソルヴェル appeared");
        if (game.HasExited) Assert.Fail("the game ended at once, " + Ending(game));
        return window;
    }

    [Fact]
    public void The_window_opens_draws_and_refuses_a_second_start_on_its_profile()
    {
        var game = StartGame();
        var window = GameWindow(game);
        var geometry = Run("xdotool", "getwindowgeometry", window);
        Assert.Contains("1136x640", geometry, StringComparison.Ordinal);
        var at = System.Text.RegularExpressions.Regex.Match(geometry, @"Position: (\d+),(\d+)");
        Assert.True(at.Success, geometry);
        var (left, top) = (int.Parse(at.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(at.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));

        // Drawn: the window's part of the screen is no longer the empty surface's black. (Whatever the game shows
        // first, its boot colour or the title's art, has light in it; a fixed colour at a fixed point held only for
        // the first frames, which a loaded machine may not show before the title.)
        Eventually(() =>
        {
            using var shot = Screen();
            for (var y = top + 20; y < Math.Min(shot.Height, top + 640); y += 40)
                for (var x = left + 20; x < Math.Min(shot.Width, left + 1136); x += 40)
                {
                    var c = shot.GetPixel(x, y);
                    if (Math.Max(c.Red, Math.Max(c.Green, c.Blue)) > 40) return true;
                }
            return false;
        }, TimeSpan.FromSeconds(20), "the window was never drawn");

        // Wait for the title to settle (its set-up done), then a real click on start opens the archive.
        var title = SettledScreen("the title never settled");
        var id = window;
        Eventually(() =>
        {
            Run("xdotool", "mousemove", "--window", id, "410", "510", "click", "1");
            using var gate = new ManualResetEventSlim();
            gate.Wait(1500);
            using var now = Screen();
            return Difference(title, now) > 30;
        }, TimeSpan.FromSeconds(60), "the start button never opened the archive");
        title.Dispose();

        var second = Start("dotnet", [Executable, "--data-dir", _profile, "--content", Pack()], new() { ["DISPLAY"] = _display });
        Assert.True(second.WaitForExit(30_000));
        Assert.Equal(3, second.ExitCode);
        Assert.False(game.HasExited);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Zenity")]
    public void A_start_that_cannot_go_on_shows_its_box_whoever_draws_it_and_ends_once_Return_answers_it(string drawer)
    {
        // The window library draws the box through zenity when it finds zenity on the path, else draws its own.
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        bool HasZenity(string dir) => File.Exists(Path.Combine(dir, "zenity"));
        if (drawer.Length > 0) Assert.True(path.Split(':').Any(HasZenity), "zenity is not installed (tools/scripts/setup.sh installs it)");
        var gamePath = drawer.Length > 0 ? path : string.Join(':', path.Split(':').Where(dir => !HasZenity(dir)));
        Directory.CreateDirectory(_profile);
        var key = Path.Combine(_profile, "deployment.key");
        File.WriteAllText(key, "not a key\n");

        var game = Start("dotnet", [Executable, "--data-dir", _profile, "--content", Pack(), "--key-file", key], new() { ["DISPLAY"] = _display, ["PATH"] = gamePath });
        IReadOnlyList<Sorvell.Dev.GameBox.Standing> boxes = [];
        Eventually(() => game.HasExited || (boxes = Sorvell.Dev.GameBox.Find(_display)).Count > 0, TimeSpan.FromSeconds(60), "no box titled ソルヴェル appeared");
        if (game.HasExited) Assert.Fail("the game ended without a box, " + Ending(game));
        Assert.Equal(drawer, Assert.Single(boxes).Drawer);
        Assert.False(game.WaitForExit(1000), "the game ended before its box was answered");

        Sorvell.Dev.GameBox.Answer(_display, boxes[0]);
        Assert.True(game.WaitForExit(30_000), "the game went on after its box was answered");
        var ending = Ending(game);
        Assert.Equal(1, game.ExitCode);
        Assert.Contains("The profile's key cannot be read", ending, StringComparison.Ordinal);
        Assert.Contains("Key: " + key, ending, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", ending, StringComparison.Ordinal);
        Assert.Empty(Sorvell.Dev.GameBox.Find(_display));
        // Nothing of the player's was written: no key of its own, no preferences.
        var data = Path.Combine(_profile, "data");
        var written = Directory.EnumerateFiles(data).Select(Path.GetFileName).Where(f => f is not (".lock" or "sandbox.port")).ToList();
        Assert.True(written.Count == 0, "a refused start wrote " + string.Join(", ", written));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_termination_or_interrupt_signal_closes_the_game_as_its_close_box_does(string signal)
    {
        var game = StartGameWithDefaultSignals();
        GameWindow(game);
        Run("kill", "-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(game.WaitForExit(30_000), "the game went on after SIG" + signal);
        Assert.Equal(0, game.ExitCode);
        var log = Directory.EnumerateFiles(_profile, "*.log", SearchOption.AllDirectories).Single();
        Assert.Contains("desktop: quit", File.ReadAllText(log), StringComparison.Ordinal);
    }

    /// <summary>The voluntary switches of a process's main thread so far: one for each of its waits that slept.</summary>
    static long MainThreadWaits(Process p)
    {
        foreach (var line in File.ReadLines($"/proc/{p.Id}/task/{p.Id}/status"))
            if (line.StartsWith("voluntary_ctxt_switches:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan("voluntary_ctxt_switches:".Length).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        throw new InvalidOperationException("no switches in the thread's status");
    }

    [Fact]
    public void A_still_title_lets_the_main_thread_sleep_and_a_signal_still_wakes_it_to_close()
    {
        var game = StartGameWithDefaultSignals();
        GameWindow(game);
        SettledScreen("the title never settled").Dispose();
        // Shown still, its music started and the collection at its rest over, it waits for input: at the usual 30 frames a
        // second its main thread would wake some 90 times in these three seconds. A busy machine may take a little longer
        // to settle: the quietest of a few spans counts.
        var fewest = long.MaxValue;
        for (var span = 0; span < 4 && fewest >= 10; span++)
        {
            var before = MainThreadWaits(game);
            using var gate = new ManualResetEventSlim();
            gate.Wait(3000);
            fewest = Math.Min(fewest, MainThreadWaits(game) - before);
        }
        Assert.InRange(fewest, 0, 9);
        Run("kill", "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(game.WaitForExit(30_000), "the resting game went on after SIGTERM");
        Assert.Equal(0, game.ExitCode);
    }

    public void Dispose()
    {
        // A termination signal lets the X server remove its socket; the rest are ended at once.
        if (!_xvfb.HasExited)
        {
            Run("kill", "-TERM", _xvfb.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            _xvfb.WaitForExit(5000);
        }
        foreach (var p in Enumerable.Reverse(_processes))
        {
            try { if (!p.HasExited) { p.Kill(entireProcessTree: true); p.WaitForExit(5000); } }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        try { Directory.Delete(_profile, recursive: true); } catch (IOException) { }
    }
}
