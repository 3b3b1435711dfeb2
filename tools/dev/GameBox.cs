using System.Diagnostics;
using System.Text.RegularExpressions;
using Sorvell.Desktop;
using Sorvell.Engine.Core;

namespace Sorvell.Dev;

/// <summary>
/// The game's message box on an X screen (a start that cannot go on, a fatal error), whoever draws it. The window
/// library draws its own, a top-level window with the game's title and no class, unless zenity is installed: then it
/// hands the box to zenity, whose window has the same title and zenity's class. Return answers either, as its OK does.
/// </summary>
public static partial class GameBox
{
    /// <summary>The class of the game's own windows, which carry the same title.</summary>
    const string GameClass = "sorvell";

    /// <summary>A box on the screen: its window, and the class of the program that drew it ("" for the library's own).</summary>
    public readonly record struct Standing(string Window, string Drawer);

    /// <summary>The boxes standing on the screen <paramref name="display"/> now.</summary>
    public static IReadOnlyList<Standing> Find(string display) =>
        [.. TopLevel().Matches(Run(display, "xwininfo", "-root", "-children"))
            .Where(m => m.Groups["name"].Value == DesktopMain.Title && m.Groups["class"].Value != GameClass)
            .Select(m => new Standing(m.Groups["id"].Value, m.Groups["class"].Value))];

    /// <summary>Gives a box the focus and presses Return in it.</summary>
    public static void Answer(string display, Standing box)
    {
        Run(display, "xdotool", "windowfocus", "--sync", box.Window);
        Run(display, "xdotool", "key", "--window", box.Window, "Return");
    }

    /// <summary>Answers every box standing now; gives them.</summary>
    public static IReadOnlyList<Standing> AnswerAll(string display)
    {
        var boxes = Find(display);
        foreach (var box in boxes) Answer(display, box);
        return boxes;
    }

    // One child of the root: `0x600004 "ソルヴェル": ()  678x121+301+226  +301+226` for the library's own box,
    // `0x600008 "ソルヴェル": ("zenity" "Zenity")  771x140+254+330  +254+330` for zenity's.
    [GeneratedRegex("""^\s*(?<id>0x[0-9a-f]+) "(?<name>[^"]*)": \((?:"[^"]*" "(?<class>[^"]*)")?\)""", RegexOptions.Multiline)]
    private static partial Regex TopLevel();

    /// <summary>
    /// Runs an X tool on the screen for up to ten seconds and gives what it printed. Names are printed in the tool's
    /// locale, so it gets one that spells the title as it is.
    /// </summary>
    static string Run(string display, string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        info.Environment["LC_ALL"] = "C.UTF-8";
        using var process = new Process { StartInfo = info };
        if (!process.Start()) throw new InvalidOperationException("could not start " + file);
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
            process.WaitForExit(TimeSpan.FromMinutes(1));
        }
        error.WaitWithin(TimeSpan.FromMinutes(1), "reading the window tool's errors");
        return output.WaitWithin(TimeSpan.FromMinutes(1), "reading the window tool's output");
    }
}
