using System.Diagnostics;
using System.Globalization;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;

namespace Sorvell.Dev;

/// <summary>
/// Frames timed one by one as a window runs them (see <see cref="BenchPilot"/>), each with what the game was doing and
/// the nodes whose own drawing cost most, so that a slow frame can be told by its cause and not only by its figure.
/// </summary>
public sealed class FrameLog
{
    /// <summary>Nodes kept per frame for the breakdown.</summary>
    const int Kept = 4;

    /// <summary>Groups of nodes by name kept per frame for the breakdown.</summary>
    const int KeptGroups = 12;

    readonly Pilot.Pilot _game;
    readonly Renderer _renderer;
    readonly Viewport _viewport;
    readonly List<(Node Node, double Ms)> _drawn = [];
    readonly List<Entry> _entries = [];
    readonly Dictionary<string, (int Count, double Ms)> _totals = new(StringComparer.Ordinal);

    public FrameLog(Pilot.Pilot game, int width, int height)
    {
        _game = game;
        _renderer = game.World.Service(() => new Renderer(game.Loop));
        _viewport = Viewport.For(width, height);
    }

    /// <summary>What the frames now timed show, for the breakdown ("opening", "line 4").</summary>
    public string Phase { get; set; } = "";

    public List<double> Costs { get; } = [];

    /// <summary>The costs of the frames that drew anything: those of a screen at rest cost next to nothing and are most of a reading.</summary>
    public List<double> DrawnCosts => [.. _entries.Where(e => e.Area is not { IsEmpty: true }).Select(e => e.Cost)];

    /// <summary>
    /// One frame: the step, then the drawing of what changed. Real milliseconds; the pilot's wait for transfers and
    /// workers before the step is not counted, as a window does not wait for them.
    /// </summary>
    public double Frame()
    {
        _game.Frame();
        var step = _game.LastStep.TotalMilliseconds;
        var area = _game.Loop.NeedsDraw ? _renderer.ChangedArea(_viewport) : SkiaSharp.SKRect.Empty;
        var whole = area == null ? _renderer.WholeAreaCause : default;
        var (ranBefore, waitedBefore) = ThreadTimes();
        var pausedBefore = GC.GetTotalPauseDuration();
        _drawn.Clear();
        _renderer.DrawTimed = (node, ms) => _drawn.Add((node, ms));
        var parts = new Dictionary<string, double>(StringComparer.Ordinal);
        // A sprite animation's layers, by part name, summed over the threads that drew them.
        Sorvell.Engine.SpriteAnim.SpriteAnimPlayer.PartTimed = (part, ms) =>
        {
            lock (parts) parts[part.Name] = parts.GetValueOrDefault(part.Name) + ms;
        };
        var made = _renderer.Copies.Made;
        var started = Stopwatch.GetTimestamp();
        _game.DrawChanged();
        var draw = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var (ranAfter, waitedAfter) = ThreadTimes();
        var paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
        _renderer.DrawTimed = null;
        Sorvell.Engine.SpriteAnim.SpriteAnimPlayer.PartTimed = null;
        foreach (var (node, ms) in _drawn)
        {
            var key = KeyOf(node);
            _totals[key] = _totals.TryGetValue(key, out var t) ? (t.Count + 1, t.Ms + ms) : (1, ms);
        }
        var cost = step + draw;
        Costs.Add(cost);
        var why = whole.Why == null ? "" : " (" + (whole.Node is { } cause ? cause.Path : "host") + ": " + whole.Why + ")";
        _entries.Add(new Entry(cost, step, draw, _drawn.Count, _drawn.Sum(d => d.Ms), _renderer.Copies.Made - made, Phase, area, [.. _drawn.OrderByDescending(d => d.Ms).Take(Kept).Select(d => (Describe(d.Node), d.Ms))])
        {
            Groups = Grouped(_drawn),
            Why = why,
            Ran = ranAfter - ranBefore,
            Waited = waitedAfter - waitedBefore,
            Paused = paused,
            Parts = [.. parts.OrderByDescending(p => p.Value).Take(Kept).Select(p => (p.Key, p.Value))],
        });
        return cost;
    }

    /// <summary>
    /// Milliseconds this thread has run on a processor, and waited ready for one while others ran (Linux's scheduler
    /// counts both), so that a slow frame can be told from a frame that was kept waiting by the machine's load. Zeros elsewhere.
    /// </summary>
    static (double Ran, double Waited) ThreadTimes()
    {
        try
        {
            var parts = File.ReadAllText("/proc/thread-self/schedstat").Split(' ');
            return (long.Parse(parts[0], CultureInfo.InvariantCulture) / 1e6, long.Parse(parts[1], CultureInfo.InvariantCulture) / 1e6);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return (0, 0);
        }
    }

    /// <summary>
    /// The nodes drawn, grouped by name and kind ("Paper (Box)"), costliest first: a screen's forty cards, dots or month
    /// buttons each cost little, and only together show what a frame spent its time on.
    /// </summary>
    internal static List<(string Name, int Count, double Ms)> Grouped(List<(Node Node, double Ms)> drawn)
    {
        var groups = new Dictionary<string, (int Count, double Ms)>(StringComparer.Ordinal);
        foreach (var (node, ms) in drawn)
        {
            var key = KeyOf(node);
            groups[key] = groups.TryGetValue(key, out var g) ? (g.Count + 1, g.Ms + ms) : (1, ms);
        }
        return [.. groups.OrderByDescending(g => g.Value.Ms).ThenBy(g => g.Key, StringComparer.Ordinal).Take(KeptGroups).Select(g => (g.Key, g.Value.Count, g.Value.Ms))];
    }

