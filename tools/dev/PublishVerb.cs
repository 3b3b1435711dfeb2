using System.CommandLine;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Sorvell.Engine.Core;
using Sorvell.Packer;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Dev;

/// <summary>
/// `./dev publish [RID...] [--check]`: the game as players get it, one folder per platform under
/// artifacts/publish/RID: self-contained (no SDK or runtime needed), compiled ahead for a quick start, with the pack
/// beside the executable in pack/. With --check, the build for this machine is started from another folder on a
/// virtual X screen with a fresh profile, and must open its window.
/// </summary>
public static class PublishVerb
{
    /// <summary>The window title the game sets (the desktop's own title).</summary>
    const string GameTitle = "ソルヴェル";

    public static readonly string[] Platforms = ["linux-x64", "win-x64", "osx-arm64"];

    public static Command Create()
    {
        var rids = new Argument<string[]>("rid") { Description = "Platforms (default this machine's): " + string.Join(", ", Platforms), Arity = ArgumentArity.ZeroOrMore };
        var check = new Option<bool>("--check") { Description = "Start this machine's build under Xvfb from another folder and see its window." };
        var checkOnly = new Option<bool>("--check-only") { Description = "Only check the build already there." };
        var command = new Command("publish", "Build the game's folders for players.") { rids, check, checkOnly };
        command.SetAction(parsed =>
        {
            var wanted = parsed.GetValue(rids) is { Length: > 0 } given ? given : [RuntimeInformation.RuntimeIdentifier];
            foreach (var rid in wanted)
                if (!Platforms.Contains(rid))
                {
                    Console.Error.WriteLine($"publish: {rid} is not one of {string.Join(", ", Platforms)}");
                    return 2;
                }
            if (!parsed.GetValue(checkOnly))
            {
                if (PackerCommand.Run(new PackOptions { ContentDir = Repo.Content, OutDir = Repo.DefaultPack, BaseUrl = "" }, quietIfFresh: true) != 0)
                    return 1;
                foreach (var rid in wanted)
                    if (Publish(rid) != 0)
                        return 1;
            }
            if (parsed.GetValue(check) || parsed.GetValue(checkOnly))
            {
                var host = RuntimeInformation.RuntimeIdentifier;
                if (!OperatingSystem.IsLinux() || !wanted.Contains(host))
                {
                    Console.Error.WriteLine($"publish: --check starts the {host} build under Xvfb; name {host} among the platforms");
                    return 2;
                }
                return Check(Folder(host));
            }
            return 0;
        });
        return command;
    }

    public static string Folder(string rid) => Path.Combine(Repo.Root, "artifacts", "publish", rid);

    /// <summary>
    /// Left beside a platform's folder by a publish that went through, dated to the moment it began: the sources and the
    /// pack it was made from are the files no newer than that. Outside the folder, so that players never get it.
    /// </summary>
    static string Stamp(string rid) => Folder(rid) + ".published";

