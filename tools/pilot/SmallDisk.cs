using System.Globalization;
using System.Runtime.InteropServices;

namespace Sorvell.Pilot;

/// <summary>
/// A file system in memory of a set size, mounted at a folder of its own for one run, and a filler file that takes its
/// room. Mounting uses the system's own call, which needs root on Linux (or a user and mount namespace of one's own).
/// </summary>
public sealed class SmallDisk : IDisposable
{
    SmallDisk(string root) => Root = root;

    public string Root { get; }

    string Filler => Path.Combine(Root, "filler");

    /// <summary>The mounted disk, or null with the system's error number (-1 where there is no such call).</summary>
    public static SmallDisk? Mount(string root, long bytes, out int errno)
    {
        errno = 0;
        Directory.CreateDirectory(root);
        if (!OperatingSystem.IsLinux() || Native.Mount("tmpfs", root, "tmpfs", 0, "size=" + bytes.ToString(CultureInfo.InvariantCulture) + ",mode=0700") != 0)
        {
            errno = OperatingSystem.IsLinux() ? Marshal.GetLastPInvokeError() : -1;
            Directory.Delete(root);
            return null;
        }
        return new SmallDisk(root);
    }

    /// <summary>Takes every byte but <paramref name="room"/> (in whole pages of the file system).</summary>
    public void Fill(long room = 0)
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
        if (room > 0) file.SetLength(Math.Max(0, file.Length - room));
    }

    public void Free()
    {
        if (File.Exists(Filler)) File.Delete(Filler);
    }

    public void Dispose()
    {
        Native.Unmount(Root, 2);
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    static class Native
    {
        [DllImport("libc", EntryPoint = "mount", SetLastError = true)]
        public static extern int Mount(string source, string target, string type, ulong flags, string data);

        [DllImport("libc", EntryPoint = "umount2", SetLastError = true)]
        public static extern int Unmount(string target, int flags);
    }
}