    static string KeyOf(Node node)
    {
        var kind = node.GetType().Name;
        return string.IsNullOrEmpty(node.Name) || node.Name == kind ? kind : node.Name + " (" + kind + ")";
    }

    /// <summary>
    /// Prints where all the frames' time went: the steps, the nodes' own drawing by name (the costliest
    /// <paramref name="count"/>), and the rest of the drawing (the walk, copies made and cleared), each as a share of the whole.
    /// </summary>
    public void PrintShares(BenchFigures figures, string name, int count)
    {
        var total = _entries.Sum(e => e.Cost);
        if (total <= 0) return;
        var frames = _entries.Count;
        string Share(double ms) => string.Create(CultureInfo.InvariantCulture, $"{100 * ms / total:0.0} % of the frames' time, {ms / frames:0.000} ms a frame");
        figures.Print($"{name}.share.step_ms", _entries.Sum(e => e.Step) / frames, null, " ms", Share(_entries.Sum(e => e.Step)));
        figures.Print($"{name}.share.outside_nodes_ms", _entries.Sum(e => e.Draw - e.DrawnMs) / frames, null, " ms", Share(_entries.Sum(e => e.Draw - e.DrawnMs)));
        foreach (var (key, (drawn, ms)) in _totals.OrderByDescending(t => t.Value.Ms).Take(count))
            figures.Print($"{name}.share.{key}_ms", ms / frames, null, " ms", Share(ms) + string.Create(CultureInfo.InvariantCulture, $", drawn {drawn} times"));
    }

    static string Describe(Node node) => node.Name + (node is Picture { Sprite: { } s } ? "[" + s.Name + "]" : "");

    /// <summary>
    /// Prints how much of the frames' time the game's thread spent waiting for a processor that other work held, and for
    /// the collector, and the
    /// 99th percentile the frames would have had without that wait: what the machine's load, not the game, cost.
    /// </summary>
    public void PrintWaiting(BenchFigures figures, string name)
    {
        var total = _entries.Sum(e => e.Cost);
        if (total <= 0) return;
        figures.Print($"{name}.kept_waiting_pct", 100 * _entries.Sum(e => Math.Min(e.Waited, e.Cost)) / total, null, " %");
        figures.Print($"{name}.collector_pause_pct", 100 * _entries.Sum(e => Math.Min(e.Paused, e.Cost)) / total, null, " %");
        figures.Print($"{name}.p99_without_waiting_ms", BenchFigures.Percentile([.. _entries.Select(e => e.Cost - Math.Min(e.Waited, e.Cost))], 0.99), null, " ms");
    }

    /// <summary>The costs of the frames whose phase <paramref name="phase"/> accepts.</summary>
    public List<double> CostsOf(Func<string, bool> phase) => [.. _entries.Where(e => phase(e.Phase)).Select(e => e.Cost)];

    /// <summary>The slowest frame of a phase ("opening", "closing"), NaN when none was timed.</summary>
    public double Slowest(string phase) => _entries.Where(e => e.Phase == phase).Select(e => e.Cost).DefaultIfEmpty(double.NaN).Max();

    /// <summary>Prints the slowest frames with their step, drawing, the area drawn and the costliest nodes.</summary>
    public void PrintSlowest(BenchFigures figures, string name, int count)
    {
        var rank = 0;
        foreach (var e in _entries.OrderByDescending(e => e.Cost).Take(count))
        {
            var area = e.Area switch
            {
                null => "whole frame",
                { IsEmpty: true } => "nothing",
                { } a => string.Create(CultureInfo.InvariantCulture, $"{a.Width:0}x{a.Height:0}"),
            };
            var nodes = string.Join(", ", e.Nodes.Select(n => string.Create(CultureInfo.InvariantCulture, $"{n.Name} {n.Ms:0.00}")));
            var groups = string.Join(", ", e.Groups.Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Name} x{g.Count} {g.Ms:0.00}")));
            var parts = e.Parts.Count == 0 ? "" : "; sprite parts: " + string.Join(", ", e.Parts.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Name} {p.Ms:0.00}")));
            figures.Print($"{name}.slowest_{++rank}_ms", e.Cost, null, " ms",
                string.Create(CultureInfo.InvariantCulture, $"{e.Phase}; step {e.Step:0.00}, draw {e.Draw:0.00} of {area}{e.Why}, on the processor {e.Ran:0.00}, kept waiting {e.Waited:0.00}, paused for the collector {e.Paused:0.00}; {e.DrawnMs:0.00} of it in {e.DrawnCount} nodes' own drawing, {e.CopiesMade} copies made, {e.Draw - e.DrawnMs:0.00} outside them (the walk, copies made and cleared); {nodes}; by name: {groups}{parts}"));
        }
    }

    sealed class Entry(double cost, double step, double draw, int drawnCount, double drawnMs, long copiesMade, string phase, SkiaSharp.SKRect? area, List<(string Name, double Ms)> nodes)
    {
        public double Cost { get; } = cost;
        public double Step { get; } = step;
        public double Draw { get; } = draw;
        public int DrawnCount { get; } = drawnCount;
        public double DrawnMs { get; } = drawnMs;
        public long CopiesMade { get; } = copiesMade;
        public string Phase { get; } = phase;
        public SkiaSharp.SKRect? Area { get; } = area;
        public List<(string Name, double Ms)> Nodes { get; } = nodes;
        public string Why { get; init; } = "";
        public List<(string Name, int Count, double Ms)> Groups { get; init; } = [];
        public double Ran { get; init; }
        public double Waited { get; init; }
        public double Paused { get; init; }
        public List<(string Name, double Ms)> Parts { get; init; } = [];
    }
}
