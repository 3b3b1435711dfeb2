using System.Runtime.InteropServices;

namespace Sorvell.Engine.Storage;

/// <summary>
/// Flushes a folder's own entries to disk. A rename is written to the folder, not to the file it names: until the
/// folder is flushed, a power cut may bring back the name as it was before, whatever was flushed of the file. On
/// Windows the system's replace is enough and nothing is done.
/// </summary>
public static partial class FolderFlush
{
    /// <summary>
    /// Flushes <paramref name="folder"/>; false, without throwing, when it cannot be opened or its file system refuses
    /// to flush it: the renames made in it stand, only whether they would outlive a power cut is unsure.
    /// </summary>
    public static bool Run(string folder)
    {
        if (OperatingSystem.IsWindows()) return true;
        var handle = Open(folder, ReadOnly);
        if (handle < 0) return false;
        try
        {
            return Sync(handle) == 0;
        }
        finally
        {
            _ = Close(handle);
        }
    }

    // The same on Linux and macOS; a folder is opened to read, as for listing it.
    const int ReadOnly = 0;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Sync(int handle);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int handle);
}
