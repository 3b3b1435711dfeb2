using System.Globalization;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Engine.Web;
using Sorvell.Shell.App;

namespace Sorvell.Pilot;

public sealed record MonkeyOptions
{
    public int Seed { get; init; } = 1;
    public int Inputs { get; init; } = 2000;
    public bool Online { get; init; }
    /// <summary>The share of transfers that fail, stall or come back as garbage.</summary>
    public double FaultRate { get; init; } = 0.1;
    /// <summary>Game seconds the loading overlay, or a screen switch, may stand with no transfer under way (see <see cref="Watch"/>).</summary>
    public double OverlayBound { get; init; } = 60;
    /// <summary>Inputs after which a screen that has not changed is probed for a way on.</summary>
    public int StillBound { get; init; } = 300;
    public string ContentDir { get; init; } = "";
    /// <summary>Runs once the game has started, before the first input: a test plants what the run should meet.</summary>
    public Action<Pilot>? Prepare { get; init; }
    /// <summary>Starts from an account that has played a while (<see cref="PlayedAccount"/>), not a new one; online only.</summary>
    public bool Played { get; init; }
    /// <summary>The developers' build: the title offers the debug menu and its samples.</summary>
    public bool Developer { get; init; }
    /// <summary>A new account begins the first-run tutorial, as a player's does.</summary>
    public bool FirstRun { get; init; }
}

/// <summary>What a monkey run found: null <see cref="Failure"/> when nothing; the script repeats the run up to its failure.</summary>
public sealed record MonkeyResult(string? Failure, int Steps, int Faults, int Probes, int LateFrames, double LongestOverlay,
    IReadOnlyList<string> Script, IReadOnlyList<string> ScreensSeen, IReadOnlyList<MonkeyInputs> Inputs,
    IReadOnlyDictionary<string, int> InputsByScreen, IReadOnlyDictionary<string, int> Visits)
{
    public string ScriptText => string.Join('\n', Script) + "\n";

    /// <summary>Inputs that met something that takes them (a control, a list, a focused field, a back key that acted).</summary>
    public int Reached => Inputs.Sum(i => i.Reached);

    /// <summary>Inputs after which the screens, the dialogs or the visible texts were not what they were before.</summary>
    public int Changed => Inputs.Sum(i => i.Changed);
}

/// <summary>
/// How one kind of input fared in a run: how many were made, how many met something that takes that input
/// (a tap a node that handles presses or clicks, a drag or the wheel a list or carousel, typing a focused field, Escape
/// a screen or dialog that then changed), and how many changed what the player sees.
/// </summary>
public sealed record MonkeyInputs(string Kind, int Count, int Reached, int Changed);

/// <summary>
/// A seeded, bounded random player: taps (on usable controls, on visible labels and anywhere), drags and wheels (mostly
/// over the lists and carousels on show), types (into a field, tapped first when none has the focus), presses Escape
/// and waits, while one transfer in ten fails, stalls or returns garbage. It counts, by kind, the inputs that met
/// something that takes them and those that changed what the player sees, and the inputs made on each screen. After each input it makes the checks of
/// <see cref="Watch"/>, and it probes a screen for a way on (Escape, or one of its controls or labels, changes it)
/// when the screen stood still for long, or offers no usable control at a quiet moment. Every input and fault is kept
/// as a pilot step, the script beginning with the <c>watch</c> step, so that playing it fails where the run failed.
/// </summary>
public static class Monkey
{
    static readonly string[] s_words = ["a", "坂", "みのは", "123", "風", "あいうえお"];

    /// <summary>Inputs in a row after which a quiet screen with no usable control is probed.</summary>
    const int DeadBound = 20;

