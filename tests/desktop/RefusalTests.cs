using System.Diagnostics;
using Sorvell.Engine.Core;

namespace Sorvell.Desktop.Tests;

/// <summary>
/// What the executable does when it cannot start: one clear line, a non-zero exit, no stack trace, and the
/// profile left as it was. None of these cases needs a display.
/// </summary>
public sealed class RefusalTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sorvell-refusal-" + Guid.NewGuid().ToString("N")[..8]);

    public RefusalTests() => Directory.CreateDirectory(_dir);

    public enum Case { UnknownOption, NoDisplay, UnwritableProfile, NoJapaneseFont }

    [Theory]
    [InlineData(Case.UnknownOption, "--fullscreen")]
    [InlineData(Case.NoDisplay, "display")]
    [InlineData(Case.UnwritableProfile, "cannot be written")]
    [InlineData(Case.NoJapaneseFont, "Japanese font")]
    public void A_start_that_cannot_go_on_says_why_in_one_line_and_ends(Case what, string said)
    {
        var profile = Path.Combine(_dir, "profile");
        // The other cases end before a window is asked for; a display that does not exist shows they never reach it.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = what == Case.NoDisplay ? null : ":none", ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null };
        var args = new List<string> { "--data-dir", profile, "--content", _dir };
        switch (what)
        {
            case Case.UnknownOption:
                args.Add("--fullscreen");
                break;
            case Case.UnwritableProfile:
                // A folder cannot be made under a plain file, whoever runs the test.
                File.WriteAllText(Path.Combine(_dir, "file"), "");
                args[1] = Path.Combine(_dir, "file", "profile");
                break;
            case Case.NoJapaneseFont:
                var config = Path.Combine(_dir, "fonts.conf");
                File.WriteAllText(config, "<?xml version=\"1.0\"?><fontconfig><dir>" + _dir + "</dir><cachedir>" + _dir + "</cachedir></fontconfig>");
                env["FONTCONFIG_FILE"] = config;
                break;
        }

        var (code, output) = RunGame(args, env);

        Assert.NotEqual(0, code);
        Assert.Contains(said, output, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", output, StringComparison.Ordinal);
        Assert.True(output.Trim().Split('\n').Length <= 2, output);
        if (what != Case.UnwritableProfile)
            Assert.False(Directory.Exists(profile) && Directory.EnumerateFileSystemEntries(profile).Any(), "a refused start wrote to the profile");
    }

    static (int Code, string Output) RunGame(List<string> args, Dictionary<string, string?> env)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "sorvell.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in env)
            if (v == null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        using var p = Process.Start(info)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        return (p.ExitCode, output + error.WaitWithin(TimeSpan.FromMinutes(1), "reading the game's errors"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