    /// <summary>
    /// Why the folder of <paramref name="rid"/> may not be the game of this tree (it predates a change of the game's
    /// sources or of the pack, or no finished publish dated it), or null when it is: what runs the published game to
    /// measure or check it must not run an older one in its place.
    /// </summary>
    public static string? Stale(string rid)
    {
        var root = Repo.Root;
        // Not the builds' own output, nor the packer's bookkeeping (.state, written again by a pack that changed nothing).
        var sources = new List<string>();
        foreach (var dir in new[] { Path.Combine(root, "src"), Repo.DefaultPack })
            if (Directory.Exists(dir))
                sources.AddRange(Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
                    .Where(f => !Path.GetRelativePath(dir, f).Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj" || part.StartsWith('.'))));
        sources.AddRange(new[] { "Directory.Build.props", "Directory.Packages.props", "global.json" }.Select(f => Path.Combine(root, f)).Where(File.Exists));
        return Stale(Stamp(rid), sources);
    }

    /// <summary>The staleness of a folder dated by <paramref name="stamp"/> against <paramref name="sources"/>: the newest one newer than it.</summary>
    public static string? Stale(string stamp, IEnumerable<string> sources)
    {
        if (!File.Exists(stamp)) return "no finished ./dev publish dated it";
        var made = File.GetLastWriteTimeUtc(stamp);
        var newer = sources.Where(f => File.GetLastWriteTimeUtc(f) > made).ToList();
        return newer.Count == 0 ? null : $"{Path.GetRelativePath(Repo.Root, newer.MaxBy(File.GetLastWriteTimeUtc)!)} changed after it was made";
    }

    static int Publish(string rid)
    {
        var output = Folder(rid);
        var watch = Stopwatch.StartNew();
        // The sources are read from here on: a change made while the build runs leaves it stale.
        var began = SystemWallClock.UtcNow.UtcDateTime;
        if (File.Exists(Stamp(rid))) File.Delete(Stamp(rid));
        var (code, text) = ChildProcess.Run("dotnet",
        [
            "publish", Path.Combine(Repo.Root, "src", "desktop", "Sorvell.Desktop.csproj"),
            "-c", "Release", "-r", rid, "--self-contained", "-p:PublishReadyToRun=true",
            "-o", output, "-v", "q", "-nologo", "-clp:NoSummary",
        ]);
        if (code != 0)
        {
            Console.Error.WriteLine(text);
            Console.Error.WriteLine($"publish: {rid} did not build");
            return 1;
        }
        var copied = Mirror(Repo.DefaultPack, Path.Combine(output, "pack"));
        File.WriteAllText(Stamp(rid), $"{rid} published from {Repo.Root}\n");
        File.SetLastWriteTimeUtc(Stamp(rid), began);
        Console.WriteLine(Invariant.Text($"publish: {rid} -> {Path.GetRelativePath(Repo.Root, output)} in {watch.Elapsed.TotalSeconds:0.0} s ({copied} pack files copied)"));
        return 0;
    }

    /// <summary>Makes <paramref name="target"/> hold exactly the files of <paramref name="source"/>, copying only changed ones.</summary>
    static int Mirror(string source, string target)
    {
        var copied = 0;
        var kept = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            kept.Add(relative);
            var to = Path.Combine(target, relative);
            var from = new FileInfo(file);
            var there = new FileInfo(to);
            if (there.Exists && there.Length == from.Length && there.LastWriteTimeUtc == from.LastWriteTimeUtc)
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
            File.SetLastWriteTimeUtc(to, from.LastWriteTimeUtc);
            copied++;
        }
        if (Directory.Exists(target))
            foreach (var file in Directory.EnumerateFiles(target, "*", SearchOption.AllDirectories).ToList())
                if (!kept.Contains(Path.GetRelativePath(target, file)))
                    File.Delete(file);
        return copied;
    }

    /// <summary>
    /// Starts the build from an unrelated folder with a fresh profile on its own X screen, and waits for its window.
    /// Also checks that the folder carries its own runtime, so it needs no SDK.
    /// </summary>
    static int Check(string folder)
    {
        var executable = Path.Combine(folder, "sorvell");
        if (!File.Exists(executable))
            return CheckFailed($"no build at {folder}: run ./dev publish first");
        using (var config = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "sorvell.runtimeconfig.json"))))
            if (!config.RootElement.GetProperty("runtimeOptions").TryGetProperty("includedFrameworks", out _)
                || !File.Exists(Path.Combine(folder, "libcoreclr.so")))
                return CheckFailed("the build does not carry its own runtime");
        if (!Directory.Exists(Path.Combine(folder, "pack", "builtin")) || !Directory.Exists(Path.Combine(folder, "pack", "www")))
            return CheckFailed("the build has no pack beside it");

        var elsewhere = Path.Combine(Path.GetTempPath(), "sorvell-publish-check-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(elsewhere);
        var watch = Stopwatch.StartNew();
        try
        {
            var env = new Dictionary<string, string> { ["DOTNET_ROOT"] = Path.Combine(elsewhere, "no-dotnet-here") };
            var version = ChildProcess.Run(executable, ["--version"], env, TimeSpan.FromSeconds(30));
            if (version.Code != 0 || !version.Output.StartsWith("sorvell ", StringComparison.Ordinal))
                return CheckFailed("--version answered: " + version.Output.Trim());

            using var screen = XScreen.Start(out var problem);
            if (screen == null)
                return CheckFailed(problem);
            env["DISPLAY"] = screen.Display;
            using var game = ChildProcess.Start(executable, ["--data-dir", Path.Combine(elsewhere, "profile")], env, workingDir: elsewhere);
            var seen = Eventually(() => game.HasExited || HasTitledWindow(env), TimeSpan.FromSeconds(60));
            if (!seen || game.HasExited)
                return CheckFailed("no window appeared" + (game.HasExited ? $" (it ended with {game.ExitCode})" : "") + ":\n" + game.Output);
            Console.WriteLine(Invariant.Text($"publish: check: {Path.GetFileName(folder)} opened its window \"{GameTitle}\" in {watch.Elapsed.TotalSeconds:0.0} s from {elsewhere}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(elsewhere, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>True once a window of the game's class carries the game's title (the first one SDL makes is a stand-in).</summary>
    static bool HasTitledWindow(Dictionary<string, string> env)
    {
        var ids = ChildProcess.Run("xdotool", ["search", "--class", "sorvell"], env, TimeSpan.FromSeconds(20)).Output;
        foreach (var id in ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (ChildProcess.Run("xprop", ["-id", id, "_NET_WM_NAME"], env, TimeSpan.FromSeconds(20)).Output.Contains(GameTitle, StringComparison.Ordinal))
                return true;
        return false;
    }

    static int CheckFailed(string why)
    {
        Console.Error.WriteLine("publish: check failed: " + why);
        return 1;
    }

    internal static bool Eventually(Func<bool> condition, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        using var gate = new ManualResetEventSlim();
        while (!condition())
        {
            if (watch.Elapsed > limit) return false;
            gate.Wait(200);
        }
        return true;
    }
}