    public static MonkeyResult Run(MonkeyOptions options)
    {
        using var seeder = new World(new WorldOptions { Seed = options.Seed * 7919 + 13 });
        var random = seeder.Random;
        var script = new List<string>
        {
            $"# monkey: seed {I(options.Seed)}, {I(options.Inputs)} inputs, {(options.Online ? "online" : "offline")}{(options.Played ? ", a played account" : "")}, "
                + $"one transfer in {I((int)Math.Round(1 / Math.Max(options.FaultRate, 1e-9)))} spoilt",
        };
        var faults = 0;
        var seen = new List<string>();
        using var game = Pilot.Start(new PilotOptions
        {
            Seed = options.Seed,
            FirstRun = options.FirstRun,
            Client = new ClientOptions { Online = options.Online, ContentDir = options.ContentDir, Developer = options.Developer },
        });
        options.Prepare?.Invoke(game);
        if (options.Played)
        {
            PlayedAccount.Make(game);
            script.Add("played");
        }
        var spoiler = new Spoiler(game.World.Paths, options.Seed, options.FaultRate);
        WebTransfers.Of(game.World).Spoiler = url =>
        {
            var fault = spoiler.Draw(url);
            if (fault != null) Interlocked.Increment(ref faults);
            return fault;
        };
        var watch = new Watch(game, options.OverlayBound);
        script.Add("watch " + watch.Bound.ToString("0.###", CultureInfo.InvariantCulture));

        var signature = "";
        var still = 0;
        var dead = 0;
        string? failure = null;
        var step = 0;
        var probes = 0;
        var kinds = new OrderedDictionary<string, int[]>();
        var where = new OrderedDictionary<string, int>();
        var visits = new OrderedDictionary<string, int>();
        var top = "";

        // The faults a step met go before it, as steps that queue them for the transfers it makes.
        void Do(string line, Action act)
        {
            act();
            script.AddRange(spoiler.TakeLines());
            script.Add(line);
        }

        for (; step < options.Inputs && failure == null; step++)
        {
            var screen = Observations.Of(game.World).Screens() is { Count: > 0 } open ? open[^1] : "none";
            where[screen] = where.GetValueOrDefault(screen) + 1;
            if (screen != top) visits[screen] = visits.GetValueOrDefault(screen) + 1;
            top = screen;
            var input = Act(game, random);
            var before = signature;
            Do(input.Line, input.Act);
            failure = Check();
            var changed = signature != before;
            if (!kinds.TryGetValue(input.Kind, out var tally)) kinds.Add(input.Kind, tally = new int[3]);
            tally[0]++;
            if (input.Reached || (input.Kind == EscapeKind && changed)) tally[1]++;
            if (changed) tally[2]++;
            if (failure == null && (still >= options.StillBound || dead >= DeadBound))
            {
                probes++;
                still = dead = 0;
                try
                {
                    Do("probe", () => game.Probe());
                    failure = Check();
                }
                catch (PilotException e)
                {
                    script.AddRange(spoiler.TakeLines());
                    script.Add("probe");
                    failure = e.Message;
                }
            }
        }
        if (failure != null) script.Add("# " + failure.ReplaceLineEndings(" "));
        var inputs = kinds.Select(k => new MonkeyInputs(k.Key, k.Value[0], k.Value[1], k.Value[2])).ToList();
        return new MonkeyResult(failure, step, faults, probes, game.LateFrames, watch.Longest, script, seen, inputs, where, visits);

        string? Check()
        {
            if (watch.Check() is { } wrong) return wrong;
            foreach (var s in Observations.Of(game.World).Screens().Concat(game.Pages()))
                if (!seen.Contains(s)) seen.Add(s);
            var now = game.Signature();
            // A screen switch or the overlay shuts input by design and is judged by the watch alone: only a screen that
            // has settled is probed, when it stands still or offers no usable control.
            still = now == signature && !watch.Busy ? still + 1 : 0;
            signature = now;
            dead = !watch.Busy && game.ControlPoints(most: 1).Count == 0 ? dead + 1 : 0;
            return null;
        }
    }

    const string EscapeKind = "escape";

    /// <summary>One drawn input: its kind, its pilot step (one line or more), whether it meets something that takes it, and the input.</summary>
    readonly record struct Input(string Kind, string Line, bool Reached, Action Act);

