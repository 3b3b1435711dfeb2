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
    /// <summary>Game seconds the loading overlay, or a screen switch, may stay under way without a break.</summary>
    public double OverlayBound { get; init; } = 60;
    /// <summary>Inputs after which a screen that has not changed is probed for a way on.</summary>
    public int StillBound { get; init; } = 300;
    public string ContentDir { get; init; } = "";
}

/// <summary>What a monkey run found: null <see cref="Failure"/> when nothing; the script repeats the run up to its failure.</summary>
public sealed record MonkeyResult(string? Failure, int Steps, int Faults, int Probes, IReadOnlyList<string> Script, IReadOnlyList<string> ScreensSeen)
{
    public string ScriptText => string.Join('\n', Script) + "\n";
}

/// <summary>
/// A seeded, bounded random player: taps (on visible labels and anywhere), drags, wheels, types, presses Escape and
/// waits, while one transfer in ten fails, stalls or returns garbage. After each input it checks that no exception was
/// logged, that the loading overlay never stays up past its bound, and that a screen that stood still
/// still has a way on (Escape or one of its labels changes it). Every input and fault is kept as a pilot step.
/// </summary>
public static class Monkey
{
    static readonly string[] Words = ["a", "坂", "みのは", "123", "風", "あいうえお"];
    static readonly string[] Kinds = ["503", "stall", "garbage"];

    public static MonkeyResult Run(MonkeyOptions options)
    {
        using var seeder = new World(new WorldOptions { Seed = options.Seed * 7919 + 13 });
        var random = seeder.Random;
        var asked = new Dictionary<string, int>();
        var script = new List<string>
        {
            $"# monkey: seed {I(options.Seed)}, {I(options.Inputs)} inputs, {(options.Online ? "online" : "offline")}, "
                + $"one transfer in {I((int)Math.Round(1 / Math.Max(options.FaultRate, 1e-9)))} spoilt",
        };
        var pending = new List<string>();
        var faults = 0;
        var seen = new List<string>();
        using var game = Pilot.Start(new PilotOptions
        {
            Seed = options.Seed,
            Client = new ClientOptions { Online = options.Online, ContentDir = options.ContentDir },
        });
        WebTransfers.Of(game.World).Spoiler = url =>
        {
            lock (pending)
            {
                // Drawn from the address and how often it was asked for, not from the order of transfers, which
                // threads may change: the same run spoils the same transfers.
                var text = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.PathAndQuery : url;
                var count = asked[text] = asked.GetValueOrDefault(text) + 1;
                var draw = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes($"{I(options.Seed)}|{text}|{I(count)}"));
                if (BitConverter.ToUInt32(draw, 0) / (double)uint.MaxValue >= options.FaultRate || text.Contains(' ', StringComparison.Ordinal)) return null;
                var kind = Kinds[draw[4] % Kinds.Length];
                pending.Add($"fault {text} {kind}");
                faults++;
                return WebFault.Parse(text, kind);
            }
        };

        var errorsSeen = 0;
        double? loadingSince = null;
        double? switchSince = null;
        var signature = "";
        var still = 0;
        string? failure = null;
        var step = 0;
        var probes = 0;
        MonkeyResult Result() => new(failure, step, faults, probes, script, seen);
        void Take(string line)
        {
            lock (pending)
            {
                script.AddRange(pending);
                pending.Clear();
            }
            script.Add(line);
        }

        for (; step < options.Inputs && failure == null; step++)
        {
            Take(Act(game, random));
            failure = Check();
            if (failure == null && still >= options.StillBound)
            {
                failure = Probe();
                still = 0;
            }
        }
        if (failure != null) script.Add("# " + failure.ReplaceLineEndings(" "));
        return Result();

        string? Check()
        {
            // A spoilt transfer is logged as an error by design; an exception never is.
            var errors = game.Errors;
            var thrown = errors.Skip(errorsSeen).Where(e => e.Exception != null).ToList();
            errorsSeen = errors.Count;
            if (thrown.Count > 0)
                return "an exception was logged: " + string.Join(" | ", thrown.Select(e => e.Area + ": " + e.Message + "\n" + e.Exception));
            var now = game.World.Time.Time;
            if (Sorvell.Shell.Loading.Loading.LoadingViewExists())
            {
                loadingSince ??= now;
                if (now - loadingSince > options.OverlayBound)
                    return $"the loading overlay stayed up for {I((int)(now - loadingSince.Value))} s of game time";
            }
            else loadingSince = null;
            if (Vantor.SceneControllerActivator.SharedInstance.IsActivating)
            {
                switchSince ??= now;
                if (now - switchSince > options.OverlayBound)
                    return $"a screen switch stayed under way for {I((int)(now - switchSince.Value))} s of game time";
            }
            else switchSince = null;
            var screens = Observations.Of(game.World).Screens();
            foreach (var s in screens)
                if (!seen.Contains(s)) seen.Add(s);
            var now2 = Signature(game);
            if (now2 == signature) still++;
            else
            {
                signature = now2;
                still = 0;
            }
            return null;
        }

        // Escape, then each visible label in turn, until the screen changes.
        string? Probe()
        {
            probes++;
            var before = Signature(game);
            Take("key escape");
            game.Key(Key.Escape).Wait(1);
            Take("wait 1");
            if (Signature(game) != before) return Check();
            foreach (var (text, x, y) in game.LabelPoints().Take(40))
            {
                Take($"tap {F(x)} {F(y)}");
                Take("wait 1");
                game.TapAt(x, y).Wait(1);
                if (Signature(game) != before) return Check();
            }
            return "no way on: neither Escape nor any visible label changes the screen";
        }
    }

    /// <summary>One random input, done; answers its pilot step.</summary>
    static string Act(Pilot game, Random random)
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
                game.TapAt(x, y);
                return $"tap {F(x)} {F(y)}";
            }
            roll = 35;
        }
        if (roll < 50)
        {
            var (x, y) = (X(), Y());
            game.TapAt(x, y);
            return $"tap {F(x)} {F(y)}";
        }
        if (roll < 60)
        {
            var (x1, y1, x2, y2) = (X(), Y(), X(), Y());
            game.Drag(x1, y1, x2, y2);
            return $"drag {F(x1)} {F(y1)} {F(x2)} {F(y2)}";
        }
        if (roll < 68)
        {
            var (x, y) = (X(), Y());
            var notches = random.Next(1, 4) * (random.Next(2) == 0 ? -1 : 1);
            game.Wheel(x, y, notches);
            return $"wheel {F(x)} {F(y)} {I(notches)}";
        }
        if (roll < 76)
        {
            game.Key(Key.Escape);
            return "key escape";
        }
        if (roll < 80)
        {
            var word = Words[random.Next(Words.Length)];
            game.Type(word);
            return $"type \"{word}\"";
        }
        var seconds = Math.Round(0.1 + random.NextDouble() * (roll < 97 ? 1.5 : 8), 2);
        game.Wait(seconds);
        return "wait " + seconds.ToString("0.##", CultureInfo.InvariantCulture);
    }

    /// <summary>What the player sees, coarsely: the screens, the dialogs and the visible texts, digits aside (clocks, counters).</summary>
    static string Signature(Pilot game) =>
        string.Join(",", Observations.Of(game.World).Screens()) + "|" + ModalDialog.Instances.Count.ToString(CultureInfo.InvariantCulture)
        + "|" + string.Join("\u0001", game.Texts().Select(t => string.Concat(t.Select(c => char.IsDigit(c) ? '#' : c))));

    static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
