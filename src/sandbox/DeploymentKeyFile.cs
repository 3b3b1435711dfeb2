using System.Security.Cryptography;
using System.Text;

namespace Sorvell.Sandbox;

/// <summary>A deployment key file for a sandbox run without one: two lines of Base64 (key, IV), readable by its owner only.</summary>
public static class DeploymentKeyFile
{
    public const string Name = "deployment.key";

    /// <summary>Makes the file with a random key and IV unless it exists; returns its path.</summary>
    public static string MakeIfMissing(string path)
    {
        if (File.Exists(path))
            return path;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var text = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)) + "\n" + Convert.ToBase64String(RandomNumberGenerator.GetBytes(16)) + "\n";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var file = new FileStream(path, options);
        file.Write(Encoding.ASCII.GetBytes(text));
        file.Flush(true);
        return path;
    }
}
