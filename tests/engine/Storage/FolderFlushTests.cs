/*
 * Checks that FolderFlush.Run reports success for existing folders, including one with spaces and
 * non-ASCII letters in its name, and returns false instead of throwing for one that is missing.
 */
using Sorvell.Engine.Storage;

namespace Sorvell.Engine.Tests.Storage;

public sealed class FolderFlushTests
{
    [Theory]
    [InlineData("plain", true)]
    [InlineData("with spaces and 設定", true)]
    [InlineData("missing/below", false)]
    public void A_folder_is_flushed_by_its_path_and_one_that_cannot_be_opened_fails_soft(string name, bool flushed)
    {
        var root = Directory.CreateTempSubdirectory("sorvell-folderflush-");
        try
        {
            var folder = Path.Combine(root.FullName, name);
            if (flushed) Directory.CreateDirectory(folder);
            // On Windows true is expected even for the missing folder, so only other systems put
            // the failing case to the test.
            Assert.Equal(flushed || OperatingSystem.IsWindows(), FolderFlush.Run(folder));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
