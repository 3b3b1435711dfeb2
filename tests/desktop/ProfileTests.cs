/*
 * Checks that opening a profile sweeps away scratch files older than its claim and spares the
 * rest. Each test opens a profile on a temporary folder, awaits Swept, and only then looks at the
 * disk. xUnit makes a new instance for each test, so no folder is shared.
 */
namespace Sorvell.Desktop.Tests;

public sealed class ProfileTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sorvell-profile-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // A folder that was never made also lands in the catch, since DirectoryNotFoundException
        // is an IOException.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task Scratch_files_a_run_cut_short_left_are_swept_and_a_newer_one_stays()
    {
        var old = DateTime.UtcNow - TimeSpan.FromDays(1);
        string Scratch(string relative, DateTime written)
        {
            var path = Path.Combine(_dir, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "half");
            File.SetLastWriteTimeUtc(path, written);
            return path;
        }
        var part = Scratch("cache/bundles/a_h.1234.part", old);
        var preferences = Scratch("data/preferences.new", old);
        // As old as the two above but without a scratch ending, so age alone must not condemn a
        // file.
        var kept = Scratch("cache/bundles/a_h", old);
        // Stands for one this run writes after claiming the profile.
        var newer = Scratch("cache/bundles/b_h.5678.part", DateTime.UtcNow + TimeSpan.FromHours(1));

        using var profile = Profile.Open(_dir, out var problem);
        Assert.NotNull(profile);
        Assert.Null(problem);
        await profile!.Swept.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(File.Exists(part));
        Assert.False(File.Exists(preferences));
        Assert.True(File.Exists(kept));
        Assert.True(File.Exists(newer));
    }

    [Fact]
    public async Task A_scratch_file_written_the_moment_the_profile_is_claimed_is_not_swept()
    {
        // The file system's clock may lag the wall clock: a write at once must still count as this run's own.
        for (var round = 0; round < 20; round++)
        {
            using var profile = Profile.Open(_dir, out _);
            // The .new ending matches what the sweep takes, so only the write time can spare this
            // file.
            var fresh = Path.Combine(profile!.Paths.Data, "preferences.json.new");
            File.WriteAllText(fresh, "being written");
            await profile.Swept.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.True(File.Exists(fresh), $"round {round}: the sweep took a file written after the claim");
            // Left in place, it would predate the next round's claim.
            File.Delete(fresh);
        }
    }
}
