using System.Globalization;
using Sorvell.Engine.Input;

namespace Sorvell.Pilot;

/// <summary>
/// Plays a script of pilot steps, one a line ('#' starts a comment only at the line's start). At the first step
/// that does not hold it prints the step and what was on screen, and answers 1. Besides the steps of `./dev play`:
/// <c>fault TEXT KIND N</c> spoils the Nth transfer from now whose address contains TEXT; <c>watch [SECONDS]</c> makes
/// the monkey's checks (<see cref="Watch"/>) after every later step; <c>probe</c> looks for a way on (<see cref="Pilot.Probe"/>);
/// <c>played</c> makes the account one that has played a while (<see cref="PlayedAccount"/>).
/// </summary>
public static class PilotScript
{
    public static int Run(Pilot pilot, TextReader script, TextWriter output, TextWriter errors)
    {
        var number = 0;
        while (script.ReadLine() is { } raw)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("# ", StringComparison.Ordinal) || line == "#") continue;
            try
            {
                Step(pilot, line, output);
                if (pilot.Watching?.Check() is { } wrong)
                    throw new PilotException(wrong, pilot);
            }
            catch (Exception e) when (e is PilotException or FormatException or ArgumentException)
            {
                errors.WriteLine($"line {number}: {line}");
                errors.WriteLine(e.Message);
                return 1;
            }
        }
        return 0;
    }

    static void Step(Pilot pilot, string line, TextWriter output)
    {
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        var verb = space < 0 ? line : line[..space];
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var args = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (verb)
        {
            case "tap" when args.Length == 2 && IsNumber(args[0]) && IsNumber(args[1]):
                pilot.TapAt(F(args[0]), F(args[1]));
                break;
            case "tap" when rest.StartsWith('#') && rest.Length > 1:
                pilot.TapNamed(rest[1..]);
                break;
            case "tap":
                pilot.Tap(Unquote(rest));
                break;
            case "hold":
                Need(args, 3, line);
                pilot.Hold(F(args[0]), F(args[1]), D(args[2]));
                break;
            case "drag":
                Need(args, 4, line);
                pilot.Drag(F(args[0]), F(args[1]), F(args[2]), F(args[3]));
                break;
            case "wheel":
                Need(args, 3, line);
                pilot.Wheel(F(args[0]), F(args[1]), F(args[2]));
                break;
            case "key":
                pilot.Key(rest.ToLowerInvariant() switch
                {
                    "escape" or "esc" or "back" => Key.Escape,
                    "enter" or "return" => Key.Enter,
                    "backspace" => Key.Backspace,
                    "tab" => Key.Tab,
                    "left" => Key.Left,
                    "right" => Key.Right,
                    "up" => Key.Up,
                    "down" => Key.Down,
                    _ => throw new FormatException("unknown key: " + rest),
                });
                break;
            case "type":
                pilot.Type(Unquote(rest));
                break;
            case "wait":
                Need(args, 1, line);
                pilot.Wait(D(args[0]));
                break;
            case "until":
                pilot.Until(Unquote(rest));
                break;
            case "until-screen":
                pilot.UntilScreen(rest);
                break;
            case "state":
                output.WriteLine(pilot.StateJson());
                break;
            case "shot":
                pilot.Shot(rest);
                break;
            case "watch":
                pilot.Watch(args.Length > 0 ? D(args[0]) : 60);
                break;
            case "probe":
                pilot.Probe();
                break;
            case "played":
                PlayedAccount.Make(pilot);
                break;
            case "fault":
                Need(args, 2, line);
                pilot.Fault(args[0], args[1], args.Length > 2 ? Count(args[2]) : 1);
                break;
            default:
                throw new FormatException("unknown step: " + verb);
        }
    }

    static string Unquote(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    static bool IsNumber(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    static float F(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
        ? v : throw new FormatException("not a number: " + s);

    // Seconds are read as the monkey wrote them, to the frame: a float would round some waits up by one.
    static double D(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
        ? v : throw new FormatException("not a number: " + s);

    static int Count(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= 1
        ? v : throw new FormatException("not a count from 1: " + s);

    static void Need(string[] args, int count, string line)
    {
        if (args.Length < count) throw new FormatException("too few values: " + line);
    }
}