    /// <summary>
    /// Draws one random input. Most are aimed where a player would aim them: taps at usable controls and labels,
    /// drags and the wheel over the lists and carousels on show, typing into a field (tapped first when none has the
    /// focus); some land anywhere, since players miss too.
    /// </summary>
    static Input Act(Pilot game, Random random)
    {
        var roll = random.Next(100);
        float X() => (float)Math.Round(random.NextDouble() * Canvas.LayoutWidth, 1);
        float Y() => (float)Math.Round(random.NextDouble() * Canvas.LayoutHeight, 1);
        if (roll < 22)
        {
            // A player presses the button that leads on more often than the others: one aimed tap in three goes to a
            // primary button when one is on show, so a road of several steps (a quest to its result) is walked to its end.
            var onward = random.Next(3) == 0 ? game.WayOnPoints() : [];
            if (onward.Count > 0)
            {
                var (wx, wy) = onward[random.Next(onward.Count)];
                return Tap(game, "tap the way on", MathF.Round(wx, 1), MathF.Round(wy, 1));
            }
            var controls = game.ControlPoints();
            if (controls.Count > 0)
            {
                var (cx, cy) = controls[random.Next(controls.Count)];
                return Tap(game, "tap a control", MathF.Round(cx, 1), MathF.Round(cy, 1));
            }
            roll = 22;
        }
        if (roll < 35)
        {
            // Labels a player can see and reach: none hidden under a dialog's shade.
            var labels = game.LabelPoints(uncovered: true);
            if (labels.Count > 0)
            {
                var (_, lx, ly) = labels[random.Next(labels.Count)];
                return Tap(game, "tap a label", MathF.Round(lx, 1), MathF.Round(ly, 1));
            }
            roll = 35;
        }
        if (roll < 43)
            return Tap(game, "tap anywhere", X(), Y());
        if (roll < 56)
        {
            var areas = game.AreasTaking<IDragHandler>();
            float x1, y1, x2, y2;
            if (areas.Count > 0 && random.Next(4) > 0)
            {
                // From a point of a list or carousel that nothing covers, mostly along its long side, as a finger flicks.
                (x1, y1, var aw, var ah) = PointOf(areas, random);
                var reach = (float)(60 + random.NextDouble() * 440) * (random.Next(2) == 0 ? -1 : 1);
                var across = (float)((random.NextDouble() - 0.5) * 60);
                var (dx, dy) = aw >= ah == (random.Next(4) > 0) ? (reach, across) : (across, reach);
                x2 = (float)Math.Round(Math.Clamp(x1 + dx, 0, Canvas.LayoutWidth), 1);
                y2 = (float)Math.Round(Math.Clamp(y1 + dy, 0, Canvas.LayoutHeight), 1);
            }
            else
                (x1, y1, x2, y2) = (X(), Y(), X(), Y());
            var reached = Takes<IDragHandler>(game.HitAt(x1, y1)) || Takes<IBeginDragHandler>(game.HitAt(x1, y1));
            return new Input("drag", $"drag {F(x1)} {F(y1)} {F(x2)} {F(y2)}", reached, () => game.Drag(x1, y1, x2, y2));
        }
        if (roll < 63)
        {
            var areas = game.AreasTaking<IScrollHandler>();
            float x, y;
            if (areas.Count > 0 && random.Next(4) > 0)
                (x, y, _, _) = PointOf(areas, random);
            else
                (x, y) = (X(), Y());
            var notches = random.Next(1, 4) * (random.Next(2) == 0 ? -1 : 1);
            return new Input("wheel", $"wheel {F(x)} {F(y)} {I(notches)}", Takes<IScrollHandler>(game.HitAt(x, y)), () => game.Wheel(x, y, notches));
        }
        if (roll < 71)
            return new Input(EscapeKind, "key escape", false, () => game.Key(Key.Escape));
        if (roll < 77)
        {
            var word = s_words[random.Next(s_words.Length)];
            var type = $"type \"{word}\"";
            if (game.Loop.Input.Focus != null)
                return new Input("type", type, true, () => game.Type(word));
            var fields = game.AreasTaking<InputField>();
            if (fields.Count == 0)
                return new Input("type", type, false, () => game.Type(word));
            var (x, y, _, _) = PointOf(fields, random);
            return new Input("type", $"tap {F(x)} {F(y)}\n{type}", true, () =>
            {
                game.TapAt(x, y);
                game.Type(word);
            });
        }
        var seconds = Math.Round(0.1 + random.NextDouble() * (roll < 97 ? 1.5 : 8), 2);
        return new Input("wait", "wait " + seconds.ToString("0.##", CultureInfo.InvariantCulture), false, () => game.Wait(seconds));
    }

    /// <summary>An uncovered point of one of the areas (see <see cref="Pilot.AreasTaking{T}"/>), with that area's size.</summary>
    static (float X, float Y, float Width, float Height) PointOf(List<(float X, float Y, float Width, float Height, List<(float X, float Y)> Points)> areas, Random random)
    {
        var (_, _, width, height, points) = areas[random.Next(areas.Count)];
        var (x, y) = points[random.Next(points.Count)];
        return (MathF.Round(x, 1), MathF.Round(y, 1), width, height);
    }

    static Input Tap(Pilot game, string kind, float x, float y)
    {
        var hit = game.HitAt(x, y);
        var reached = Takes<IPointerClickHandler>(hit) || Takes<IPointerDownHandler>(hit) || Takes<IPointerUpHandler>(hit);
        return new Input(kind, $"tap {F(x)} {F(y)}", reached, () => game.TapAt(x, y));
    }

    /// <summary>True when the node or one of its parents handles <typeparamref name="T"/> (events bubble up), and is not a disabled control.</summary>
    static bool Takes<T>(Node? hit) where T : class
    {
        for (var n = hit; n != null; n = n.Parent)
            if (n.Get<T>() != null)
                return n is not Selectable s || s.IsInteractable;
        return false;
    }

    static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
