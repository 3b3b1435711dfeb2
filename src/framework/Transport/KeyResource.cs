using System.Security.Cryptography;
using System.Text;
using Sorvell.Engine.Core;

namespace Vantor.Transport;

/// <summary>
/// The deployment's cipher key and IV. They are a setting, never part of the program or the pack:
/// the key file named on the command line (two lines of Base64: key, then IV), or else a key made at
/// random in the profile at first start. The cipher reads them as the built-in resource
/// "Vantor/Prefabs/Services/logo", whose layout carries the key as Base64 text at byte 3212 and the IV at 3300.
/// </summary>
public sealed class KeyResource
{
    public const string ResourcePath = "Vantor/Prefabs/Services/logo";
    public const int KeyOffset = 3212;
    public const int KeyTextLength = 44;
    public const int IvOffset = 3300;
    public const int IvTextLength = 24;
    public const string ProfileFileName = "cipher.key";

    KeyResource(byte[] logo) => Logo = logo;

    /// <summary>The resource's bytes in its layout.</summary>
    public byte[] Logo { get; }

    /// <summary>The resource installed in <paramref name="world"/>, or null when none is (the cipher then has no key).</summary>
    public static KeyResource? Of(World world) => world.Find<KeyResource>();

    public static void Install(World world, byte[] logo) => world.Set(new KeyResource(logo));

    /// <summary>Lays a key and IV out as the resource expects them.</summary>
    public static byte[] Layout(byte[] key, byte[] iv)
    {
        if (key.Length != 32 || iv.Length != 16)
            throw new ArgumentException("the key is 32 bytes and the IV 16");
        var logo = new byte[IvOffset + IvTextLength];
        Encoding.ASCII.GetBytes(Convert.ToBase64String(key)).CopyTo(logo, KeyOffset);
        Encoding.ASCII.GetBytes(Convert.ToBase64String(iv)).CopyTo(logo, IvOffset);
        return logo;
    }

    /// <summary>
    /// Reads the key file when one is named, else the profile's own key, making it at first start.
    /// Throws <see cref="InvalidDataException"/> for a key file that is not two lines of Base64 of the right lengths.
    /// </summary>
    public static void Load(World world, string? keyFile)
    {
        var path = keyFile ?? Path.Combine(world.Paths.Data, ProfileFileName);
        if (keyFile is null && !File.Exists(path))
            WriteNew(path);
        var (key, iv) = Read(path);
        Install(world, Layout(key, iv));
    }

    static (byte[] Key, byte[] Iv) Read(string path)
    {
        var lines = File.ReadAllLines(path).Select(l => l.Trim()).Where(l => l.Length > 0).ToArray();
        try
        {
            if (lines.Length == 2)
            {
                var key = Convert.FromBase64String(lines[0]);
                var iv = Convert.FromBase64String(lines[1]);
                if (key.Length == 32 && iv.Length == 16)
                    return (key, iv);
            }
        }
        catch (FormatException)
        {
        }
        throw new InvalidDataException("a key file holds two lines of Base64: a key of 32 bytes, then an IV of 16");
    }

    /// <summary>Writes a new key to a scratch name, flushed, and renames it into place: a start cut short leaves no half key.</summary>
    static void WriteNew(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var text = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)) + "\n"
            + Convert.ToBase64String(RandomNumberGenerator.GetBytes(16)) + "\n";
        var scratch = path + ".new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var file = new FileStream(scratch, options))
            {
                file.Write(Encoding.ASCII.GetBytes(text));
                file.Flush(true);
            }
            File.Move(scratch, path, overwrite: false);
        }
        catch (IOException)
        {
            // A disk that filled up leaves no scratch behind, so the next start finds the profile as it was.
            try { File.Delete(scratch); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
