using System.Globalization;
using Sorvell.Engine;
using Sorvell.Engine.Web;
using Sorvell.Shell;
using Sorvell.Shell.Dialogs;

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
}

/// <summary>What a monkey run found: null <see cref="Failure"/> when nothing; the script repeats the run up to its failure.</summary>
public sealed record MonkeyResult(string? Failure, int Steps, int Faults, int Probes, int LateFrames, double LongestOverlay,
    IReadOnlyList<string> Script, IReadOnlyList<string> ScreensSeen)
{
    public string ScriptText => string.Join('\n', Script) + "\n";
}

/// <summary>
/// A seeded, bounded random player: taps (on visible labels and anywhere), drags, wheels, types, presses Escape and
/// waits, while one transfer in ten fails, stalls or returns garbage. After each input it makes the checks of
/// <see cref="Watch"/>, and it probes a screen for a way on (Escape, or one of its controls or labels, changes it)
/// when the screen stood still for long, or offers no usable control at a quiet moment. Every input and fault is kept
/// as a pilot step, the script beginning with the <c>watch</c> step, so that playing it fails where the run failed.
/// </summary>
public static class Monkey
{
    static readonly string[] Words = ["a", "坂", "みのは", "123", "風", "あいうえお"];

    /// <summary>Inputs in a row after which a quiet screen with no usable control is probed.</summary>
    const int DeadBound = 20;

    public static MonkeyResult Run(MonkeyOptions options)
    {
        using var seeder = new World(new WorldOptions { Seed = options.Seed * 7919 + 13 });
        var random = seeder.Random;
        var script = new List<string>
        {
            $"# monkey: seed {I(options.Seed)}, {I(options.Inputs)} inputs, {(options.Online ? "online" : "offline")}, "
                + $"one transfer in {I((int)Math.Round(1 / Math.Max(options.FaultRate, 1e-9)))} spoilt",
        };
        var faults = 0;
        var seen = new List<string>();
        using var game = Pilot.Start(new PilotOptions
        {
            Seed = options.Seed,
            Client = new ClientOptions { Online = options.Online, ContentDir = options.ContentDir },
        });
        options.Prepare?.Invoke(game);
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

        // The faults a step met go before it, as steps that queue them for the transfers it makes.
        void Do(string line, Action act)
        {
            act();
            script.AddRange(spoiler.TakeLines());
            script.Add(line);
        }

        for (; step < options.Inputs && failure == null; step++)
        {
            Do(Act(game, random, out var act), act);
            failure = Check();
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
        return new MonkeyResult(failure, step, faults, probes, game.LateFrames, watch.Longest, script, seen);

        string? Check()
        {
            if (watch.Check() is { } wrong) return wrong;
            foreach (var s in Observations.Of(game.World).Screens())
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

    /// <summary>Draws one random input: its pilot step, and the input itself, to be done.</summary>
    static string Act(Pilot game, Random random, out Action act)
    {
        var roll = random.Next(100);
        float X() => (float)Math.Round(random.NextDouble() * Canvas.LayoutWidth, 1);
        float Y() => (float)Math.Round(random.NextDouble() * Canvas.LayoutHeight, 1);
        if (roll < 35)
        {
            var labels = game.LabelPoints();
            if (labels.Count > 0)
            {
                var (_, lx, ly) = labels[random.Next(labels.Count)];
                var (x, y) = (MathF.Round(lx, 1), MathF.Round(ly, 1));
                act = () => game.TapAt(x, y);
                return $"tap {F(x)} {F(y)}";
            }
            roll = 35;
        }
        if (roll < 50)
        {
            var (x, y) = (X(), Y());
            act = () => game.TapAt(x, y);
            return $"tap {F(x)} {F(y)}";
        }
        if (roll < 60)
        {
            var (x1, y1, x2, y2) = (X(), Y(), X(), Y());
            act = () => game.Drag(x1, y1, x2, y2);
            return $"drag {F(x1)} {F(y1)} {F(x2)} {F(y2)}";
        }
        if (roll < 68)
        {
            var (x, y) = (X(), Y());
            var notches = random.Next(1, 4) * (random.Next(2) == 0 ? -1 : 1);
            act = () => game.Wheel(x, y, notches);
            return $"wheel {F(x)} {F(y)} {I(notches)}";
        }
        if (roll < 76)
        {
            act = () => game.Key(Key.Escape);
            return "key escape";
        }
        if (roll < 80)
        {
            var word = Words[random.Next(Words.Length)];
            act = () => game.Type(word);
            return $"type \"{word}\"";
        }
        var seconds = Math.Round(0.1 + random.NextDouble() * (roll < 97 ? 1.5 : 8), 2);
        act = () => game.Wait(seconds);
        return "wait " + seconds.ToString("0.##", CultureInfo.InvariantCulture);
    }

    static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
