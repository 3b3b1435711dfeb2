/*
 * Runs two developer verbs: play through its own option parser into a piloted game, serve as a
 * child process judged by exit code and output. Each test works in a randomly named temporary
 * folder and deletes it at the end.
 */
using Sorvell.Dev;
using Sorvell.Pilot;
using Sorvell.Screens.StoryArchive;

namespace Sorvell.Flows.Tests;

public sealed class DevVerbTests
{
    [Fact]
    public void Play_with_a_relative_profile_folder_starts_again_from_its_caches_without_an_error()
    {
        var root = Path.Combine(Path.GetTempPath(), "sorvell-play-" + Guid.NewGuid().ToString("N")[..8]);
        var relative = Path.GetRelativePath(Directory.GetCurrentDirectory(), root);
        // GetRelativePath returns the full path when the two folders share no root, such as two
        // Windows drives; the test would then prove nothing.
        Assert.False(Path.IsPathRooted(relative));
        try
        {
            // The second start reads back what the first one downloaded.
            for (var start = 0; start < 2; start++)
            {
                // Disposed at the end of each pass, so the first game has closed before the second
                // opens the same folder.
                using var game = Pilot.Pilot.Start(PlayVerb.OptionsOf(PlayVerb.Create().Parse(["--data-dir", relative, "--content", PackLocator.Find(), "-"])));
                game.Until("はじめる").Tap("はじめる").UntilScreen<StoryListController>().Until("全3話");
                game.AssertNoUnexpectedErrors();
            }
            Assert.True(Directory.EnumerateFiles(Path.Combine(root, "cache"), "*", SearchOption.AllDirectories).Any(), "nothing was cached under the folder");
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void Serve_without_a_pack_names_what_is_missing_and_the_command_that_makes_it()
    {
        var root = Path.Combine(Path.GetTempPath(), "sorvell-serve-" + Guid.NewGuid().ToString("N")[..8]);
        var pack = Path.Combine(root, "pack");
        // The pack folder exists but is empty, so the missing www/ is what serve reports.
        Directory.CreateDirectory(pack);
        try
        {
            var (code, output) = ChildProcess.Run("dotnet",
                [Path.Combine(AppContext.BaseDirectory, "sorvell-dev.dll"), "serve", "--port", "0", "--data-dir", Path.Combine(root, "data"), "--pack", pack],
                limit: TimeSpan.FromSeconds(60));
            Assert.Equal(2, code);
            Assert.Contains($"no pack at {pack} (its www/ folder is missing); make it with ./dev pack --out {pack}", output, StringComparison.Ordinal);
            // Stack trace lines begin this way in .NET, so their absence shows a plain message
            // rather than an unhandled exception.
            Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
