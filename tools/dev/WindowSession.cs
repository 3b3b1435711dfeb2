using System.Diagnostics;
using System.Globalization;

namespace Sorvell.Dev;

/// <summary>
/// The published game on its own virtual X screen with a fresh profile, driven by real X events from xdotool and
/// read through its frame log (see the desktop's FrameLog) and /proc.
/// </summary>
public sealed class WindowSession : IDisposable
{
    readonly XScreen _screen;
    readonly string _scratch;
    ChildProcess? _game;
    string _window = "";
    long _logRead;
    string _partial = "";
    string? _profile;
    readonly List<string> _lines = [];

    WindowSession(XScreen screen, string scratch, Dictionary<string, string> env)
    {
        _screen = screen;
        _scratch = scratch;
        Env = env;
    }

    public Dictionary<string, string> Env { get; }

    /// <summary>":N", the session's X screen.</summary>
    public string Display => _screen.Display;

    /// <summary>NAME=VALUE pairs added to the game's environment in every session, for trying runtime settings.</summary>
    public static IReadOnlyList<string> GameEnvironment { get; set; } = [];

    public string Profile => Path.Combine(_scratch, "profile");

    public string Logs => Path.Combine(_profile ?? Profile, "cache", "logs");

    public string FrameLogPath => Path.Combine(_scratch, "frames.log");

    public int Pid => _game?.Id ?? 0;

    public bool Exited => _game?.HasExited ?? true;

    public static string Executable => Path.Combine(PublishVerb.Folder("linux-x64"), "sorvell");

