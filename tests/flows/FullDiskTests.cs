using System.Runtime.InteropServices;
using Sorvell.Engine;
using Sorvell.Pilot;
using Sorvell.Data.Settings;
using Xunit.Abstractions;

namespace Sorvell.Flows.Tests;

/// <summary>
/// The profile on a disk with no room left: a small file system of its own, filled to the last byte. A first start
/// says that the key cannot be written and names the folder; a profile made before the disk filled goes from the title
/// into a story (what cannot be cached is fetched again) or stops at a dialog with a message, and once there is room
/// again the next start finds every setting and the key as they were. The file system is mounted with the system's own
/// call, which needs root on Linux; elsewhere each case says so and checks nothing.
/// </summary>
public sealed class FullDiskTests(ITestOutputHelper output)
{
    [Fact]
    public void A_first_start_on_a_full_disk_says_the_key_cannot_be_written_and_leaves_nothing_behind()
    {
        using var disk = SmallDisk.TryMount(1 << 20, output);
        if (disk == null) return;
        var paths = disk.Profile();
        disk.Fill();
        var refused = Assert.Throws<Sorvell.Screens.ProfileException>(() => Pilot.Pilot.Start(new PilotOptions { Paths = paths }).Dispose());
        output.WriteLine(refused.Message);
        Assert.Contains("cannot be written", refused.Message, StringComparison.Ordinal);
        Assert.Contains("No space left", refused.Message, StringComparison.Ordinal);
        Assert.Contains(paths.Data, refused.Message, StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFiles(paths.Data));
    }

    [Fact]
    public void A_profile_whose_disk_fills_up_still_reads_a_story_and_keeps_its_settings()
    {
        using var disk = SmallDisk.TryMount(32 << 20, output);
        if (disk == null) return;
        var paths = disk.Profile();
        using (var first = Pilot.Pilot.Start(new PilotOptions { Paths = paths }))
        {
            first.Until("はじめる");
            LocalUserSetting.SharedInstance.BgmVolume = 0.25f;
        }
        disk.Fill();
        using (var game = Pilot.Pilot.Start(new PilotOptions { Paths = paths }))
        {
            var messages = new List<string>();
            var finished = DamageTests.Journey(game, messages);
            foreach (var m in messages) output.WriteLine("message: " + m);
            foreach (var e in game.Errors) output.WriteLine("error: " + e.Area + ": " + e.Message);
            Assert.DoesNotContain(game.Errors, e => e.Exception != null);
            Assert.All(messages, m => Assert.True(m.Trim().Length > 1, "a dialog without a message"));
            Assert.True(finished ? game.State().Overlay == 0 : Sorvell.Shell.Dialogs.ModalDialog.Instances.Count > 0);
            // A change the disk will not take is kept for this session only; the file on disk stays as it was.
            LocalUserSetting.SharedInstance.BgmVolume = 0.75f;
            Assert.False(Sorvell.Engine.Storage.Preferences.Of(game.World).Save(), "a save onto a full disk reported success");
        }
        disk.Free();
        using var again = Pilot.Pilot.Start(new PilotOptions { Paths = paths });
        again.Until("はじめる");
        Assert.Equal(0.25f, LocalUserSetting.SharedInstance.BgmVolume);
        Assert.Empty(Directory.EnumerateFiles(paths.Data, "*.damaged-*"));
        Assert.Empty(Directory.EnumerateFiles(paths.Data, "*.new"));
        again.AssertNoUnexpectedErrors();
    }

    /// <summary>A file system in memory of a set size, mounted in the temporary folder for one case.</summary>
    sealed class SmallDisk : IDisposable
    {
        readonly string _root;

        SmallDisk(string root) => _root = root;

        string Filler => Path.Combine(_root, "filler");

        public static SmallDisk? TryMount(long bytes, ITestOutputHelper output)
        {
            if (!OperatingSystem.IsLinux())
            {
                output.WriteLine("not checked: a small file system is mounted only on Linux");
                return null;
            }
            var root = Path.Combine(Path.GetTempPath(), "sorvell-fulldisk-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(root);
            if (Native.Mount("tmpfs", root, "tmpfs", 0, "size=" + bytes.ToString(System.Globalization.CultureInfo.InvariantCulture)) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                Directory.Delete(root);
                output.WriteLine($"not checked: mounting a small file system was refused (errno {errno}; it needs root)");
                return null;
            }
            return new SmallDisk(root);
        }

        public WorldPaths Profile() =>
            new(Path.Combine(_root, "profile", "data"), Path.Combine(_root, "profile", "cache"), Path.Combine(_root, "profile", "temp"));

        /// <summary>Takes every byte that is left.</summary>
        public void Fill()
        {
            var chunk = new byte[64 * 1024];
            using var file = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
            try
            {
                while (true) file.Write(chunk);
            }
            catch (IOException)
            {
                // Full; smaller writes take what is left of the last block.
            }
            try
            {
                while (true) file.Write(chunk, 0, 1);
            }
            catch (IOException)
            {
            }
        }

        public void Free() => File.Delete(Filler);

        public void Dispose()
        {
            Native.Unmount(_root, 2);
            try { Directory.Delete(_root, recursive: true); }
            catch (IOException) { }
        }
    }

    static class Native
    {
        [DllImport("libc", EntryPoint = "mount", SetLastError = true)]
        public static extern int Mount(string source, string target, string type, ulong flags, string data);

        [DllImport("libc", EntryPoint = "umount2", SetLastError = true)]
        public static extern int Unmount(string target, int flags);
    }
}