    /// <summary>A running X screen, or null with why not.</summary>
    public static WindowSession? Open(out string? problem)
    {
        problem = null;
        if (!File.Exists(Executable))
        {
            problem = "no published build: run ./dev publish linux-x64 first";
            return null;
        }
        if (PublishVerb.Stale("linux-x64") is { } stale)
        {
            problem = $"the published build may be older than this tree's game: {stale}; run ./dev publish linux-x64 first";
            return null;
        }
        var scratch = Path.Combine(Path.GetTempPath(), "sorvell-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(scratch);
        var screen = XScreen.Start(out var failed);
        if (screen == null)
        {
            Directory.Delete(scratch, recursive: true);
            problem = failed;
            return null;
        }
        var env = new Dictionary<string, string> { ["DISPLAY"] = screen.Display, ["SDL_AUDIODRIVER"] = "dummy" };
        foreach (var pair in GameEnvironment)
            if (pair.Split('=', 2) is [var name, var value]) env[name] = value;
        return new WindowSession(screen, scratch, env);
    }

    /// <summary>
    /// Starts the game (after any earlier one ended) with the frame log on when asked, any further options of its own,
    /// and in another profile folder than the session's when one is given. <paramref name="prepare"/> runs once the
    /// last run's logs are cleared, just before the game starts.
    /// </summary>
    public ChildProcess Start(bool frameLog, IReadOnlyList<string>? options = null, string? profile = null, Action? prepare = null)
    {
        _game?.Kill();
        _game?.Dispose();
        _window = "";
        _lines.Clear();
        _logRead = 0;
        _partial = "";
        _profile = profile;
        if (File.Exists(FrameLogPath)) File.Delete(FrameLogPath);
        if (new DirectoryInfo(Logs) is { Exists: true } logs)
        {
            // A link to a folder elsewhere is cleared through, and stays.
            if (logs.LinkTarget != null) foreach (var file in logs.EnumerateFiles()) file.Delete();
            else logs.Delete(recursive: true);
        }
        prepare?.Invoke();
        string[] args = frameLog ? ["--data-dir", profile ?? Profile, "--frame-log", FrameLogPath, .. options ?? []] : ["--data-dir", profile ?? Profile, .. options ?? []];
        _game = ChildProcess.Start(Executable, args, Env, workingDir: _scratch);
        return _game;
    }

    public void StopGame()
    {
        _game?.Kill();
        _game?.Dispose();
        _game = null;
    }

    // ---- driving ---------------------------------------------------------------------------------------------

    string Window()
    {
        if (_window.Length > 0) return _window;
        // SDL may make and drop a window before the real one: the game's is the visible one.
        var ids = Xdotool("search", "--onlyvisible", "--class", "sorvell").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        _window = ids.LastOrDefault() ?? "";
        return _window;
    }

    public string Xdotool(params string[] args) => ChildProcess.Run("xdotool", args, Env, TimeSpan.FromSeconds(30)).Output;

    /// <summary>A press and release at a point of the 1136×640 window, from its top left.</summary>
    public void Click(int x, int y) => Xdotool("mousemove", "--window", Window(), Num(x), Num(y), "click", "1");

    public void MoveTo(int x, int y) => Xdotool("mousemove", "--window", Window(), Num(x), Num(y));

    public void Press() => Xdotool("mousedown", "1");

    /// <summary>Releases the button; gives the monotonic time taken just before xdotool was started.</summary>
    public long Release()
    {
        var at = Stopwatch.GetTimestamp();
        Xdotool("mouseup", "1");
        return at;
    }

    /// <summary>
    /// <paramref name="clicks"/> clicks at one point, <paramref name="gap"/> seconds apart, in one run of xdotool: the
    /// pointer is moved once, since each move to a window costs xdotool about a tenth of a second.
    /// </summary>
    public void ClickRepeatedly(int x, int y, int clicks, double gap) =>
        Xdotool("mousemove", "--window", Window(), Num(x), Num(y), "click", "--repeat", Num(clicks), "--delay", Num((int)(gap * 1000)), "1");

    XWindowManager? _manager;

    /// <summary>
    /// Minimises the game's window as a desktop does: a small window manager is started on the screen (the bare one has
    /// none) and the window asks it to iconify, through xdotool. False, with why, when the manager could not start or did
    /// not iconify it within five seconds.
    /// </summary>
    public bool Minimise(out string problem)
    {
        problem = "";
        _manager ??= XWindowManager.Start(_screen.Display, out problem);
        if (_manager == null) return false;
        var before = _manager.Iconified;
        Xdotool("windowminimize", Window());
        if (Until(() => _manager.Iconified > before, 5)) return true;
        problem = "the window manager was not asked to iconify the window";
        return false;
    }

    /// <summary>Brings a minimised window back.</summary>
    public void Restore()
    {
        if (_manager != null && long.TryParse(Window(), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) _manager.Restore((nint)id);
    }

    public void Unmap()
    {
        foreach (var id in Xdotool("search", "--class", "sorvell").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            Xdotool("windowunmap", id);
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static void Pause(double seconds)
    {
        using var gate = new ManualResetEventSlim();
        gate.Wait(TimeSpan.FromSeconds(seconds));
    }

    /// <summary>Polls every few milliseconds; false when the time ran out.</summary>
    public static bool Until(Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        using var gate = new ManualResetEventSlim();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            gate.Wait(3);
        }
        return true;
    }

    // ---- reading ---------------------------------------------------------------------------------------------

    /// <summary>The frame log's complete lines so far.</summary>
    public IReadOnlyList<string> Lines()
    {
        if (!File.Exists(FrameLogPath)) return _lines;
        using var stream = new FileStream(FrameLogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length <= _logRead) return _lines;
        stream.Position = _logRead;
        var text = new StreamReader(stream).ReadToEnd();
        _logRead = stream.Length;
        var all = _partial + text;
        var cut = all.LastIndexOf('\n');
        _partial = all[(cut + 1)..];
        if (cut >= 0) _lines.AddRange(all[..cut].Split('\n', StringSplitOptions.RemoveEmptyEntries));
        return _lines;
    }

    /// <summary>The screens of the latest `screens` line.</summary>
    public string Screens() => Lines().LastOrDefault(l => l.StartsWith("screens ", StringComparison.Ordinal)) is { } line
        ? (line.Split(' ') is { Length: > 2 } parts ? parts[2] : "")
        : "";

    /// <summary>
    /// Methods the runtime has compiled while the game ran, by the frame log's latest `memory` line (written once a
    /// second); NaN before the first.
    /// </summary>
    public double CompiledMethods() =>
        Lines().LastOrDefault(l => l.StartsWith("memory ", StringComparison.Ordinal)) is { } line && Fields(line).TryGetValue("jit", out var count) ? count : double.NaN;

    /// <summary>Resident memory of the game, in megabytes.</summary>
    public double ResidentMb()
    {
        foreach (var line in File.ReadLines($"/proc/{Pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    /// <summary>
    /// The game's memory at a still moment: resident size read <paramref name="samples"/> times over about a second
    /// and the median of each kind of page taken (one reading can catch the collector or a decoder mid-way), with the
    /// game's own account from the frame log's latest `memory` line.
    /// </summary>
    public MemorySample SampleMemory(int samples = 7)
    {
        var readings = new List<Dictionary<string, double>>();
        for (var i = 0; i < samples; i++)
        {
            if (i > 0) Pause(0.15);
            readings.Add(Status());
        }
        double Median(string key) => BenchFigures.Median([.. readings.Select(r => r.GetValueOrDefault(key, double.NaN))]);
        var own = Lines().LastOrDefault(l => l.StartsWith("memory ", StringComparison.Ordinal)) is { } line ? Fields(line) : [];
        double Mb(string key) => own.TryGetValue(key, out var v) ? v / (1024.0 * 1024.0) : double.NaN;
        return new MemorySample(Median("VmRSS"), Median("RssAnon"), Median("RssFile"), Median("RssShmem"),
            Mb("managed"), Mb("heap"), Mb("committed"), Mb("pictures"), Mb("copies"), Mb("skia"))
        {
            Large = Mb("large"),
            Pinned = Mb("pinned"),
            Sounds = Mb("sounds"),
            Kept = Mb("kept") + Mb("moving"),
            Native = Mb("native"),
            NativeFree = Mb("nativefree"),
            Mappings = Mappings(),
        };
    }

    /// <summary>
    /// Resident megabytes by what is mapped, from /proc/PID/smaps: the assemblies' files (their code compiled ahead),
    /// native libraries, fonts, the runtime's code compiled while running (mapped twice, to write and to run), the
    /// window's shared picture, other files, the main thread's stack and the rest of anonymous memory (the other
    /// threads' stacks, the collector's heap, the C allocator's, the runtime's own).
    /// </summary>
    public IReadOnlyDictionary<string, double> Mappings()
    {
        var kinds = new Dictionary<string, double>(StringComparer.Ordinal);
        string? kind = null;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{Pid}/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.IndexOf('-', StringComparison.Ordinal) is > 0 and var dash && !line[..dash].Contains(':', StringComparison.Ordinal))
                {
                    var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    kind = MappingKind(fields.Length > 5 ? fields[5].Trim() : "");
                }
                else if (kind != null && line.StartsWith("Rss:", StringComparison.Ordinal))
                    kinds[kind] = kinds.GetValueOrDefault(kind) + long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException) { }
        return kinds;
    }

    static string MappingKind(string name) => name switch
    {
        "" or "[heap]" => "anonymous",
        _ when name.StartsWith("[stack", StringComparison.Ordinal) => "stacks",
        _ when name.StartsWith('[') => "system",
        _ when name.Contains("doublemapper", StringComparison.Ordinal) => "compiled_code",
        _ when name.StartsWith("/SYSV", StringComparison.Ordinal) => "window_picture",
        _ when name.EndsWith(".dll", StringComparison.Ordinal) => "assemblies",
        _ when name.Contains(".so", StringComparison.Ordinal) => "libraries",
        _ when name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) => "fonts",
        _ => "other_files",
    };

    /// <summary>The memory lines of /proc/PID/status, in megabytes.</summary>
    Dictionary<string, double> Status()
    {
        var kinds = new Dictionary<string, double>(StringComparer.Ordinal);
        try
        {
            foreach (var line in File.ReadLines($"/proc/{Pid}/status"))
                if (line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries) is [var key, var kb, "kB"])
                    kinds[key.TrimEnd(':')] = long.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return kinds;
    }

    /// <summary>The key=number fields of a frame log line.</summary>
    static Dictionary<string, double> Fields(string line)
    {
        var fields = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var part in line.Split(' '))
            if (part.Split('=') is [var key, var value] && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
                fields[key] = number;
        return fields;
    }

    /// <summary>User and system time of the game, in clock ticks (a hundredth of a second on Linux).</summary>
    public long Ticks()
    {
        var stat = File.ReadAllText($"/proc/{Pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // After the name: state is field 3, utime field 14 and stime field 15.
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    /// <summary>User and system clock ticks of each of the game's threads, by thread id, with its name and how often it was switched in.</summary>
    Dictionary<string, (string Name, long Ticks, long Switches)> ThreadTicks()
    {
        var threads = new Dictionary<string, (string, long, long)>(StringComparer.Ordinal);
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{Pid}/task"))
            {
                try
                {
                    var stat = File.ReadAllText(Path.Combine(task, "stat"));
                    var name = stat[(stat.IndexOf('(', StringComparison.Ordinal) + 1)..stat.LastIndexOf(')')];
                    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    long switches = 0;
                    foreach (var line in File.ReadLines(Path.Combine(task, "status")))
                        if (line.Contains("ctxt_switches:", StringComparison.Ordinal))
                            switches += long.Parse(line[(line.IndexOf(':', StringComparison.Ordinal) + 1)..].Trim(), CultureInfo.InvariantCulture);
                    threads[Path.GetFileName(task)] = (name, long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture), switches);
                }
                catch (IOException) { }
            }
        }
        catch (IOException) { }
        return threads;
    }

    /// <summary>
    /// Parts of one core the game used over the next <paramref name="seconds"/>, with the threads that used most of
    /// it, by name (those of one name added up), as "name 0.8 % (60/s)" with how often a second it was switched in.
    /// </summary>
    public (double Share, string Threads) CoreShareByThread(double seconds)
    {
        var before = ThreadTicks();
        var share = CoreShare(seconds, out var elapsed);
        var after = ThreadTicks();
        var byName = new Dictionary<string, (long Ticks, long Switches)>(StringComparer.Ordinal);
        foreach (var (id, (name, ticks, switches)) in after)
        {
            var was = before.TryGetValue(id, out var b) ? b : default;
            var sum = byName.GetValueOrDefault(name);
            byName[name] = (sum.Ticks + ticks - was.Ticks, sum.Switches + switches - was.Switches);
        }
        var top = byName.Where(t => t.Value.Ticks > 0).OrderByDescending(t => t.Value.Ticks).Take(5)
            .Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Key} {t.Value.Ticks / 100.0 / elapsed * 100:0.0} % ({t.Value.Switches / elapsed:0}/s)"));
        return (share, string.Join(", ", top));
    }

    /// <summary>Parts of one core the game used over the next <paramref name="seconds"/>.</summary>
    public double CoreShare(double seconds) => CoreShare(seconds, out _);

    double CoreShare(double seconds, out double elapsed)
    {
        var before = Ticks();
        var watch = Stopwatch.StartNew();
        Pause(seconds);
        var ticks = Ticks() - before;
        elapsed = watch.Elapsed.TotalSeconds;
        return ticks / 100.0 / elapsed;
    }

    public void Dispose()
    {
        StopGame();
        _manager?.Dispose();
        _screen.Dispose();
        try { Directory.Delete(_scratch, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// Megabytes of one still moment: the resident size (median of several readings), its anonymous, file-backed and
/// shared pages (the last are the runtime's double-mapped code and the window's shared picture), and the game's own
/// account: the collector's heap, what of it lived at its latest collection, what the collector holds from the system,
/// the decoded pictures, the renderer's scaled copies and the drawing library's cache.
/// </summary>
public readonly record struct MemorySample(double Resident, double Anonymous, double File, double Shared,
    double Managed, double Heap, double Committed, double Pictures, double Copies, double Skia)
{
    /// <summary>The collector's large objects after its latest collection, and its pinned ones.</summary>
    public double Large { get; init; }

    public double Pinned { get; init; }

    /// <summary>The decoded sounds' samples (outside the collector's heap).</summary>
    public double Sounds { get; init; }

    /// <summary>The subtrees' kept and moving copies of their drawing.</summary>
    public double Kept { get; init; }

    /// <summary>What the C allocator has handed out (the pictures' pixels among it) and what it keeps free.</summary>
    public double Native { get; init; }

    public double NativeFree { get; init; }

    /// <summary>Resident megabytes by kind of mapping (see <see cref="WindowSession.Mappings"/>).</summary>
    public IReadOnlyDictionary<string, double> Mappings { get; init; } = new Dictionary<string, double>();
}
